using SkiaSharp;

namespace Chipfall.Content.Art;

/// <summary>
/// Paints the pieces: six chips, each with its own outline as well as its hue, and the three bombs.
/// Bombs carry their colour's emblem so the colour reads without colour vision too.
/// </summary>
public static class ChipArt
{
    /// <summary>Side of a piece picture in pixels (0.64 world units at 200 px a unit).</summary>
    public const int Size = 128;
    /// <summary>Radius of a chip body; leaves room for its shadow.</summary>
    const float R = 56f;

    public static readonly SKColor[] Hues =
    [
        ArtColor.Rgb(0xF2334A), // Red
        ArtColor.Rgb(0x3CC43C), // Green
        ArtColor.Rgb(0x2E86F5), // Blue
        ArtColor.Rgb(0xFFC61A), // Yellow
        ArtColor.Rgb(0xA64BEA), // Purple
        ArtColor.Rgb(0xFF7F1A), // Orange
    ];

    /// <summary>The outline of colour <paramref name="id"/> at (cx, cy) with body radius r.</summary>
    public static SKPath Outline(int id, float cx, float cy, float r)
    {
        switch (id)
        {
            case 0: using (var u = ArtShapes.Heart()) return ArtShapes.Place(u, cx, cy + r * 0.02f, r * 0.98f);
            case 1: using (var u = ArtShapes.Leaf()) return ArtShapes.Place(u, cx, cy, r * 0.82f);
            case 2: using (var u = ArtShapes.Drop()) return ArtShapes.Place(u, cx, cy, r);
            case 3: return ArtShapes.Star(5, cx, cy + r * 0.08f, r * 1.08f, r * 0.52f, r * 0.16f);
            case 4: return ArtShapes.RoundedPolygon(Crystal(cx, cy, r), r * 0.16f);
            default: using (var u = ArtShapes.Flower(5, 0.39f, 0.63f, 0.4f)) return ArtShapes.Place(u, cx, cy + r * 0.04f, r);
        }
    }

    public static void PaintChip(ArtCanvas a, int id)
    {
        var c = a.canvas;
        using var body = Outline(id, a.cx, a.cy - 2f, R);
        var hue = Hues[id];
        ArtBrush.Candy(c, body, hue, a.cx, a.cy - 2f, R);
        Detail(c, id, a.cx, a.cy - 2f, R, hue);
    }

