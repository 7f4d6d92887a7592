/*
 * Paints the padlock and seed sprites in code, with no image files. The first read of Padlock or
 * Seed runs its painter through ArtStudio.Picture, and later reads get the same sprite. Sizes are
 * fractions of the canvas, so the drawings follow IconSize.
 */
using Chipfall.Content.Art;
using Chipfall.Engine.Drawing;
using SkiaSharp;

namespace Chipfall.Content.Screens;

/// <summary>The level map's and the store's own pictures: a padlock and a seed.</summary>
public static class EconomyArt
{
    public const int IconSize = 128;

    // painted once for every game in the process, by whichever asks first
    static readonly Lazy<Sprite> padlock = new(() => Paint("padlock", PaintPadlock));
    /// <summary>
    /// Lazy lets one thread paint while others wait; if the painter throws, the exception is kept
    /// and thrown again on later reads.
    /// </summary>
    static readonly Lazy<Sprite> seed = new(() => Paint("seed", PaintSeed));

    public static Sprite Padlock => padlock.Value;
    public static Sprite Seed => seed.Value;

    static Sprite Paint(string name, Action<ArtCanvas> painter) => ArtStudio.Picture(name, IconSize, IconSize, BoardArt.PixelsPerUnit, painter);

    /// <summary>A steel padlock: the shackle an arch, the body a rounded block with a keyhole.</summary>
    public static void PaintPadlock(ArtCanvas a)
    {
        var c = a.canvas;
        float w = a.width, h = a.height;
        using (var shackle = new SKPath())
        {
            // Half a turn from 180 degrees is the upper half of the oval. Its ends lie at 0.33 of
            // the height, where the legs start.
            shackle.AddArc(new SKRect(w * 0.28f, h * 0.1f, w * 0.72f, h * 0.56f), 180f, 180f);
            shackle.MoveTo(w * 0.28f, h * 0.33f); shackle.LineTo(w * 0.28f, h * 0.5f);
            shackle.MoveTo(w * 0.72f, h * 0.33f); shackle.LineTo(w * 0.72f, h * 0.5f);
            // The wide dark stroke goes first, so the narrow light one leaves a dark rim on both
            // sides.
            ArtBrush.Stroke(c, shackle, ArtColor.Rgb(0x8A93A8), w * 0.1f);
            ArtBrush.Stroke(c, shackle, ArtColor.Rgb(0xC9D0DE), w * 0.045f);
        }
        // Starts at 0.44, above the legs' ends at 0.5, and is painted later, so it hides them.
        using var body = ArtShapes.RoundedRect(new SKRect(w * 0.16f, h * 0.44f, w * 0.84f, h * 0.92f), w * 0.1f);
        ArtBrush.Shadow(c, body, 0, h * 0.02f, h * 0.03f, new SKColor(0, 0, 20, 140));
        ArtBrush.FillLinear(c, body, new SKPoint(0, h * 0.44f), new SKPoint(0, h * 0.92f),
            [ArtColor.Rgb(0xFFD45C), ArtColor.Rgb(0xE39A1E)]);
        ArtBrush.InnerStroke(c, body, ArtColor.Rgb(0xA8650C, 200), w * 0.025f);
        using var hole = ArtShapes.Circle(w * 0.5f, h * 0.63f, w * 0.07f);
        ArtBrush.Fill(c, hole, ArtColor.Rgb(0x4A2A06));
        using var slot = ArtShapes.RoundedRect(new SKRect(w * 0.47f, h * 0.64f, w * 0.53f, h * 0.8f), w * 0.02f);
        ArtBrush.Fill(c, slot, ArtColor.Rgb(0x4A2A06));
    }

    /// <summary>The currency: a glossy green seed with a sprout leaf.</summary>
    public static void PaintSeed(ArtCanvas a)
    {
        var c = a.canvas;
        float r = a.width * 0.4f;
        using var drop = ArtShapes.Drop();
        using var body = ArtShapes.Place(drop, a.cx, a.cy + r * 0.12f, r * 0.95f);
        ArtBrush.Candy(c, body, ArtColor.Rgb(0x7BC043), a.cx, a.cy, r);
        using var unitLeaf = ArtShapes.Leaf();
        // Canvas y grows downwards, so subtracting lifts the leaf to the seed's top.
        using var leaf = ArtShapes.Place(unitLeaf, a.cx + r * 0.22f, a.cy - r * 0.9f, r * 0.3f);
        ArtBrush.Fill(c, leaf, ArtColor.Rgb(0x3E9B2F));
    }
}
