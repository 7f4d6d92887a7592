using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using SkiaSharp;

namespace Chipfall.Content.Art;

/// <summary>
/// The board's pictures, drawn once at start-up. Sizes are in world units: a slot is 0.7 across,
/// a chip 0.64.
/// </summary>
public static class BoardArt
{
    public const float PixelsPerUnit = 200f;
    /// <summary>Number of layer pictures for jelly and blocks; level files may not use more.</summary>
    public const int MaxLayers = 3;
    /// <summary>The backdrop's picture, the biggest: where it is kept, the rest likely are too.</summary>
    public const string BackdropName = "backdrop";
    /// <summary>Unscaled border, in pixels, when <see cref="RoundedPanel"/> is 9-sliced.</summary>
    public const int PanelBorder = ScreenArt.PanelBorder;
    /// <summary>Unscaled border, in pixels, when <see cref="Button"/> is 9-sliced.</summary>
    public const int ButtonBorder = ScreenArt.ButtonBorder;

    // painted on first use: every reader calls Build first, and Build sets them all at once
    static Sprite[] chips = null!, bombs = null!, crosses = null!, colorBombs = null!, jellies = null!, blocks = null!;
    static Sprite slot = null!, wall = null!, spark = null!, shard = null!, glow = null!, backdrop = null!,
        starFilled = null!, starEmpty = null!, panel = null!, button = null!;
    /// <summary>The launcher paints the set on another thread while the window opens.</summary>
    static readonly object gate = new();

    static readonly object building = new();

    /// <summary>Draws every picture once, whichever game asks first; cheap to call again.</summary>
    public static void Build()
    {
        if (Volatile.Read(ref chips) != null) return;
        lock (building) { if (chips == null) PaintAll(); }
    }

    static void PaintAll()
    {
        // painted later, the pictures are only handed out here, in this order
        bool later = ArtStudio.PaintLater;
        // else Skia's own start (it reads every installed font) happens here, alone: painters
        // waiting for it would each hold a pool thread the rest of the start-up wants
        if (!later) ArtStudio.StartSkia();
        // Every picture paints into its own surface, so they can be drawn side by side.
        var c = new Sprite[6]; var b = new Sprite[6]; var x = new Sprite[6]; var cb = new Sprite[6];
        var j = new Sprite[MaxLayers]; var bl = new Sprite[MaxLayers];
        var misc = new Sprite[10];
        // the backdrop, the largest by far, first: the others are painted beside it
        const int backdropAt = 24 + 2 * MaxLayers + 5;
        const int count = 24 + 2 * MaxLayers + 10;
        void One(int k)
        {
            int i = k == 0 ? backdropAt : k <= backdropAt ? k - 1 : k;
            if (i < 24)
            {
                int id = i % 6;
                switch (i / 6)
                {
                    case 0: c[id] = Paint("chip" + id, ChipArt.Size, ChipArt.Size, a => ChipArt.PaintChip(a, id)); break;
                    case 1: b[id] = Paint("bomb" + id, ChipArt.Size, ChipArt.Size, a => ChipArt.PaintSimpleBomb(a, id)); break;
                    case 2: x[id] = Paint("cross" + id, ChipArt.Size, ChipArt.Size, a => ChipArt.PaintCrossBomb(a, id)); break;
                    default: cb[id] = Paint("colorbomb" + id, ChipArt.Size, ChipArt.Size, a => ChipArt.PaintColorBomb(a, id)); break;
                }
                return;
            }
            i -= 24;
            if (i < 2 * MaxLayers)
            {
                int layers = i % MaxLayers + 1;
                if (i < MaxLayers) j[layers - 1] = Paint("jelly" + layers, TileArt.Cell, TileArt.Cell, a => TileArt.PaintJelly(a, layers));
                else bl[layers - 1] = Paint("block" + layers, TileArt.Cell, TileArt.Cell, a => TileArt.PaintBlock(a, layers));
                return;
            }
            i -= 2 * MaxLayers;
            misc[i] = i switch
            {
                0 => Paint("slot", TileArt.Cell, TileArt.Cell, TileArt.PaintSlot),
                1 => Paint("wall", TileArt.WallWidth, TileArt.WallLength, TileArt.PaintWall),
                2 => Paint("spark", EffectArt.SparkSize, EffectArt.SparkSize, EffectArt.PaintSpark),
                3 => Paint("shard", EffectArt.ShardSize, EffectArt.ShardSize, EffectArt.PaintShard),
                4 => Paint("glow", EffectArt.GlowSize, EffectArt.GlowSize, EffectArt.PaintGlow),
                5 => Paint(BackdropName, ScreenArt.BackdropWidth, ScreenArt.BackdropHeight, ScreenArt.PaintBackdrop),
                6 => Paint("star", ScreenArt.StarSize, ScreenArt.StarSize, a => ScreenArt.PaintStar(a, true)),
                7 => Paint("starEmpty", ScreenArt.StarSize, ScreenArt.StarSize, a => ScreenArt.PaintStar(a, false)),
                8 => Paint("panel", ScreenArt.PanelSize, ScreenArt.PanelSize, ScreenArt.PaintPanel),
                _ => Paint("button", ScreenArt.ButtonWidth, ScreenArt.ButtonHeight, ScreenArt.PaintButton),
            };
        }
        if (later) for (int k = 0; k < count; k++) One(k);
        else Parallel.For(0, count, One);
        slot = misc[0]; wall = misc[1]; spark = misc[2]; shard = misc[3]; glow = misc[4];
        backdrop = misc[5]; starFilled = misc[6]; starEmpty = misc[7]; panel = misc[8]; button = misc[9];
        bombs = b; crosses = x; colorBombs = cb; jellies = j; blocks = bl;
        Volatile.Write(ref chips, c); // last: a non-null chips array means the set is complete
    }