    /// <summary>The marks that finish each shape: the leaf's vein, the crystal's facets, the flower's heart.</summary>
    static void Detail(SKCanvas c, int id, float cx, float cy, float r, SKColor hue)
    {
        switch (id)
        {
            case 1:
            {
                using var vein = new SKPath();
                vein.MoveTo(cx - r * 0.62f, cy + r * 0.62f);
                vein.QuadTo(cx - r * 0.05f, cy + r * 0.08f, cx + r * 0.62f, cy - r * 0.62f);
                ArtBrush.Stroke(c, vein, ArtColor.Alpha(ArtColor.Darken(hue, 0.55f), 0.7f), r * 0.07f);
                for (int i = 0; i < 3; i++)
                {
                    float t = -0.3f + 0.3f * i;
                    using var side = new SKPath();
                    side.MoveTo(cx + r * t, cy - r * t);
                    side.LineTo(cx + r * (t + 0.28f), cy - r * t + r * 0.16f);
                    side.MoveTo(cx + r * t, cy - r * t);
                    side.LineTo(cx + r * t - r * 0.16f, cy - r * (t + 0.28f));
                    ArtBrush.Stroke(c, side, ArtColor.Alpha(ArtColor.Darken(hue, 0.5f), 0.45f), r * 0.045f);
                }
                using var outline = Outline(1, cx, cy, r);
                ArtBrush.Gloss(c, outline, new SKRect(cx - r * 0.55f, cy - r * 0.7f, cx + r * 0.35f, cy - r * 0.05f), 0.5f);
                break;
            }
            case 4:
            {
                // Crystal facets: a lit table in the middle, bevels of different brightness around it.
                var outer = Crystal(cx, cy, r * 0.88f);
                var inner = Crystal(cx, cy - r * 0.04f, r * 0.46f);
                int n = outer.Length;
                for (int i = 0; i < n; i++)
                {
                    using var facet = new SKPath();
                    facet.MoveTo(outer[i]); facet.LineTo(outer[(i + 1) % n]); facet.LineTo(inner[(i + 1) % n]); facet.LineTo(inner[i]); facet.Close();
                    // Lit from the upper left: that bevel brightest, the lower right one darkest.
                    float light = i switch { 3 => 0.32f, 0 => 0.12f, 2 => -0.05f, _ => -0.3f };
                    var col = light >= 0 ? ArtColor.Alpha(SKColors.White, light) : ArtColor.Alpha(ArtColor.Darken(hue, 0.8f), -light);
                    ArtBrush.Fill(c, facet, col);
                }
                using var table = ArtShapes.RoundedPolygon(inner, r * 0.05f);
                ArtBrush.FillLinear(c, table, new SKPoint(cx, cy - r * 0.5f), new SKPoint(cx, cy + r * 0.5f),
                    [ArtColor.Alpha(ArtColor.Lighten(hue, 0.7f), 0.75f), ArtColor.Alpha(ArtColor.Lighten(hue, 0.2f), 0.2f)]);
                ArtBrush.Stroke(c, table, ArtColor.Alpha(SKColors.White, 0.35f), r * 0.025f);
                ArtBrush.Glint(c, cx - r * 0.2f, cy - r * 0.3f, r * 0.07f);
                break;
            }
            case 5:
            {
                using var heart = ArtShapes.Circle(cx, cy + r * 0.04f, r * 0.3f);
                ArtBrush.Shadow(c, heart, 0, r * 0.03f, r * 0.05f, ArtColor.Alpha(ArtColor.Darken(hue, 0.7f), 0.6f));
                ArtBrush.FillRadial(c, heart, new SKPoint(cx - r * 0.1f, cy - r * 0.08f), r * 0.4f,
                    [ArtColor.Rgb(0xFFF4B0), ArtColor.Rgb(0xFFD23A), ArtColor.Rgb(0xE89A10)]);
                ArtBrush.Glint(c, cx - r * 0.1f, cy - r * 0.08f, r * 0.05f, 0.9f);
                break;
            }
        }
    }

    /// <summary>Corners of the purple crystal: a tall rhombus, cut like a gem.</summary>
    static SKPoint[] Crystal(float cx, float cy, float r)
    {
        var pts = ArtShapes.RegularPoints(4, 0, 0, r);
        for (int i = 0; i < pts.Length; i++) pts[i] = new SKPoint(cx + pts[i].X * 0.9f, cy + pts[i].Y * 1.08f);
        return pts;
    }

