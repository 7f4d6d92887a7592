using SkiaSharp;

namespace Chipfall.Content.Art;

/// <summary>Paints the pictures of the screens around the board: backdrop, rating stars, panels, buttons.</summary>
public static class ScreenArt
{
    /// <summary>
    /// Sky gradients and positions scale with the canvas, but the radii of discs, dots and twinkles
    /// are in pixels and suit this size.
    /// </summary>
    public const int BackdropWidth = 540, BackdropHeight = 960;
    public const int StarSize = 128;
    /// <summary>Panel picture side and the border a 9-slice keeps unscaled (covers the corner arcs).</summary>
    public const int PanelSize = 96, PanelBorder = 36;
    public const int ButtonWidth = 256, ButtonHeight = 120, ButtonBorder = 52;

    /// <summary>A night-sky gradient with soft bokeh lights and a scatter of small stars.</summary>
    public static void PaintBackdrop(ArtCanvas a)
    {
        var c = a.canvas;
        float w = a.width, h = a.height;
        using (var sky = new SKPath())
        {
            sky.AddRect(new SKRect(0, 0, w, h));
            ArtBrush.FillLinear(c, sky, new SKPoint(0, 0), new SKPoint(w * 0.3f, h),
                [ArtColor.Rgb(0x140C3C), ArtColor.Rgb(0x2E1860), ArtColor.Rgb(0x5A2478), ArtColor.Rgb(0x1E3C78), ArtColor.Rgb(0x0C2148)],
                [0f, 0.3f, 0.55f, 0.8f, 1f]);
            // A warm haze low in the sky and a cool one above it.
            ArtBrush.FillRadial(c, sky, new SKPoint(w * 0.7f, h * 0.62f), w * 0.9f, [ArtColor.Rgb(0xFF6AA8, 70), ArtColor.Rgb(0xFF6AA8, 0)]);
            ArtBrush.FillRadial(c, sky, new SKPoint(w * 0.15f, h * 0.18f), w * 0.8f, [ArtColor.Rgb(0x6A8CFF, 60), ArtColor.Rgb(0x6A8CFF, 0)]);
        }
        SKColor[] tints = [ArtColor.Rgb(0xFF8AD0), ArtColor.Rgb(0x8AB4FF), ArtColor.Rgb(0xC08AFF), ArtColor.Rgb(0xFFD08A), ArtColor.Rgb(0x8AFFE0)];
        for (int i = 0; i < 22; i++)
        {
            float x = Noise(i, 1) * w, y = Noise(i, 2) * h;
            float r = 14f + Noise(i, 3) * 62f;
            var tint = tints[i % tints.Length];
            using var disc = ArtShapes.Circle(x, y, r);
            using var p = ArtBrush.Blurred(ArtColor.Alpha(tint, 0.06f + Noise(i, 4) * 0.12f), 2f + r * 0.12f);
            c.DrawPath(disc, p);
            ArtBrush.Stroke(c, disc, ArtColor.Alpha(tint, 0.05f), 1.5f);
        }
        for (int i = 0; i < 90; i++)
        {
            float x = Noise(i, 5) * w, y = Noise(i, 6) * Noise(i, 7) * h;
            float r = 0.6f + Noise(i, 8) * 1.3f;
            using var dot = ArtBrush.Paint(ArtColor.Alpha(SKColors.White, 0.35f + Noise(i, 9) * 0.6f));
            c.DrawCircle(x, y, r, dot);
        }
        for (int i = 0; i < 5; i++)
            ArtBrush.Twinkle(c, Noise(i, 10) * w, Noise(i, 11) * h * 0.45f, 5f + Noise(i, 12) * 5f, ArtColor.Alpha(SKColors.White, 0.8f));
    }

