/*
 * Checks how GlyphAtlas.Pack places padded glyph rectangles in a texture. Seeded random sizes go
 * in, Pack fills the caller's array of positions and returns the atlas size, and the assertions
 * work from those numbers alone, with no font or window. They cover bounds, spacing, repeatable
 * results, total area and the (0, 0) answer for glyphs that are too large.
 */
using Chipfall.Engine.Desktop;
using Xunit;

namespace Chipfall.Engine.Tests;

public class GlyphAtlasTests
{
    const int Padding = 4;

    /// <summary>A face's worth of glyph sizes: mostly letters, some tall, some empty (a space).</summary>
    static (int w, int h)[] Glyphs(int count, int seed, int tallest)
    {
        // The fixed seed gives the same sizes on each run, so a failing case can be repeated.
        var random = new RandomSource(seed);
        var sizes = new (int w, int h)[count];
        // Index 0 is a multiple of 17, so the case with a count of 1 packs a single empty glyph.
        for (int i = 0; i < count; i++)
            sizes[i] = i % 17 == 0 ? (0, 0) : (random.Range(1, tallest), random.Range(1, tallest + 1));
        return sizes;
    }

    [Theory]
    [InlineData(341, 1, 72)]
    [InlineData(341, 2, 72)]
    [InlineData(95, 3, 20)]
    [InlineData(1, 4, 72)]
    [InlineData(600, 5, 120)]
    public void EveryGlyphHasItsOwnPaddedPlaceInAPowerOfTwoAtlas(int count, int seed, int tallest)
    {
        var sizes = Glyphs(count, seed, tallest);
        var at = new (int x, int y)[count];
        var (width, height) = GlyphAtlas.Pack(sizes, Padding, at);

        Assert.True(width > 0 && height > 0);
        // A power of two shares no bit with the number below it: 512 & 511 is 0, while 768 & 767
        // is 512. Zero would pass as well, which is why both sides are first checked to be
        // positive.
        Assert.Equal(0, width & (width - 1));
        Assert.Equal(0, height & (height - 1));
        for (int i = 0; i < count; i++)
        {
            // the padding around a glyph lies inside the atlas too
            Assert.True(at[i].x >= Padding && at[i].y >= Padding);
            Assert.True(at[i].x + sizes[i].w + Padding <= width && at[i].y + sizes[i].h + Padding <= height);
        }
        // no glyph reaches into another's padding, so bilinear taps at a glyph's edge find nothing of its neighbours
        for (int i = 0; i < count; i++)
            for (int j = i + 1; j < count; j++)
            {
                // Each glyph brings its own 4 pixels, so neighbours stand 8 apart: one at x 4 that
                // is 10 wide needs the next at x 22 or beyond, unless they are apart vertically.
                bool apart = at[i].x + sizes[i].w + 2 * Padding <= at[j].x || at[j].x + sizes[j].w + 2 * Padding <= at[i].x
                    || at[i].y + sizes[i].h + 2 * Padding <= at[j].y || at[j].y + sizes[j].h + 2 * Padding <= at[i].y;
                Assert.True(apart, $"glyphs {i} and {j} overlap");
            }
    }

    [Fact]
    public void AFaceFitsInHalfOfRaylibsAtlasAndPacksTheSameEveryTime()
    {
        // raylib gave each of the game's faces (341 glyphs at 72 pixels) 2048 × 1024
        var sizes = Glyphs(341, 1, 72);
        var first = new (int x, int y)[sizes.Length];
        var again = new (int x, int y)[sizes.Length];
        var (w, h) = GlyphAtlas.Pack(sizes, Padding, first);
        Assert.Equal((w, h), GlyphAtlas.Pack(sizes, Padding, again));
        Assert.Equal(first, again);
        Assert.True((long)w * h <= 2048L * 1024 / 2, $"{w} x {h}");
    }

    [Fact]
    public void GlyphsThatCannotFitAreRefused()
    {
        var at = new (int x, int y)[2];
        // A glyph of MaxSide leaves no room for its padding, once by width and once by height.
        Assert.Equal((0, 0), GlyphAtlas.Pack(new[] { (10, 10), (GlyphAtlas.MaxSide, 10) }, Padding, at));
        Assert.Equal((0, 0), GlyphAtlas.Pack(new[] { (10, 10), (10, GlyphAtlas.MaxSide) }, Padding, at));
    }
}