    /// <summary>Area bomb: a round bomb in the colour with a lit fuse, the colour's emblem on its belly.</summary>
    public static void PaintSimpleBomb(ArtCanvas a, int id)
    {
        var c = a.canvas;
        var hue = Hues[id];
        float cx = a.cx - 6f, cy = a.cy + 8f, r = R * 0.82f;
        // Fuse socket and cord first, so the body overlaps their root.
        float sx = cx + r * 0.6f, sy = cy - r * 0.6f;
        using (var cord = new SKPath())
        {
            cord.MoveTo(sx, sy);
            cord.CubicTo(sx + r * 0.2f, sy - r * 0.3f, sx + r * 0.42f, sy - r * 0.18f, sx + r * 0.46f, sy - r * 0.46f);
            ArtBrush.Stroke(c, cord, ArtColor.Rgb(0x5A3A1E), r * 0.13f);
            ArtBrush.Stroke(c, cord, ArtColor.Rgb(0xD9B27A), r * 0.07f);
        }
        using (var body = ArtShapes.Circle(cx, cy, r))
            ArtBrush.Candy(c, body, hue, cx, cy, r);
        c.Save();
        c.Translate(sx, sy);
        c.RotateDegrees(45f);
        using (var socket = ArtShapes.RoundedRect(new SKRect(-r * 0.24f, -r * 0.17f, r * 0.24f, r * 0.17f), r * 0.06f))
        {
            ArtBrush.FillLinear(c, socket, new SKPoint(0, -r * 0.17f), new SKPoint(0, r * 0.17f),
                [ArtColor.Rgb(0xF0F0F8), ArtColor.Rgb(0x9098B0), ArtColor.Rgb(0x50566A)]);
            ArtBrush.Stroke(c, socket, ArtColor.Rgb(0x2C2F3C), r * 0.04f);
        }
        c.Restore();
        // The spark at the cord's end.
        float px = sx + r * 0.46f, py = sy - r * 0.46f;
        using (var flare = ArtShapes.Circle(px, py, r * 0.16f))
            ArtBrush.Glow(c, flare, ArtColor.Rgb(0xFFB020, 220), r * 0.1f, SKBlurStyle.Normal);
        ArtBrush.Twinkle(c, px, py, r * 0.3f, ArtColor.Rgb(0xFFF6C0));
        ArtBrush.Twinkle(c, px, py, r * 0.16f, SKColors.White);
        Emblem(c, id, cx, cy + r * 0.08f, r * 0.42f, hue);
    }

    /// <summary>Line bomb: the chip itself crossed by bold double arrows along its row and its column.</summary>
    public static void PaintCrossBomb(ArtCanvas a, int id)
    {
        PaintChip(a, id);
        var c = a.canvas;
        var hue = Hues[id];
        float cx = a.cx, cy = a.cy - 1f;
        using var h = ArtShapes.DoubleArrow(R * 1.98f, R * 0.2f, R * 0.5f, R * 0.32f);
        using var v = new SKPath(h);
        v.Transform(SKMatrix.CreateRotationDegrees(90f));
        using var both = ArtShapes.Union(h, v);
        both.Transform(SKMatrix.CreateTranslation(cx, cy));
        ArtBrush.Glow(c, both, ArtColor.Alpha(SKColors.White, 0.9f), R * 0.09f);
        ArtBrush.Stroke(c, both, ArtColor.Darken(hue, 0.7f), R * 0.1f);
        ArtBrush.FillLinear(c, both, new SKPoint(cx, cy - R), new SKPoint(cx, cy + R),
            [SKColors.White, ArtColor.Rgb(0xFFFDF4), ArtColor.Lighten(hue, 0.72f)], [0f, 0.5f, 1f]);
        using var dot = ArtShapes.Circle(cx, cy, R * 0.17f);
        ArtBrush.FillRadial(c, dot, new SKPoint(cx - R * 0.05f, cy - R * 0.05f), R * 0.2f, [ArtColor.Lighten(hue, 0.3f), hue, ArtColor.Darken(hue, 0.35f)]);
    }

