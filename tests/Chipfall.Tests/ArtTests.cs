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
        Assert.Equal(worldWidth, s.size.X, 2);
        Assert.Equal(worldHeight, s.size.Y, 2);
        var img = s.image;
        Assert.Equal(img.width * img.height * 4, img.pixels.Length);
        int visible = 0;
        for (int i = 3; i < img.pixels.Length; i += 4) if (img.pixels[i] > 32) visible++;
        Assert.True(visible > img.width * img.height / 20, $"{name}: only {visible} visible pixels");
        if (edgeClear)
        {
            // A shape cut off by the picture's border shows as a hard edge; only the faint end of a blur may reach it.
            int edge = 0;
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
        for (int i = 0; i < 6; i++) masks[i] = Mask(BoardArt.Chip(i).image, (img, x, y) => Alpha(img, x, y) > 128);
        var similar = new List<string>();
        double worst = 0;
        for (int a = 0; a < 6; a++)
            for (int b = a + 1; b < 6; b++)
            {
                double iou = IoU(masks[a], masks[b]);
                worst = Math.Max(worst, iou);
                output.WriteLine($"{ColorNames[a]}/{ColorNames[b]}: {iou:0.000}");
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

    static bool Whitish(Image img, int x, int y)
    {
        var c = img.GetPixel(x, y);
        return c.a > 0.9f && Math.Min(c.r, Math.Min(c.g, c.b)) > 0.86f;
    }

    static int Alpha(Image img, int x, int y) => img.pixels[(y * img.width + x) * 4 + 3];

    static bool[] Mask(Image img, Func<Image, int, int, bool> inside)
    {
        var m = new bool[img.width * img.height];
        for (int y = 0; y < img.height; y++)
            for (int x = 0; x < img.width; x++)
                m[y * img.width + x] = inside(img, x, y);
        return m;
    }

    static double IoU(bool[] a, bool[] b)
    {
        int both = 0, either = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] && b[i]) both++;
            if (a[i] || b[i]) either++;
        }
        return either == 0 ? 1 : both / (double)either;
    }
}
