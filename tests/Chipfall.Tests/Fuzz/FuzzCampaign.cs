/*
 * Drives a fuzzing run: each round picks a target, mutates corpus data for it, runs the target and
 * records a problem text if one comes back or an exception escapes. Run does this in a loop,
 * adding to the findings, the counts and the worst costs held by the instance, so repeated calls
 * accumulate. The random choices made here come from one seeded Mutator, which makes the order of
 * draws part of what a seed means. The static helpers below build damaged level and store files
 * and write findings to disk.
 */
using System.Diagnostics;
using System.Text;
using Chipfall.Engine.Storage;

namespace Chipfall.Tests.Fuzz;

/// <summary>
/// Runs seeded rounds of mutated inputs through every target. The same seed and count give the
/// same inputs; a long campaign runs many seeds on a few threads and keeps what it finds.
/// </summary>
public sealed class FuzzCampaign
{
    public readonly List<FuzzFinding> findings = new();
    public readonly Dictionary<string, int> tried = new();
    /// <summary>The slowest input of each target, and what the most hungry one allocated (only measured, never asserted).</summary>
    public readonly Dictionary<string, (double seconds, long bytes)> worst = new();
    public bool deep;
    /// <summary>One in this many save inputs also starts the whole game on its folder.</summary>
    public int gameEvery = 25;
    /// <summary>A folder to keep each finding in as it is found (its input, and a log line).</summary>
    public string? keep;

    /// <summary>
    /// Repeated names are weights: in ten rounds level, save and replay run twice and the others
    /// once. The target depends on the round number alone, so round 12 is a replay for any seed.
    /// </summary>
    static readonly string[] targets = { "level", "save", "replay", "args", "lab-args", "folder", "level", "save", "replay", "merge" };

    public void Run(int seed, int rounds)
    {
        var corpus = FuzzCorpus.Shared;
        // The JSON mutator shares this generator. Adding, dropping or moving a draw shifts the
        // ones after it, and a recorded seed and iteration then no longer lead to the same input.
        var m = new Mutator(seed);
        var jm = new JsonMutator(m);
        using var t = new FuzzTargets { deep = deep };
        for (int i = 0; i < rounds; i++)
        {
            string target = targets[i % targets.Length];
            byte[]? input = null, second = null;
            // Counts this thread only, so campaigns on other threads do not disturb the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            string? problem;
            try
            {
                switch (target)
                {
                    case "level":
                    {
                        var (name, bytes) = m.Pick(corpus.levels);
                        input = MutateJsonFile(m, jm, bytes, m.Pick(corpus.levels).bytes);
                        string file = m.Chance(90) ? name : m.Pick(new[] { "0.json", "a.json", "013.json", "1000000.json", "x" });
                        problem = t.Level(input, file);
                        break;
                    }
                    case "save":
                    {
                        var (file, body) = m.Pick(corpus.saves);
                        string other = OtherBody(m, corpus, file, body);
                        input = MutateStoreFile(m, body, other);
                        // Second is the backup beside the main file: absent, damaged, or in three
                        // cases of five intact, so that recovery from a good backup is tried most.
                        second = m.Next(5) switch
                        {
                            0 => null,
                            1 => MutateStoreFile(m, other, body),
                            _ => AtomicFileStore.Encode(other),
                        };
                        // Sometimes the main file is missing and the damaged one is all there is,
                        // as the backup.
                        if (m.Chance(10)) { (input, second) = (null, input); }
                        // Evaluated left to right as (i / 10) % 25 with the default setting.
                        // Rounds 0 to 9 and 250 to 259 qualify, each with two saves, so 2 of the
                        // 50 saves in 250 rounds start the game. gameEvery must not be 0.
                        problem = t.Save(file, input, second, i / targets.Length % gameEvery == 0);
                        break;
                    }
                    case "replay":
                    {
                        var bytes = m.Pick(corpus.replays);
                        // A framed replay is unwrapped so that its JSON can be mutated; one that
                        // does not decode is taken as plain text.
                        string text = AtomicFileStore.TryDecode(bytes, out var body, out _) ? body : Encoding.UTF8.GetString(bytes);
                        if (m.Chance(75))
                        {
                            string mutated = jm.Mutate(text);
                            if (m.Chance(30)) mutated = jm.Mutate(mutated);
                            // Framing again after the mutation gives a whole frame around a
                            // changed body, so the change gets past the frame check and reaches
                            // the replay reader.
                            input = m.Chance(50) ? AtomicFileStore.Encode(mutated) : Encoding.UTF8.GetBytes(mutated);
                            if (m.Chance(20)) input = m.Bytes(input);
                        }
                        else input = m.Bytes(bytes, m.Pick(corpus.replays));
                        problem = t.Replay(input);
                        break;
                    }
                    case "args":
                    {
                        var args = ArgumentMaker.Game(m);
                        // Joined with a control character, so arguments that contain spaces can
                        // still be told apart in the kept input.
                        input = Encoding.UTF8.GetBytes(string.Join('\u0001', args));
                        problem = FuzzTargets.Arguments(args);
                        break;
                    }
                    // This target and merge draw their own inputs from the mutator and leave input
                    // null. Their findings carry no bytes and are repeated from seed and
                    // iteration.
                    case "folder":
                        problem = t.Folder(m, corpus);
                        break;
                    case "merge":
                        problem = t.Merge(m, corpus);
                        break;
                    default:
                    {
                        var args = ArgumentMaker.Lab(m);
                        input = Encoding.UTF8.GetBytes(string.Join('\u0001', args));
                        problem = FuzzTargets.LabArguments(args);
                        break;
                    }
                }
            }
            catch (Exception e) { problem = $"the round threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"; }
            // Stopped after the catch, so a round that threw is measured too. The time and bytes
            // include making the input, not just running the target.
            watch.Stop();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            tried[target] = tried.GetValueOrDefault(target) + 1;
            var w = worst.GetValueOrDefault(target);
            // The two maxima are kept apart and may come from different rounds. A target not seen
            // before starts from (0, 0).
            worst[target] = (Math.Max(w.seconds, watch.Elapsed.TotalSeconds), Math.Max(w.bytes, allocated));
            if (problem == null) continue;
            var finding = new FuzzFinding(target, seed, i, problem, input, second);
            findings.Add(finding);
            // a long campaign keeps each finding as it comes, so a crash later loses none
            if (keep != null) Keep(finding, keep);
        }
    }

