using Chipfall.Engine.Drawing;

namespace Chipfall.Engine.Desktop;

/// <summary>
/// Finds the parts of the screen a frame's draw list paints differently from the last one, so
/// only those are painted again. The two lists are matched in order (a command put in or taken
/// out shifts the rest without disturbing it); every command left unmatched, old or new, damages
/// the pixels it can touch. A pixel whose covering commands all matched, in the same order and
/// under the same clip, comes out as it was. A text given as characters lives in its draw list
/// only until the list is built again, so its characters are copied here as the frame is
/// surveyed: the last frame is compared with what it really drew, not with what its buffer holds now.
/// </summary>
sealed class FrameDamage
{
    public struct Entry
    {
        public DrawCommand command;
        public int version;
        /// <summary>The clip the command is drawn under (the screen when none).</summary>
        public PixelRect clip;
        /// <summary>What the command can touch, inside its clip and the screen; empty for clips and what draws nothing.</summary>
        public PixelRect bounds;
    }

    /// <summary>Damage is gathered on a grid of cells this many pixels a side.</summary>
    const int Cell = 16;
    /// <summary>How far ahead a mismatch looks for the command it may have been shifted to.</summary>
    const int Look = 8;
    /// <summary>Two rectangles are painted as one when that adds fewer pixels than this: each rectangle costs its own draw calls.</summary>
    const long MergeSlack = 6 * Cell * Cell;
    const int MaxRects = 16;
    /// <summary>More rectangles than this (damage scattered all over) are painted as the one box around them: joining them one by one costs the cube of their number.</summary>
    const int ManyRects = 128;
    /// <summary>Damage over this share of the screen paints the whole screen in one pass.</summary>
    const float WholeShare = 0.6f;

    Entry[] last = new Entry[256], next = new Entry[256];
    int lastCount, nextCount;
    /// <summary>The characters of the texts of <see cref="last"/> and <see cref="next"/> that came as characters.</summary>
    char[] lastChars = new char[256], nextChars = new char[256];
    int nextCharCount;
    bool[] cells = Array.Empty<bool>();
    int cols, rows, width, height;
    readonly List<PixelRect> rects = new();

    /// <summary>The rectangles to paint again this frame, after <see cref="Compute"/>.</summary>
    public int Count => rects.Count;
    public PixelRect this[int i] => rects[i];
    /// <summary>The entries of the frame just computed, in draw-list order.</summary>
    public ref Entry EntryOf(int i) => ref last[i];

    /// <summary>The characters of a text entry of the frame just computed.</summary>
    public ReadOnlySpan<char> TextOf(ref Entry e) => Chars(e.command, lastChars);

    public void Begin()
    {
        nextCount = 0;
        nextCharCount = 0;
    }

    public ref Entry Add()
    {
        if (nextCount == next.Length) Array.Resize(ref next, next.Length * 2);
        return ref next[nextCount++];
    }

    /// <summary>An entry for a command of <paramref name="list"/>; characters of a text are kept here, as the list will not keep them past its next frame.</summary>
    public ref Entry Add(in DrawCommand c, DrawList list)
    {
        ref var e = ref Add();
        e.command = c;
        if (c.op != DrawOp.Text || c.text != null) return ref e;
        var text = list.TextOf(c);
        if (nextCharCount + text.Length > nextChars.Length) Array.Resize(ref nextChars, Math.Max(nextChars.Length * 2, nextCharCount + text.Length));
        text.CopyTo(nextChars.AsSpan(nextCharCount));
        e.command.textStart = nextCharCount;
        nextCharCount += text.Length;
        return ref e;
    }

    /// <summary>
    /// Compares the entries added since <see cref="Begin"/> with the last frame's. With
    /// <paramref name="whole"/> (nothing painted yet, another size or background) the whole screen is damaged.
    /// </summary>
    public void Compute(int screenWidth, int screenHeight, bool whole)
    {
        rects.Clear();
        if (screenWidth != width || screenHeight != height) { Resize(screenWidth, screenHeight); whole = true; }
        if (whole) rects.Add(new PixelRect(0, 0, width, height));
        else
        {
            Diff();
            Gather();
        }
        int before = lastCount;
        (last, next) = (next, last);
        (lastChars, nextChars) = (nextChars, lastChars);
        lastCount = nextCount;
        // the frame before holds images and texts: let them go
        Array.Clear(next, 0, before);
    }

    void Resize(int w, int h)
    {
        width = w; height = h;
        cols = (w + Cell - 1) / Cell;
        rows = (h + Cell - 1) / Cell;
        if (cells.Length < cols * rows) cells = new bool[cols * rows];
    }

    void Diff()
    {
        Array.Clear(cells, 0, cols * rows);
        int i = 0, j = 0;
        while (i < lastCount && j < nextCount)
        {
            if (Same(ref last[i], ref next[j])) { i++; j++; continue; }
            int k = Resync(i, j, out bool added);
            if (k > 0 && added) { for (int t = 0; t < k; t++) Mark(next[j + t].bounds); j += k; }
            else if (k > 0) { for (int t = 0; t < k; t++) Mark(last[i + t].bounds); i += k; }
            else { Mark(last[i].bounds); Mark(next[j].bounds); i++; j++; }
        }
        for (; i < lastCount; i++) Mark(last[i].bounds);
        for (; j < nextCount; j++) Mark(next[j].bounds);
    }

