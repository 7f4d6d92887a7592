/*
 * Runs seeded fuzz campaigns in parallel and fails if any of them reports a finding. Environment
 * variables set the scale, and each campaign works alone on its own seed. Once all have ended,
 * their counts, worst costs and findings are merged on one thread, written to the test output, and
 * reduced to distinct problems for the final assertion.
 */
using System.Globalization;
using System.Text;
using Xunit;
using Xunit.Abstractions;

namespace Chipfall.Tests.Fuzz;

/// <summary>
/// A short seeded run of the input fuzzer. A long campaign is the same test with more rounds:
/// CHIPFALL_FUZZ_ROUNDS (per seed), CHIPFALL_FUZZ_SEEDS (how many), CHIPFALL_FUZZ_THREADS,
/// CHIPFALL_FUZZ_DEEP=1 (play what was accepted) and CHIPFALL_FUZZ_OUT (a folder for the findings).
/// </summary>
public class FuzzTests
{
    readonly ITestOutputHelper output;

    public FuzzTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>
    /// NumberStyles.None takes bare digits, so "-3", " 5", "0", an overflowing number and an unset
    /// variable all give the fallback.
    /// </summary>
    static int Env(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    [Fact]
    [Trait("Category", Category.Slow)]
    public void MutatedInputsAreTakenOrRefusedAndNothingElse()
    {
        int rounds = Env("CHIPFALL_FUZZ_ROUNDS", 300), seeds = Env("CHIPFALL_FUZZ_SEEDS", 1), threads = Env("CHIPFALL_FUZZ_THREADS", 1);
        int firstSeed = Env("CHIPFALL_FUZZ_FIRST_SEED", 20261224);
        bool deep = Environment.GetEnvironmentVariable("CHIPFALL_FUZZ_DEEP") == "1";
        string? outDir = Environment.GetEnvironmentVariable("CHIPFALL_FUZZ_OUT");
        var campaigns = new FuzzCampaign[seeds];
        Parallel.For(0, seeds, new ParallelOptions { MaxDegreeOfParallelism = threads }, s =>
        {
            var c = new FuzzCampaign { deep = deep, keep = outDir };
            // Seeds run on from the first: with 3 seeds from 100, campaigns use 100, 101 and 102.
            // Each writes just its own slot, so no lock is needed.
            c.Run(firstSeed + s, rounds);
            campaigns[s] = c;
        });

        var findings = new List<FuzzFinding>();
        var tried = new Dictionary<string, int>();
        var worst = new Dictionary<string, (double seconds, long bytes)>();
        foreach (var c in campaigns)
        {
            findings.AddRange(c.findings);
            foreach (var kv in c.tried) tried[kv.Key] = tried.GetValueOrDefault(kv.Key) + kv.Value;
            foreach (var kv in c.worst)
            {
                // A key not yet seen gives (0, 0), so the first campaign's figures win the Max.
                var w = worst.GetValueOrDefault(kv.Key);
                worst[kv.Key] = (Math.Max(w.seconds, kv.Value.seconds), Math.Max(w.bytes, kv.Value.bytes));
            }
        }
        // The indexer on worst throws for a missing key, so a target counted in tried needs an
        // entry there too.
        foreach (var kv in tried)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{kv.Key}: {kv.Value} inputs, slowest {worst[kv.Key].seconds:0.000} s, most allocated {worst[kv.Key].bytes / 1048576.0:0.0} MiB"));
        var distinct = new SortedDictionary<string, FuzzFinding>(StringComparer.Ordinal);
        // Findings with the same target and first problem line count as one; TryAdd keeps the
        // earliest in seed order.
        foreach (var f in findings) distinct.TryAdd(f.target + ": " + f.problem.Split('\n')[0], f);
        foreach (var kv in distinct) output.WriteLine(kv.Value.ToString());
        Assert.True(distinct.Count == 0, string.Join("\n", distinct.Values));
    }
}
