using Chipfall.Board;
using Chipfall.Engine.Storage;
using Chipfall.Platform;
using Chipfall.Session;

namespace Chipfall.Economy;

/// <summary>
/// Seeds for a win: each star earned for the first time pays most, the first win of a level a
/// little on top, and a win that earns nothing new a token. Winning levels 1 to 10 once, with one
/// to three stars each, pays about 50 to 90 seeds: a handful of boosters at 5 to 15 seeds.
/// </summary>
public static class WinReward
{
    public const int PerNewStar = 2;
    public const int FirstWin = 3;
    public const int Replay = 1;

    /// <summary>What a win with <paramref name="score"/> pays, against the best score and completion kept so far.</summary>
    public static int For(LevelProfile? p, int score, int bestBefore, bool wonBefore)
    {
        if (p == null) return 0;
        int now = Stars(p, score), before = wonBefore ? Stars(p, bestBefore) : 0;
        int reward = Math.Max(0, now - before) * PerNewStar + (wonBefore ? 0 : FirstWin);
        return reward > 0 ? reward : Replay;
    }

    static int Stars(LevelProfile p, int score) =>
        (score >= p.firstStarScore ? 1 : 0) + (score >= p.secondStarScore ? 1 : 0) + (score >= p.thirdStarScore ? 1 : 0);

    /// <summary>Pays the running level's win, before its best score and completion are written; the win panel shows the amount.</summary>
    public static int Pay(int level, int score)
    {
        var p = LevelProfile.main;
        int reward = For(p, score, Progress.BestScore(level), Progress.IsComplete(level));
        GameState.Current.winReward = reward;
        if (reward > 0) ItemInventory.Give(PruvelStoreAssistant.Seed, reward);
        return reward;
    }
}
