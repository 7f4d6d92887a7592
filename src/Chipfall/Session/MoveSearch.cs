using Chipfall.Board;
using Chipfall.Chips;

namespace Chipfall.Session;

/// <summary>
/// Finds the swaps that make a line on a copy of the board in plain arrays, so no chip is
/// re-parented to try a swap. It answers as trying each swap on the scene would: a swapped chip
/// sits off its new slot, so while anything falls it cannot start or continue a line.
/// </summary>
public sealed class MoveSearch
{
    /// <summary>A cell no line can pass: a hole, no chip, or a chip that cannot match now.</summary>
    const int None = int.MinValue;
    // directions of the runs: right, left, up, down
    const int Right = 0, Left = 1, Up = 2, Down = 3;

    // per cell, index x * height + y: the colour a line can use there, the chip's potential,
    // whether it holds a chip at all and whether that chip is a bomb
    int[] colours = Array.Empty<int>(), potencials = Array.Empty<int>();
    bool[] present = Array.Empty<bool>(), special = Array.Empty<bool>();
    // the field's own layers, flat: a slot without a block, its colour mirror, walls to the right and above
    bool[] open = Array.Empty<bool>(), wallRight = Array.Empty<bool>(), wallAbove = Array.Empty<bool>();
    int[] mirror = Array.Empty<int>();
    // per direction and cell: how many cells of the cell's colour run from it that way (itself
    // included) and their potentials; a run away from a swapped pair never reaches the pair
    readonly int[][] runs = new int[4][], sums = new int[4][];
    int width, height;
    bool falling;

    struct Line
    {
        public bool found;
        public int id, posH, negH, posV, negV, sumH, sumV, centre;
        public bool h, v;

        public readonly int Potencial => (v ? sumV : 0) + (h ? sumH : 0) + centre;
    }

    public MoveSearch()
    {
        for (int d = 0; d < 4; d++) { runs[d] = Array.Empty<int>(); sums[d] = Array.Empty<int>(); }
    }

    /// <summary>The moves of the board the field assistant holds, in the order the swaps are tried, into <paramref name="moves"/>.</summary>
    public void Find(FieldAssistant fa, List<SessionAssistant.Move> moves)
    {
        var f = fa.field;
        Copy(fa, f);
        Runs();
        int W = f.width, H = f.height;
        for (int x = 0; x < W - 1; x++)
            for (int y = 0, i = x * H; y < H; y++, i++)
                if (!wallRight[i]) Try(x, y, x + 1, y, i, i + H, Right, moves);
        for (int x = 0; x < W; x++)
            for (int y = 0, i = x * H; y < H - 1; y++, i++)
                if (!wallAbove[i]) Try(x, y, x, y + 1, i, i + 1, Up, moves);
    }

    void Copy(FieldAssistant fa, Field f)
    {
        width = f.width;
        height = f.height;
        int n = width * height;
        if (present.Length < n)
        {
            colours = new int[n]; potencials = new int[n];
            present = new bool[n]; special = new bool[n];
            open = new bool[n]; wallRight = new bool[n]; wallAbove = new bool[n]; mirror = new int[n];
            for (int d = 0; d < 4; d++) { runs[d] = new int[n]; sums[d] = new int[n]; }
        }
        // chips ask the ambient session whether anything falls
        var session = SessionAssistant.main;
        falling = session != null && session.gravity != 0;
        for (int x = 0, i = 0; x < width; x++)
            for (int y = 0; y < height; y++, i++)
            {
                open[i] = f.slots[x, y] && f.blocks[x, y] <= 0;
                mirror[i] = f.chips[x, y];
                wallRight[i] = f.wallsV[x, y];
                wallAbove[i] = f.wallsH[x, y];
                var c = fa.GetSlot(x, y)?.GetChip();
                if (c == null) { present[i] = special[i] = false; colours[i] = None; potencials[i] = 0; continue; }
                present[i] = true;
                // on a still board only a chip on its way out cannot match
                colours[i] = (falling ? c.IsMatcheble() : !c.destroing) ? c.id : None;
                potencials[i] = c.GetPotencial();
                special[i] = c.chipType != "SimpleChip";
            }
    }

    void Runs()
    {
        int W = width, H = height;
        var c = colours;
        var p = potencials;
        int[] right = runs[Right], left = runs[Left], up = runs[Up], down = runs[Down];
        int[] sRight = sums[Right], sLeft = sums[Left], sUp = sums[Up], sDown = sums[Down];
        for (int x = W - 1; x >= 0; x--)
            for (int y = 0, i = x * H; y < H; y++, i++)
            {
                bool on = c[i] != None;
                bool more = on && x + 1 < W && c[i + H] == c[i];
                right[i] = !on ? 0 : more ? right[i + H] + 1 : 1;
                sRight[i] = !on ? 0 : more ? sRight[i + H] + p[i] : p[i];
            }
        for (int x = 0; x < W; x++)
            for (int y = 0, i = x * H; y < H; y++, i++)
            {
                bool on = c[i] != None;
                bool more = on && x > 0 && c[i - H] == c[i];
                left[i] = !on ? 0 : more ? left[i - H] + 1 : 1;
                sLeft[i] = !on ? 0 : more ? sLeft[i - H] + p[i] : p[i];
            }
        for (int x = 0; x < W; x++)
        {
            int column = x * H;
            for (int y = H - 1; y >= 0; y--)
            {
                int i = column + y;
                bool on = c[i] != None;
                bool more = on && y + 1 < H && c[i + 1] == c[i];
                up[i] = !on ? 0 : more ? up[i + 1] + 1 : 1;
                sUp[i] = !on ? 0 : more ? sUp[i + 1] + p[i] : p[i];
            }
            for (int y = 0; y < H; y++)
            {
                int i = column + y;
                bool on = c[i] != None;
                bool more = on && y > 0 && c[i - 1] == c[i];
                down[i] = !on ? 0 : more ? down[i - 1] + 1 : 1;
                sDown[i] = !on ? 0 : more ? sDown[i - 1] + p[i] : p[i];
            }
        }
    }

