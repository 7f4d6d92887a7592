/*
 * Runs the level report through ReportCommand.Run into temporary folders and compares the files it
 * leaves, then checks the statistics beneath it on plays made by hand. The command tests share one
 * path: run with --out, merge where shards or bots were run apart, read the JSON back through
 * WithoutTiming and compare the trees. A merge reads the folders of earlier runs, so those runs
 * must have ended with exit code 0 first. The later tests skip the command: they hand jobs to the
 * play pools, or give LabReport and LevelStats small lists of PlayResult whose figures can be
 * worked out on paper.
 */
using System.Text.Json.Nodes;
using Chipfall.Lab;
using Chipfall.Replays;
using Xunit;

namespace Chipfall.Tests;

/// <summary>The difficulty report: the same seeds give the same report, sharded or not; its figures are the known ones.</summary>
public class LabReportTests
{
    /// <summary>A report's figures: without its wall-clock timing and, unless asked, without the shards it was made of.</summary>
    static JsonNode WithoutTiming(string dir, bool shards = false)
    {
        var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, LabReport.JsonFile)))!;
        // Remove does nothing when the key is absent, so without this check a renamed timing
        // section would stay in the tree and make equal reports look different.
        Assert.NotNull(doc["timing"]);
        doc.AsObject().Remove("timing");
        // A whole run lists one shard, 1/1, and a merged one lists the shards it was given, so the
        // list differs even where the figures agree.
        if (!shards) doc.AsObject().Remove("shards");
        return doc;
    }

    static string[] Shards(string dir) => WithoutTiming(dir, shards: true)["shards"]!.AsArray().Select(s => (string)s!).ToArray();

    [Fact]
    [Trait("Category", Category.Slow)]
    public void Two_reports_of_the_same_seeds_are_equal_outside_timing_even_when_one_was_run_in_shards()
    {
        string root = Directory.CreateTempSubdirectory("chipfall-report-").FullName;
        try
        {
            string whole = Path.Combine(root, "whole"), one = Path.Combine(root, "one"), two = Path.Combine(root, "two"), merged = Path.Combine(root, "merged");
            // The levels are given as 5 then 2 on purpose: the report has to put them in ascending
            // order itself.
            string[] common = { "5", "2", "--runs", "3", "--jobs", "1", "--bot", "random" };
            var table = new StringWriter();
            Assert.Equal(0, ReportCommand.Run([.. common, "--out", whole], table, TextWriter.Null));
            Assert.Equal(0, ReportCommand.Run([.. common, "--out", one, "--shard", "1/2"], TextWriter.Null, TextWriter.Null));
            Assert.Equal(0, ReportCommand.Run([.. common, "--out", two, "--shard", "2/2"], TextWriter.Null, TextWriter.Null));
            Assert.Equal(0, ReportCommand.Run(["--merge", one, two, "--out", merged], TextWriter.Null, TextWriter.Null));

            var expected = WithoutTiming(whole);
            Assert.True(JsonNode.DeepEquals(expected, WithoutTiming(merged)), "the merged shards differ from the whole report");
            // Guards the comparison above: if a shard alone already equalled the whole report,
            // equality after the merge would prove nothing.
            Assert.False(JsonNode.DeepEquals(expected, WithoutTiming(one)), "a shard alone is only part of the report");
            // The CSV is compared as text, so row order and number formatting must survive the
            // merge as well as the values.
            Assert.Equal(File.ReadAllText(Path.Combine(whole, LabReport.CsvFile)), File.ReadAllText(Path.Combine(merged, LabReport.CsvFile)));

            var levels = expected["levels"]!.AsArray();
            Assert.Equal(new[] { 2, 5 }, levels.Select(l => (int)l!["level"]!));
            Assert.All(levels, l => Assert.Equal(3, (int)l!["runs"]!));
            Assert.True(new FileInfo(Path.Combine(whole, LabReport.PlotFile)).Length > 1000);
            Assert.Contains("│     5 │", table.ToString());
            // Each label carries the settings of the run beside the shard number, and a merge
            // keeps the labels of its parts rather than writing 1/1.
            Assert.Equal(new[] { "1/1 of random, 3 runs, levels 2 5, think 0" }, Shards(whole));
            Assert.Equal(new[] { "1/2 of random, 3 runs, levels 2 5, think 0", "2/2 of random, 3 runs, levels 2 5, think 0" }, Shards(merged));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_merge_refuses_a_missing_shard_a_shard_given_twice_and_a_missing_folder_in_one_line_naming_it()
    {
        string root = Directory.CreateTempSubdirectory("chipfall-report-").FullName;
        try
        {
            string[] common = { "5", "--runs", "2", "--jobs", "1", "--bot", "random" };
            // Runs one shard into a folder of its own and returns that folder, which the expected
            // messages below have to name.
            string Shard(string name, string shard)
            {
                string dir = Path.Combine(root, name);
                Assert.Equal(0, ReportCommand.Run([.. common, "--out", dir, "--shard", shard], TextWriter.Null, TextWriter.Null));
                return dir;
            }
            // The folders two and again hold the same shard, 2/3, from separate runs. That is a
            // different mistake from naming one folder twice, and the cases below expect a
            // different message for each.
            string one = Shard("one", "1/3"), two = Shard("two", "2/3"), again = Shard("again", "2/3"), three = Shard("three", "3/3");
            string run = "of random, 2 runs, levels 5, think 0";
            var cases = new (string[] folders, string error)[]
            {
                ([one, three], $"shard 2/3 {run} is missing"),
                ([one, two, again, three], $"shard 2/3 {run} is given twice: {two} and {again}"),
                ([one, two, two, three], $"{two} is given twice"),
                ([one, two, three, Path.Combine(root, "none")], $"there is no folder {Path.Combine(root, "none")}"),
            };
            foreach (var (folders, error) in cases)
            {
                var err = new StringWriter();
                Assert.Equal(1, ReportCommand.Run(["--merge", .. folders, "--out", Path.Combine(root, "out")], TextWriter.Null, err));
                // The whole of the error output is compared, so a second line or a stack trace
                // would fail too. Dropping carriage returns lets one expected text serve on
                // platforms with either line ending.
                Assert.Equal("chipfall: levels report --merge: " + error + "\n", err.ToString().Replace("\r", ""));
            }
            // The same three shards go through once the set is complete, which shows that the
            // refusals came from the list of folders and not from the shards. It writes to the
            // folder the refused merges were pointed at.
            Assert.Equal(0, ReportCommand.Run(["--merge", one, two, three, "--out", Path.Combine(root, "out")], TextWriter.Null, TextWriter.Null));
        }
        finally { Directory.Delete(root, true); }
    }

    // each bot plays the same seeds, so a report of two bots is the two reports of one, joined
    [Fact]
    public void Several_bots_in_one_report_are_kept_apart_and_merge_like_their_own_reports()
    {
        string root = Directory.CreateTempSubdirectory("chipfall-report-").FullName;
        try
        {
            string both = Path.Combine(root, "both"), random = Path.Combine(root, "random"), greedy = Path.Combine(root, "greedy"), merged = Path.Combine(root, "merged");
            string[] common = { "5", "2", "--runs", "2", "--jobs", "2" };
            var table = new StringWriter();
            Assert.Equal(0, ReportCommand.Run([.. common, "--bot", "random,greedy", "--out", both], table, TextWriter.Null));
            Assert.Equal(0, ReportCommand.Run([.. common, "--bot", "greedy", "--out", greedy], TextWriter.Null, TextWriter.Null));
            Assert.Equal(0, ReportCommand.Run([.. common, "--bot", "random", "--out", random], TextWriter.Null, TextWriter.Null));
            // The folders are given greedy first while the joint run named random first, so the
            // merged order cannot simply follow the arguments.
            Assert.Equal(0, ReportCommand.Run(["--merge", greedy, random, "--out", merged], TextWriter.Null, TextWriter.Null));

            var expected = WithoutTiming(both);
            Assert.Equal("random,greedy", (string)expected["bot"]!);
            Assert.Equal(new[] { "random 2", "random 5", "greedy 2", "greedy 5" }, expected["levels"]!.AsArray().Select(l => $"{l!["bot"]} {l["level"]}"));
            Assert.True(JsonNode.DeepEquals(expected, WithoutTiming(merged)), "the merged bots differ from the report of both");
            // the curve's bot is shown against its target, to one decimal
            string text = table.ToString();
            Assert.Contains("random", text);
            Assert.Matches(@"│\s+5 │ Score │\s+\d+ │\s+2 │\s+\d │\s+\d+\.\d │", text);
            // Entries run by bot and then by level, so index 2 is greedy at level 2 and index 0 is
            // random at level 2. Of these two, only the greedy one carries a target.
            Assert.NotNull(expected["levels"]![2]!["target"]);
            Assert.Null(expected["levels"]![0]!["target"]);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public async Task The_report_run_again_in_a_child_with_the_labs_collector_plays_the_same_games()
    {
        string root = Directory.CreateTempSubdirectory("chipfall-report-").FullName;
        try
        {
            string here = Path.Combine(root, "here"), child = Path.Combine(root, "child");
            string[] common = { "3", "--runs", "2", "--jobs", "2", "--bot", "greedy" };
            Assert.Equal(0, ReportCommand.Run([.. common, "--out", here], TextWriter.Null, TextWriter.Null));

            var psi = LabProcess.StartInfo(["levels", "report", .. common, "--out", child]);
            psi.RedirectStandardOutput = psi.RedirectStandardError = true;
            using var p = System.Diagnostics.Process.Start(psi)!;
            // Both reads start before the wait. A child that fills a redirected pipe nobody reads
            // would block on its write, and the wait would never end.
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            await p.WaitForExitAsync();
            Assert.True(p.ExitCode == 0, "the child report failed: " + await errors + await output);

            Assert.True(JsonNode.DeepEquals(WithoutTiming(here), WithoutTiming(child)), "the child played other games");
            // The plays file is compared as text, so single games must match and not just the
            // totals made from them.
            Assert.Equal(File.ReadAllText(Path.Combine(here, LabReport.PlaysFile)), File.ReadAllText(Path.Combine(child, LabReport.PlaysFile)));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Games_on_threads_play_exactly_as_they_do_one_after_another()
    {
        var library = Content.LevelLibrary.Load();
        var jobs = ReportCommand.Jobs(new[] { 5, 2 }, 3, "greedy");
        // Two levels of three runs go to three threads, which may finish out of turn. The
        // sequences are compared in order, so the pool must return results in the order of its
        // jobs.
        var alone = new SerialPlayPool().Run(jobs, library, null);
        var together = new ThreadPlayPool(3).Run(jobs, library, null);
        Assert.Equal(alone.Select(r => r.ToString()), together.Select(r => r.ToString()));
        Assert.All(together, r => Assert.Null(r.fault));
    }

    [Fact]
    public void With_boosters_each_seed_is_played_without_and_with_them_and_both_win_rates_are_reported()
    {
        var jobs = ReportCommand.Jobs(new[] { 5 }, 2, new[] { "greedy" }, boosters: true);
        // Each seed gives two neighbouring jobs, plain first and boosted second. Sharing the seed
        // makes the pair comparable.
        Assert.Equal(new[] { (5, false), (5, true), (5, false), (5, true) }, jobs.Select(j => (j.level, j.boosters)));
        Assert.Equal(jobs[0].seed, jobs[1].seed);

        var plays = new List<PlayResult>();
        for (int i = 0; i < 4; i++)
        {
            // Plain plays win on seed 0 only, 1 of 4 or 0.25. Boosted ones win on seeds 0, 1 and
            // 2, 3 of 4 or 0.75, and use 8 boosters over 4 plays, or 2.0 each.
            plays.Add(new PlayResult { level = 7, seed = i, bot = "greedy", won = i == 0, budget = 10 });
            plays.Add(new PlayResult { level = 7, seed = i, bot = "greedy", won = i < 3, boosters = true, boostersUsed = 2, budget = 10 });
        }
        var s = LabReport.Of("greedy", plays).levels.Single();
        Assert.Equal((4, 1, 0.25), (s.runs, s.wins, s.winRate));
        Assert.Equal((4, 3, 0.75, 2.0), (s.boosterRuns, s.boosterWins, s.BoosterWinRate, s.boostersPerPlay));
    }

    /// <summary>
    /// The ends show why Wilson is used: 0 wins of 10 still leaves room above zero. With z = 1.96,
    /// z² is 3.8416 and the upper bound is 3.8416 / 13.8416 = 0.2775; for 10 of 10 the lower bound
    /// mirrors it at 0.7225.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0.0, 0.2775)]
    [InlineData(10, 10, 0.7225, 1.0)]
    [InlineData(5, 10, 0.2366, 0.7634)]
    [InlineData(1, 100, 0.0018, 0.0545)]
    public void The_win_rate_interval_is_the_95_percent_wilson_interval(int wins, int runs, double low, double high)
    {
        var (l, h) = LevelStats.Wilson(wins, runs);
        Assert.Equal(low, l, 3);
        Assert.Equal(high, h, 3);
    }

    [Fact]
    public void Left_when_won_counts_won_plays_only_and_the_best_shares_are_their_top_percentiles()
    {
        var plays = new List<PlayResult>();
        for (int i = 1; i <= 20; i++) plays.Add(new PlayResult { level = 4, seed = i, won = true, left = i, score = 100 * i, stars = 3 });
        // The lost plays have 99 left, more than any win, so counting one of them would push the
        // best shares up at once.
        for (int i = 0; i < 5; i++) plays.Add(new PlayResult { level = 4, seed = 100 + i, left = 99, score = 7, fault = i == 0 ? "stall" : null });
        var s = LevelStats.Of(4, Board.FieldTarget.Score, plays);
        // The faulted play still counts as a run, so there are 25 runs and not 24.
        Assert.Equal((25, 20, 1), (s.runs, s.wins, s.faults));
        // Over the 20 wins the values left are 1 to 20, so the 50th, 95th and 85th percentiles are
        // the 10th, 19th and 17th values.
        Assert.Equal((10, 19, 17), (s.leftP50, s.leftBest5, s.leftBest15));
        // Scores cover all 25 plays, with five 7s sorted first. The ranks round up: 5% of 25 is
        // rank 2, a 7; 50% is rank 13, the 8th win, 800; 95% is rank 24, the 19th win, 1900.
        Assert.Equal((7, 800, 1900), (s.scoreP5, s.scoreP50, s.scoreP95));
        // The index is the number of stars: five plays with none and twenty with three.
        Assert.Equal(new[] { 5, 0, 0, 20 }, s.stars);
    }
}