    static Sprite Paint(string name, int w, int h, Action<ArtCanvas> painter) => ArtStudio.Picture(name, w, h, PixelsPerUnit, painter);

    public static Sprite Chip(int colorId) { Build(); return chips[CheckColor(colorId)]; }
    public static Sprite SimpleBomb(int colorId) { Build(); return bombs[CheckColor(colorId)]; }
    public static Sprite CrossBomb(int colorId) { Build(); return crosses[CheckColor(colorId)]; }
    public static Sprite ColorBomb(int colorId) { Build(); return colorBombs[CheckColor(colorId)]; }
    /// <summary>Jelly with 1..3 layers.</summary>
    public static Sprite Jelly(int layers) { Build(); return jellies[Math.Clamp(layers, 1, MaxLayers) - 1]; }
    /// <summary>Block with 1..3 layers.</summary>
    public static Sprite Block(int layers) { Build(); return blocks[Math.Clamp(layers, 1, MaxLayers) - 1]; }
    public static Sprite Slot { get { Build(); return slot; } }
    /// <summary>A vertical wall segment one slot long.</summary>
    public static Sprite Wall { get { Build(); return wall; } }
    /// <summary>White soft dot, for tinted particles.</summary>
    public static Sprite Spark { get { Build(); return spark; } }
    /// <summary>White angular fragment, for tinted particles.</summary>
    public static Sprite Shard { get { Build(); return shard; } }
    /// <summary>White soft ring, for the hint flash.</summary>
    public static Sprite Glow { get { Build(); return glow; } }
    /// <summary>Portrait night-sky backdrop behind the board.</summary>
    public static Sprite Backdrop { get { Build(); return backdrop; } }
    /// <summary>A rating star, earned or not.</summary>
    public static Sprite Star(bool filled) { Build(); return filled ? starFilled : starEmpty; }
    /// <summary>White rounded panel to tint; 9-slice with <see cref="PanelBorder"/>.</summary>
    public static Sprite RoundedPanel { get { Build(); return panel; } }
    /// <summary>Near-white glossy button to tint; 9-slice with <see cref="ButtonBorder"/>.</summary>
    public static Sprite Button { get { Build(); return button; } }

    /// <summary>The body hue of colour id 0..5, for effects that match a chip.</summary>
    public static Color ChipColor(int colorId) => ArtColor.ToEngine(ChipArt.Hues[CheckColor(colorId)]);

