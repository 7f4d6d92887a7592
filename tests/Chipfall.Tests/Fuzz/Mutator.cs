using System.Text;
using Chipfall.Engine;

namespace Chipfall.Tests.Fuzz;

/// <summary>
/// Seeded byte-level damage: flipped bits, bytes put in, dropped or repeated, a cut end, two
/// files spliced, and the few byte strings that parsers trip on. The same seed gives the same inputs.
/// </summary>
public sealed class Mutator
{
    public readonly RandomSource rng;

    public Mutator(int seed) { rng = new RandomSource(seed); }

    public int Next(int maxExclusive) => rng.Range(0, maxExclusive);
    public bool Chance(int inHundred) => rng.Range(0, 100) < inHundred;
    public T Pick<T>(IReadOnlyList<T> list) => list[rng.Range(0, list.Count)];

    static readonly string[] tricky =
    {
        "\0", "\\ud800", "\\udc00\\ud800", "\"", "\\", "//", "/*", "*/", "\n", "\r\n", "\t", ",", "{", "}", "[", "]", ":",
        "NaN", "Infinity", "-", "1e400", "-0", "0x10", "99999999999999999999", "\u00ff", "\ufeff", "\u2028", "end ", "chipfall-store 1\n",
    };

    static readonly byte[][] trickyBytes =
    {
        new byte[] { 0xC3, 0x28 }, new byte[] { 0xFF }, new byte[] { 0xED, 0xA0, 0x80 }, new byte[] { 0xEF, 0xBB, 0xBF }, new byte[] { 0xF4, 0x90, 0x80, 0x80 },
    };

    /// <summary>One to a few byte-level changes of <paramref name="input"/>; <paramref name="other"/> is a second file to splice from.</summary>
    public byte[] Bytes(byte[] input, byte[]? other = null)
    {
        var b = new List<byte>(input);
        int edits = 1 + (Chance(30) ? Next(8) : 0);
        for (int e = 0; e < edits; e++) OneEdit(b, other);
        return b.ToArray();
    }

    void OneEdit(List<byte> b, byte[]? other)
    {
        int at = b.Count == 0 ? 0 : Next(b.Count + 1);
        switch (Next(11))
        {
            case 0 when b.Count > 0: { int i = Math.Min(at, b.Count - 1); b[i] ^= (byte)(1 << Next(8)); break; }
            case 1 when b.Count > 0: b[Math.Min(at, b.Count - 1)] = (byte)Next(256); break;
            case 2: b.InsertRange(at, RandomBytes(1 + Next(8))); break;
            case 3 when b.Count > 0: { int n = Math.Min(b.Count - Math.Min(at, b.Count - 1), 1 + Next(16)); b.RemoveRange(Math.Min(at, b.Count - 1), n); break; }
            case 4: b.RemoveRange(at, b.Count - at); break; // cut short (or emptied)
            case 5 when b.Count > 0:
            {
                int from = Next(b.Count), n = Math.Min(b.Count - from, 1 + Next(64));
                var chunk = b.GetRange(from, n);
                b.InsertRange(at, chunk);
                break;
            }
            case 6 when other != null && other.Length > 0:
            {
                // the head of one file and the tail of another
                int cut = Next(other.Length);
                b.RemoveRange(at, b.Count - at);
                for (int i = cut; i < other.Length; i++) b.Add(other[i]);
                break;
            }
            case 7: b.InsertRange(at, Encoding.UTF8.GetBytes(Pick(tricky))); break;
            case 8: b.InsertRange(at, Pick(trickyBytes)); break;
            case 9 when b.Count > 0:
            {
                // an ASCII digit becomes another, or a run of digits grows: numbers are where bounds live
                for (int k = 0; k < 8; k++)
                {
                    int i = Next(b.Count);
                    if (b[i] >= '0' && b[i] <= '9')
                    {
                        if (Chance(50)) b[i] = (byte)('0' + Next(10));
                        else b.InsertRange(i, Encoding.ASCII.GetBytes(new string('9', 1 + Next(12))));
                        break;
                    }
                }
                break;
            }
            default:
                if (b.Count > 1) { int i = Next(b.Count - 1); (b[i], b[i + 1]) = (b[i + 1], b[i]); }
                break;
        }
    }

    byte[] RandomBytes(int n)
    {
        var r = new byte[n];
        for (int i = 0; i < n; i++) r[i] = (byte)(Chance(70) ? 32 + Next(95) : Next(256));
        return r;
    }

    /// <summary>A text-level edit (for line-based files): a line dropped, repeated, swapped or given odd content.</summary>
    public string Lines(string text)
    {
        var lines = new List<string>(text.Split('\n'));
        int i = Next(lines.Count);
        switch (Next(6))
        {
            case 0: lines.RemoveAt(i); break;
            case 1: lines.Insert(i, lines[Next(lines.Count)]); break;
            case 2: { int j = Next(lines.Count); (lines[i], lines[j]) = (lines[j], lines[i]); break; }
            case 3: lines[i] = lines[i] + Pick(tricky); break;
            case 4: lines.Insert(i, Pick(oddLines)); break;
            default: lines[i] = lines[i].Replace('\t', Chance(50) ? ' ' : '\t'); break;
        }
        return string.Join('\n', lines);
    }

    static readonly string[] oddLines =
    {
        "", "\t", "key", "\t5", "Complete_1\t", "Complete_1\t-1", "Complete_1\t2147483648", "Best_Score_1\t-2147483648", "seed\t2147483647",
        "Settings_Music\t-5", "Settings_Music\t99999", "Window_W\t0", "Window_W\t2147483647", "Window_X\t2147483647", "Window_H\t-1",
        "a\\qb\t1", "a\\u00\t1", "\\ud800\t1", "k\t1\t2", "k\t+3", "k\t 3", "Complete_99999\t1", "Complete_0\t1", "Complete_-1\t1",
        "move\t-7", "Shuffle\t2147483647", "seed\t-1", new string('k', 5000) + "\t1",
    };
}