    /// <summary>A rating star: gold and glossy when earned, an empty recess when not.</summary>
    public static void PaintStar(ArtCanvas a, bool filled)
    {
        var c = a.canvas;
        float r = a.width * 0.46f;
        // A five-pointed star with one point up reaches r above its centre but only about 0.81 r
        // below, so the centre moves down 0.08 r (4.7 px at 128) to look balanced.
        using var star = ArtShapes.Star(5, a.cx, a.cy + r * 0.08f, r, r * 0.5f, r * 0.13f);
        if (filled)
        {
            var gold = ArtColor.Rgb(0xFFC21A);
            // The glow goes first so the star's body covers all but its outer halo.
            ArtBrush.Glow(c, star, ArtColor.Rgb(0xFFD860, 140), r * 0.08f);
            ArtBrush.Candy(c, star, gold, a.cx, a.cy, r);
        }
        else
        {
            ArtBrush.Fill(c, star, new SKColor(12, 8, 40, 130));
            ArtBrush.InnerShadow(c, star, 0, r * 0.06f, r * 0.06f, new SKColor(0, 0, 10, 200));
            ArtBrush.InnerStroke(c, star, new SKColor(255, 255, 255, 90), r * 0.035f);
        }
    }

    /// <summary>A plain white rounded panel to be tinted and 9-sliced.</summary>
    public static void PaintPanel(ArtCanvas a)
    {
        var c = a.canvas;
        var rect = new SKRect(1f, 1f, a.width - 1f, a.height - 1f);
        // Radius 28 plus the 1 px inset ends the arcs 29 px in, inside the 36 px border, so
        // stretching the middle leaves the corners round.
        using var panel = ArtShapes.RoundedRect(rect, PanelBorder - 8f);
        ArtBrush.FillLinear(c, panel, new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom), [SKColors.White, new SKColor(236, 236, 242)]);
        ArtBrush.InnerStroke(c, panel, new SKColor(200, 200, 214), 2f);
        ArtBrush.InnerShadow(c, panel, 0, -3f, 3f, new SKColor(190, 190, 205, 150));
    }

    /// <summary>A glossy, raised pill button in near white, to be tinted.</summary>
    public static void PaintButton(ArtCanvas a)
    {
        var c = a.canvas;
        float w = a.width, h = a.height, lip = 9f;
        // At 256 by 120 the face spans y 5 to 99 and the side 14 to 108: equal shapes 9 px apart,
        // so the side shows only as a lip below the face. The 12 px left underneath give the
        // shadow room.
        var face = new SKRect(8f, 5f, w - 8f, h - 12f - lip);
        var side = new SKRect(8f, 5f + lip, w - 8f, h - 12f);
        // With the 8 px side margin the arcs end 52 px in from left and right, exactly
        // ButtonBorder.
        float radius = ButtonBorder - 8f;
        using var sidePath = ArtShapes.RoundedRect(side, radius);
        using var facePath = ArtShapes.RoundedRect(face, radius);
        ArtBrush.Shadow(c, sidePath, 0, 3f, 3f, new SKColor(0, 0, 20, 110));
        ArtBrush.FillLinear(c, sidePath, new SKPoint(0, side.Top), new SKPoint(0, side.Bottom), [new SKColor(170, 172, 186), new SKColor(128, 130, 146)]);
        ArtBrush.FillLinear(c, facePath, new SKPoint(0, face.Top), new SKPoint(0, face.Bottom), [SKColors.White, new SKColor(246, 246, 250), new SKColor(214, 216, 226)], [0f, 0.5f, 1f]);
        ArtBrush.InnerShadow(c, facePath, 0, -2f, 3f, new SKColor(255, 255, 255, 220));
        ArtBrush.Gloss(c, facePath, new SKRect(face.Left + 14f, face.Top + 4f, face.Right - 14f, face.MidY + 2f), 0.9f, 0.1f);
        ArtBrush.InnerStroke(c, facePath, new SKColor(160, 162, 178, 160), 1.5f);
    }

    /// <summary>A fixed scatter in 0..1 from two integers: the backdrop must look the same every run.</summary>
    static float Noise(int i, int channel)
    {
        // The products can pass the int range (channel 4 alone gives about 2.67 billion) and must
        // wrap; in a checked context they would throw.
        uint h = (uint)(i * 374761393 + channel * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // 24 bits fit a float exactly, so both 0 and 1 are possible results.
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
