using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Session;

namespace Chipfall.Lab;

/// <summary>
/// The board as plain arrays, for bots to look ahead on: colours, bombs, jelly, blocks, walls.
/// Chips that will fall in are unknown and never match, so a look-ahead only counts what the
/// board already shows. Cells are x + y * width, y = 0 the bottom row. Which lines stand and which
/// swaps make one, and the bomb a line leaves, are the game's rules (<see cref="MatchSearch"/>,
/// <see cref="MoveSearch"/>) asked on a copy of this board; what bombs reach, and how chips fall,
/// are this model's guess at what the scene will do.
/// </summary>
public sealed class BoardModel
{
    public const int None = -2, Unknown = -1;
    public const int CrossBomb = Chip.CrossPower, SimpleBomb = Chip.SimpleBombPower, ColorBomb = Chip.ColorPower;

    public int width, height;
    public bool[] slot = Array.Empty<bool>();
    /// <summary>Colour of the chip, <see cref="Unknown"/> for one not yet known, <see cref="None"/> for no chip.</summary>
    public int[] color = Array.Empty<int>();
    public int[] power = Array.Empty<int>();
    public int[] jelly = Array.Empty<int>();
    public int[] block = Array.Empty<int>();
    /// <summary>A wall between x and x + 1 (V), between y and y + 1 (H).</summary>
    public bool[] wallV = Array.Empty<bool>(), wallH = Array.Empty<bool>();

    // scratch of the line search and clearing
    int[] mark = Array.Empty<int>();
    int[] queue = Array.Empty<int>();
    // the board as the game's rules read it, and their answers
    readonly BoardCells cells = new();
    readonly MatchSearch matchSearch = new();
    readonly MoveSearch moveSearch = new();
    readonly List<SessionAssistant.Solution> lines = new();
    readonly List<SessionAssistant.Move> found = new();
    // the layers as the field keeps them, and which swaps were found
    Field layers = new(0, 0);
    bool[] swaps = Array.Empty<bool>();

    public int Count => width * height;

    void Size(int w, int h)
    {
        width = w;
        height = h;
        int n = w * h;
        // the field's layers are two-dimensional: 8 × 9 does not fit in 9 × 8
        if (layers.width != w || layers.height != h) layers = new Field(w, h);
        if (slot.Length == n) return;
        slot = new bool[n]; color = new int[n]; power = new int[n]; jelly = new int[n]; block = new int[n];
        wallV = new bool[n]; wallH = new bool[n]; mark = new int[n]; queue = new int[n * 4];
        swaps = new bool[2 * n];
    }

    /// <summary>Writes the board into the cells the rules read: a chip whose colour is not known matches nothing.</summary>
    void Sync()
    {
        cells.Size(width, height);
        cells.falling = false;
        for (int x = 0; x < width; x++)
            for (int y = 0, i = x, at = cells.Index(x, 0); y < height; y++, i += width, at++)
            {
                bool chip = HasChip(i);
                cells.Set(at, chip && color[i] >= 0 ? color[i] : BoardCells.None, power[i], chip, chip && power[i] > 0);
            }
    }

    /// <summary>Reads the live board; false when there is none.</summary>
    public bool Read(FieldAssistant? fa)
    {
        var f = fa?.field;
        if (fa == null || f == null) return false;
        Size(f.width, f.height);
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
            {
                int i = x + y * width;
                var s = fa.GetSlot(x, y);
                slot[i] = s != null;
                wallV[i] = f.wallsV[x, y];
                wallH[i] = f.wallsH[x, y];
                block[i] = s?.block != null && s.block.Alive ? Math.Max(1, s.block.level) : 0;
                jelly[i] = s?.jelly != null && s.jelly.Alive ? Math.Max(1, s.jelly.level) : 0;
                Chip? c = s?.GetChip();
                if (c == null || !c.Alive || c.destroing) { color[i] = s != null && block[i] == 0 ? Unknown : None; power[i] = 0; continue; }
                color[i] = c.id >= 0 && c.id <= 5 ? c.id : Unknown;
                power[i] = c.powerId;
            }
        return true;
    }

    public void CopyTo(BoardModel o)
    {
        o.Size(width, height);
        Array.Copy(slot, o.slot, Count); Array.Copy(color, o.color, Count); Array.Copy(power, o.power, Count);
        Array.Copy(jelly, o.jelly, Count); Array.Copy(block, o.block, Count);
        Array.Copy(wallV, o.wallV, Count); Array.Copy(wallH, o.wallH, Count);
    }

