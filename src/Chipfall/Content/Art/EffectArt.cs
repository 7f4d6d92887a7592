/*
 * Draws three small pictures onto the canvas passed in: a round spark, a faceted splinter and a
 * glowing ring. Spark and ring take their proportions from the canvas width, but the splinter is
 * laid out in fixed pixels and does not follow a change of ShardSize. The painters share no state.
 */
using SkiaSharp;

namespace Chipfall.Content.Art;

/// <summary>Paints the particle pictures. They are white with soft edges so effects tint them freely.</summary>
public static class EffectArt
{
    public const int SparkSize = 32, ShardSize = 24, GlowSize = 160;

    public static void PaintSpark(ArtCanvas a)
    {
        using var dot = ArtShapes.Circle(a.cx, a.cy, a.width / 2f);
        // Alpha falls to zero exactly at the circle's radius, so no hard rim shows; at width 32
        // that is 16 pixels out.
        ArtBrush.FillRadial(a.canvas, dot, new SKPoint(a.cx, a.cy), a.width / 2f,
            [SKColors.White, ArtColor.Alpha(SKColors.White, 0.85f), ArtColor.Alpha(SKColors.White, 0.25f), ArtColor.Alpha(SKColors.White, 0f)],
            [0f, 0.25f, 0.6f, 1f]);
    }

    /// <summary>An irregular splinter, lit on one facet so it turns as it tumbles.</summary>
    public static void PaintShard(ArtCanvas a)
    {
        var c = a.canvas;
        ReadOnlySpan<SKPoint> pts = [new(4, 9), new(13, 2), new(21, 7), new(19, 17), new(9, 22)];
        using var shard = ArtShapes.RoundedPolygon(pts, 1.2f);
        ArtBrush.FillLinear(c, shard, new SKPoint(4, 2), new SKPoint(20, 22), [SKColors.White, new SKColor(235, 235, 240), new SKColor(170, 172, 185)]);
        using var facet = new SKPath();
        // Two corners repeat the outline's (13, 2) and (4, 9), so move them together or the
        // highlight leaves the edge.
        facet.MoveTo(13, 2); facet.LineTo(12, 12); facet.LineTo(4, 9); facet.Close();
        ArtBrush.Fill(c, facet, ArtColor.Alpha(SKColors.White, 0.9f));
        ArtBrush.InnerStroke(c, shard, new SKColor(120, 120, 140, 160), 0.9f);
    }

    /// <summary>A soft ring for the hint flash.</summary>
    public static void PaintGlow(ArtCanvas a)
    {
        var c = a.canvas;
        float r = a.width / 2f;
        // At width 160 the radius is 57.6, leaving 22.4 pixels for the halo to fade before the
        // canvas edge.
        using var ring = ArtShapes.Circle(a.cx, a.cy, r * 0.72f);
        using (var halo = ArtBrush.Blurred(ArtColor.Alpha(SKColors.White, 0.9f), r * 0.09f, SKBlurStyle.Normal, SKPaintStyle.Stroke, r * 0.14f))
        {
            c.DrawPath(ring, halo);
        }
        ArtBrush.Stroke(c, ring, ArtColor.Alpha(SKColors.White, 0.85f), r * 0.045f);
        ArtBrush.FillRadial(c, ring, new SKPoint(a.cx, a.cy), r * 0.72f,
            [ArtColor.Alpha(SKColors.White, 0f), ArtColor.Alpha(SKColors.White, 0.05f), ArtColor.Alpha(SKColors.White, 0.3f)], [0f, 0.6f, 1f]);
    }
}
