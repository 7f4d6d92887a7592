/*
 * Half-open pixel rectangles that can be built from float bounds, clipped, merged and compared; a
 * rectangle with no pixels counts as the same empty value throughout, whatever its corners.
 */
namespace Chipfall.Engine.Desktop;

/// <summary>A rectangle of whole pixels in raylib's screen space (y down): x0, y0 inside, x1, y1 just outside.</summary>
readonly struct PixelRect : IEquatable<PixelRect>
{
    public readonly int x0, y0, x1, y1;

    public PixelRect(int x0, int y0, int x1, int y1) { this.x0 = x0; this.y0 = y0; this.x1 = x1; this.y1 = y1; }

    public static PixelRect Empty => default;
    public bool IsEmpty => x1 <= x0 || y1 <= y0;
    public int Width => Math.Max(0, x1 - x0);
    public int Height => Math.Max(0, y1 - y0);
    /// <summary>
    /// Widened before multiplying, since two large sides overflow an int: 65536 × 65536 is already
    /// 2^32.
    /// </summary>
    public long Area => IsEmpty ? 0 : (long)(x1 - x0) * (y1 - y0);

    public PixelRect Intersect(PixelRect o)
    {
        var r = new PixelRect(Math.Max(x0, o.x0), Math.Max(y0, o.y0), Math.Min(x1, o.x1), Math.Min(y1, o.y1));
        return r.IsEmpty ? Empty : r;
    }

    /// <summary>
    /// An empty side is skipped, or the default's zero corners would stretch the result to the
    /// origin.
    /// </summary>
    public PixelRect Union(PixelRect o) =>
        IsEmpty ? o : o.IsEmpty ? this : new(Math.Min(x0, o.x0), Math.Min(y0, o.y0), Math.Max(x1, o.x1), Math.Max(y1, o.y1));

    /// <summary>
    /// Strict comparisons, so rectangles that only share an edge, such as x 0–4 and 4–8, do not
    /// overlap.
    /// </summary>
    public bool Overlaps(PixelRect o) => x0 < o.x1 && o.x0 < x1 && y0 < o.y1 && o.y0 < y1;

    /// <summary>The pixels a shape inside these float bounds can touch, with a pixel to spare on each side.</summary>
    public static PixelRect Around(float minX, float minY, float maxX, float maxY)
    {
        if (!(minX <= maxX && minY <= maxY)) return Empty; // NaN too
        // Clamping keeps infinities and huge bounds within int range for the casts; x from 2.3 to
        // 4 gives x0 = 1, x1 = 5.
        const float Far = 1 << 24;
        return new((int)MathF.Floor(Math.Clamp(minX, -Far, Far)) - 1, (int)MathF.Floor(Math.Clamp(minY, -Far, Far)) - 1,
            (int)MathF.Ceiling(Math.Clamp(maxX, -Far, Far)) + 1, (int)MathF.Ceiling(Math.Clamp(maxY, -Far, Far)) + 1);
    }

    public bool Equals(PixelRect o) => IsEmpty ? o.IsEmpty : x0 == o.x0 && y0 == o.y0 && x1 == o.x1 && y1 == o.y1;
    public override bool Equals(object? obj) => obj is PixelRect r && Equals(r);
    /// <summary>
    /// Empties with different corners are equal, so they must hash alike.
    /// </summary>
    public override int GetHashCode() => IsEmpty ? 0 : HashCode.Combine(x0, y0, x1, y1);
    public static bool operator ==(PixelRect a, PixelRect b) => a.Equals(b);
    public static bool operator !=(PixelRect a, PixelRect b) => !a.Equals(b);
    public override string ToString() => IsEmpty ? "(empty)" : $"[{x0},{y0}]-[{x1},{y1}]";
}