    public int JellyLeft()
    {
        int n = 0;
        for (int i = 0; i < Count; i++) n += jelly[i];
        return n;
    }

    /// <summary>Whether a line stands on the board already (the match loop has yet to take it).</summary>
    public bool HasLines()
    {
        Sync();
        lines.Clear();
        matchSearch.Find(cells, lines, true);
        return lines.Count > 0;
    }

    /// <summary>A hash of what the bots see: colours, bombs, jelly and blocks.</summary>
    public int Fingerprint()
    {
        var h = new HashCode();
        for (int i = 0; i < Count; i++) { h.Add(color[i]); h.Add(power[i]); h.Add(jelly[i]); h.Add(block[i]); }
        return h.ToHashCode();
    }

    bool HasChip(int i) => slot[i] && block[i] == 0 && color[i] != None;

    /// <summary>
    /// Every swap the game would accept: one that makes a line, or two bombs together. Right and
    /// up only, so each pair once, from the bottom row up and each row from the left.
    /// </summary>
    public void Moves(List<BotMove> into)
    {
        into.Clear();
        Sync();
        var f = layers;
        for (int x = 0; x < width; x++)
            for (int y = 0, i = x; y < height; y++, i += width)
            {
                f.slots[x, y] = slot[i];
                f.blocks[x, y] = block[i];
                f.wallsV[x, y] = wallV[i];
                f.wallsH[x, y] = wallH[i];
            }
        // the model keeps no mirror of the colours: a pair of one colour goes only as two bombs
        moveSearch.Find(cells, f, false, found);
        if (found.Count == 0) return;
        Array.Clear(swaps, 0, 2 * Count);
        for (int k = 0; k < found.Count; k++)
        {
            var m = found[k];
            swaps[2 * (m.fromX + m.fromY * width) + (m.toY != m.fromY ? 1 : 0)] = true;
        }
        for (int i = 0; i < Count; i++)
        {
            if (swaps[2 * i]) into.Add(new BotMove(i % width, i / width, Side.Right));
            if (swaps[2 * i + 1]) into.Add(new BotMove(i % width, i / width, Side.Top));
        }
    }

    void Exchange(int a, int b)
    {
        (color[a], color[b]) = (color[b], color[a]);
        (power[a], power[b]) = (power[b], power[a]);
    }

    /// <summary>What a move did on the model.</summary>
    public struct Outcome
    {
        public int score, cleared, jelly, blocks, bombs, rounds;
    }

    /// <summary>
    /// Plays the move on this model (change it: work on a copy) and resolves lines, bombs and
    /// falls until nothing known matches, at most <paramref name="rounds"/> rounds.
    /// </summary>
    public Outcome Play(BotMove m, int rounds)
    {
        var o = new Outcome();
        int a = m.x + m.y * width, b = m.ToX + m.ToY * width;
        if (power[a] > 0 && power[b] > 0)
        {
            // two bombs go off together where they meet
            Array.Clear(mark, 0, Count);
            int head = 0;
            mark[a] = mark[b] = 1;
            queue[head++] = a; queue[head++] = b;
            Spread(head, ref o);
            Clear(ref o, 5);
            Fall();
            o.rounds = 1;
        }
        else Exchange(a, b);
        while (o.rounds < rounds)
        {
            if (!FindLines(ref o, a, b)) break;
            o.rounds++;
            Fall();
            a = b = -1;
        }
        return o;
    }

    /// <summary>Marks every line; bombs in them go off. Leaves the new bombs of 4- and 5-lines in place.</summary>
    bool FindLines(ref Outcome o, int swappedA, int swappedB)
    {
        Sync();
        lines.Clear();
        matchSearch.Find(cells, lines, true);
        if (lines.Count == 0) return false;
        Array.Clear(mark, 0, Count);
        int head = 0;
        // a bomb per long line or crossing, at the lowest such cell (each row from the left), or
        // where the player's chip landed if it is on that cell's line
        SessionAssistant.Solution? bomb = null;
        int bombAt = int.MaxValue;
        for (int k = 0; k < lines.Count; k++)
        {
            var s = lines[k];
            int i = s.x + s.y * width;
            // a line scores once, at its first cell
            if (s.h && s.negH == 0) o.score += 10 << (s.posH - 2);
            if (s.v && s.negV == 0) o.score += 10 << (s.posV - 2);
            head = Mark(i, head, 2);
            if (s.BombPower != Chip.SimplePower && i < bombAt) { bomb = s; bombAt = i; }
        }
        int newBombCell = -1, newBombPower = 0, newBombColor = 0;
        if (bomb != null)
        {
            newBombPower = bomb.BombPower;
            newBombColor = color[bombAt];
            newBombCell = swappedB >= 0 && mark[swappedB] == 2 && color[swappedB] == newBombColor ? swappedB
                : swappedA >= 0 && mark[swappedA] == 2 && color[swappedA] == newBombColor ? swappedA : bombAt;
        }
        // blocks beside a line take a hit
        for (int i = 0; i < Count; i++)
        {
            if (mark[i] != 2) continue;
            int x = i % width, y = i / width;
            HitBlock(x + 1, y, ref o); HitBlock(x - 1, y, ref o); HitBlock(x, y + 1, ref o); HitBlock(x, y - 1, ref o);
        }
        Spread(head, ref o);
        Clear(ref o, 0);
        if (newBombCell >= 0)
        {
            o.bombs++;
            color[newBombCell] = newBombColor;
            power[newBombCell] = newBombPower;
        }
        return true;
    }

