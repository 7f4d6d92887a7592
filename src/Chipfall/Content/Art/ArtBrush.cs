using SkiaSharp;

namespace Chipfall.Content.Art;

/// <summary>
/// Paint effects over paths: plain and gradient fills, outlines, glows and soft shadows (blur masks),
/// glossy highlights. Everything anti-aliased.
/// </summary>
/// <remarks>
/// Whoever makes a Skia object holds it in a <c>using</c> until Skia is done with it. One handed on
/// as a temporary (<c>p.MaskFilter = SKMaskFilter.CreateBlur(..)</c>) may be collected while the
/// native call that takes it still runs, and its finalizer frees it under the painter: the pictures
/// are painted on several threads, so a collection can come at any time.
/// </remarks>
public static class ArtBrush
{
    public static SKPaint Paint(SKColor color, SKPaintStyle style = SKPaintStyle.Fill, float strokeWidth = 0f) => new()
    {
        IsAntialias = true,
        Color = color,
        Style = style,
        StrokeWidth = strokeWidth,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>A paint whose shape is blurred by <paramref name="sigma"/> pixels: shadows, glows and halos.</summary>
    public static SKPaint Blurred(SKColor color, float sigma, SKBlurStyle blur = SKBlurStyle.Normal, SKPaintStyle style = SKPaintStyle.Fill, float strokeWidth = 0f)
    {
        var p = Paint(color, style, strokeWidth);
        // the paint takes a reference of its own; ours is held until it has
        using var filter = SKMaskFilter.CreateBlur(blur, sigma);
        p.MaskFilter = filter;
        return p;
    }

    public static void Fill(SKCanvas c, SKPath path, SKColor color)
    {
        using var p = Paint(color);
        c.DrawPath(path, p);
    }

    public static SKShader Linear(SKPoint from, SKPoint to, SKColor[] colors, float[]? stops = null) =>
        SKShader.CreateLinearGradient(from, to, colors, stops, SKShaderTileMode.Clamp);

    public static SKShader Radial(SKPoint center, float radius, SKColor[] colors, float[]? stops = null) =>
        SKShader.CreateRadialGradient(center, radius, colors, stops, SKShaderTileMode.Clamp);

    public static void FillShader(SKCanvas c, SKPath path, SKShader shader)
    {
        using var p = Paint(SKColors.White);
        p.Shader = shader;
        c.DrawPath(path, p);
    }

    public static void FillLinear(SKCanvas c, SKPath path, SKPoint from, SKPoint to, SKColor[] colors, float[]? stops = null)
    {
        using var shader = Linear(from, to, colors, stops);
        FillShader(c, path, shader);
    }

    public static void FillRadial(SKCanvas c, SKPath path, SKPoint center, float radius, SKColor[] colors, float[]? stops = null)
    {
        using var shader = Radial(center, radius, colors, stops);
        FillShader(c, path, shader);
    }

    /// <summary>Outline centred on the path.</summary>
    public static void Stroke(SKCanvas c, SKPath path, SKColor color, float width)
    {
        using var p = Paint(color, SKPaintStyle.Stroke, width);
        c.DrawPath(path, p);
    }

    /// <summary>Outline lying wholly inside the path, so the silhouette keeps its size.</summary>
    public static void InnerStroke(SKCanvas c, SKPath path, SKColor color, float width)
    {
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        Stroke(c, path, color, width * 2f);
        c.Restore();
    }

    /// <summary>A blurred copy of the path, offset: a soft drop shadow under whatever is drawn next.</summary>
    public static void Shadow(SKCanvas c, SKPath path, float dx, float dy, float blur, SKColor color)
    {
        using var p = Blurred(color, blur);
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    /// <summary>A soft halo around the path (outer blur only, the inside stays clear).</summary>
    public static void Glow(SKCanvas c, SKPath path, SKColor color, float blur, SKBlurStyle style = SKBlurStyle.Outer)
    {
        using var p = Blurred(color, blur, style);
        c.DrawPath(path, p);
    }

    /// <summary>Shade falling inwards from the rim of the path, as in a recess or a rounded body's edge.</summary>
    public static void InnerShadow(SKCanvas c, SKPath path, float dx, float dy, float blur, SKColor color)
    {
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        using var p = Blurred(color, blur, SKBlurStyle.Normal, SKPaintStyle.Stroke, blur * 2.5f);
        c.Translate(dx, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    /// <summary>
    /// A glossy reflection clipped to the path: an ellipse fading from bright white at its top to nothing,
    /// as a window light on a polished surface.
    /// </summary>
    public static void Gloss(SKCanvas c, SKPath clip, SKRect ellipse, float topAlpha, float bottomAlpha = 0f)
    {
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        using var e = new SKPath();
        e.AddOval(ellipse);
        FillLinear(c, e, new SKPoint(ellipse.MidX, ellipse.Top), new SKPoint(ellipse.MidX, ellipse.Bottom),
            [ArtColor.Alpha(SKColors.White, topAlpha), ArtColor.Alpha(SKColors.White, bottomAlpha)]);
        c.Restore();
    }

    /// <summary>
    /// The first point on the way from <paramref name="wanted"/> to <paramref name="toward"/> that lies at least
    /// <paramref name="margin"/> inside the path, so a highlight never floats off a narrow shape.
    /// </summary>
    public static SKPoint Inside(SKPath path, SKPoint wanted, SKPoint toward, float margin)
    {
        for (int k = 0; k <= 20; k++)
        {
            float t = k / 20f;
            var p = new SKPoint(wanted.X + (toward.X - wanted.X) * t, wanted.Y + (toward.Y - wanted.Y) * t);
            if (path.Contains(p.X, p.Y) && path.Contains(p.X - margin, p.Y) && path.Contains(p.X, p.Y - margin)
                && path.Contains(p.X + margin, p.Y) && path.Contains(p.X, p.Y + margin)) return p;
        }
        return toward;
    }

    /// <summary>A small bright sparkle point with a soft halo.</summary>
    public static void Glint(SKCanvas c, float x, float y, float r, float alpha = 1f)
    {
        using var halo = Blurred(ArtColor.Alpha(SKColors.White, alpha * 0.55f), r * 0.9f);
        c.DrawCircle(x, y, r * 1.3f, halo);
        using var dot = Paint(ArtColor.Alpha(SKColors.White, alpha));
        c.DrawCircle(x, y, r * 0.6f, dot);
    }

    /// <summary>A four-pointed twinkle.</summary>
    public static void Twinkle(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var star = ArtShapes.Star(4, x, y, r, r * 0.22f);
        using var glow = Blurred(ArtColor.Alpha(color, color.Alpha / 255f * 0.6f), r * 0.25f);
        c.DrawPath(star, glow);
        Fill(c, star, color);
    }

    /// <summary>
    /// The polished-candy look for a body outline: soft shadow, a lit gradient body, bounce light from below,
    /// a deeper rim and a bright window highlight. <paramref name="r"/> is the body's radius in pixels.
    /// </summary>
    public static void Candy(SKCanvas c, SKPath body, SKColor baseColor, float cx, float cy, float r, bool shadow = true, float gloss = 1f)
    {
        if (shadow) Shadow(c, body, 0, r * 0.06f, r * 0.06f, new SKColor(10, 0, 30, 120));
        var b = body.Bounds;
        FillRadial(c, body, new SKPoint(cx - r * 0.28f, cy - r * 0.42f), r * 1.55f,
            [ArtColor.Lighten(baseColor, 0.55f), ArtColor.Lighten(baseColor, 0.12f), baseColor, ArtColor.Darken(baseColor, 0.5f)],
            [0f, 0.28f, 0.62f, 1f]);
        // Light bouncing back up from the board under the chip.
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var bounce = Blurred(ArtColor.Alpha(ArtColor.Lighten(baseColor, 0.45f), 0.55f), r * 0.16f))
        {
            c.DrawOval(new SKRect(b.Left + b.Width * 0.22f, b.Bottom - b.Height * 0.2f, b.Right - b.Width * 0.22f, b.Bottom + b.Height * 0.08f), bounce);
        }
        c.Restore();
        InnerShadow(c, body, 0, -r * 0.03f, r * 0.07f, ArtColor.Alpha(ArtColor.Darken(baseColor, 0.75f), 0.55f));
        InnerStroke(c, body, ArtColor.Alpha(ArtColor.Darken(baseColor, 0.62f), 0.95f), r * 0.045f);
        if (gloss > 0f)
        {
            Gloss(c, body, new SKRect(cx - r * 0.62f, b.Top + b.Height * 0.05f, cx + r * 0.38f, b.Top + b.Height * 0.48f), 0.78f * gloss, 0.04f);
            var g = Inside(body, new SKPoint(cx - r * 0.42f, b.Top + b.Height * 0.26f), new SKPoint(cx, cy), r * 0.12f);
            Glint(c, g.X, g.Y, r * 0.085f, 0.95f * gloss);
        }
    }
}
