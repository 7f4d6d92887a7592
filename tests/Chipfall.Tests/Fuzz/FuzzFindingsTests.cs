using Chipfall.Content;
using Chipfall.Lab;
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
        Assert.Contains(expected, problem);
        Assert.DoesNotContain('\n', problem);
    }
}
