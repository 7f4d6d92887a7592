using Chipfall.Board;

namespace Chipfall.Session;

/// <summary>
/// Finds the swaps that make a line on a copy of the board in plain arrays, so no chip is
/// re-parented to try a swap. It answers as trying each swap on the scene would: a swapped chip
/// sits off its new slot, so while anything falls it cannot start or continue a line.
/// </summary>
public sealed class MoveSearch
{
    const int None = BoardCells.None;

    // the chips of the game's board, in the bordered layout of BoardCells
    readonly BoardCells own = new();
    // the board being searched, and its arrays
    BoardCells cells = new();
    int[] colours = Array.Empty<int>(), potencials = Array.Empty<int>();
    uint[] bits = Array.Empty<uint>();
    bool[] special = Array.Empty<bool>();
    int stride;
    bool falling;
    // moves of the list written so far
    int used;
    // the field's layers copied only where one is not of the field's size
    bool[] slotCopy = Array.Empty<bool>(), wallVCopy = Array.Empty<bool>(), wallHCopy = Array.Empty<bool>();
    int[] blockCopy = Array.Empty<int>(), mirrorCopy = Array.Empty<int>();
    // per cell and side: the bits of the colours two cells in a line with it, not on that side,
    // would make a line with, were that colour in the cell; a swapped chip's new cell, read
    // away from its partner, tells at once whether the chip can make a line there
    uint[] notRight = Array.Empty<uint>(), notLeft = Array.Empty<uint>(), notUp = Array.Empty<uint>(), notDown = Array.Empty<uint>();

    struct Line
    {
        public bool found;
        public int id, posH, negH, posV, negV, sumH, sumV, centre;
        public bool h, v;

        public readonly int Potencial => (v ? sumV : 0) + (h ? sumH : 0) + centre;
    }

    /// <summary>
    /// The moves of the board the field assistant holds, in the order the swaps are tried, as
    /// the whole of <paramref name="moves"/>: the moves the list holds, and their solutions, are
    /// rewritten for the new ones, so a search into the same list allocates only when it finds more.
    /// </summary>
    public void Find(FieldAssistant fa, List<SessionAssistant.Move> moves)
    {
        own.Read(fa, true);
        Find(own, fa.field ?? throw new InvalidOperationException("there is no board to search"), true, moves);
    }

    /// <summary>
    /// The same on a board already in cells (read with its kinds), with its layers in the field:
    /// slots, blocks, walls and, <paramref name="mirrored"/>, the colour the field keeps for each
    /// cell, where a pair of one colour is no move. Without the mirror, a pair of one colour in
    /// the cells is a move only as two bombs.
    /// </summary>
    public void Find(BoardCells cells, Field f, bool mirrored, List<SessionAssistant.Move> moves)
    {
        used = 0;
        Copy(cells);
        if (mirrored) Search<Mirrored>(f, moves);
        else Search<Unmirrored>(f, moves);
        if (used < moves.Count) moves.RemoveRange(used, moves.Count - used);
    }

    // the two kinds of board as types, so each search is compiled with its own test of a pair
    struct Mirrored { }
    struct Unmirrored { }

    void Search<TMirror>(Field f, List<SessionAssistant.Move> moves) where TMirror : struct
    {
        int W = f.width, H = f.height, P = stride;
        // the field's own layers as they lie, cell (x, y) at x * H + y
        var slots = BoardCells.Layer(f.slots, W, H, ref slotCopy);
        var blocks = BoardCells.Layer(f.blocks, W, H, ref blockCopy);
        var mirror = typeof(TMirror) == typeof(Mirrored) ? BoardCells.Layer(f.chips, W, H, ref mirrorCopy) : default;
        var wallsV = BoardCells.Layer(f.wallsV, W, H, ref wallVCopy);
        var wallsH = BoardCells.Layer(f.wallsH, W, H, ref wallHCopy);
        var c = colours;
        var present = cells.present;
        // most swaps make no line: the colour bits and the kinds turn them away first (while
        // anything falls the side bits are not worked out, as only a pair of bombs counts then)
        for (int x = 0, u = 0; x < W - 1; x++)
            for (int y = 0, i = cells.Index(x, 0); y < H; y++, i++, u++)
            {
                int j = i + P, v = u + H;
                if ((notRight[i] & bits[j]) == 0 && (notLeft[j] & bits[i]) == 0 && c[i] != c[j] && !(special[i] && special[j])) continue;
                if (wallsV[u]) continue;
                // a slot without a block, holding a chip: an empty cell keeps the id of the chip
                // that left it, and with nothing there there is nothing to swap
                if (!slots[u] || blocks[u] > 0 || !present[i] || !slots[v] || blocks[v] > 0 || !present[j]) continue;
                if (typeof(TMirror) == typeof(Mirrored) ? mirror[u] == mirror[v] : c[i] == c[j] && !(special[i] && special[j])) continue;
                Try(x, y, x + 1, y, i, j, moves);
            }
        for (int x = 0, u = 0; x < W; x++, u++)
            for (int y = 0, i = cells.Index(x, 0); y < H - 1; y++, i++, u++)
            {
                int j = i + 1, v = u + 1;
                if ((notUp[i] & bits[j]) == 0 && (notDown[j] & bits[i]) == 0 && c[i] != c[j] && !(special[i] && special[j])) continue;
                if (wallsH[u]) continue;
                if (!slots[u] || blocks[u] > 0 || !present[i] || !slots[v] || blocks[v] > 0 || !present[j]) continue;
                if (typeof(TMirror) == typeof(Mirrored) ? mirror[u] == mirror[v] : c[i] == c[j] && !(special[i] && special[j])) continue;
                Try(x, y, x, y + 1, i, j, moves);
            }
    }