    /// <summary>How many commands were put in (<paramref name="added"/>) or taken out before the two lists agree again; 0 when they do not soon.</summary>
    int Resync(int i, int j, out bool added)
    {
        for (int k = 1; k <= Look; k++)
        {
            if (j + k < nextCount && Same(ref last[i], ref next[j + k])) { added = true; return k; }
            if (i + k < lastCount && Same(ref last[i + k], ref next[j])) { added = false; return k; }
        }
        added = false;
        return 0;
    }

    /// <summary>Whether an entry of the last frame (<paramref name="x"/>) paints as one of this frame (<paramref name="y"/>).</summary>
    bool Same(ref Entry x, ref Entry y)
    {
        ref var a = ref x.command;
        ref var b = ref y.command;
        if (a.op != b.op || x.clip != y.clip) return false;
        switch (a.op)
        {
            case DrawOp.Quad:
                return ReferenceEquals(a.image, b.image) && x.version == y.version && a.p0 == b.p0 && a.p1 == b.p1 && a.p2 == b.p2 && a.p3 == b.p3
                    && a.uvMin == b.uvMin && a.uvMax == b.uvMax && a.color.Equals(b.color) && a.additive == b.additive;
            case DrawOp.Text:
                return a.position == b.position && a.fontSize == b.fontSize && a.bold == b.bold && a.align == b.align
                    && a.vAlign == b.vAlign && a.color.Equals(b.color) && a.outline.Equals(b.outline) && a.rotation == b.rotation
                    && Chars(a, lastChars).SequenceEqual(Chars(b, nextChars));
            case DrawOp.ClipPush:
                return a.p0 == b.p0 && a.p1 == b.p1;
            default:
                return true;
        }
    }

    static ReadOnlySpan<char> Chars(in DrawCommand c, char[] kept) =>
        c.text != null ? c.text.AsSpan() : new ReadOnlySpan<char>(kept, c.textStart, c.textLength);

    void Mark(PixelRect r)
    {
        r = r.Intersect(new PixelRect(0, 0, width, height));
        if (r.IsEmpty) return;
        int c0 = r.x0 / Cell, c1 = (r.x1 - 1) / Cell, r0 = r.y0 / Cell, r1 = (r.y1 - 1) / Cell;
        for (int y = r0; y <= r1; y++)
            Array.Fill(cells, true, y * cols + c0, c1 - c0 + 1);
    }

    /// <summary>Turns the marked cells into a few rectangles: runs along each row, stacked where they line up, then merged while that is cheap.</summary>
    void Gather()
    {
        long marked = 0;
        for (int y = 0; y < rows; y++)
        {
            int row = y * cols;
            for (int x = 0; x < cols;)
            {
                if (!cells[row + x]) { x++; continue; }
                int start = x;
                while (x < cols && cells[row + x]) x++;
                marked += x - start;
                var run = new PixelRect(start * Cell, y * Cell, x * Cell, (y + 1) * Cell);
                if (!Stack(run)) rects.Add(run);
            }
        }
        if (marked == 0) return;
        if (marked * Cell * Cell >= WholeShare * width * height) { Whole(); return; }
        Merge();
        for (int i = 0; i < rects.Count; i++) rects[i] = rects[i].Intersect(new PixelRect(0, 0, width, height));
    }

    /// <summary>Grows the rectangle that ends on the row above with the same columns, if there is one.</summary>
    bool Stack(PixelRect run)
    {
        for (int i = rects.Count - 1; i >= 0; i--)
        {
            var r = rects[i];
            if (r.y1 < run.y0) break; // rows are added in order: nothing further back touches this one
            if (r.y1 == run.y0 && r.x0 == run.x0 && r.x1 == run.x1)
            {
                rects[i] = new PixelRect(r.x0, r.y0, r.x1, run.y1);
                return true;
            }
        }
        return false;
    }

    void Whole()
    {
        rects.Clear();
        rects.Add(new PixelRect(0, 0, width, height));
    }

    void Merge()
    {
        if (rects.Count > ManyRects)
        {
            var all = rects[0];
            for (int i = 1; i < rects.Count; i++) all = all.Union(rects[i]);
            rects.Clear();
            rects.Add(all);
            return;
        }
        // first what is cheap to join, in sweeps, then the cheapest pairs until few are left
        for (bool joined = true; joined;)
        {
            joined = false;
            for (int i = 0; i < rects.Count; i++)
            {
                for (int j = rects.Count - 1; j > i; j--)
                {
                    var u = rects[i].Union(rects[j]);
                    if (u.Area - rects[i].Area - rects[j].Area > MergeSlack) continue;
                    rects[i] = u;
                    rects.RemoveAt(j);
                    joined = true;
                }
            }
        }
        while (rects.Count > MaxRects)
        {
            long best = long.MaxValue;
            int bi = 0, bj = 0;
            for (int i = 0; i < rects.Count; i++)
            {
                var a = rects[i];
                for (int j = i + 1; j < rects.Count; j++)
                {
                    var b = rects[j];
                    long cost = a.Union(b).Area - a.Area - b.Area;
                    if (cost < best) { best = cost; bi = i; bj = j; }
                }
            }
            rects[bi] = rects[bi].Union(rects[bj]);
            rects.RemoveAt(bj);
        }
    }
}
