using System.Globalization;
using Chipfall.Content;
using Chipfall.Lab;

namespace Chipfall.Editor;

/// <summary>
/// <c>levels estimate N [--levels DIR] [--runs K] [--jobs J]</c>: the editor's estimate of a level
/// on the command line, the same figures as lines of text. With <c>--stdin</c> the level's text
/// comes from the input instead of its file, and <c>--plays</c> prints each play as its JSON line
/// the moment it ends (the editor's child process speaks so).
/// </summary>
public static class EstimateCommand
{
    public sealed record Args
    {
        public int Level { get; init; }
        public string? Folder { get; init; }
        public int Runs { get; init; } = EstimatePlan.DefaultRuns;
        public int? Jobs { get; init; }
        public bool Stdin { get; init; }
        public bool Plays { get; init; }
        /// <summary>The bots' thinking time; null takes the curve's for a timer level.</summary>
        public float? Think { get; init; }
    }

    static void WarmUp(string folder)
    {
        try
        {
            var library = LevelLibrary.Load(folder);
            var level = library.Levels.Count > 0 ? library.Levels[0] : null;
            if (level != null) PlayPool.PlayOne(new PlayJob(level.level, 1, "deep", false), level, library, null);
        }
        catch (Exception) { /* a warm-up that fails costs only the time it saves */ }
    }

    /// <summary>0 when every play was clean, 1 for a level that does not pass its checks or a faulty play.</summary>
    public static int Run(Args a, TextReader stdin, TextWriter stdout, TextWriter stderr)
    {
        string file = a.Level + LevelFile.Extension;
        string folder = a.Folder ?? LevelLibrary.DefaultFolder;
        string text;
        if (a.Stdin)
        {
            // a child started ahead waits here for its level: meanwhile one play compiles the game's code
            if (a.Plays) new Thread(() => WarmUp(folder)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "estimate warm-up" }.Start();
            text = stdin.ReadToEnd();
        }
        else
        {
            var doc = LevelDocument.Open(a.Level, folder, out var failure);
            if (doc == null) { stderr.WriteLine("chipfall: levels estimate: " + failure); return 1; }
            text = doc.Text;
        }
        var checks = LevelChecks.Run(text, file);
        if (!checks.Ok)
        {
            foreach (var p in checks.Problems) stderr.WriteLine(p.ToString());
            return 1;
        }
        var plan = new EstimatePlan
        {
            Profile = checks.Profile!, Text = text, Number = a.Level, Folder = a.Folder, Runs = a.Runs,
            Jobs = a.Jobs ?? Math.Max(1, Environment.ProcessorCount - 1),
        };
        plan = plan with { Think = a.Think ?? plan.CurveThink() };
        var library = LevelLibrary.Load(folder);
        var played = plan.Played();
        var pool = PlayPool.Create(plan.Jobs);
        pool.levelOf = _ => played;
        var jobs = plan.PlayJobs();
        var timer = new WallTimer();
        int done = 0, step = Math.Max(1, jobs.Count / 10);
        var results = pool.Run(jobs, library, p =>
        {
            // one thread at a time hears of a play
            if (a.Plays) { stdout.WriteLine(LabReport.PlayLine(p)); stdout.Flush(); return; }
            if (++done % step == 0 || done == jobs.Count)
                stderr.WriteLine(string.Create(CultureInfo.InvariantCulture, $"estimate: {done}/{jobs.Count} plays, {timer.Seconds:0.0} s"));
        });
        if (!a.Plays) stdout.Write(EstimateFigures.Of(plan.Profile, plan.Runs, plan.Bots, results, plan.FirstStarShare()).ToText());
        int faulty = 0;
        foreach (var p in results)
            if (p.fault != null) { faulty++; stderr.WriteLine("fault: " + p); }
        return faulty == 0 ? 0 : 1;
    }
}
