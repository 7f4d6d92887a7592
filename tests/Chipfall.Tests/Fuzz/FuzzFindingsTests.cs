using Chipfall.Content;
using Chipfall.Lab;
using Chipfall.Replays;
using Xunit;

namespace Chipfall.Tests.Fuzz;

/// <summary>What the fuzzer found, one case each, so a fault once fixed stays fixed.</summary>
public class FuzzFindingsTests
{
    [Theory]
    // the raw value a problem quotes, pretty-printed or very long, and what the parser quotes of a bad literal
    [InlineData("\"target\": \"Score\" => \"target\": [\n  [\n    1\n  ]\n]", "target: [ [ 1 ] ] is not a goal")]
    [InlineData("\"target\": \"Score\" => \"target\": \"LONG\"", "is not a goal")]
    [InlineData("\"moveCount\": 20 => \"moveCount\": 1.5e0000000000000000000000000000000000000000000000001", "is not a whole number")]
    [InlineData("\"levelID\": 3, => \"levelID\": 3, \"a\\nb\": 1, \"LONG\": 2,", "unknown property")]
    [InlineData("\"width\": 5, => \"width\": n\n\n\n\n5,", "is an invalid JSON literal")]
    public void EveryLevelProblemIsOneShortLine(string edits, string expected)
    {
        string text = LevelLoaderTests.Edit(LevelLoaderTests.Fixture, edits.Replace("LONG", new string('a', 5000)));
        var result = LevelLoader.Parse(text, "3.json");
        Assert.Contains(result.Problems, p => p.ToString().Contains(expected));
        foreach (var p in result.Problems)
        {
            string line = p.ToString();
            Assert.DoesNotContain('\n', line);
            Assert.True(line.Length < 500, line);
        }
    }

    /// <summary>A replay as the recorder writes one: a check every 60 steps up to its end at step 240.</summary>
    static string ReplayText()
    {
        var r = new Replay { level = 3, seed = 7, screenWidth = 540, screenHeight = 960, start = 3 };
        r.inputs.Add(new Engine.Input.InputEvent(59, Engine.Input.InputEventKind.Pointer, 337, 347, true));
        for (int step = 60; step <= 240; step += 60) r.checks.Add(new ReplayCheck { step = step, sum = 0xe5a12d02, left = 80, board = "0123/4501" });
        r.end = new ReplayEnd { outcome = "closed", step = 240 };
        return r.ToJson();
    }

    [Theory]
    // a digit too many in the end's step: a re-run would step the game for days
    [InlineData("\"step\": 240 => \"step\": 999999999", "checks")]
    [InlineData("\"checkEvery\": 60 => \"checkEvery\": 2000000000 && \"step\": 240 => \"step\": 2000000000", "check")]
    [InlineData("\"180 e5a12d02 => \"1800000 e5a12d02", "check")]
    // what the parser quotes of a damaged literal can run over many lines
    [InlineData("\"story\": false => \"story\": fal\u00ffse", "damaged")]
    public void ADamagedReplayIsRefusedInOneLine(string edits, string expected)
    {
        Assert.NotNull(Replay.Parse(ReplayText(), out var fine));
        var r = Replay.Parse(LevelLoaderTests.Edit(ReplayText(), edits), out var problem);
        Assert.Null(r);
        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
        Assert.DoesNotContain('\n', problem);
    }

    [Theory]
    [InlineData("0123/4501", "01234/501", "the board's size")]
    [InlineData("0123/4501", "0123/45/01", "the board's size")]
    [InlineData("0123/4501", "0123/4511", "row 2 col 3 '1' not '0'")]
    [InlineData("0123/4501", "", "no board, expected one")]
    public void ABoardCheckOfAnotherShapeIsADifferenceNotACrash(string expected, string got, string says)
    {
        var want = new ReplayCheck { step = 60, board = expected };
        var have = new ReplayCheck { step = 60, board = got };
        Assert.Contains(says, have.Difference(want));
    }

    static string Board(int w, int h, string slots, string extra = "", int colours = 3) =>
        $"{{ \"levelID\": 1, \"target\": \"Score\", \"width\": {w}, \"height\": {h}, \"chipCount\": {colours}, \"moveCount\": 9, \"duraction\": 0, " +
        $"\"firstStarScore\": 10, \"secondStarScore\": 20, \"thirdStarScore\": 30, \"slots\": [{slots}]{extra} }}";

    [Theory]
    // boards the fuzzer found, on which the level never ended: no swap can ever make a line
    [InlineData(12, 3, "\"###.###.###.\", \"............\", \"###.###.###.\"", "", "no swap on this board can ever make a line")] // lines, but nothing to swap in
    [InlineData(4, 4, "\"####\", \"####\", \"####\", \"####\"", ", \"wallsH\": [\"____\", \"____\", \"____\", \"....\"], \"wallsV\": [\"|||.\", \"|||.\", \"|||.\", \"|||.\"]", "no swap on this board can ever make a line")]
    [InlineData(5, 5, "\"#.#.#\", \".#.#.\", \"#.#.#\", \".#.#.\", \"#.#.#\"", "", "no swap on this board can ever make a line")]
    // and too few chips: the start's three colours and the refills' three may be six, two of each
    [InlineData(1, 1, "\"#\"", "", "1 cells hold chips at the start, fewer than 13")]
    [InlineData(2, 3, "\"##\", \"##\", \"##\"", ", \"blocks\": [\".1\", \".2\", \"3.\"]", "3 cells hold chips")]
    [InlineData(3, 3, "\"###\", \"###\", \".#.\"", "", "7 cells hold chips")]
    [InlineData(4, 4, "\"####\", \"####\", \"####\", \"####\"", ", \"blocks\": [\"....\", \"....\", \"..11\", \"1111\"]", "10 cells hold chips")]
    public void ABoardWhereNoSwapCanEverMakeALineIsRefused(int w, int h, string slots, string extra, string expected)
    {
        var result = LevelLoader.Parse(Board(w, h, slots, extra), "1.json");
        Assert.Contains(result.Problems, p => p.ToString().StartsWith("1.json: slots: ", StringComparison.Ordinal) && p.ToString().Contains(expected));
    }

