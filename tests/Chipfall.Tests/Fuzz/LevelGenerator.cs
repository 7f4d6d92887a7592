using System.Globalization;
using System.Text;
using Chipfall.Content;
using Chipfall.Engine;

namespace Chipfall.Tests.Fuzz;

/// <summary>
/// Random levels that the checker takes: any size from 3 × 3 to 12 × 12, holes that make chips
/// slide in from the side, walls, jelly, blocks, starting bombs, fixed colours, each goal. Seeded.
/// </summary>
public sealed class LevelGenerator
{
    readonly RandomSource rng;
    /// <summary>Moves (or seconds, for the clock) at most: short levels keep a run quick.</summary>
    public int mostMoves = 12;

    public LevelGenerator(int seed) { rng = new RandomSource(seed); }

    int Next(int max) => rng.Range(0, max);
    bool Chance(int inHundred) => rng.Range(0, 100) < inHundred;

    /// <summary>The text of a level the loader accepts (a draw it refuses is drawn again), and how many draws it took.</summary>
    public string Next(int level, out int draws)
    {
        for (draws = 1; ; draws++)
        {
            string text = Draw(level);
            if (LevelLoader.Parse(text, level + ".json").Ok) return text;
        }
    }

    string Draw(int level)
    {
        int w = 3 + Next(10), h = 3 + Next(10);
        string target = Next(3) switch { 0 => "Score", 1 => "Timer", _ => "Jelly" };
        int colours = 3 + Next(4);
        var slots = new bool[w, h];
        for (int x = 0; x < w; x++) for (int r = 0; r < h; r++) slots[x, r] = true;
        Holes(slots, w, h);

        var rows = new Dictionary<string, char[,]>();
        char[,] Layer(string name, char fill)
        {
            var l = new char[w, h];
            for (int x = 0; x < w; x++) for (int r = 0; r < h; r++) l[x, r] = fill;
            rows[name] = l;
            return l;
        }
        var s = Layer("slots", '.');
        var chips = Layer("chips", '0');
        var jelly = Layer("jelly", '.');
        var blocks = Layer("blocks", '.');
        var bombs = Layer("bombs", '.');
        var wallsV = Layer("wallsV", '.');
        var wallsH = Layer("wallsH", '.');
        int blockShare = Chance(40) ? 5 + Next(20) : 0, jellyShare = target == "Jelly" ? 10 + Next(50) : Chance(20) ? 10 : 0;
        int wallShare = Chance(40) ? 3 + Next(12) : 0;
        for (int x = 0; x < w; x++)
            for (int r = 0; r < h; r++)
            {
                if (!slots[x, r]) { chips[x, r] = '.'; continue; }
                s[x, r] = '#';
                if (Chance(blockShare) && r > 0) blocks[x, r] = (char)('1' + Next(3));
                if (Chance(jellyShare)) jelly[x, r] = (char)('1' + Next(3));
                bool chip = blocks[x, r] == '.';
                if (chip && Chance(4)) bombs[x, r] = (char)('1' + Next(3));
                else if (chip && Chance(6)) chips[x, r] = (char)('1' + Next(colours));
                else if (Chance(5)) chips[x, r] = Chance(50) ? '-' : 'x';
                if (x + 1 < w && slots[x + 1, r] && Chance(wallShare)) wallsV[x, r] = '|';
                if (r + 1 < h && slots[x, r + 1] && Chance(wallShare)) wallsH[x, r] = '_';
            }

        var ci = CultureInfo.InvariantCulture;
        int moves = 3 + Next(Math.Max(1, mostMoves - 2));
        int first = 50 + Next(400), second = first + Next(500), third = second + Next(800);
        var sb = new StringBuilder("{\n");
        sb.Append(ci, $"  \"levelID\": {level}, \"target\": \"{target}\", \"width\": {w}, \"height\": {h}, \"chipCount\": {colours},\n");
        sb.Append(ci, $"  \"moveCount\": {(target == "Timer" ? 0 : moves)}, \"duraction\": {(target == "Timer" ? 5 + 2 * moves : 0)},\n");
        sb.Append(ci, $"  \"firstStarScore\": {first}, \"secondStarScore\": {second}, \"thirdStarScore\": {third}");
        foreach (var (name, layer) in rows)
        {
            if (name != "slots" && Chance(15)) continue; // a layer left out holds its default
            sb.Append(",\n  \"").Append(name).Append("\": [");
            for (int r = 0; r < h; r++)
            {
                sb.Append(r == 0 ? "\"" : ", \"");
                for (int x = 0; x < w; x++) sb.Append(layer[x, r]);
                sb.Append('"');
            }
            sb.Append(']');
        }
        return sb.Append("\n}\n").ToString();
    }

    /// <summary>Holes of a few kinds: none, scattered, a ledge across the middle, whole columns cut, the corners off.</summary>
    void Holes(bool[,] slots, int w, int h)
    {
        switch (Next(6))
        {
            case 0: break;
            case 1:
                for (int i = Next(w * h / 4 + 1); i > 0; i--) slots[Next(w), Next(h)] = false;
                break;
            case 2:
            {
                // a ledge: the chips below it are fed from the side, diagonally
                int r = 1 + Next(h - 1), from = Next(w), len = 1 + Next(Math.Min(3, w));
                for (int x = from; x < Math.Min(w, from + len); x++) slots[x, r] = false;
                break;
            }
            case 3:
            {
                int x = Next(w);
                for (int r = Next(h); r < h; r++) slots[x, r] = false;
                break;
            }
            case 4:
            {
                int k = 1 + Next(Math.Min(w, h) / 2);
                for (int x = 0; x < k; x++) for (int r = 0; r < k - x; r++) { slots[x, h - 1 - r] = false; slots[w - 1 - x, h - 1 - r] = false; }
                break;
            }
            default:
                // a checkerboard patch: every other cell gone
                for (int x = 0; x < w; x++) for (int r = h / 2; r < h; r++) if ((x + r) % 2 == 0 && Chance(50)) slots[x, r] = false;
                break;
        }
    }
}
