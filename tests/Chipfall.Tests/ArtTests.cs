/*
 * Checks the painted board pictures by reading their pixels: size, clipping, outlines, emblems,
 * layers, hue, and the conversion from Skia's storage to the engine's image. Most theories name a
 * picture by a string such as "chip3", which Get turns into a sprite from BoardArt. Small helpers
 * (Alpha, Mask, IoU, HueOf, MeanDifference) then reduce its pixels to numbers that are held
 * against thresholds. They rely on images being stored row by row, four bytes a pixel, in the
 * order red, green, blue, alpha. A repainted picture may therefore fail here although it looks
 * fine, when it crosses one of those limits.
 */
using Chipfall.Content.Art;
using Chipfall.Engine.Drawing;
using SkiaSharp;
using Xunit;
using Xunit.Abstractions;

namespace Chipfall.Tests;

public class ArtTests
{
    readonly ITestOutputHelper output;
    public ArtTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Picture, expected world size, and whether its outer pixel ring must be clear (nothing clipped).</summary>
    public static TheoryData<string, float, float, bool> Sizes()
    {
        // Sizes are in world units, not pixels. Colour ids run from 0 to 5, while layers run from
        // 1 to MaxLayers, so the two loops start differently.
        var d = new TheoryData<string, float, float, bool>();
        for (int i = 0; i < 6; i++)
        {
            d.Add("chip" + i, 0.64f, 0.64f, true);
            d.Add("bomb" + i, 0.64f, 0.64f, true);
            d.Add("cross" + i, 0.64f, 0.64f, true);
            d.Add("colorbomb" + i, 0.64f, 0.64f, true);
        }
        for (int l = 1; l <= BoardArt.MaxLayers; l++)
        {
            d.Add("jelly" + l, 0.7f, 0.7f, false);
            d.Add("block" + l, 0.7f, 0.7f, false);
        }
        d.Add("slot", 0.7f, 0.7f, false);
        d.Add("wall", 0.12f, 0.74f, true);
        d.Add("spark", 0.16f, 0.16f, true);
        d.Add("shard", 0.12f, 0.12f, true);
        d.Add("glow", 0.8f, 0.8f, true);
        d.Add("backdrop", 2.7f, 4.8f, false);
        d.Add("star", 0.64f, 0.64f, true);
        d.Add("starEmpty", 0.64f, 0.64f, true);
        d.Add("panel", 0.48f, 0.48f, false);
        d.Add("button", 1.28f, 0.6f, true);
        return d;
    }

