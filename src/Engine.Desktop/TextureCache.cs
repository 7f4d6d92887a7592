using Raylib_cs;
using EngineImage = Chipfall.Engine.Drawing.Image;

namespace Chipfall.Engine.Desktop;

/// <summary>
/// GPU textures of engine images, uploaded on first use and again when an image's version
/// changes. Pixels go up premultiplied, so bilinear filtering and mipmaps leave no dark fringes
/// around transparent edges. Textures of images that were collected are released in sweeps.
/// </summary>
sealed class TextureCache
{
    sealed class Entry
    {
        public Texture2D texture;
        public int version;
        public WeakReference<EngineImage> image;
    }

    const int SweepEvery = 300;
    readonly List<Entry> entries = new();
    byte[] scratch = Array.Empty<byte>();
    int framesToSweep = SweepEvery;

    public int Count => entries.Count;

    public unsafe uint TextureOf(EngineImage image)
    {
        if (image.hostTexture is not Entry e)
        {
            e = new Entry { image = new WeakReference<EngineImage>(image), version = image.version };
            // the levels go up with the picture, made here as the driver would make them
            bool levels = MipChain.Exact(image.width, image.height);
            Premultiply(image, levels ? MipChain.Bytes(image.width, image.height) : 0);
            if (levels) MipChain.Build(scratch, image.width, image.height);
            fixed (byte* p = scratch)
            {
                var img = new Raylib_cs.Image
                {
                    Data = p, Width = image.width, Height = image.height,
                    Mipmaps = levels ? MipChain.Levels(image.width, image.height) : 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                e.texture = Raylib.LoadTextureFromImage(img);
            }
            if (!levels) Raylib.GenTextureMipmaps(ref e.texture);
            Raylib.SetTextureFilter(e.texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(e.texture, TextureWrap.Clamp);
            image.hostTexture = e;
            entries.Add(e);
        }
        else if (e.version != image.version)
        {
            e.version = image.version;
            Premultiply(image);
            fixed (byte* p = scratch) Raylib.UpdateTexture(e.texture, p);
            Raylib.GenTextureMipmaps(ref e.texture);
        }
        return e.texture.Id;
    }

    void Premultiply(EngineImage image, int room = 0)
    {
        var src = image.pixels;
        if (scratch.Length < Math.Max(room, src.Length)) scratch = new byte[Math.Max(room, src.Length)];
        for (int i = 0; i < src.Length; i += 4)
        {
            int a = src[i + 3];
            scratch[i] = (byte)((src[i] * a + 127) / 255);
            scratch[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            scratch[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            scratch[i + 3] = (byte)a;
        }
    }

    /// <summary>Once a frame: now and then, frees the textures of images nobody holds any more.</summary>
    public void EndFrame()
    {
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
