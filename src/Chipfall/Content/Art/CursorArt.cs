using Chipfall.Engine.Drawing;
using SkiaSharp;

namespace Chipfall.Content.Art;

/// <summary>The keyboard's marks: the frame over a board cell and the ring around a focused button.</summary>
public static class CursorArt
{
    public const int CellSize = 160;
    /// <summary>The ring is 9-sliced with this border.</summary>
    public const int RingBorder = 40;
    const int RingSize = 128;

    // painted once for every game in the process, by whichever asks first
    static readonly Lazy<Sprite> cell = new(() => Paint("cursorCell", CellSize, CellSize, PaintCell));
    static readonly Lazy<Sprite> ring = new(() => Paint("focusRing", RingSize, RingSize, PaintRing));

    /// <summary>A white rounded frame with a soft halo, a little larger than a slot; tinted when a chip is picked.</summary>
    public static Sprite Cell => cell.Value;

    /// <summary>A rounded outline with a glow, stretched around a focused control.</summary>
    public static Sprite Ring => ring.Value;

    static void PaintCell(ArtCanvas a)
    {
        var c = a.canvas;
        var rect = new SKRect(14f, 14f, a.width - 14f, a.height - 14f);
        using var frame = ArtShapes.RoundedRect(rect, 26f);
        using (var halo = ArtBrush.Blurred(ArtColor.Alpha(SKColors.White, 0.8f), 5f, SKBlurStyle.Normal, SKPaintStyle.Stroke, 12f))
        {
            c.DrawPath(frame, halo);
        }
        ArtBrush.Stroke(c, frame, SKColors.White, 7f);
        ArtBrush.Stroke(c, frame, new SKColor(40, 20, 90, 160), 2f);
    }

    static void PaintRing(ArtCanvas a)
    {
        var c = a.canvas;
        var rect = new SKRect(10f, 10f, a.width - 10f, a.height - 10f);
        using var frame = ArtShapes.RoundedRect(rect, RingBorder - 12f);
        using (var halo = ArtBrush.Blurred(ArtColor.Alpha(SKColors.White, 0.75f), 4f, SKBlurStyle.Normal, SKPaintStyle.Stroke, 10f))
        {
            c.DrawPath(frame, halo);
        }
        ArtBrush.Stroke(c, frame, SKColors.White, 6f);
    }

    static Sprite Paint(string name, int w, int h, Action<ArtCanvas> painter) => ArtStudio.Picture(name, w, h, BoardArt.PixelsPerUnit, painter);
}