    /// <summary>
    /// Splits a name into its word and its number: "jelly2" gives "jelly" and 2. A name without
    /// digits gets 0, which the single pictures ignore. Digits belong at the end only, since
    /// TrimEnd leaves any others in the word and the switch then throws.
    /// </summary>
    static Sprite Get(string name)
    {
        string digits = new(name.Where(char.IsDigit).ToArray());
        int n = digits.Length > 0 ? int.Parse(digits) : 0;
        return name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9') switch
        {
            "chip" => BoardArt.Chip(n),
            "bomb" => BoardArt.SimpleBomb(n),
            "cross" => BoardArt.CrossBomb(n),
            "colorbomb" => BoardArt.ColorBomb(n),
            "jelly" => BoardArt.Jelly(n),
            "block" => BoardArt.Block(n),
            "slot" => BoardArt.Slot,
            "wall" => BoardArt.Wall,
            "spark" => BoardArt.Spark,
            "shard" => BoardArt.Shard,
            "glow" => BoardArt.Glow,
            "backdrop" => BoardArt.Backdrop,
            "star" => BoardArt.Star(true),
            "starEmpty" => BoardArt.Star(false),
            "panel" => BoardArt.RoundedPanel,
            "button" => BoardArt.Button,
            _ => throw new ArgumentException(name),
        };
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_picture_has_its_world_size_and_visible_content(string name, float worldWidth, float worldHeight, bool edgeClear)
    {
        var s = Get(name);
        Assert.Equal(BoardArt.PixelsPerUnit, s.pixelsPerUnit);
        // The last argument is a number of decimals, so sizes are compared after rounding to
        // hundredths of a unit.
        Assert.Equal(worldWidth, s.size.X, 2);
        Assert.Equal(worldHeight, s.size.Y, 2);
        var img = s.image;
        Assert.Equal(img.width * img.height * 4, img.pixels.Length);
        int visible = 0;
        // Starts at 3 and steps by 4 to visit just the alpha bytes. More than a twentieth of the
        // pixels must pass: a 64 x 64 picture would need at least 205, which catches a blank or
        // nearly blank one.
        for (int i = 3; i < img.pixels.Length; i += 4) if (img.pixels[i] > 32) visible++;
        Assert.True(visible > img.width * img.height / 20, $"{name}: only {visible} visible pixels");
        if (edgeClear)
        {
            // A shape cut off by the picture's border shows as a hard edge; only the faint end of a blur may reach it.
            int edge = 0;
            // Takes the strongest alpha on the top and bottom rows, then on the left and right
            // columns. One solid pixel on the border is enough to push the maximum over the limit
            // of 10.
            for (int x = 0; x < img.width; x++) edge = Math.Max(edge, Math.Max(Alpha(img, x, 0), Alpha(img, x, img.height - 1)));
            for (int y = 0; y < img.height; y++) edge = Math.Max(edge, Math.Max(Alpha(img, 0, y), Alpha(img, img.width - 1, y)));
            output.WriteLine($"{name}: edge alpha {edge}");
            Assert.True(edge <= 10, $"{name}: picture is clipped at its border (alpha {edge})");
        }
    }

    static readonly string[] ColorNames = ["Red", "Green", "Blue", "Yellow", "Purple", "Orange"];

    [Fact]
    public void Each_colour_has_its_own_silhouette()
    {
        var masks = new bool[6][];
        // Cutting at half opacity leaves soft edges and faint glows out of the outline, so that
        // shapes are compared and not their blur.
        for (int i = 0; i < 6; i++) masks[i] = Mask(BoardArt.Chip(i).image, (img, x, y) => Alpha(img, x, y) > 128);
        var similar = new List<string>();
        double worst = 0;
        for (int a = 0; a < 6; a++)
            for (int b = a + 1; b < 6; b++)
            {
                double iou = IoU(masks[a], masks[b]);
                worst = Math.Max(worst, iou);
                output.WriteLine($"{ColorNames[a]}/{ColorNames[b]}: {iou:0.000}");
                // Pairs are collected instead of asserted one by one, so a failure lists all the
                // outlines that are too close, not just the first.
                if (iou > 0.75) similar.Add($"{ColorNames[a]}/{ColorNames[b]} {iou:0.00}");
            }
        Assert.True(similar.Count == 0, "Outlines too alike: " + string.Join(", ", similar));
    }

    /// <summary>Bombs share a body per kind, so the colour must show in the white emblem they carry.</summary>
    [Theory]
    [InlineData("bomb")]
    [InlineData("colorbomb")]
    public void Bombs_of_each_colour_carry_a_different_emblem(string kind)
    {
        var masks = new bool[6][];
        // The mask keeps only near-white opaque pixels, so the shared body drops out and the
        // emblem, with any white highlights, is what gets compared.
        for (int i = 0; i < 6; i++) masks[i] = Mask(Get(kind + i).image, Whitish);
        var similar = new List<string>();
        for (int a = 0; a < 6; a++)
            for (int b = a + 1; b < 6; b++)
            {
                double iou = IoU(masks[a], masks[b]);
                output.WriteLine($"{ColorNames[a]}/{ColorNames[b]}: {iou:0.000}");
                if (iou > 0.75) similar.Add($"{ColorNames[a]}/{ColorNames[b]} {iou:0.00}");
            }
        Assert.True(similar.Count == 0, "Emblems too alike: " + string.Join(", ", similar));
    }

    [Theory]
    [InlineData("jelly")]
    [InlineData("block")]
    public void Layer_pictures_differ_from_each_other(string kind)
    {
        for (int a = 1; a <= BoardArt.MaxLayers; a++)
            for (int b = a + 1; b <= BoardArt.MaxLayers; b++)
            {
                // The mean runs over all four channels, so a change in opacity counts as much as
                // one in colour. The limit of 6 is on the byte scale of 0 to 255.
                double d = MeanDifference(Get(kind + a).image, Get(kind + b).image);
                Assert.True(d > 6, $"{kind} {a} and {b} differ by only {d:0.0} per channel");
            }
    }

    [Fact]
    public void Jelly_grows_denser_and_deeper_with_each_layer()
    {
        // These starting values let the first layer pass the brightness check whatever its colour,
        // while its mean alpha must still exceed 5.
        double lastAlpha = 0, lastLuma = double.MaxValue;
        for (int l = 1; l <= BoardArt.MaxLayers; l++)
        {
            var img = BoardArt.Jelly(l).image;
            double alpha = 0, luma = 0;
            for (int i = 0; i < img.pixels.Length; i += 4)
            {
                alpha += img.pixels[i + 3];
                // Brightness is weighted by opacity, so clear pixels, whose colour bytes mean
                // nothing, do not pull the average down.
                luma += (0.3 * img.pixels[i] + 0.59 * img.pixels[i + 1] + 0.11 * img.pixels[i + 2]) * img.pixels[i + 3] / 255.0;
            }
            // This must come before the next line, because it needs the alpha sum and not the
            // mean. One opaque pixel of brightness 100 beside a clear one gives 100 / (255 / 255)
            // = 100, not 50.
            luma /= alpha / 255.0;
            alpha /= img.width * img.height;
            Assert.True(alpha > lastAlpha + 5, $"jelly {l}: mean alpha {alpha:0} not above {lastAlpha:0}");
            Assert.True(luma < lastLuma - 5, $"jelly {l}: brightness {luma:0} not below {lastLuma:0}");
            lastAlpha = alpha; lastLuma = luma;
        }
    }

    /// <summary>The crate shows its remaining layers as iron bands: count them down a column clear of the plank seams.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Block_shows_one_band_per_layer(int layers)
    {
        var img = BoardArt.Block(layers).image;
        int bands = 0;
        bool inBand = false;
        for (int y = 0; y < img.height; y++)
        {
            var c = img.GetPixel(60, y);
            // Iron is told from wood by hue: solid, red and green nearly equal, and blue not
            // clearly below red. Warm brown has much less blue than red and fails.
            bool iron = c.a > 0.9f && c.b >= c.r - 0.03f && Math.Abs(c.r - c.g) < 0.06f;
            // Counts only the step into a band, so a band many rows thick still adds one.
            if (iron && !inBand) bands++;
            inBand = iron;
        }
        Assert.Equal(layers, bands);
    }

    [Fact]
    public void Wall_is_a_thin_bar_one_slot_long()
    {
        var img = BoardArt.Wall.image;
        int thick = 0, tall = 0;
        // Thickness is counted along the middle row and length down the middle column, in pixels
        // at least half opaque. Dividing by PixelsPerUnit gives world units, which keeps the
        // limits valid at another resolution.
        for (int x = 0; x < img.width; x++) if (Alpha(img, x, img.height / 2) > 128) thick++;
        for (int y = 0; y < img.height; y++) if (Alpha(img, img.width / 2, y) > 128) tall++;
        Assert.InRange(thick / BoardArt.PixelsPerUnit, 0.06f, 0.1f);
        Assert.InRange(tall / BoardArt.PixelsPerUnit, 0.68f, 0.72f);
    }

    /// <summary>Skia keeps premultiplied pixels; the engine must get the colour that was painted, not a darkened one.</summary>
    [Theory]
    [InlineData(200, 100, 50, 255)]
    [InlineData(200, 100, 50, 128)]
    [InlineData(30, 220, 90, 200)]
    [InlineData(255, 255, 255, 40)]
    [InlineData(90, 60, 250, 12)]
    public void Painted_colour_comes_out_in_straight_alpha(byte r, byte g, byte b, byte a)
    {
        using var canvas = new ArtCanvas(8, 4);
        // Only the left 4 x 4 half is painted; the right half stays clear for the last check.
        using (var paint = new SKPaint { Color = new SKColor(r, g, b, a) }) canvas.canvas.DrawRect(0, 0, 4, 4, paint);
        var img = canvas.ToImage();
        // At alpha 12 a premultiplied channel has just 13 levels, about 21 apart once divided
        // back. The formula gives 255 / 12 + 1 = 22 there, and 7 at alpha 40.
        int tolerance = a >= 100 ? 2 : 255 / a + 1; // premultiplied storage keeps fewer colour steps at low alpha
        var px = img.pixels;
        Assert.Equal(a, px[3]);
        Assert.InRange(px[0], r - tolerance, r + tolerance);
        Assert.InRange(px[1], g - tolerance, g + tolerance);
        Assert.InRange(px[2], b - tolerance, b + tolerance);
        // Byte offset of column 6 in row 1 of a canvas 8 pixels wide: 14 pixels in, so byte 56.
        int clear = (1 * 8 + 6) * 4; // right half was never painted
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, px[clear..(clear + 4)]);
    }

