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
    public static List<PlayJob> Jobs(IReadOnlyList<int> levels, int runs, string bot, int shard = 1, int shards = 1, float think = 0f, bool boosters = false) =>
        Jobs(levels, runs, new[] { bot }, shard, shards, think, boosters);

    /// <summary>Every play of the report in one order, the same for each shard: run by run, level by level, bot by bot.</summary>
    public static List<PlayJob> Jobs(IReadOnlyList<int> levels, int runs, IReadOnlyList<string> bots, int shard = 1, int shards = 1, float think = 0f, bool boosters = false)
    {
        var all = new List<PlayJob>();
        int k = 0;
        for (int r = 0; r < runs; r++)
            foreach (int level in levels)
                foreach (string bot in bots)
                {
                    {
                        // with boosters each seed is played twice, without and with, so the two win rates compare like with like
                        if (k++ % shards == shard - 1) all.Add(new PlayJob(level, Seed(level, r), bot, false, think));
                        if (boosters && k++ % shards == shard - 1) all.Add(new PlayJob(level, Seed(level, r), bot, true, think));
                    }
                }
        return all;
    }

    /// <summary>The report's options, read by the tools' command line.</summary>
    public sealed class ReportArgs
    {
        public List<int> levels = new();
        /// <summary>The shards' folders to join; null when this is no merge.</summary>
        public List<string>? merge;
        public int runs = DefaultRuns, jobs = Environment.ProcessorCount, shard = 1, shards = 1;
        /// <summary>The bots that play, each every seed.</summary>
        public List<string> bots = new() { "deep" };
        public string outDir = "lab-report";
        /// <summary>Each seed is played again with a stock of boosters.</summary>
        public bool boosters;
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
        var bots = a.bots;
        string outDir = a.outDir;
        bool boosters = a.boosters;
        float think = a.think;
        var timer = new WallTimer();
        LabReport report;
        if (merge != null)
        {
            var merged = Merge(merge, stderr);
            if (merged == null) return 1;
            report = merged;
        }
        else
        {
            var library = LevelLibrary.Load();
            if (levels.Count == 0) foreach (var p in library.Levels) levels.Add(p.level);
            foreach (int n in levels)
                if (LabCommand.OutsideRange(library, n) is string outside) { stderr.WriteLine("chipfall: levels report: " + outside); return 2; }
            foreach (int n in levels)
                if (library.Get(n) == null) { stderr.WriteLine($"chipfall: there is no playable level {n} in {library.Folder}"); return 1; }
            var list = Jobs(levels, runs, bots, shard, shards, think, boosters);
            string faults = Path.Combine(Path.GetFullPath(outDir), "faults");
            var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
            var paused = GC.GetTotalPauseDuration();
            var results = Play(list, library, jobs, faults, stderr);
            double seconds = Math.Max(1e-9, timer.Seconds);
            report = LabReport.Of(bots, results);
            report.shards.Add(new ReportShard(shard, shards, ReportShard.Describe(bots, runs, levels, think, boosters)));
            report.timing["seconds"] = seconds;
            report.timing["playsPerSecond"] = results.Count / seconds;
            report.timing["jobs"] = jobs;
            // what the plays got of the machine, and how much of it every game stood waiting for the collector
            report.timing["coresBusy"] = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds / seconds;
            report.timing["collectorPauseShare"] = (GC.GetTotalPauseDuration() - paused).TotalSeconds / seconds;
        }
        report.curve = Curve.Load(LevelLibrary.DefaultFolder, out _);
        report.Write(outDir);
        Table(report, stdout);
        int faulty = 0;
        foreach (var p in report.plays)
            if (p.fault != null) { faulty++; stderr.WriteLine("fault: " + p); }
        stdout.WriteLine($"{report.plays.Count} plays, {faulty} faults; report in {Path.GetFullPath(outDir)}");
        return faulty == 0 ? 0 : 1;
    }

    /// <summary>
    /// Joins report folders: the shards of one run (each once, none missing, as their report.json
    /// records them) and whole runs of other bots or levels; a play in two folders is refused.
    /// </summary>
    static LabReport? Merge(List<string> folders, TextWriter stderr)
    {
        const string prefix = "chipfall: levels report --merge: ";
        var byPlay = new Dictionary<(string?, int, int, bool), (PlayResult play, string dir)>();
        var bots = new List<string>();
        var shards = new List<(ReportShard shard, string dir)>();
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        // a play in two folders is told after the shards, which name the cause when it is theirs
        string? overlap = null;
        foreach (var dir in folders)
        {
            string full = Path.GetFullPath(dir);
            if (seen.ContainsKey(full)) { stderr.WriteLine($"{prefix}{dir} is given twice"); return null; }
            seen[full] = dir;
            if (!Directory.Exists(dir)) { stderr.WriteLine($"{prefix}there is no folder {dir}"); return null; }
            string path = Path.Combine(dir, LabReport.PlaysFile);
            if (!File.Exists(path)) { stderr.WriteLine($"{prefix}{dir} holds no {LabReport.PlaysFile}: it is not a report's folder"); return null; }
            List<PlayResult> plays;
            try { plays = LabReport.ReadPlays(File.ReadAllText(path)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException)
            {
                stderr.WriteLine($"{prefix}{path}: {Content.LevelFileProblem.OneLine(e.Message, 200)}");
                return null;
            }
            foreach (var s in LabReport.ReadShards(dir)) shards.Add((s, dir));
            foreach (var p in plays)
            {
                if (p.bot != null && !bots.Contains(p.bot)) bots.Add(p.bot);
                var key = (p.bot, p.level, p.seed, p.boosters);
                if (byPlay.TryGetValue(key, out var had) && had.dir != dir)
                    overlap ??= $"{prefix}{p.bot}'s play of level {p.level} seed {p.seed}{(p.boosters ? " with boosters" : "")} is in both {had.dir} and {dir}";
                byPlay[key] = (p, dir);
            }
        }
        // the shards of each run: every one of 1..n once
        var runs = new List<string>();
        foreach (var (s, _) in shards) if (!runs.Contains(s.run)) runs.Add(s.run);
        foreach (var run in runs)
        {
            var mine = shards.FindAll(x => x.shard.run == run);
            int n = mine[0].shard.count;
            var at = new Dictionary<int, string>();
            foreach (var (s, dir) in mine)
            {
                if (s.count != n) { stderr.WriteLine($"{prefix}{dir} is shard {s.index}/{s.count} of {run}, {mine[0].dir} one of {n}"); return null; }
                if (at.TryGetValue(s.index, out var other)) { stderr.WriteLine($"{prefix}shard {s.index}/{n} of {run} is given twice: {other} and {dir}"); return null; }
                at[s.index] = dir;
            }
            for (int i = 1; i <= n; i++)
                if (!at.ContainsKey(i)) { stderr.WriteLine($"{prefix}shard {i}/{n} of {run} is missing"); return null; }
        }
        if (overlap != null) { stderr.WriteLine(overlap); return null; }
        var list = new List<PlayResult>(byPlay.Count);
        foreach (var v in byPlay.Values) list.Add(v.play);
        bots.Sort((a, b) => Rank(a).CompareTo(Rank(b)));
        shards.Sort((a, b) => a.shard.run != b.shard.run ? string.CompareOrdinal(a.shard.run, b.shard.run) : a.shard.index.CompareTo(b.shard.index));
        var report = LabReport.Of(bots.Count > 0 ? bots : new List<string> { "deep" }, list);
        foreach (var (s, _) in shards) report.shards.Add(s);
        return report;
    }

    static int Rank(string bot) { int i = Array.IndexOf(Bot.Names, bot); return i < 0 ? Bot.Names.Length : i; }

    static List<PlayResult> Play(List<PlayJob> list, LevelLibrary library, int jobs, string faults, TextWriter stderr)
    {
        var pool = PlayPool.Create(jobs, faults);
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(stderr) });
        if (console.Profile.Capabilities.Interactive && !Console.IsErrorRedirected)
        {
            List<PlayResult>? results = null;
            console.Progress()
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
                .Start(ctx =>
                {
                    var task = ctx.AddTask($"{list.Count} plays", maxValue: list.Count);
                    results = pool.Run(list, library, _ => task.Increment(1));
                });
            return results ?? throw new InvalidOperationException("the progress display ran no plays");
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
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(stdout) });
        // a file or a pipe has no width of its own: give the table room for every column
        if (!console.Profile.Capabilities.Interactive || Console.IsOutputRedirected) console.Profile.Width = 200;
        var ci = CultureInfo.InvariantCulture;
        bool boosters = report.plays.Exists(p => p.boosters);
        foreach (string bot in report.bots)
        {
            bool targets = report.curve != null && report.curve.bot == bot;
            var table = new Table().Border(TableBorder.Rounded).Title(bot);
            var columns = new List<string> { "level", "goal", "budget", "runs", "wins", "win %", "95 % interval" };
            if (targets) columns.AddRange(new[] { "target", "off" });
            columns.AddRange(new[] { "score p50", "left p50", "kept p50", "best 15 %", "best 5 %", "bombs", "shuffles" });
            if (boosters) columns.AddRange(new[] { "win % with boosters", "boosters a play" });
            columns.Add("faults");
            foreach (var c in columns) table.AddColumn(new TableColumn(c).RightAligned());
            foreach (var s in report.Of(bot))
            {
                var row = new List<string>
                {
                    s.level.ToString(ci), s.goal.ToString(), s.budget > 0 ? s.budget.ToString(ci) : "", s.runs.ToString(ci), s.wins.ToString(ci),
                    (s.winRate * 100).ToString("0.0", ci), $"{s.winRateLow * 100:0.0}–{s.winRateHigh * 100:0.0}",
                };
                if (targets)
                {
                    double? off = report.FromTarget(s);
                    var curve = report.curve;
                    row.Add(curve?.Target(s.level) is double t ? t.ToString("0", ci) : "");
                    row.Add(off is double o && curve != null ? (Math.Abs(o) > curve.tolerance ? "[red]" + o.ToString("+0.0;−0.0;0.0", ci) + "[/]" : o.ToString("+0.0;−0.0;0.0", ci)) : "");
                }
                row.AddRange(new[]
                {
                    s.scoreP50.ToString(ci), s.leftP50.ToString(ci), s.budget > 0 ? (s.Margin * 100).ToString("0", ci) + " %" : "",
                    s.leftBest15.ToString(ci), s.leftBest5.ToString(ci), s.bombs.ToString("0.0", ci), s.shuffles.ToString("0.00", ci),
                });
                if (boosters)
                {
                    row.Add(s.boosterRuns > 0 ? (s.BoosterWinRate * 100).ToString("0.0", ci) : "");
                    row.Add(s.boosterRuns > 0 ? s.boostersPerPlay.ToString("0.00", ci) : "");
                }
                row.Add(s.faults.ToString(ci));
                table.AddRow(row.ToArray());
            }
            console.Write(table);
        }
        var estimates = report.Estimates();
        if (estimates.Count == 0) return;
        var e = new Table().Border(TableBorder.Rounded).Title("estimated first-try pass rate (bot play only, not calibrated on people)");
        foreach (var c in new[] { "level", "deep win %", "deep kept p50", "best 15 %", "best 5 %", LabReport.WeakBot + " win %", "estimate %" })
            e.AddColumn(new TableColumn(c).RightAligned());
        foreach (var x in estimates)
            e.AddRow(x.level.ToString(ci), (x.deepWinRate * 100).ToString("0.0", ci), (x.deepMargin * 100).ToString("0", ci) + " %",
                (x.deepBest15 * 100).ToString("0", ci) + " %", (x.deepBest5 * 100).ToString("0", ci) + " %", (x.weakWinRate * 100).ToString("0.0", ci), (x.passRate * 100).ToString("0.0", ci));
        console.Write(e);
    }
}
