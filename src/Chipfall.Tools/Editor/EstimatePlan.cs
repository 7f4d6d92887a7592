using Chipfall.Board;
using Chipfall.Lab;

namespace Chipfall.Editor;

/// <summary>
/// What an estimate plays: the level (checked), its number and folder, the bots, how many seeded
/// plays each, and on how many threads. Seeds are the report's (`levels report N` plays the same
/// games), and the bots take turns, so every bot's figures grow together as the plays come in.
/// </summary>
public sealed record EstimatePlan
{
    public static readonly string[] DefaultBots = { "greedy", "deep" };
    public const int DefaultRuns = 200;

    public required LevelProfile Profile { get; init; }
    /// <summary>The level's text as checked, for a child process to read it again.</summary>
    public required string Text { get; init; }
    public required int Number { get; init; }
    /// <summary>The levels folder, for the map the game builds around the level; null for the game's own.</summary>
    public string? Folder { get; init; }
    public int Runs { get; init; } = DefaultRuns;
    /// <summary>Games at a time: all cores but one by default, so the window keeps one.</summary>
    public int Jobs { get; init; } = Math.Max(1, Environment.ProcessorCount - 1);
    public IReadOnlyList<string> Bots { get; init; } = DefaultBots;
    /// <summary>Game seconds the bots wait at rest before each swap (see <see cref="CurveThink"/>).</summary>
    public float Think { get; init; }

    public string FileName => Number + Content.LevelFile.Extension;

    /// <summary>
    /// The share of greedy's plays (per cent) the first star should be reached in: the curve's win
    /// rate for the level (Content/curve.json beside the levels), its last one past the table, 75 without a curve.
    /// </summary>
    public double FirstStarShare()
    {
        var curve = Curve.Load(Folder ?? Content.LevelLibrary.DefaultFolder, out _);
        if (curve == null || curve.winRates.Count == 0) return 75;
        return curve.Target(Number) ?? curve.winRates[^1];
    }

    /// <summary>
    /// The thinking time the curve measures timer levels with (a bot that swaps at once beats any
    /// clock); 0 for levels counted in moves, where time does not count, and without a curve.
    /// </summary>
    public float CurveThink()
    {
        if (Profile.target != FieldTarget.Timer) return 0f;
        return Curve.Load(Folder ?? Content.LevelLibrary.DefaultFolder, out _)?.timerThink ?? 0f;
    }

    /// <summary>Every play, in the order they start: run by run, each bot in turn.</summary>
    public List<PlayJob> PlayJobs()
    {
        var jobs = new List<PlayJob>(Runs * Bots.Count);
        for (int r = 0; r < Runs; r++)
            foreach (var bot in Bots)
                jobs.Add(new PlayJob(Number, ReportCommand.Seed(Number, r), bot, false, Think));
        return jobs;
    }

    /// <summary>
    /// The level as the plays see it: a score level's early end at the third star is lifted, so
    /// every play runs its moves and the scores tell how far players get (stars are counted on the
    /// level's own scores afterwards, where such a play would have ended with three anyway).
    /// </summary>
    public LevelProfile Played()
    {
        if (Profile.target != FieldTarget.Score) return Profile;
        var p = Profile.GetClone();
        p.levelID = Profile.levelID;
        p.secondStarScore = int.MaxValue;
        p.thirdStarScore = int.MaxValue;
        return p;
    }
}