    /// <summary>
    /// Static, because campaigns on several threads may append to the same findings.txt.
    /// </summary>
    static readonly object keepGate = new();

    public static void Keep(FuzzFinding f, string folder)
    {
        lock (keepGate)
        {
            Directory.CreateDirectory(folder);
            // Target, seed and iteration name the files, so repeating a finding overwrites its
            // input but adds another line to the log.
            string stem = Path.Combine(folder, $"{f.target}-{f.seed}-{f.iteration}");
            if (f.input != null) File.WriteAllBytes(stem + ".in", f.input);
            if (f.second != null) File.WriteAllBytes(stem + ".bak", f.second);
            File.AppendAllText(Path.Combine(folder, "findings.txt"), f + "\n");
        }
    }

    /// <summary>
    /// Picks a body saved under the same file name to act as the backup. Run passes a pair taken
    /// from the corpus, so the list holds at least that body.
    /// </summary>
    static string OtherBody(Mutator m, FuzzCorpus corpus, string file, string body)
    {
        var same = new List<string>();
        foreach (var (f, b) in corpus.saves) if (f == file) same.Add(b);
        string other = m.Pick(same);
        // a backup is one save older: the same file less a line now and then
        if (other == body && m.Chance(50))
        {
            // Empty entries are dropped so that the final newline does not count as a line:
            // "a\nb\nc\n" may become "a\nc\n". A body of one line is kept.
            var lines = new List<string>(body.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            if (lines.Count > 1) lines.RemoveAt(m.Next(lines.Count));
            other = string.Join('\n', lines) + "\n";
        }
        return other;
    }

    /// <summary>
    /// Mostly edits the text through the JSON mutator, so that input gets past the parser more
    /// often, and otherwise damages raw bytes, with the other file as a second source.
    /// </summary>
    public static byte[] MutateJsonFile(Mutator m, JsonMutator jm, byte[] bytes, byte[] other)
    {
        if (m.Chance(60))
        {
            string text = jm.Mutate(Encoding.UTF8.GetString(bytes));
            if (m.Chance(30)) text = jm.Mutate(text);
            var b = Encoding.UTF8.GetBytes(text);
            return m.Chance(15) ? m.Bytes(b, other) : b;
        }
        return m.Bytes(bytes, other);
    }

    /// <summary>A damaged store file: bytes hit after framing, or a body gone wrong inside a whole frame, or nothing like one.</summary>
    public static byte[] MutateStoreFile(Mutator m, string body, string other)
    {
        switch (m.Next(6))
        {
            case 0:
            case 1: return m.Bytes(AtomicFileStore.Encode(body), AtomicFileStore.Encode(other));
            case 2:
            case 3:
            {
                // The lines change before framing, so the frame is whole and the damage is left
                // for the code that reads the body.
                string b = m.Lines(body);
                if (m.Chance(40)) b = m.Lines(b);
                return AtomicFileStore.Encode(b);
            }
            // Decoding turns broken UTF-8 into replacement characters, so the framed body is valid
            // text again, with odd characters in it.
            case 4: return AtomicFileStore.Encode(Encoding.UTF8.GetString(m.Bytes(Encoding.UTF8.GetBytes(body))));
            // No frame at all: an empty file, or the bare body.
            default: return m.Chance(50) ? Array.Empty<byte>() : Encoding.UTF8.GetBytes(body);
        }
    }
}
