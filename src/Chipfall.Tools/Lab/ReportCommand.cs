using System.Globalization;
using Chipfall.Content;
using Spectre.Console;

namespace Chipfall.Lab;

/// <summary>
/// levels report: seeded plays of each level on every core, a progress bar, the report's files
/// and a table; --shard runs one share of the plays, --merge joins shares into the whole.
/// </summary>
public static class ReportCommand
{
    public const int DefaultRuns = 200;

    /// <summary>The seed of a level's run: the same for every report, shard or not.</summary>
    public static int Seed(int level, int run) => level * 100_000 + run + 1;

    /// <summary>Every play of the report in one order, the same for each shard: run by run, level by level.</summary>
    public static List<PlayJob> Jobs(IReadOnlyList<int> levels, int runs, string bot, int shard = 1, int shards = 1, float think = 0f)
    {
        var all = new List<PlayJob>();
        int k = 0;
        for (int r = 0; r < runs; r++)
            foreach (int level in levels)
            {
                if (k++ % shards == shard - 1) all.Add(new PlayJob(level, Seed(level, r), bot, false, think));
            }
        return all;
    }

    /// <summary>The report's options, read by the tools' command line.</summary>
    public sealed class ReportArgs
    {
        public List<int> levels = new();
        /// <summary>The shards' folders to join; null when this is no merge.</summary>
        public List<string> merge;
        public int runs = DefaultRuns, jobs = Environment.ProcessorCount, shard = 1, shards = 1;
        public string bot = "deep", outDir = "lab-report";
        /// <summary>Game seconds each bot waits at rest before each swap.</summary>
        public float think;
    }

    /// <summary>levels report with its arguments as typed on the command line (after "levels report").</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        Cli.ToolsCommandLine.Invoke(["levels", "report", .. args], stdout, stderr);

    public static int Run(ReportArgs a, TextWriter stdout, TextWriter stderr)
    {
        var levels = a.levels;
        var merge = a.merge;
        bool merging = merge != null;
        int runs = a.runs, jobs = a.jobs, shard = a.shard, shards = a.shards;
        string bot = a.bot, outDir = a.outDir;
        float think = a.think;
        var timer = new WallTimer();
        LabReport report;
        if (merging)
        {
            report = Merge(merge, stderr);
            if (report == null) return 1;
        }
        else
        {
            var library = LevelLibrary.Load();
            if (levels.Count == 0) foreach (var p in library.Levels) levels.Add(p.level);
            foreach (int n in levels)
                if (library.Get(n) == null) { stderr.WriteLine($"chipfall: there is no playable level {n} in {library.Folder}"); return 1; }
            var list = Jobs(levels, runs, bot, shard, shards, think);
            string faults = Path.Combine(Path.GetFullPath(outDir), "faults");
            var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
            var paused = GC.GetTotalPauseDuration();
            var results = Play(list, library, jobs, faults, stderr);
            double seconds = Math.Max(1e-9, timer.Seconds);
            report = LabReport.Of(bot, results);
            report.timing["seconds"] = seconds;
            report.timing["playsPerSecond"] = results.Count / seconds;
            report.timing["jobs"] = jobs;
            // what the plays got of the machine, and how much of it every game stood waiting for the collector
            report.timing["coresBusy"] = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds / seconds;
            report.timing["collectorPauseShare"] = (GC.GetTotalPauseDuration() - paused).TotalSeconds / seconds;
        }
        report.Write(outDir);
        Table(report, stdout);
        int faulty = 0;
        foreach (var p in report.plays)
            if (p.fault != null) { faulty++; stderr.WriteLine("fault: " + p); }
        stdout.WriteLine($"{report.plays.Count} plays, {faulty} faults; report in {Path.GetFullPath(outDir)}");
        return faulty == 0 ? 0 : 1;
    }

    static LabReport Merge(List<string> folders, TextWriter stderr)
    {
        var byPlay = new Dictionary<(int, int), PlayResult>();
        string bot = null;
        foreach (var dir in folders)
        {
            string path = Path.Combine(dir, LabReport.PlaysFile);
            List<PlayResult> plays;
            try { plays = LabReport.ReadPlays(File.ReadAllText(path)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException)
            {
                stderr.WriteLine($"chipfall: levels report --merge: {path}: {e.Message}");
                return null;
            }
            foreach (var p in plays)
            {
                if (bot != null && p.bot != bot) { stderr.WriteLine($"chipfall: levels report --merge: {dir} was played by {p.bot}, the others by {bot}"); return null; }
                bot = p.bot;
                byPlay[(p.level, p.seed)] = p;
            }
        }
        return LabReport.Of(bot ?? "deep", byPlay.Values);
    }

    static List<PlayResult> Play(List<PlayJob> list, LevelLibrary library, int jobs, string faults, TextWriter stderr)
    {
        var pool = PlayPool.Create(jobs, faults);
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(stderr) });
        if (console.Profile.Capabilities.Interactive && !Console.IsErrorRedirected)
        {
            List<PlayResult> results = null;
            console.Progress()
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
                .Start(ctx =>
                {
                    var task = ctx.AddTask($"{list.Count} plays", maxValue: list.Count);
                    results = pool.Run(list, library, _ => task.Increment(1));
                });
            return results;
        }
        // not a terminal: a plain line now and then
        var timer = new WallTimer();
        int done = 0, step = Math.Max(1, list.Count / 20);
        return pool.Run(list, library, _ =>
        {
            done++;
            if (done % step != 0 && done != list.Count) return;
            double left = timer.Seconds / done * (list.Count - done);
            stderr.WriteLine(string.Create(CultureInfo.InvariantCulture, $"report: {done}/{list.Count} plays ({100 * done / list.Count} %), about {left:0} s left"));
        });
    }

    static void Table(LabReport report, TextWriter stdout)
    {
        var table = new Table().Border(TableBorder.Rounded);
        foreach (var c in new[] { "level", "goal", "runs", "wins", "win %", "95 % interval", "score p50", "left p50", "best 15 %", "best 5 %", "bombs", "shuffles", "faults" })
            table.AddColumn(new TableColumn(c).RightAligned());
        var ci = CultureInfo.InvariantCulture;
        foreach (var s in report.levels)
            table.AddRow(s.level.ToString(ci), s.goal.ToString(), s.runs.ToString(ci), s.wins.ToString(ci), (s.winRate * 100).ToString("0", ci),
                $"{s.winRateLow * 100:0}–{s.winRateHigh * 100:0}", s.scoreP50.ToString(ci), s.leftP50.ToString(ci), s.leftBest15.ToString(ci),
                s.leftBest5.ToString(ci), s.bombs.ToString("0.0", ci), s.shuffles.ToString("0.00", ci), s.faults.ToString(ci));
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(stdout) });
        // a file or a pipe has no width of its own: give the table room for every column
        if (!console.Profile.Capabilities.Interactive || Console.IsOutputRedirected) console.Profile.Width = 160;
        console.Write(table);
    }
}