    [Fact]
    public void Bitmaps_in_other_channel_orders_are_read_as_rgba()
    {
        using var bgra = new SKBitmap(new SKImageInfo(3, 2, SKColorType.Bgra8888, SKAlphaType.Premul));
        // Red and blue are far apart on purpose: bytes copied without reordering would come out as
        // 10, 20, 250.
        bgra.Erase(new SKColor(250, 20, 10, 255));
        var img = ArtCanvas.ToImage(bgra);
        Assert.Equal(new byte[] { 250, 20, 10, 255 }, img.pixels[..4]);
    }

    /// <summary>A translucent tile's middle shows its painted colour and opacity, and its clear corner is all zero.</summary>
    [Fact]
    public void Translucent_slot_keeps_its_painted_colour()
    {
        var img = BoardArt.Slot.image;
        var mid = img.GetPixel(img.width / 2, img.height / 2);
        // Half way down the tile's gradient from (38, 44, 96, 200) to (24, 26, 66, 214).
        Assert.InRange(mid.a * 255, 204, 210);
        // The midpoint of that gradient is (31, 35, 81, 207); each range leaves three or four
        // steps around it for rounding and dithering.
        Assert.InRange(mid.r * 255, 28, 34);
        Assert.InRange(mid.g * 255, 32, 38);
        Assert.InRange(mid.b * 255, 77, 85);
        Assert.Equal(Chipfall.Engine.Color.clear, img.GetPixel(0, 0));
    }