    static int CheckColor(int colorId) =>
        (uint)colorId < 6 ? colorId : throw new ArgumentOutOfRangeException(nameof(colorId), colorId, "Colour ids are 0..5");

    /// <summary>Every picture laid out on a small board over the backdrop, for looking at the set.</summary>
    public static Image ContactSheet()
    {
        Build();
        ArtStudio.WaitPainted();
        const int cell = TileArt.Cell, cols = 7, pad = 30;
        int w = pad * 2 + cell * cols, h = pad * 2 + cell * 9;
        using var a = new ArtCanvas(w, h);
        var c = a.canvas;
        using (var bg = ArtCanvas.ToBitmap(backdrop.image)) c.DrawBitmap(bg, new SKRect(0, 0, w, h));
        for (int row = 0; row < 7; row++)
            for (int col = 0; col < cols; col++)
                Put(c, slot, pad + col * cell, pad + row * cell, cell);
        for (int id = 0; id < 6; id++)
        {
            Put(c, chips[id], pad + id * cell, pad, cell);
            Put(c, bombs[id], pad + id * cell, pad + cell, cell);
            Put(c, crosses[id], pad + id * cell, pad + cell * 2, cell);
            Put(c, colorBombs[id], pad + id * cell, pad + cell * 3, cell);
        }
        for (int l = 0; l < MaxLayers; l++)
        {
            Put(c, jellies[l], pad + l * cell, pad + cell * 4, cell);
            Put(c, chips[l], pad + l * cell, pad + cell * 4, cell);
            Put(c, jellies[l], pad + (l + 3) * cell, pad + cell * 4, cell);
            Put(c, blocks[l], pad + l * cell, pad + cell * 5, cell);
        }
        // A small walled corner: chips either side of a vertical and a horizontal wall.
        Put(c, chips[3], pad + 3 * cell, pad + cell * 5, cell);
        Put(c, chips[4], pad + 4 * cell, pad + cell * 5, cell);
        Put(c, wall, pad + 4 * cell - wall.image.width / 2, pad + cell * 5 + (cell - wall.image.height) / 2, 0);
        Put(c, chips[5], pad + 3 * cell, pad + cell * 6, cell);
        using (var wb = ArtCanvas.ToBitmap(wall.image))
        {
            c.Save();
            c.Translate(pad + 3 * cell + cell / 2f, pad + cell * 6);
            c.RotateDegrees(-90f);
            c.DrawBitmap(wb, -wall.image.width / 2f, -wall.image.height / 2f);
            c.Restore();
        }
        Put(c, glow, pad + 4 * cell, pad + cell * 6, cell);
        Put(c, chips[1], pad + 4 * cell, pad + cell * 6, cell);
        Put(c, spark, pad + 5 * cell, pad + cell * 6, cell);
        Put(c, shard, pad + 5 * cell + 80, pad + cell * 6 + 20, 0);
        Put(c, starEmpty, pad, pad + cell * 7 + 10, 0);
        Put(c, starFilled, pad + 130, pad + cell * 7 + 10, 0);
        Put(c, starFilled, pad + 260, pad + cell * 7 + 10, 0);
        Put(c, panel, pad + 420, pad + cell * 7 + 20, 0);
        Put(c, button, pad + 560, pad + cell * 7 + 20, 0);
        using (var green = SKColorFilter.CreateBlendMode(ArtColor.Rgb(0x3CC43C), SKBlendMode.Modulate))
        using (var tint = new SKPaint { ColorFilter = green })
        using (var bb = ArtCanvas.ToBitmap(button.image))
            c.DrawBitmap(bb, pad + 560, pad + cell * 8 + 20 - 10, tint);
        return a.ToImage();
    }

    /// <summary>Draws a sprite centred in a cell of the given size, or at (x, y) when the size is 0.</summary>
    static void Put(SKCanvas c, Sprite s, int x, int y, int cell)
    {
        using var bmp = ArtCanvas.ToBitmap(s.image);
        float ox = cell == 0 ? 0 : (cell - s.image.width) / 2f, oy = cell == 0 ? 0 : (cell - s.image.height) / 2f;
        c.DrawBitmap(bmp, x + ox, y + oy);
    }
}
