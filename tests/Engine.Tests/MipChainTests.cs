/*
 * Compares mipmap levels built on the processor with those the graphics driver makes, and checks
 * that TextureCache uploads the same bytes whether or not an image was prepared on another thread.
 * The display tests open a small DesktopHost first, because the texture calls need its GL context,
 * then read each level back with GetTexImage. The last test needs no window: it checks which sizes
 * MipChain.Exact accepts.
 */
using Chipfall.Engine.Desktop;
using Chipfall.Engine.Hosts;
using Raylib_cs;
using Xunit;

namespace Chipfall.Engine.Tests;

/// <summary>The levels made on the processor against the ones the display's GL makes, byte for byte.</summary>
[Collection("desktop window")]
public class MipChainTests
{
    [DesktopHostTests.DisplayFact]
    public unsafe void TheLevelsAreTheOnesTheDriverMakes()
    {
        // the game's picture sizes, odd levels short and long, and lines one texel thin
        var sizes = new (int w, int h)[] { (540, 960), (128, 128), (96, 96), (256, 120), (140, 140), (24, 148), (255, 9), (7, 253), (1, 9), (33, 1), (3, 3) };
        var random = new RandomSource(11);
        using var host = new DesktopHost(new HostOptions { Seed = 1, ScreenWidth = 64, ScreenHeight = 64, Mute = true, EchoLog = false });
        foreach (var (w, h) in sizes)
        {
            Assert.True(MipChain.Exact(w, h));
            // One buffer holds all levels end to end. Only the first w * h * 4 bytes are filled
            // with noise; Build derives the smaller levels from them.
            var pixels = new byte[MipChain.Bytes(w, h)];
            for (int i = 0; i < w * h * 4; i++) pixels[i] = (byte)random.Range(0, 256);
            MipChain.Build(pixels, w, h);

            Texture2D texture;
            fixed (byte* p = pixels)
                texture = Raylib.LoadTextureFromImage(new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            try
            {
                // The image was uploaded with a single level, so the smaller ones read back below
                // come from the driver and not from Build.
                Raylib.GenTextureMipmaps(ref texture);
                GlCalls.BindTexture(GlCalls.Texture2D, texture.Id);
                // With alignment 1 the rows arrive without gaps, which the lw * lh * 4 buffers
                // rely on.
                GlCalls.PixelStorei(GlCalls.PackAlignment, 1);
                int at = 0;
                // Each side halves, rounding down, and stops at 1: 24x148 goes 12x74, 6x37, 3x18,
                // 1x9, 1x4, 1x2, 1x1, eight levels in all.
                for (int level = 0, lw = w, lh = h; level < MipChain.Levels(w, h); level++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
                {
                    var driver = new byte[lw * lh * 4];
                    fixed (byte* d = driver) GlCalls.GetTexImage(GlCalls.Texture2D, level, GlCalls.Rgba, GlCalls.UnsignedByte, d);
                    int differ = 0;
                    // Counts all differing bytes instead of stopping at the first, so the message
                    // shows whether a level is slightly off or entirely wrong.
                    for (int i = 0; i < driver.Length; i++) if (driver[i] != pixels[at + i]) differ++;
                    Assert.True(differ == 0, $"{w}x{h} level {level} ({lw}x{lh}): {differ} of {driver.Length} bytes differ");
                    at += driver.Length;
                }
                // The levels read must use up the buffer exactly, which ties Bytes to Levels: a
                // 3x3 picture has 36 + 4 = 40 bytes.
                Assert.Equal(pixels.Length, at);
                GlCalls.BindTexture(GlCalls.Texture2D, 0);
            }
            finally { Raylib.UnloadTexture(texture); }
        }
    }

    /// <summary>Every level of the texture made for <paramref name="image"/>, read back from the driver.</summary>
    static unsafe byte[] Uploaded(TextureCache cache, Chipfall.Engine.Drawing.Image image)
    {
        uint id = cache.TextureOf(image);
        var all = new byte[MipChain.Bytes(image.width, image.height)];
        GlCalls.BindTexture(GlCalls.Texture2D, id);
        GlCalls.PixelStorei(GlCalls.PackAlignment, 1);
        int at = 0;
        for (int level = 0, lw = image.width, lh = image.height; level < MipChain.Levels(image.width, image.height); level++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
        {
            // Pins the array at this level's offset, so the driver writes straight into its place
            // in the chain.
            fixed (byte* d = &all[at]) GlCalls.GetTexImage(GlCalls.Texture2D, level, GlCalls.Rgba, GlCalls.UnsignedByte, d);
            at += lw * lh * 4;
        }
        GlCalls.BindTexture(GlCalls.Texture2D, 0);
        return all;
    }

    [DesktopHostTests.DisplayFact]
    public void AnUploadMadeReadyOnAnotherThreadIsTheOneMadeInTheFrame()
    {
        var random = new RandomSource(5);
        var pixels = new byte[96 * 60 * 4];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)random.Range(0, 256);
        using var host = new DesktopHost(new HostOptions { Seed = 1, ScreenWidth = 64, ScreenHeight = 64, Mute = true, EchoLog = false });
        var cache = new TextureCache();
        // Each image gets its own copy of the pixels, so the later SetPixel calls cannot reach
        // another image through a shared array.
        var plain = new Chipfall.Engine.Drawing.Image(96, 60, (byte[])pixels.Clone());
        var ready = new Chipfall.Engine.Drawing.Image(96, 60, (byte[])pixels.Clone());
        // Only the preparation runs on the other thread. Wait finishes it before the upload, which
        // stays on the thread that opened the window.
        Task.Run(() => TextureCache.Prepare(ready)).Wait();
        Assert.Equal(Uploaded(cache, plain), Uploaded(cache, ready));

        // a picture changed after it was made ready goes up as it is now
        var changed = new Chipfall.Engine.Drawing.Image(96, 60, (byte[])pixels.Clone());
        Task.Run(() => TextureCache.Prepare(changed)).Wait();
        changed.SetPixel(3, 4, new Chipfall.Engine.Color(1f, 0f, 0f, 1f));
        plain.SetPixel(3, 4, new Chipfall.Engine.Color(1f, 0f, 0f, 1f));
        // An empty cache makes both images upload again from their present pixels; the first cache
        // already holds a texture of plain from before its change.
        var fresh = new TextureCache();
        Assert.Equal(Uploaded(fresh, plain), Uploaded(fresh, changed));
        // Makes sure the changed pixel really reached the texture; two stale uploads would have
        // matched each other above.
        Assert.NotEqual(Uploaded(cache, ready), Uploaded(fresh, changed));
    }

    /// <summary>
    /// Odd levels are accepted up to a limit between 255 and 257. 540 halves to 270 and then 135,
    /// which passes, while 2048 stays even all the way down to 1.
    /// </summary>
    [Theory]
    [InlineData(540, 960, true)] // its odd levels, 135 and down, are short
    [InlineData(2048, 2048, true)]
    [InlineData(255, 4, true)]
    [InlineData(257, 4, false)]
    [InlineData(4, 1022, false)] // its second level is 511 high
    public void ALongOddLevelIsLeftToTheDriver(int w, int h, bool exact) => Assert.Equal(exact, MipChain.Exact(w, h));
}
