using Chipfall.Engine;
using Chipfall.Engine.Drawing;

namespace Chipfall.Content.Art;

/// <summary>
/// The board's pictures, drawn once at start-up. Sizes are in world units: a slot is 0.7 across,
/// a chip about 0.64. Placeholder discs until the painted set lands.
/// </summary>
public static class BoardArt
{
    public const float PixelsPerUnit = 200f;
    static Sprite[] chips, bombs, crosses, colorBombs, jellies, blocks;
    static Sprite slot, wall, spark, shard, glow;

    /// <summary>Draws every picture; cheap to call again.</summary>
    public static void Build()
    {
        if (chips != null) return;
        chips = new Sprite[6]; bombs = new Sprite[6]; crosses = new Sprite[6]; colorBombs = new Sprite[6];
        for (int i = 0; i < 6; i++)
        {
            var c = Palette(i);
            chips[i] = Disc("chip" + i, 128, c);
            bombs[i] = Disc("bomb" + i, 128, c * 0.8f);
            crosses[i] = Disc("cross" + i, 128, c * 0.7f);
            colorBombs[i] = Disc("colorbomb" + i, 128, Color.white);
        }
        jellies = new Sprite[3]; blocks = new Sprite[3];
        for (int i = 0; i < 3; i++)
        {
            jellies[i] = Square("jelly" + i, 140, new Color(0.9f, 0.4f, 0.8f, 0.3f + 0.2f * i));
            blocks[i] = Square("block" + i, 140, new Color(0.6f - 0.1f * i, 0.45f, 0.3f, 1f));
        }
        slot = Square("slot", 140, new Color(0.15f, 0.18f, 0.3f, 0.85f));
        wall = Square("wall", 24, new Color(0.9f, 0.85f, 0.7f, 1f), 140);
        spark = Disc("spark", 32, Color.white);
        shard = Square("shard", 24, Color.white);
        glow = Disc("glow", 160, new Color(1, 1, 1, 0.5f));
    }

    static Color Palette(int i) => i switch
    {
        0 => new Color(0.9f, 0.25f, 0.25f),
        1 => new Color(0.3f, 0.8f, 0.3f),
        2 => new Color(0.25f, 0.5f, 0.95f),
        3 => new Color(0.95f, 0.85f, 0.25f),
        4 => new Color(0.75f, 0.35f, 0.9f),
        _ => new Color(0.95f, 0.55f, 0.2f),
    };

    public static Sprite Chip(int colorId) { Build(); return chips[colorId]; }
    public static Sprite SimpleBomb(int colorId) { Build(); return bombs[colorId]; }
    public static Sprite CrossBomb(int colorId) { Build(); return crosses[colorId]; }
    public static Sprite ColorBomb(int colorId) { Build(); return colorBombs[colorId]; }
    /// <summary>Jelly with 1..3 layers.</summary>
    public static Sprite Jelly(int layers) { Build(); return jellies[Math.Clamp(layers, 1, 3) - 1]; }
    /// <summary>Block with 1..3 layers.</summary>
    public static Sprite Block(int layers) { Build(); return blocks[Math.Clamp(layers, 1, 3) - 1]; }
    public static Sprite Slot { get { Build(); return slot; } }
    /// <summary>A vertical wall segment one slot long.</summary>
    public static Sprite Wall { get { Build(); return wall; } }
    public static Sprite Spark { get { Build(); return spark; } }
    public static Sprite Shard { get { Build(); return shard; } }
    public static Sprite Glow { get { Build(); return glow; } }

    /// <summary>Number of layer pictures for jelly and blocks; level files may not use more.</summary>
    public const int MaxLayers = 3;

    static Sprite Disc(string name, int size, Color c)
    {
        var img = new Image(size, size);
        float r = size / 2f - 1;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(r - d, 0f, 1f);
                if (a > 0) img.SetPixel(x, y, c.WithAlpha(c.a * a));
            }
        return new Sprite(name, img, PixelsPerUnit);
    }

    static Sprite Square(string name, int w, Color c, int h = 0)
    {
        if (h == 0) h = w;
        var img = new Image(w, h);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) img.SetPixel(x, y, c);
        return new Sprite(name, img, PixelsPerUnit);
    }
}
