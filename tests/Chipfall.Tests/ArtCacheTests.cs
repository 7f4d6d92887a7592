/*
 * Checks ArtCache against real files, then ArtStudio on top of it. xUnit builds a new instance for
 * each test case, so each gets its own temporary folder, which Dispose deletes. The tests save a
 * generated picture, alter the request or the file on disk, and expect Load to return null instead
 * of throwing or giving wrong pixels.
 */
using Chipfall.Content.Art;
using Chipfall.Engine.Drawing;
using Xunit;

namespace Chipfall.Tests;

/// <summary>Pictures kept between starts: read back as painted, and a file that is not whole and ours is as good as none.</summary>
public sealed class ArtCacheTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("chipfall-art-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    static Image Picture(int w, int h)
    {
        var img = new Image(w, h);
        // The cast wraps at 256; adding i / 5 keeps the pattern from simply repeating every 256
        // bytes, so shifted data shows up.
        for (int i = 0; i < img.pixels.Length; i++) img.pixels[i] = (byte)(i * 7 + i / 5);
        return img;
    }

    [Fact]
    public void A_kept_picture_comes_back_as_it_was_only_for_its_name_size_and_build()
    {
        var cache = new ArtCache(folder, 1);
        var img = Picture(13, 7);
        Assert.True(cache.Save("chip0", img));
        Assert.Equal(img.pixels, cache.Load("chip0", 13, 7)!.pixels);
        // Swapped sides give the same pixel count, so comparing data length alone would not pass
        // here.
        Assert.Null(cache.Load("chip0", 7, 13));
        Assert.Null(cache.Load("chip1", 13, 7));
        Assert.Null(new ArtCache(folder, 2).Load("chip0", 13, 7));
        // a file copied under another picture's name is not that picture
        File.Copy(Path.Combine(folder, "chip0.art"), Path.Combine(folder, "chip1.art"));
        Assert.Null(cache.Load("chip1", 13, 7));
    }

    public static TheoryData<string> Damages() => new() { "flip", "cut", "longer", "empty", "folder", "header" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_absent_and_is_written_again(string damage)
    {
        var cache = new ArtCache(folder, 1);
        var img = Picture(16, 16);
        cache.Save("slot", img);
        string path = Path.Combine(folder, "slot.art");
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            // One bit changes while the length stays the same, so only a check of the content can
            // notice.
            case "flip": bytes[bytes.Length / 2] ^= 0x10; File.WriteAllBytes(path, bytes); break;
            case "cut": File.WriteAllBytes(path, bytes[..^9]); break;
            case "longer": File.WriteAllBytes(path, [.. bytes, 0]); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "folder": File.Delete(path); Directory.CreateDirectory(path); break;
            case "header": bytes[0] ^= 1; File.WriteAllBytes(path, bytes); break;
        }
        Assert.Null(cache.Load("slot", 16, 16));
        // A directory now occupies the path, so Save must report false, and there is no rewritten
        // file to read back.
        if (damage == "folder") { Assert.False(cache.Save("slot", img)); return; }
        Assert.True(cache.Save("slot", img));
        Assert.Equal(img.pixels, cache.Load("slot", 16, 16)!.pixels);
    }

    [Fact]
    public void A_picture_asked_for_again_is_read_from_the_cache_and_a_missing_one_is_painted_and_kept()
    {
        // The cache is static state shared with other code, so the finally block restores it even
        // when an assertion fails.
        var before = ArtStudio.Cache;
        try
        {
            ArtStudio.Cache = new ArtCache(folder, 1);
            int painted = 0;
            void Paint(ArtCanvas a) { painted++; a.canvas.Clear(new SkiaSharp.SKColor(10, 200, 30, 128)); }
            var first = ArtStudio.Picture("probe", 8, 4, 100f, Paint);
            var second = ArtStudio.Picture("probe", 8, 4, 100f, Paint);
            Assert.Equal(1, painted);
            Assert.Equal(first.image.pixels, second.image.pixels);
            // Overwriting the stored file forces a repaint, which also shows that the second
            // call's picture was not simply held in memory.
            File.WriteAllBytes(Path.Combine(folder, "probe.art"), [1, 2, 3]);
            var third = ArtStudio.Picture("probe", 8, 4, 100f, Paint);
            Assert.Equal(2, painted);
            Assert.Equal(first.image.pixels, third.image.pixels);
        }
        finally { ArtStudio.Cache = before; }
    }
}