    [Theory]
    [InlineData(5, 3, "\"#####\", \"#####\", \"###..\"", "")]
    [InlineData(12, 2, "\"############\", \"############\"", ", \"wallsH\": [\"___________.\", \"............\"]")]
    [InlineData(4, 4, "\"####\", \"####\", \"####\", \"####\"", ", \"wallsH\": [\"____\", \"____\", \"___.\", \"....\"], \"wallsV\": [\"|||.\", \"|||.\", \"|||.\", \"|||.\"]")]
    public void TheSmallestBoardsWithRoomForAMoveAreTaken(int w, int h, string slots, string extra)
    {
        var result = LevelLoader.Parse(Board(w, h, slots, extra), "1.json");
        Assert.Empty(result.Problems);
    }

    [Theory]
    // the lab's bots on 3 colours: 10 x 10 and larger cascaded for the whole 30 game minutes in every play, 9 x 9 in one of four
    [InlineData(7, 7, 3, false)]
    [InlineData(12, 4, 3, true)]
    [InlineData(12, 12, 4, true)]
    public void ThreeColoursAreForSmallBoardsOnly(int w, int h, int colours, bool taken)
    {
        string row = "\"" + new string('#', w) + "\"";
        var result = LevelLoader.Parse(Board(w, h, string.Join(", ", Enumerable.Repeat(row, h)), "", colours), "1.json");
        Assert.Equal(taken, result.Ok);
        if (!taken) Assert.StartsWith("1.json: chipCount: 3 colours on 49 slots", Assert.Single(result.Problems).ToString());
    }

    [Fact]
    public void AFarNumberedLevelFileIsOneMissingLineNotAMillion()
    {
        string dir = Directory.CreateTempSubdirectory("chipfall-gap-").FullName;
        try
        {
            string good = File.ReadAllText(Path.Combine(LevelLibrary.DefaultFolder, "1.json"));
            File.WriteAllText(Path.Combine(dir, "1.json"), good);
            File.WriteAllText(Path.Combine(dir, "999999.json"), good.Replace("\"levelID\": 1,", "\"levelID\": 999999,"));
            var library = LevelLibrary.Load(dir);
            Assert.Equal(new[] { 1, 999999 }, library.Levels.Select(p => p.level));
            Assert.Equal("2.json to 999998.json: file: missing: levels are numbered 1, 2, 3 ... without gaps", Assert.Single(library.Problems).ToString());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ABoardThatNoShuffleCanGiveAMoveEndsItsLevel()
    {
        // found by the random levels: the slots under the blocks are never refilled, and the seven
        // chips left above them never hold three of a colour; the shuffle looked for a move for ever
        const string text = """
            { "levelID": 1, "target": "Score", "width": 4, "height": 5, "chipCount": 3, "moveCount": 12, "duraction": 0,
              "firstStarScore": 394, "secondStarScore": 405, "thirdStarScore": 871,
              "slots": ["####", ".###", "##..", "##..", "####"], "chips": ["0000", ".0x1", "00..", "00..", "0000"],
              "jelly": ["..1.", "....", "....", "....", "...."], "blocks": ["....", ".3..", "1...", "....", "...."] }
            """;
        var profile = LevelLoader.Parse(text, "1.json").Profile;
        Assert.NotNull(profile);
        Assert.Null(FuzzTargets.PlayLevel(profile, 20361, "random"));
    }
    [Theory]
    // a merged play of the last level number: the plot counted up to it for ever
    [InlineData(int.MaxValue)]
    // far apart: a column for each number between
    [InlineData(1_000_000)]
    public void AMergedPlayOfAFarLevelNumberIsPlottedWithTheOthers(int far)
    {
        string root = Directory.CreateTempSubdirectory("chipfall-far-").FullName;
        try
        {
            string shard = Path.Combine(root, "shard"), merged = Path.Combine(root, "merged");
            Directory.CreateDirectory(shard);
            File.WriteAllText(Path.Combine(shard, LabReport.PlaysFile),
                "{\"level\":" + far + ",\"seed\":7,\"bot\":\"greedy\",\"goal\":2,\"won\":true,\"score\":1320,\"stars\":2,\"left\":15,\"budget\":24,\"shuffles\":0,\"bombs\":7,\"combinations\":0,\"swaps\":9,\"boosters\":false,\"boostersUsed\":0,\"think\":0,\"steps\":2938,\"fault\":null,\"replay\":null}\n"
                + "{\"level\":5,\"seed\":3,\"bot\":\"greedy\",\"goal\":0,\"won\":false,\"score\":368,\"stars\":0,\"left\":0,\"budget\":16,\"shuffles\":0,\"bombs\":2,\"combinations\":0,\"swaps\":16,\"boosters\":false,\"boostersUsed\":0,\"think\":0,\"steps\":1685,\"fault\":null,\"replay\":null}\n");
            Assert.Equal(0, ReportCommand.Run(["--merge", shard, "--out", merged], TextWriter.Null, TextWriter.Null));
            Assert.True(new FileInfo(Path.Combine(merged, LabReport.PlotFile)).Length > 0);
        }
        finally { Directory.Delete(root, true); }
    }
}
