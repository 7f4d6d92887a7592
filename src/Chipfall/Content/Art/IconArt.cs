using Chipfall.Engine.Drawing;

namespace Chipfall.Content.Art;

/// <summary>The game's icon on the desktop: the heart chip on its board slot, painted at any size by the board's own painters.</summary>
public static class IconArt
{
    public const int Size = 256;

    public static Image Paint(int size = Size)
    {
        using var a = new ArtCanvas(size, size);
        var c = a.canvas;
        float k = size / (float)TileArt.Cell;
        c.Save();
        c.Scale(k);
        TileArt.PaintSlot(a);
        c.Restore();
        // the chip painter centres on its canvas; a little smaller than on the board, for a margin at icon sizes
        c.Save();
        c.Translate(a.cx, a.cy);
        c.Scale(k * 0.84f);
        c.Translate(-a.cx, -a.cy);
        ChipArt.PaintChip(a, 0);
        c.Restore();
        return a.ToImage();
    }
}