    void Copy(BoardCells board)
    {
        cells = board;
        colours = board.colours;
        potencials = board.potencials;
        bits = board.bits;
        special = board.special;
        falling = board.falling;
        stride = board.stride;
        int n = colours.Length;
        if (notRight.Length != n) { notRight = new uint[n]; notLeft = new uint[n]; notUp = new uint[n]; notDown = new uint[n]; }
        if (!falling) Lines(board.width, board.height);
    }

    void Lines(int W, int H)
    {
        var m = bits;
        int P = stride, P2 = 2 * P;
        for (int x = 0; x < W; x++)
            for (int i = cells.Index(x, 0), end = i + H; i < end; i++)
            {
                uint left = m[i - P] & m[i - P2], right = m[i + P] & m[i + P2], across = m[i - P] & m[i + P];
                uint down = m[i - 1] & m[i - 2], up = m[i + 1] & m[i + 2], along = m[i - 1] & m[i + 1];
                uint vertical = down | up | along, horizontal = left | right | across;
                notRight[i] = left | vertical;
                notLeft[i] = right | vertical;
                notUp[i] = horizontal | down;
                notDown[i] = horizontal | up;
            }
    }

    /// <summary>The swap of two chips that can change places, at cells a and b of the bordered layout.</summary>
    void Try(int x1, int y1, int x2, int y2, int a, int b, List<SessionAssistant.Move> moves)
    {
        bool bothSpecial = special[a] && special[b];
        // a swapped chip sits off its new slot: while anything falls it cannot match
        if (falling)
        {
            if (bothSpecial) Add(moves, x1, y1, x2, y2, 0).solution = null;
            return;
        }
        Line first = default, second = default;
        Swap(a, b);
        Scan(a, ref first);
        Scan(b, ref second);
        Swap(a, b);

        int potencial = 0;
        bool useSecond = false;
        if (first.found) potencial += first.Potencial;
        if (second.found)
        {
            useSecond = potencial < second.Potencial || !first.found;
            potencial += second.Potencial;
        }
        if (potencial == 0 && !bothSpecial) return;

        var move = Add(moves, x1, y1, x2, y2, potencial);
        if (useSecond) move.solution = ToSolution(ref second, x2, y2, move.solution);
        else if (first.found) move.solution = ToSolution(ref first, x1, y1, move.solution);
        else move.solution = null;
    }

    /// <summary>The list's next move, its own or a new one, set to the swap.</summary>
    SessionAssistant.Move Add(List<SessionAssistant.Move> moves, int x1, int y1, int x2, int y2, int potencial)
    {
        SessionAssistant.Move move;
        if (used < moves.Count) move = moves[used];
        else
        {
            move = new SessionAssistant.Move();
            moves.Add(move);
        }
        used++;
        move.fromX = x1;
        move.fromY = y1;
        move.toX = x2;
        move.toY = y2;
        move.potencial = potencial;
        return move;
    }

    void Swap(int a, int b)
    {
        (colours[a], colours[b]) = (colours[b], colours[a]);
        (potencials[a], potencials[b]) = (potencials[b], potencials[a]);
    }

    /// <summary>The line through cell i as the arrays stand now, walked cell by cell; the border ends every walk.</summary>
    void Scan(int i, ref Line line)
    {
        var c = colours;
        int id = c[i];
        if (id == None) return;
        var p = potencials;
        int P = stride;
        for (int k = i + P; c[k] == id; k += P) { line.posH++; line.sumH += p[k]; }
        for (int k = i - P; c[k] == id; k -= P) { line.negH++; line.sumH += p[k]; }
        for (int k = i + 1; c[k] == id; k++) { line.posV++; line.sumV += p[k]; }
        for (int k = i - 1; c[k] == id; k--) { line.negV++; line.sumV += p[k]; }
        line.h = line.posH + line.negH >= 2;
        line.v = line.posV + line.negV >= 2;
        if (!line.h && !line.v) return;
        line.found = true;
        line.id = id;
        line.centre = p[i];
    }

    static SessionAssistant.Solution ToSolution(ref Line l, int x, int y, SessionAssistant.Solution? s)
    {
        s ??= new SessionAssistant.Solution();
        s.id = l.id;
        s.x = x;
        s.y = y;
        s.posH = l.posH;
        s.negH = l.negH;
        s.posV = l.posV;
        s.negV = l.negV;
        s.h = l.h;
        s.v = l.v;
        s.count = 1 + (l.h ? l.posH + l.negH : 0) + (l.v ? l.posV + l.negV : 0);
        s.potencial = l.Potencial;
        return s;
    }
}
