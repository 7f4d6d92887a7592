/*
 * Draws the pictures a board cell is built from: slot, jelly, crate and wall bar. The painters
 * measure from the constants Cell, WallWidth and WallLength, not from the canvas, so the canvas
 * must be created at those sizes. PaintJelly and PaintBlock turn a layer count into both a shade
 * and marks that can be counted, and their colour ramp is laid out for 1 to 3 layers. Nothing is
 * kept between calls; a painter that clips saves the canvas state first and restores it before
 * drawing beyond the clip.
 */
using SkiaSharp;

namespace Chipfall.Content.Art;

/// <summary>Paints the board's cells: the slot tile, jelly and block layers, and the wall bar.</summary>
public static class TileArt
{
    /// <summary>Side of a cell picture in pixels (0.7 world units: neighbouring cells touch).</summary>
    public const int Cell = 140;
    /// <summary>Wall picture: 0.08 units thick, one cell long plus a little so joined walls meet.</summary>
    public const int WallWidth = 24, WallLength = 148;

    public static void PaintSlot(ArtCanvas a)
    {
        var c = a.canvas;
        var rect = new SKRect(2.5f, 2.5f, Cell - 2.5f, Cell - 2.5f);
        using var tile = ArtShapes.RoundedRect(rect, 18f);
        // Both colours are translucent, so whatever lies behind the slot still shows faintly
        // through it.
        ArtBrush.FillLinear(c, tile, new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom),
            [new SKColor(38, 44, 96, 200), new SKColor(24, 26, 66, 214)]);
        // Recessed: shade falls in from the top edge, light catches the bottom lip.
        ArtBrush.InnerShadow(c, tile, 0, 5f, 6f, new SKColor(6, 6, 24, 170));
        using var lip = new SKPath();
        // The line stops 16 px short of each side, about where the 18 px corner arcs begin, so it
        // does not poke out past the rounded corners.
        lip.MoveTo(rect.Left + 16, rect.Bottom - 1.5f);
        lip.LineTo(rect.Right - 16, rect.Bottom - 1.5f);
        ArtBrush.Stroke(c, lip, new SKColor(150, 170, 255, 60), 2f);
        ArtBrush.InnerStroke(c, tile, new SKColor(120, 130, 220, 46), 1.5f);
    }

    /// <summary>Jelly under the chip: deeper and thicker with each layer, with as many rims and bubbles as layers.</summary>
    public static void PaintJelly(ArtCanvas a, int layers)
    {
        var c = a.canvas;
        // Maps 1, 2 and 3 layers to 0, 0.5 and 1, from light pink to deep magenta. A fourth layer
        // would give 1.5, outside the ramp, and push the fill opacities below over 1.
        float t = (layers - 1) / 2f;
        var body = ArtColor.Mix(ArtColor.Rgb(0xFF8AD0), ArtColor.Rgb(0xC8208A), t);
        var rim = ArtColor.Darken(body, 0.45f);
        var rect = new SKRect(4f, 4f, Cell - 4f, Cell - 4f);
        using var slab = ArtShapes.RoundedRect(rect, 24f);
        ArtBrush.Glow(c, slab, ArtColor.Alpha(body, 0.45f), 3f);
        // Opacity climbs 0.15 a layer: the centre goes from 0.6 to 0.9 and the edge from 0.65 to
        // 0.95, so thicker jelly hides more of the slot.
        ArtBrush.FillRadial(c, slab, new SKPoint(Cell * 0.35f, Cell * 0.3f), Cell * 0.85f,
            [ArtColor.Alpha(ArtColor.Lighten(body, 0.35f), 0.45f + 0.15f * layers), ArtColor.Alpha(body, 0.5f + 0.15f * layers)]);
        // The negative offset brings the shade in from the bottom edge, and its blur widens from 6
        // to 10 px over three layers to suggest depth.
        ArtBrush.InnerShadow(c, slab, 0, -2f, 4f + 2f * layers, ArtColor.Alpha(rim, 0.7f));
        // One rim per layer, inset one inside the other.
        for (int i = 0; i < layers; i++)
        {
            // Insets are 5.5, 12 and 18.5 px with corner radii 22, 18 and 14; the radius shrinks
            // along with the inset so the rims look nested. The outermost is dark and thick, the
            // others pale and thinner.
            float inset = 5.5f + i * 6.5f;
            using var ring = ArtShapes.RoundedRect(new SKRect(inset, inset, Cell - inset, Cell - inset), 22f - i * 4f);
            ArtBrush.Stroke(c, ring, ArtColor.Alpha(i == 0 ? rim : ArtColor.Lighten(body, 0.5f), i == 0 ? 0.95f : 0.75f), i == 0 ? 3.5f : 2.2f);
        }
        ArtBrush.Gloss(c, slab, new SKRect(14f, 8f, Cell - 30f, 40f), 0.55f);
        // Bubbles along the lower left corner count the layers where a chip leaves the jelly bare.
        for (int i = 0; i < layers; i++)
        {
            // Centres sit at x 15, 29 and 43. The 14 px step exceeds the 12 px a bubble takes up
            // with its outline, so they stay apart and can be counted.
            float x = 15f + i * 14f, y = Cell - 15f;
            using var bubble = ArtShapes.Circle(x, y, 5.2f);
            ArtBrush.Fill(c, bubble, ArtColor.Alpha(SKColors.White, 0.92f));
            ArtBrush.Stroke(c, bubble, ArtColor.Alpha(rim, 0.9f), 1.6f);
        }
    }

    /// <summary>A wooden crate: one iron band per layer; the last layer is cracked.</summary>
    public static void PaintBlock(ArtCanvas a, int layers)
    {
        var c = a.canvas;
        // The same 1 to 3 ramp as the jelly: more layers give darker wood, and the seams, bevel
        // and cracks take their dark tone from it.
        var wood = ArtColor.Mix(ArtColor.Rgb(0xE0A45C), ArtColor.Rgb(0x9C5A2A), (layers - 1) / 2f);
        var dark = ArtColor.Darken(wood, 0.55f);
        var rect = new SKRect(3f, 3f, Cell - 3f, Cell - 3f);
        using var crate = ArtShapes.RoundedRect(rect, 12f);
        ArtBrush.Shadow(c, crate, 0, 2f, 2.5f, new SKColor(10, 0, 20, 140));
        ArtBrush.FillLinear(c, crate, new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom), [ArtColor.Lighten(wood, 0.18f), wood, ArtColor.Darken(wood, 0.2f)]);
        // Planks and grain inside the frame.
        var inner = new SKRect(17f, 17f, Cell - 17f, Cell - 17f);
        using (var panel = ArtShapes.RoundedRect(inner, 4f))
        {
            ArtBrush.FillLinear(c, panel, new SKPoint(inner.Left, 0), new SKPoint(inner.Right, 0),
                [ArtColor.Darken(wood, 0.12f), ArtColor.Lighten(wood, 0.05f), ArtColor.Darken(wood, 0.18f)]);
            c.Save();
            // Keeps seams and grain inside the panel's rounded corners. The matching Restore must
            // come before the frame and bands, which reach beyond the panel and would be cut off.
            c.ClipPath(panel, SKClipOperation.Intersect, true);
            for (int k = 1; k < 4; k++)
            {
                // Three seams at x 43.5, 70 and 96.5 split the 106 px panel into four equal
                // planks.
                float x = inner.Left + inner.Width * k / 4f;
                using var seam = new SKPath();
                seam.MoveTo(x, inner.Top); seam.LineTo(x, inner.Bottom);
                ArtBrush.Stroke(c, seam, ArtColor.Alpha(dark, 0.6f), 2f);
            }
            for (int k = 0; k < 8; k++)
            {
                // Eight lines from x 22 to about 115; the 13.3 px step does not divide the plank
                // width, so the grain falls differently on each plank.
                float x = inner.Left + 5f + k * 13.3f;
                using var grain = new SKPath();
                grain.MoveTo(x, inner.Top);
                grain.CubicTo(x + 3f, inner.Top + 30f, x - 3f, inner.Top + 60f, x + 1.5f, inner.Bottom);
                ArtBrush.Stroke(c, grain, ArtColor.Alpha(dark, 0.18f), 1f);
            }
            c.Restore();
            // Drawn after the planks so the frame's shade falls over seams and grain too, making
            // the panel look sunk.
            ArtBrush.InnerShadow(c, panel, 1.5f, 2.5f, 3f, ArtColor.Alpha(dark, 0.8f));
        }
        // Bevelled frame: light top left, dark bottom right.
        ArtBrush.InnerStroke(c, crate, ArtColor.Alpha(dark, 0.95f), 2.5f);
        using (var bevel = new SKPath())
        {
            // One open stroke up the left side, round the corner and along the top; the right and
            // bottom edges keep only the dark outline.
            bevel.MoveTo(rect.Left + 6, rect.Bottom - 14); bevel.LineTo(rect.Left + 6, rect.Top + 12);
            bevel.QuadTo(rect.Left + 6, rect.Top + 6, rect.Left + 12, rect.Top + 6); bevel.LineTo(rect.Right - 14, rect.Top + 6);
            ArtBrush.Stroke(c, bevel, ArtColor.Alpha(SKColors.White, 0.42f), 2.5f);
        }
        // Iron bands: one per layer, spread evenly down the crate.
        for (int i = 0; i < layers; i++)
        {
            // Dividing by layers + 1 leaves equal gaps above, between and below: one band sits at
            // y 70, two at about 47.7 and 92.3, three at 36.5, 70 and 103.5. Zero layers draw no
            // band.
            float y = rect.Top + rect.Height * (i + 1) / (layers + 1f);
            var band = new SKRect(rect.Left + 1f, y - 7f, rect.Right - 1f, y + 7f);
            using var strap = ArtShapes.RoundedRect(band, 3f);
            ArtBrush.Shadow(c, strap, 0, 2f, 2f, ArtColor.Alpha(dark, 0.7f));
            ArtBrush.FillLinear(c, strap, new SKPoint(0, band.Top), new SKPoint(0, band.Bottom),
                [ArtColor.Rgb(0xE4E8F2), ArtColor.Rgb(0x98A0B4), ArtColor.Rgb(0x5C6378)], [0f, 0.45f, 1f]);
            ArtBrush.Stroke(c, strap, ArtColor.Rgb(0x30343F), 1.4f);
            for (int k = 0; k < 2; k++)
            {
                float x = k == 0 ? band.Left + 10f : band.Right - 10f;
                using var rivet = ArtShapes.Circle(x, y, 3.4f);
                ArtBrush.FillRadial(c, rivet, new SKPoint(x - 1f, y - 1.2f), 4f, [SKColors.White, ArtColor.Rgb(0x8890A4), ArtColor.Rgb(0x3A3F4E)]);
            }
        }
        // Comes after the bands so the cracks lie on top of the iron where they touch it.
        if (layers == 1) Cracks(c, dark);
        // The whole crate catches a little light at the top.
        ArtBrush.Gloss(c, crate, new SKRect(rect.Left - 10, rect.Top - 30, rect.Right + 10, rect.Top + 40), 0.22f);
    }

    /// <summary>
    /// Two branching cracks, upper left and lower right, in fixed pixels for a 140 px cell; a
    /// change of Cell would leave them misplaced.
    /// </summary>
    static void Cracks(SKCanvas c, SKColor dark)
    {
        using var crack = new SKPath();
        crack.MoveTo(30, 20); crack.LineTo(44, 40); crack.LineTo(38, 52); crack.LineTo(56, 66);
        crack.MoveTo(44, 40); crack.LineTo(60, 36);
        crack.MoveTo(112, 84); crack.LineTo(96, 96); crack.LineTo(101, 108); crack.LineTo(86, 122);
        crack.MoveTo(96, 96); crack.LineTo(84, 92);
        // The wider pale stroke goes under the dark one and shows 0.9 px on either side, like a
        // chipped edge.
        ArtBrush.Stroke(c, crack, ArtColor.Alpha(SKColors.White, 0.35f), 4.2f);
        ArtBrush.Stroke(c, crack, new SKColor(30, 14, 6, 235), 2.4f);
    }

    /// <summary>A vertical wooden bar with rounded ends, lit down one side.</summary>
    public static void PaintWall(ArtCanvas a)
    {
        var c = a.canvas;
        // The 4 px margin leaves a bar 16 by 140 px, as long as Cell, and gives the shadow room
        // around it. The radius of 7 is just under half the thickness, which makes the ends nearly
        // semicircular.
        var rect = new SKRect(4f, 4f, WallWidth - 4f, WallLength - 4f);
        using var bar = ArtShapes.RoundedRect(rect, 7f);
        ArtBrush.Shadow(c, bar, 1f, 1f, 1.1f, new SKColor(10, 0, 20, 150));
        ArtBrush.FillLinear(c, bar, new SKPoint(rect.Left, 0), new SKPoint(rect.Right, 0),
            [ArtColor.Rgb(0xB87840), ArtColor.Rgb(0xF4C88A), ArtColor.Rgb(0xD49A58), ArtColor.Rgb(0x7A4620)], [0f, 0.3f, 0.6f, 1f]);
        c.Save();
        c.ClipPath(bar, SKClipOperation.Intersect, true);
        for (int k = 0; k < 3; k++)
        {
            // Grain lines start at x 8, 12.5 and 17 within a bar that spans 4 to 20; the clip
            // trims them at the rounded ends.
            float x = rect.Left + 4f + k * 4.5f;
            using var grain = new SKPath();
            grain.MoveTo(x, rect.Top);
            grain.CubicTo(x + 1.5f, rect.Top + 50f, x - 1.5f, rect.Top + 90f, x + 0.8f, rect.Bottom);
            ArtBrush.Stroke(c, grain, new SKColor(90, 50, 20, 70), 0.9f);
        }
        c.Restore();
        // Follows the Restore so the clip does not affect the outline, and covers the ends of the
        // grain.
        ArtBrush.InnerStroke(c, bar, ArtColor.Rgb(0x4E2A10, 230), 1.4f);
        using var shine = new SKPath();
        // The highlight stops 8 px short of both ends, just past the 7 px arcs, so it stays on the
        // straight part.
        shine.MoveTo(rect.Left + 5f, rect.Top + 8f); shine.LineTo(rect.Left + 5f, rect.Bottom - 8f);
        ArtBrush.Stroke(c, shine, ArtColor.Alpha(SKColors.White, 0.55f), 1.6f);
    }
}
