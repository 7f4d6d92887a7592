namespace Chipfall.Engine.Desktop;

/// <summary>
/// Where each glyph of a face goes in its atlas. raylib's own packing gives every row the
/// font's full height and sizes the atlas from that: a face of this game came out 2048 × 1024
/// with its glyphs in the top half or so. Rows of glyphs sorted tallest first fit in half of
/// that area. The sides stay powers of two, so the texture coordinates raylib divides by
/// them stay exact: text is drawn as before, but for a few edge pixels one level apart where
/// the sampler's rounding falls differently at the glyph's new place.
/// </summary>
static class GlyphAtlas
{
    public const int MaxSide = 4096;

    /// <summary>
    /// Places glyphs of the given sizes with <paramref name="padding"/> empty pixels around each
    /// (two paddings between neighbours, as raylib leaves them); returns the atlas's sides and the
    /// top left corner of each glyph, in the sizes' order. (0, 0) when they do not fit in <see cref="MaxSide"/>.
    /// </summary>
    public static (int width, int height) Pack((int w, int h)[] sizes, int padding, Span<(int x, int y)> at)
    {
        var order = new int[sizes.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        // tallest first; equal heights in index order, so a face packs the same every time
        Array.Sort(order, (a, b) => sizes[a].h != sizes[b].h ? sizes[b].h.CompareTo(sizes[a].h) : a.CompareTo(b));

        (int width, int height) best = (0, 0);
        for (int width = 64; width <= MaxSide; width *= 2)
        {
            int used = Shelve(sizes, order, padding, width, default);
            if (used <= 0) continue;
            int height = 1;
            while (height < used) height *= 2;
            if (height > MaxSide) continue;
            if (best.width == 0 || (long)width * height < (long)best.width * best.height) best = (width, height);
        }
        if (best.width > 0) Shelve(sizes, order, padding, best.width, at);
        return best;
    }

    /// <summary>Rows left to right, top to bottom; the height used, or -1 when a glyph is wider than the atlas.</summary>
    static int Shelve((int w, int h)[] sizes, int[] order, int padding, int width, Span<(int x, int y)> at)
    {
        int x = 0, y = 0, rowHeight = 0;
        foreach (int i in order)
        {
            int w = sizes[i].w + 2 * padding, h = sizes[i].h + 2 * padding;
            if (w > width) return -1;
            if (x + w > width)
            {
                y += rowHeight;
                x = 0;
                rowHeight = 0;
            }
            if (!at.IsEmpty) at[i] = (x + padding, y + padding);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        return y + rowHeight;
    }
}