    /// <summary>Colour bomb: a rainbow swirl orb; with a colour it wears a ring and the emblem of that colour.</summary>
    public static void PaintColorBomb(ArtCanvas a, int id)
    {
        var c = a.canvas;
        float cx = a.cx, cy = a.cy - 2f;
        float orb = id >= 0 ? R * 0.8f : R * 0.96f;
        if (id >= 0)
        {
            var hue = Hues[id];
            using var ring = ArtShapes.Circle(cx, cy, R);
            ArtBrush.Candy(c, ring, hue, cx, cy, R, true, 0.6f);
        }
        using var ball = ArtShapes.Circle(cx, cy, orb);
        ArtBrush.Shadow(c, ball, 0, orb * 0.05f, orb * 0.08f, new SKColor(10, 0, 30, 150));
        c.Save();
        c.ClipPath(ball, SKClipOperation.Intersect, true);
        // Six twisted arms, one per colour, turning about the centre.
        for (int i = 0; i < 6; i++)
        {
            using var arm = SwirlArm(cx, cy, orb * 1.05f, i * 60f - 90f, 60f, 150f);
            ArtBrush.FillRadial(c, arm, new SKPoint(cx, cy), orb, [ArtColor.Lighten(Hues[i], 0.5f), Hues[i], ArtColor.Darken(Hues[i], 0.2f)], [0f, 0.45f, 1f]);
        }
        c.Restore();
        // Sphere shading over the swirl.
        ArtBrush.FillRadial(c, ball, new SKPoint(cx - orb * 0.2f, cy - orb * 0.25f), orb * 1.25f,
            [ArtColor.Alpha(SKColors.White, 0.55f), ArtColor.Alpha(SKColors.White, 0f), ArtColor.Alpha(new SKColor(20, 0, 40), 0.55f)], [0f, 0.45f, 1f]);
        ArtBrush.InnerStroke(c, ball, new SKColor(40, 10, 60, 200), orb * 0.05f);
        ArtBrush.Gloss(c, ball, new SKRect(cx - orb * 0.62f, cy - orb * 0.92f, cx + orb * 0.42f, cy - orb * 0.1f), 0.8f);
        ArtBrush.Glint(c, cx - orb * 0.4f, cy - orb * 0.5f, orb * 0.09f);
        if (id >= 0) Emblem(c, id, cx, cy + orb * 0.04f, orb * 0.34f, Hues[id]);
        else
        {
            using var core = ArtShapes.Circle(cx, cy, orb * 0.22f);
            ArtBrush.Glow(c, core, ArtColor.Alpha(SKColors.White, 0.9f), orb * 0.12f, SKBlurStyle.Normal);
            ArtBrush.Twinkle(c, cx, cy, orb * 0.3f, SKColors.White);
        }
        ArtBrush.Twinkle(c, cx + orb * 0.55f, cy - orb * 0.55f, orb * 0.2f, SKColors.White);
        ArtBrush.Twinkle(c, cx - orb * 0.62f, cy + orb * 0.5f, orb * 0.13f, ArtColor.Alpha(SKColors.White, 0.85f));
    }

    /// <summary>A band between two spirals from the centre to the rim, <paramref name="width"/> degrees wide.</summary>
    static SKPath SwirlArm(float cx, float cy, float r, float startDeg, float width, float twistDeg)
    {
        const int steps = 24;
        var p = new SKPath();
        for (int k = 0; k <= steps; k++)
        {
            float t = k / (float)steps;
            float a = (startDeg + twistDeg * t) * MathF.PI / 180f;
            var pt = new SKPoint(cx + r * t * MathF.Cos(a), cy + r * t * MathF.Sin(a));
            if (k == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        for (int k = steps; k >= 0; k--)
        {
            float t = k / (float)steps;
            float a = (startDeg + width + twistDeg * t) * MathF.PI / 180f;
            p.LineTo(cx + r * t * MathF.Cos(a), cy + r * t * MathF.Sin(a));
        }
        p.Close();
        return p;
    }

    /// <summary>The colour's outline as a small raised white badge.</summary>
    static void Emblem(SKCanvas c, int id, float cx, float cy, float r, SKColor hue)
    {
        using var e = Outline(id, cx, cy, r);
        ArtBrush.Shadow(c, e, 0, r * 0.08f, r * 0.1f, ArtColor.Alpha(ArtColor.Darken(hue, 0.8f), 0.8f));
        ArtBrush.Stroke(c, e, ArtColor.Darken(hue, 0.55f), r * 0.16f);
        ArtBrush.FillLinear(c, e, new SKPoint(cx, cy - r), new SKPoint(cx, cy + r), [SKColors.White, ArtColor.Lighten(hue, 0.7f)]);
        ArtBrush.Gloss(c, e, new SKRect(cx - r * 0.8f, cy - r * 1.1f, cx + r * 0.6f, cy - r * 0.05f), 0.7f);
    }
}