    [Theory]
    [InlineData("chip")]
    [InlineData("bomb")]
    public void Opaque_body_has_its_colours_hue(string kind)
    {
        for (int id = 0; id < 6; id++)
        {
            var img = Get(kind + id).image;
            double sx = 0, sy = 0;
            for (int i = 0; i < img.pixels.Length; i += 4)
            {
                // Soft edges and shadows are skipped, as their colour is mixed with what the blur
                // brings in.
                if (img.pixels[i + 3] != 255) continue;
                var (h, sat) = HueOf(img.pixels[i], img.pixels[i + 1], img.pixels[i + 2]);
                if (sat < 0.35) continue; // highlights and the white emblem
                // Hue is an angle, so it is averaged as vectors: 350 and 10 degrees meet at 0,
                // where a plain mean would say 180. Strong colours pull harder than pale ones.
                sx += Math.Cos(h * Math.PI / 180) * sat; sy += Math.Sin(h * Math.PI / 180) * sat;
            }
            double mean = (Math.Atan2(sy, sx) * 180 / Math.PI + 360) % 360;
            var want = BoardArt.ChipColor(id);
            var (target, _) = HueOf((byte)(want.r * 255), (byte)(want.g * 255), (byte)(want.b * 255));
            // Shortest way round the colour circle. With mean 355 and target 5, (355 - 5 + 540) %
            // 360 - 180 is -10, so the difference is 10 and not 350.
            double diff = Math.Abs((mean - target + 540) % 360 - 180);
            Assert.True(diff < 12, $"{kind}{id}: body hue {mean:0} against {target:0}");
        }
    }

