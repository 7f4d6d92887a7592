using SkiaSharp;

namespace Chipfall.Content.Art;

/// <summary>
/// Outline paths. Shape builders work in a unit frame (about -1..1, y down) and are placed with
/// <see cref="Place"/>, so one outline serves every size.
/// </summary>
public static class ArtShapes
{
    /// <summary>Scales a unit-frame path by <paramref name="radius"/> about the origin and moves it to (cx, cy).</summary>
    public static SKPath Place(SKPath unit, float cx, float cy, float radius, float rotationDegrees = 0f)
    {
        var m = SKMatrix.CreateScale(radius, radius);
        if (rotationDegrees != 0f) m = m.PostConcat(SKMatrix.CreateRotationDegrees(rotationDegrees));
        m = m.PostConcat(SKMatrix.CreateTranslation(cx, cy));
        var p = new SKPath(unit);
        p.Transform(m);
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    public static SKPath RoundedRect(SKRect rect, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(rect, radius, radius);
        return p;
    }

    /// <summary>A polygon through the given points with every corner rounded by a tangent arc.</summary>
    public static SKPath RoundedPolygon(ReadOnlySpan<SKPoint> pts, float cornerRadius)
    {
        var p = new SKPath();
        int n = pts.Length;
        if (n < 3) return p;
        if (cornerRadius <= 0f)
        {
            p.MoveTo(pts[0]);
            for (int i = 1; i < n; i++) p.LineTo(pts[i]);
            p.Close();
            return p;
        }
        // Start half way along the last edge so every corner, the first included, gets its arc.
        var start = new SKPoint((pts[n - 1].X + pts[0].X) / 2f, (pts[n - 1].Y + pts[0].Y) / 2f);
        p.MoveTo(start);
        for (int i = 0; i < n; i++) p.ArcTo(pts[i], pts[(i + 1) % n], cornerRadius);
        p.LineTo(start);
        p.Close();
        return p;
    }

    /// <summary>Corners of a regular polygon; the first points straight up when rotation is 0.</summary>
    public static SKPoint[] RegularPoints(int sides, float cx, float cy, float r, float rotationDegrees = 0f)
    {
        var pts = new SKPoint[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (rotationDegrees - 90f + 360f * i / sides) * MathF.PI / 180f;
            pts[i] = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return pts;
    }

    public static SKPath Polygon(int sides, float cx, float cy, float r, float rotationDegrees = 0f, float cornerRadius = 0f) =>
        RoundedPolygon(RegularPoints(sides, cx, cy, r, rotationDegrees), cornerRadius);

    /// <summary>A star of <paramref name="points"/> tips; the first tip points up.</summary>
    public static SKPath Star(int points, float cx, float cy, float outer, float inner, float cornerRadius = 0f, float rotationDegrees = 0f)
    {
        var pts = new SKPoint[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (rotationDegrees - 90f + 180f * i / points) * MathF.PI / 180f;
            float r = (i & 1) == 0 ? outer : inner;
            pts[i] = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return RoundedPolygon(pts, cornerRadius);
    }

    /// <summary>Unit heart, point down, lobes touching y = -0.9.</summary>
    public static SKPath Heart()
    {
        var p = new SKPath();
        p.MoveTo(0f, -0.52f);
        p.CubicTo(0.12f, -0.86f, 0.52f, -1.0f, 0.80f, -0.82f);
        p.CubicTo(1.08f, -0.62f, 1.08f, -0.2f, 0.86f, 0.12f);
        p.CubicTo(0.62f, 0.46f, 0.22f, 0.76f, 0f, 0.96f);
        p.CubicTo(-0.22f, 0.76f, -0.62f, 0.46f, -0.86f, 0.12f);
        p.CubicTo(-1.08f, -0.2f, -1.08f, -0.62f, -0.80f, -0.82f);
        p.CubicTo(-0.52f, -1.0f, -0.12f, -0.86f, 0f, -0.52f);
        p.Close();
        return p;
    }

    /// <summary>Unit drop, tip up, round bottom.</summary>
    public static SKPath Drop()
    {
        var p = new SKPath();
        p.MoveTo(0f, -1.0f);
        p.CubicTo(0.2f, -0.6f, 0.74f, -0.18f, 0.74f, 0.32f);
        p.CubicTo(0.74f, 0.76f, 0.4f, 1.0f, 0f, 1.0f);
        p.CubicTo(-0.4f, 1.0f, -0.74f, 0.76f, -0.74f, 0.32f);
        p.CubicTo(-0.74f, -0.18f, -0.2f, -0.6f, 0f, -1.0f);
        p.Close();
        return p;
    }

    /// <summary>Unit leaf: a pointed oval from the lower left to the upper right, slightly bellied.</summary>
    public static SKPath Leaf()
    {
        var p = new SKPath();
        // Drawn along the vertical axis, then laid at 45 degrees so it spans the square's diagonal.
        p.MoveTo(0f, -1.28f);
        p.CubicTo(0.62f, -0.82f, 0.78f, 0.2f, 0.16f, 1.12f);
        p.QuadTo(0f, 1.3f, -0.16f, 1.12f);
        p.CubicTo(-0.78f, 0.2f, -0.62f, -0.82f, 0f, -1.28f);
        p.Close();
        p.Transform(SKMatrix.CreateRotationDegrees(45f));
        return p;
    }

    /// <summary>Unit flower of round petals around a round heart; the first petal points up.</summary>
    public static SKPath Flower(int petals, float petalRadius, float petalDistance, float heartRadius)
    {
        var p = Circle(0, 0, heartRadius);
        for (int i = 0; i < petals; i++)
        {
            float a = (-90f + 360f * i / petals) * MathF.PI / 180f;
            using var petal = Circle(petalDistance * MathF.Cos(a), petalDistance * MathF.Sin(a), petalRadius);
            var u = p.Op(petal, SKPathOp.Union);
            p.Dispose();
            p = u;
        }
        return p;
    }

    /// <summary>A straight bar with an arrow head at each end, along x in the unit frame.</summary>
    public static SKPath DoubleArrow(float length, float shaft, float head, float headLength)
    {
        float h = length / 2f, s = shaft / 2f, w = head / 2f, b = h - headLength;
        ReadOnlySpan<SKPoint> pts =
        [
            new(-h, 0), new(-b, -w), new(-b, -s), new(b, -s), new(b, -w),
            new(h, 0), new(b, w), new(b, s), new(-b, s), new(-b, w),
        ];
        return RoundedPolygon(pts, shaft * 0.12f);
    }

    public static SKPath Union(SKPath a, SKPath b) => a.Op(b, SKPathOp.Union);
}
