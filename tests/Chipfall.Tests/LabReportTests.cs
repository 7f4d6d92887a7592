using System.Text.Json.Nodes;
using Chipfall.Lab;
using Chipfall.Replays;
using Xunit;

namespace Chipfall.Tests;

/// <summary>The difficulty report: the same seeds give the same report, sharded or not; its figures are the known ones.</summary>
public class LabReportTests
{
    static JsonNode WithoutTiming(string dir)
    {
        var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, LabReport.JsonFile)))!;
        Assert.NotNull(doc["timing"]);
        doc.AsObject().Remove("timing");
        return doc;
    }

    [Fact]
    [Trait("Category", Category.Slow)]
    public void Two_reports_of_the_same_seeds_are_equal_outside_timing_even_when_one_was_run_in_shards()
    {
        string root = Directory.CreateTempSubdirectory("chipfall-report-").FullName;
        try
        {
            string whole = Path.Combine(root, "whole"), one = Path.Combine(root, "one"), two = Path.Combine(root, "two"), merged = Path.Combine(root, "merged");
            string[] common = { "5", "2", "--runs", "3", "--jobs", "1", "--bot", "random" };
            var table = new StringWriter();
            Assert.Equal(0, ReportCommand.Run([.. common, "--out", whole], table, TextWriter.Null));
            Assert.Equal(0, ReportCommand.Run([.. common, "--out", one, "--shard", "1/2"], TextWriter.Null, TextWriter.Null));
            Assert.Equal(0, ReportCommand.Run([.. common, "--out", two, "--shard", "2/2"], TextWriter.Null, TextWriter.Null));
            Assert.Equal(0, ReportCommand.Run(["--merge", one, two, "--out", merged], TextWriter.Null, TextWriter.Null));

            var expected = WithoutTiming(whole);
            Assert.True(JsonNode.DeepEquals(expected, WithoutTiming(merged)), "the merged shards differ from the whole report");
            Assert.False(JsonNode.DeepEquals(expected, WithoutTiming(one)), "a shard alone is only part of the report");
            Assert.Equal(File.ReadAllText(Path.Combine(whole, LabReport.CsvFile)), File.ReadAllText(Path.Combine(merged, LabReport.CsvFile)));

            var levels = expected["levels"]!.AsArray();
            Assert.Equal(new[] { 2, 5 }, levels.Select(l => (int)l!["level"]!));
            Assert.All(levels, l => Assert.Equal(3, (int)l!["runs"]!));
            Assert.True(new FileInfo(Path.Combine(whole, LabReport.PlotFile)).Length > 1000);
            Assert.Contains("│     5 │", table.ToString());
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
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            await p.WaitForExitAsync();
            Assert.True(p.ExitCode == 0, "the child report failed: " + await errors + await output);

            Assert.True(JsonNode.DeepEquals(WithoutTiming(here), WithoutTiming(child)), "the child played other games");
            Assert.Equal(File.ReadAllText(Path.Combine(here, LabReport.PlaysFile)), File.ReadAllText(Path.Combine(child, LabReport.PlaysFile)));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Games_on_threads_play_exactly_as_they_do_one_after_another()
    {
        var library = Content.LevelLibrary.Load();
        var jobs = ReportCommand.Jobs(new[] { 5, 2 }, 3, "greedy");
        var alone = new SerialPlayPool().Run(jobs, library, null);
        var together = new ThreadPlayPool(3).Run(jobs, library, null);
        Assert.Equal(alone.Select(r => r.ToString()), together.Select(r => r.ToString()));
        Assert.All(together, r => Assert.Null(r.fault));
    }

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
        for (int i = 0; i < 5; i++) plays.Add(new PlayResult { level = 4, seed = 100 + i, left = 99, score = 7, fault = i == 0 ? "stall" : null });
        var s = LevelStats.Of(4, Board.FieldTarget.Score, plays);
        Assert.Equal((25, 20, 1), (s.runs, s.wins, s.faults));
        Assert.Equal((10, 19, 17), (s.leftP50, s.leftBest5, s.leftBest15));
        Assert.Equal((7, 800, 1900), (s.scoreP5, s.scoreP50, s.scoreP95));
        Assert.Equal(new[] { 5, 0, 0, 20 }, s.stars);
    }
}