    /// <summary>Pictures are painted side by side at start-up; each must come out as if painted alone.</summary>
    [Fact]
    public void Parallel_build_matches_pictures_painted_alone()
    {
        for (int id = 0; id < 6; id++)
        {
            using var chip = new ArtCanvas(ChipArt.Size, ChipArt.Size);
            ChipArt.PaintChip(chip, id);
            // Compared byte for byte with no tolerance, so a painter must give the same result on
            // each run and must not lean on state that another painter changes.
            Assert.Equal(chip.ToImage().pixels, BoardArt.Chip(id).image.pixels);
            using var bomb = new ArtCanvas(ChipArt.Size, ChipArt.Size);
            ChipArt.PaintColorBomb(bomb, id);
            Assert.Equal(bomb.ToImage().pixels, BoardArt.ColorBomb(id).image.pixels);
        }
        using var sky = new ArtCanvas(ScreenArt.BackdropWidth, ScreenArt.BackdropHeight);
        ScreenArt.PaintBackdrop(sky);
        Assert.Equal(sky.ToImage().pixels, BoardArt.Backdrop.image.pixels);
    }

    /// <summary>
    /// The ids just below and just above the valid range of 0 to 5.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void Colour_outside_the_six_is_refused(int id)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => BoardArt.Chip(id));
        Assert.Throws<ArgumentOutOfRangeException>(() => BoardArt.ColorBomb(id));
    }

    /// <summary>
    /// Hue in degrees from 0 up to 360, and saturation from 0 to 1. A grey has no hue and returns
    /// (0, 0), which also avoids dividing by zero for black.
    /// </summary>
    static (double hue, double sat) HueOf(byte r8, byte g8, byte b8)
    {
        double r = r8 / 255.0, g = g8 / 255.0, b = b8 / 255.0;
        double max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b)), d = max - min;
        if (d < 1e-6) return (0, 0);
        double h = max == r ? (g - b) / d % 6 : max == g ? (b - r) / d + 2 : (r - g) / d + 4;
        // C#'s % keeps the sign, so hues between purple and red come out negative and are turned
        // once round: (255, 0, 128) gives about -30, then 330.
        return ((h * 60 + 360) % 360, d / max);
    }

    /// <summary>
    /// Mean absolute difference per byte. The lengths are asserted first because the loop indexes
    /// both arrays by the first one's length.
    /// </summary>
    static double MeanDifference(Image a, Image b)
    {
        Assert.Equal(a.pixels.Length, b.pixels.Length);
        long sum = 0;
        for (int i = 0; i < a.pixels.Length; i++) sum += Math.Abs(a.pixels[i] - b.pixels[i]);
        return sum / (double)a.pixels.Length;
    }

    /// <summary>
    /// The smallest channel decides: above 0.86 means all three bytes are at least 220, so a bright
    /// but tinted colour does not count as white.
    /// </summary>
    static bool Whitish(Image img, int x, int y)
    {
        var c = img.GetPixel(x, y);
        return c.a > 0.9f && Math.Min(c.r, Math.Min(c.g, c.b)) > 0.86f;
    }

    /// <summary>
    /// Pixel coordinates must lie inside the picture: x equal to the width would quietly read the
    /// start of the next row.
    /// </summary>
    static int Alpha(Image img, int x, int y) => img.pixels[(y * img.width + x) * 4 + 3];

    /// <summary>
    /// Flattens the picture row by row, so masks can be compared only between pictures of the same
    /// width and height.
    /// </summary>
    static bool[] Mask(Image img, Func<Image, int, int, bool> inside)
    {
        var m = new bool[img.width * img.height];
        for (int y = 0; y < img.height; y++)
            for (int x = 0; x < img.width; x++)
                m[y * img.width + x] = inside(img, x, y);
        return m;
    }

    /// <summary>
    /// Shared area over combined area: 1 for equal masks, 0 for separate ones. Two masks of 100
    /// pixels sharing 80 give 80 / 120 = 0.67 and pass the 0.75 limit; sharing 90 gives 0.82 and
    /// fails. Position counts as well as shape, as nothing is aligned first.
    /// </summary>
    static double IoU(bool[] a, bool[] b)
    {
        int both = 0, either = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] && b[i]) both++;
            if (a[i] || b[i]) either++;
        }
        // Two empty masks count as identical, so a pair of missing emblems is reported as too
        // alike and there is no division by zero.
        return either == 0 ? 1 : both / (double)either;
    }
}