    int Mark(int i, int head, int kind)
    {
        if (mark[i] != 0) return head;
        mark[i] = kind;
        if (power[i] > 0) queue[head++] = i;
        return head;
    }

    void HitBlock(int x, int y, ref Outcome o)
    {
        if (x < 0 || y < 0 || x >= width || y >= height) return;
        int i = x + y * width;
        if (block[i] <= 0 || mark[i] != 0) return;
        mark[i] = 3;
    }

    /// <summary>Bombs in the queue go off, marking what they reach; bombs reached go off too.</summary>
    void Spread(int head, ref Outcome o)
    {
        for (int q = 0; q < head; q++)
        {
            int i = queue[q];
            int x = i % width, y = i / width;
            switch (power[i])
            {
                case CrossBomb:
                    for (int k = 0; k < width; k++) head = Blast(k + y * width, head);
                    for (int k = 0; k < height; k++) head = Blast(x + k * width, head);
                    break;
                case SimpleBomb:
                    for (int dx = -1; dx <= 1; dx++)
                        for (int dy = -1; dy <= 1; dy++)
                            if (x + dx >= 0 && y + dy >= 0 && x + dx < width && y + dy < height) head = Blast(x + dx + (y + dy) * width, head);
                    break;
                case ColorBomb:
                    for (int k = 0; k < Count; k++) if (color[k] == color[i] && HasChip(k)) head = Blast(k, head);
                    break;
            }
            if (head >= queue.Length - Count) break;
        }
    }

    int Blast(int i, int head)
    {
        if (!slot[i] || mark[i] == 1 || mark[i] == 2) return head;
        if (block[i] > 0) { mark[i] = 3; return head; }
        mark[i] = 1;
        if (power[i] > 0 && color[i] != None) queue[head++] = i;
        return head;
    }

    /// <summary>Takes the marked chips off: lines (2) and blasts (1) clear chips and jelly, blocks (3) lose a layer.</summary>
    void Clear(ref Outcome o, int blastScore)
    {
        for (int i = 0; i < Count; i++)
        {
            int k = mark[i];
            if (k == 0) continue;
            if (k == 3)
            {
                if (block[i] > 0) { block[i]--; o.blocks++; if (block[i] == 0) color[i] = Unknown; }
                continue;
            }
            if (color[i] == None) continue;
            o.cleared++;
            if (k == 1) o.score += blastScore > 0 ? blastScore : 5;
            if (jelly[i] > 0) { jelly[i]--; o.jelly++; }
            color[i] = Unknown;
            power[i] = 0;
            mark[i] = 4;
        }
        for (int i = 0; i < Count; i++) if (mark[i] == 4) color[i] = None;
    }

    /// <summary>Chips fall straight down within their run of open cells; what a fall leaves empty is unknown until it is filled.</summary>
    void Fall()
    {
        for (int x = 0; x < width; x++)
        {
            int y = 0;
            while (y < height)
            {
                int i = x + y * width;
                if (!slot[i] || block[i] > 0) { y++; continue; }
                // the run goes up to a hole, a block or a wall above a cell
                int top = y;
                while (top + 1 < height && !wallH[x + top * width] && slot[x + (top + 1) * width] && block[x + (top + 1) * width] == 0) top++;
                int write = y;
                for (int r = y; r <= top; r++)
                {
                    int j = x + r * width;
                    if (color[j] == None) continue;
                    if (r != write)
                    {
                        int w = x + write * width;
                        color[w] = color[j]; power[w] = power[j];
                        color[j] = None; power[j] = 0;
                    }
                    write++;
                }
                for (int r = write; r <= top; r++) color[x + r * width] = Unknown;
                y = top + 1;
            }
        }
    }
}
