using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineImage = Chipfall.Engine.Drawing.Image;

namespace Chipfall.Engine.Desktop;

/// <summary>
/// GPU textures of engine images, uploaded on first use and again when an image's version
/// changes. Pixels go up premultiplied, so bilinear filtering and mipmaps leave no dark fringes
/// around transparent edges; they go up a strip of rows at a time, so no copy of a whole image
/// stays behind. Textures of images that were collected are released in sweeps.
/// </summary>
sealed class TextureCache
{
    sealed class Entry
    {
        public Texture2D texture;
        public int version;
        public WeakReference<EngineImage> image = null!;
        /// <summary>Every pixel fully opaque: drawn untinted, it needs no blending.</summary>
        public bool opaque;
        /// <summary>Each row's longest run of fully opaque texels, [from, to); null when every texel is opaque.</summary>
        public short[]? runFrom, runTo;
        /// <summary>Whether the texture samples its smaller levels now (see <see cref="SetMagnifiedOnly"/>).</summary>
        public bool mipmapped = true;
    }

    const int SweepEvery = 300;
    /// <summary>Pixels go up in strips of rows through a buffer this big, so no screen-sized copy is kept for the upload.</summary>
    const int StripBytes = 64 * 1024;
    readonly List<Entry> entries = new();
    byte[] strip = new byte[StripBytes];
    int framesToSweep = SweepEvery;
    /// <summary>Frames the uploads must have rested before the pixels given up go back to the system.</summary>
    const int TrimAfter = 120;
    const long TrimWorth = 1 << 20;
    long releasedSinceTrim;
    int framesSinceUpload;

    public int Count => entries.Count;

    /// <summary>Gives up each image's pixels once its texture is made (the game's window: nothing reads them again).</summary>
    public bool ReleasePixels { get; set; }

    /// <summary>True once, when pixels worth giving back were released and no upload followed for a while.</summary>
    public bool TrimDue
    {
        get
        {
            if (releasedSinceTrim < TrimWorth || framesSinceUpload < TrimAfter) return false;
            releasedSinceTrim = 0;
            return true;
        }
    }

