using Chipfall.Board;
using Chipfall.Session;

namespace Chipfall.UI;

/// <summary>What the in-level counters read, with the guards for a scene that has no level yet.</summary>
public static class HudNumbers
{
    public static int Score => SessionAssistant.main != null ? SessionAssistant.main.score : 0;

    /// <summary>The score a star needs; 0 for anything that is not a star, or with no level running.</summary>
    public static int Threshold(StarType star)
    {
        var p = LevelProfile.main;
        if (p == null) return 0;
        return star switch
        {
            StarType.First => p.firstStarScore,
            StarType.Second => p.secondStarScore,
            StarType.Third => p.thirdStarScore,
            _ => 0,
        };
    }

    /// <summary>Moves the shown number towards the target by at most step, at least one whole unit per call.</summary>
    public static float CatchUp(float current, float target, float step)
    {
        step = MathF.Abs(step);
        if (MathF.Abs(target - current) <= step) return target;
        // whole numbers on the way, rounded towards the target so a falling score cannot stall one short
        return target > current ? MathF.Ceiling(current + step) : MathF.Floor(current - step);
    }
}
