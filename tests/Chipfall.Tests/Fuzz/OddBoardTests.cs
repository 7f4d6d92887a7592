/*
 * Generates random levels that the loader accepts and has two bots play each one, in parallel
 * across levels. Each index derives its own seed, which drives both the generator and the play,
 * and stores at most one fault in its own array slot. After the loop the faults are gathered in
 * index order, printed and asserted to be none.
 */
using System.Globalization;
using Chipfall.Content;
using Xunit;
using Xunit.Abstractions;

namespace Chipfall.Tests.Fuzz;

/// <summary>
/// Random valid levels played to their end by the lab's bots: none may stall, log an error or
/// fail to end. CHIPFALL_ODD_LEVELS (how many), CHIPFALL_ODD_SEED, CHIPFALL_ODD_MOVES and
/// CHIPFALL_FUZZ_THREADS make a longer run.
/// </summary>
public class OddBoardTests
{
    readonly ITestOutputHelper output;

    public OddBoardTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>
    /// Zero, signs, spaces and overflow all give the fallback, so the callers get a count of at
    /// least 1.
    /// </summary>
    static int Env(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    [Fact]
    [Trait("Category", Category.Slow)]
    public void RandomValidLevelsPlayToTheirEnd()
    {
        int count = Env("CHIPFALL_ODD_LEVELS", 6), seed = Env("CHIPFALL_ODD_SEED", 424242), moves = Env("CHIPFALL_ODD_MOVES", 8);
        int threads = Env("CHIPFALL_FUZZ_THREADS", 1);
        string? outDir = Environment.GetEnvironmentVariable("CHIPFALL_FUZZ_OUT");
        // A slot left null means that level had no fault; no two iterations share a slot.
        var faults = new string[count];
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = threads }, i =>
        {
            var gen = new LevelGenerator(seed + i) { mostMoves = moves };
            string text = gen.Next(1, out _);
            var profile = LevelLoader.Parse(text, "1.json").Profile;
            Assert.NotNull(profile);
            foreach (var bot in new[] { "random", "greedy" })
            {
                // Both bots get the same profile and seed, so seed + i with the bot's name
                // identifies a failing play.
                string? fault = FuzzTargets.PlayLevel(profile, seed + i, bot);
                if (fault == null) continue;
                faults[i] = $"level of seed {seed + i}, {bot}: {fault}";
                if (outDir != null)
                {
                    Directory.CreateDirectory(outDir);
                    File.WriteAllText(Path.Combine(outDir, $"odd-{seed + i}.json"), text);
                }
                // One fault settles the level: if "random" fails, "greedy" is not played.
                break;
            }
        });
        var found = new List<string>();
        foreach (var f in faults) if (f != null) found.Add(f);
        foreach (var f in found) output.WriteLine(f);
        Assert.True(found.Count == 0, string.Join("\n", found));
    }
}