    public unsafe uint TextureOf(EngineImage image)
    {
        if (image.hostTexture is not Entry e)
        {
            e = new Entry { image = new WeakReference<EngineImage>(image), version = image.version };
            // the smaller levels go up with the picture, made here as the driver would make them
            if (MipChain.Exact(image.width, image.height)) e.texture = LoadWithLevels(image, out e.opaque);
            else
            {
                uint id = Rlgl.LoadTexture(null, image.width, image.height, PixelFormat.UncompressedR8G8B8A8, 1);
                e.texture = new Texture2D { Id = id, Width = image.width, Height = image.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.opaque = Upload(image, id);
                Raylib.GenTextureMipmaps(ref e.texture);
            }
            Raylib.SetTextureFilter(e.texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(e.texture, TextureWrap.Clamp);
            FindOpaqueRuns(e, image);
            image.hostTexture = e;
            entries.Add(e);
            framesSinceUpload = 0;
            if (ReleasePixels)
            {
                releasedSinceTrim += image.pixels.Length;
                image.ReleasePixels();
            }
        }
        else if (e.version != image.version)
        {
            e.version = image.version;
            e.opaque = Upload(image, e.texture.Id);
            Raylib.GenTextureMipmaps(ref e.texture);
            FindOpaqueRuns(e, image);
        }
        return e.texture.Id;
    }

    /// <summary>Notes each row's longest run of opaque texels, so a quad showing only those is known to hide what lies under it.</summary>
    static void FindOpaqueRuns(Entry e, EngineImage image)
    {
        if (e.opaque || image.width > short.MaxValue) { e.runFrom = e.runTo = null; return; }
        var px = image.pixels;
        int w = image.width;
        var from = e.runFrom is { } f && f.Length == image.height ? f : new short[image.height];
        var to = e.runTo is { } t && t.Length == image.height ? t : new short[image.height];
        for (int y = 0; y < image.height; y++)
        {
            int best = 0, bestAt = 0, run = 0, at = 0, row = y * w * 4 + 3;
            for (int x = 0; x < w; x++)
            {
                if (px[row + x * 4] == 255) { if (run++ == 0) at = x; if (run > best) { best = run; bestAt = at; } }
                else run = 0;
            }
            from[y] = (short)bestAt;
            to[y] = (short)(bestAt + best);
        }
        e.runFrom = from;
        e.runTo = to;
    }

    /// <summary>True when every texel of columns [x0, x1) and rows [y0, y1) (clamped to the image) is fully opaque, as last uploaded.</summary>
    public static bool IsOpaque(EngineImage image, int x0, int y0, int x1, int y1)
    {
        if (image.hostTexture is not Entry e) return false;
        if (e.opaque) return true;
        if (e.runFrom == null || e.runTo == null) return false;
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0);
        x1 = Math.Min(image.width, x1); y1 = Math.Min(image.height, y1);
        if (x1 <= x0 || y1 <= y0) return false;
        for (int y = y0; y < y1; y++)
            if (e.runFrom[y] > x0 || e.runTo[y] < x1) return false;
        return true;
    }

    const int MinFilter = 0x2801, Linear = 0x2601, LinearMipmapLinear = 0x2703;

    /// <summary>
    /// Where a texture is drawn no smaller than it is, its smaller levels are never sampled: the
    /// filter then leaves them out, which looks the same and costs software GL less. The caller
    /// flushes what was batched with the old filter first. False when nothing had to change.
    /// </summary>
    public static bool SetMagnifiedOnly(EngineImage image, bool magnified)
    {
        if (image.hostTexture is not Entry e || e.mipmapped != magnified) return false;
        e.mipmapped = !magnified;
        Rlgl.TextureParameters(e.texture.Id, MinFilter, magnified ? Linear : LinearMipmapLinear);
        return true;
    }

    /// <summary>Whether a change of <see cref="SetMagnifiedOnly"/> is due.</summary>
    public static bool FilterDue(EngineImage image, bool magnified) => image.hostTexture is Entry e && e.mipmapped == magnified;

    /// <summary>True when the image's texture, as last uploaded, has no pixel short of opaque.</summary>
    public static bool IsOpaque(EngineImage image) => image.hostTexture is Entry e && e.opaque;

    sealed class Prepared
    {
        public byte[] chain = null!;
        public int version;
        public bool opaque;
    }

    /// <summary>Uploads made ready on another thread: the picture premultiplied with its smaller levels.</summary>
    static readonly ConditionalWeakTable<EngineImage, Prepared> prepared = new();

    /// <summary>
    /// Makes the upload of a big picture ready off the window's thread, so its first frame only
    /// hands it over. Any thread; the window takes it only while the picture's version still matches.
    /// </summary>
    public static void Prepare(EngineImage image)
    {
        if (image == null || image.hostTexture != null || !MipChain.Exact(image.width, image.height) || prepared.TryGetValue(image, out _)) return;
        int version = image.version;
        byte[] pixels;
        try { pixels = image.pixels; }
        catch (InvalidOperationException) { return; } // already up, its pixels given back
        var chain = new byte[MipChain.Bytes(image.width, image.height)];
        bool opaque = Premultiply(pixels, 0, pixels.Length, chain);
        MipChain.Build(chain, image.width, image.height);
        prepared.AddOrUpdate(image, new Prepared { chain = chain, version = version, opaque = opaque });
        // the window went up without it meanwhile: keep no copy
        if (image.hostTexture != null) prepared.Remove(image);
    }

    /// <summary>The picture and every smaller level in one upload, through a buffer that is dropped after it.</summary>
    static unsafe Texture2D LoadWithLevels(EngineImage image, out bool opaque)
    {
        byte[] chain;
        if (prepared.TryGetValue(image, out var ready) && ready.version == image.version)
        {
            chain = ready.chain;
            opaque = ready.opaque;
        }
        else
        {
            chain = new byte[MipChain.Bytes(image.width, image.height)];
            opaque = Premultiply(image.pixels, 0, image.pixels.Length, chain);
            MipChain.Build(chain, image.width, image.height);
        }
        prepared.Remove(image);
        int levels = MipChain.Levels(image.width, image.height);
        uint id;
        fixed (byte* p = chain) id = Rlgl.LoadTexture(p, image.width, image.height, PixelFormat.UncompressedR8G8B8A8, levels);
        return new Texture2D { Id = id, Width = image.width, Height = image.height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Premultiplies the image a strip of rows at a time and writes each strip into the texture; true when it is all opaque.</summary>
    unsafe bool Upload(EngineImage image, uint id)
    {
        bool opaque = true;
        var src = image.pixels;
        int rowBytes = image.width * 4;
        if (strip.Length < rowBytes) strip = new byte[rowBytes];
        int rows = strip.Length / rowBytes;
        for (int y = 0; y < image.height; y += rows)
        {
            int n = Math.Min(rows, image.height - y);
            opaque &= Premultiply(src, y * rowBytes, n * rowBytes, strip);
            fixed (byte* p = strip) Rlgl.UpdateTexture(id, 0, y, image.width, n, PixelFormat.UncompressedR8G8B8A8, p);
        }
        return opaque;
    }

    static bool Premultiply(byte[] src, int from, int count, byte[] into)
    {
        int all = 255;
        for (int i = 0; i < count; i += 4)
        {
            int a = src[from + i + 3];
            all &= a;
            into[i] = (byte)((src[from + i] * a + 127) / 255);
            into[i + 1] = (byte)((src[from + i + 1] * a + 127) / 255);
            into[i + 2] = (byte)((src[from + i + 2] * a + 127) / 255);
            into[i + 3] = (byte)a;
        }
        return all == 255;
    }

    /// <summary>Once a frame: now and then, frees the textures of images nobody holds any more.</summary>
    public void EndFrame()
    {
        if (framesSinceUpload < TrimAfter) framesSinceUpload++;
        if (--framesToSweep > 0) return;
        framesToSweep = SweepEvery;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].image.TryGetTarget(out _)) continue;
            Raylib.UnloadTexture(entries[i].texture);
            entries.RemoveAt(i);
        }
    }

    public void Clear()
    {
        foreach (var e in entries)
        {
            Raylib.UnloadTexture(e.texture);
            if (e.image.TryGetTarget(out var img) && img.hostTexture == e) img.hostTexture = null;
        }
        entries.Clear();
    }
}