    void Try(int x1, int y1, int x2, int y2, int a, int b, int towardB, List<SessionAssistant.Move> moves)
    {
        if (!open[a] || !open[b] || mirror[a] == mirror[b]) return;

        // an empty cell keeps the id of the chip that left it; with nothing there, there is nothing to swap
        if (!present[a] || !present[b]) return;

        Line first = default, second = default;
        bool bothSpecial = special[a] && special[b];
        // a swapped chip sits off its new slot: while anything falls it cannot match
        if (!falling)
        {
            int colourA = colours[a], colourB = colours[b];
            if (colourA != colourB || colourA == None)
            {
                Swapped(a, x1, y1, colourB, potencials[b], towardB, ref first);
                Swapped(b, x2, y2, colourA, potencials[a], towardB ^ 1, ref second);
            }
            else
            {
                // the same colour both ways (the colour mirror lags the chips): read it cell by cell
                Swap(a, b);
                Scan(a, y1, ref first);
                Scan(b, y2, ref second);
                Swap(a, b);
            }
        }

        int potencial = 0;
        bool useSecond = false;
        if (first.found) potencial += first.Potencial;
        if (second.found)
        {
            useSecond = potencial < second.Potencial || !first.found;
            potencial += second.Potencial;
        }
        if (potencial == 0 && !bothSpecial) return;

        var move = new SessionAssistant.Move { fromX = x1, fromY = y1, toX = x2, toY = y2, potencial = potencial };
        if (useSecond) move.solution = ToSolution(ref second, x2, y2);
        else if (first.found) move.solution = ToSolution(ref first, x1, y1);
        moves.Add(move);
    }

    void Swap(int a, int b)
    {
        (colours[a], colours[b]) = (colours[b], colours[a]);
        (potencials[a], potencials[b]) = (potencials[b], potencials[a]);
    }

    /// <summary>
    /// The line through cell i once it holds a chip of colour id from its neighbour toward
    /// <paramref name="partner"/>, which now holds another colour: every other way, the runs as they stand.
    /// </summary>
    void Swapped(int i, int x, int y, int id, int centre, int partner, ref Line line)
    {
        if (id == None) return;
        int H = height;
        var c = colours;
        if (partner != Right && x + 1 < width && c[i + H] == id) { line.posH = runs[Right][i + H]; line.sumH += sums[Right][i + H]; }
        if (partner != Left && x > 0 && c[i - H] == id) { line.negH = runs[Left][i - H]; line.sumH += sums[Left][i - H]; }
        if (partner != Up && y + 1 < H && c[i + 1] == id) { line.posV = runs[Up][i + 1]; line.sumV += sums[Up][i + 1]; }
        if (partner != Down && y > 0 && c[i - 1] == id) { line.negV = runs[Down][i - 1]; line.sumV += sums[Down][i - 1]; }
        Close(ref line, id, centre);
    }

    /// <summary>The line through cell i as the arrays stand now, walked cell by cell.</summary>
    void Scan(int i, int y, ref Line line)
    {
        var c = colours;
        int id = c[i];
        if (id == None) return;
        int H = height, n = width * H;
        var p = potencials;
        for (int k = i + H; k < n && c[k] == id; k += H) { line.posH++; line.sumH += p[k]; }
        for (int k = i - H; k >= 0 && c[k] == id; k -= H) { line.negH++; line.sumH += p[k]; }
        int top = i - y + H;
        for (int k = i + 1; k < top && c[k] == id; k++) { line.posV++; line.sumV += p[k]; }
        for (int k = i - 1; k >= i - y && c[k] == id; k--) { line.negV++; line.sumV += p[k]; }
        Close(ref line, id, p[i]);
    }

    static void Close(ref Line line, int id, int centre)
    {
        line.h = line.posH + line.negH >= 2;
        line.v = line.posV + line.negV >= 2;
        if (!line.h && !line.v) return;
        line.found = true;
        line.id = id;
        line.centre = centre;
    }
    static SessionAssistant.Solution ToSolution(ref Line l, int x, int y) => new()
    {
        id = l.id,
        x = x,
        y = y,
        posH = l.posH,
        negH = l.negH,
        posV = l.posV,
        negV = l.negV,
        h = l.h,
        v = l.v,
        count = 1 + (l.h ? l.posH + l.negH : 0) + (l.v ? l.posV + l.negV : 0),
        potencial = l.Potencial,
    };
}
