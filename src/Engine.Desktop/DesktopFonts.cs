using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Chipfall.Engine.Desktop;

/// <summary>
/// The TrueType faces text is drawn with: fontconfig's bold and regular sans, else DejaVu from
/// the usual places, else raylib's built-in font. A missing font never stops the game.
/// </summary>
sealed unsafe class DesktopFonts
{
    /// <summary>Glyphs are rasterised this tall and scaled down, so large text stays smooth.</summary>
    const int BaseSize = 72;

    static readonly string[] boldFallbacks =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
    };
    static readonly string[] regularFallbacks =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
    };

    /// <summary>raylib's padding around each glyph in the atlas, as its LoadFontEx leaves it.</summary>
    const int GlyphPadding = 4;

    Font bold, regular;
    bool boldLoaded, regularLoaded;
    byte[] utf8 = new byte[256];

    public string? BoldPath { get; private set; }
    /// <summary>The loaded faces' atlases hold premultiplied white, so text blends as the quads do.</summary>
    public bool Premultiplied => boldLoaded;
    public bool UsesDefaultFont => !boldLoaded;

    /// <summary>A face rasterised off the window's thread: its glyphs and its premultiplied atlas, not yet on the GPU.</summary>
    struct Face
    {
        public string? path;
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public Image atlas;
    }

    static readonly object gate = new();
    static readonly int[] codepoints = Codepoints();
    /// <summary>fontconfig's answers, asked once a process.</summary>
    static Task<string?>? boldPath, regularPath;
    /// <summary>The faces made from them, taken by the next window that opens.</summary>
    static Task<Face>? boldFace, regularFace;
    /// <summary>Every face being made, until it is done or waited for at the end.</summary>
    static readonly List<Task> rasterising = new();

    /// <summary>Starts asking fontconfig for the faces and rasterising them, so both are done when the window has opened.</summary>
    public static void Prefetch()
    {
        lock (gate)
        {
            boldPath ??= Task.Run(() => FindFace("sans:bold", boldFallbacks));
            regularPath ??= Task.Run(() => FindFace("sans", regularFallbacks));
            if (boldFace == null) rasterising.Add(boldFace = boldPath.ContinueWith(t => Rasterise(t.Result), TaskScheduler.Default));
            if (regularFace == null) rasterising.Add(regularFace = regularPath.ContinueWith(t => Rasterise(t.Result), TaskScheduler.Default));
            rasterising.RemoveAll(t => t.IsCompleted);
        }
    }

    /// <summary>True while the prefetched faces are still being found or rasterised.</summary>
    public static bool Prefetching
    {
        get { lock (gate) return rasterising.Exists(t => !t.IsCompleted); }
    }

    /// <summary>Waits for every face rasterising, taken by a window or not (raylib's font reader is at work in them until then).</summary>
    public static void WaitPrefetched()
    {
        Task[] now;
        lock (gate) { now = rasterising.ToArray(); rasterising.Clear(); }
        try { Task.WaitAll(now); } catch (AggregateException) { }
    }

    Task<Face>? takenBold, takenRegular;
    bool measuresEarly, loaded;

    /// <summary>Takes the faces the prefetch is making for this window (the next window makes its own).</summary>
    public void Take()
    {
        if (takenBold != null) return;
        Prefetch();
        lock (gate) { takenBold = boldFace; takenRegular = regularFace; boldFace = regularFace = null; }
        if (takenBold == null || takenRegular == null) throw new InvalidOperationException("the fonts were taken already");
    }

    /// <summary>
    /// Before <see cref="Load"/>: whether the faces can measure text already, once they are
    /// rasterised (waited for here). Measuring wants only the glyphs' metrics; raylib skips a font
    /// with no texture once its GPU side is up, so the faces measured with carry a stand-in id until
    /// theirs is made. raylib's built-in font, where no face was found, needs the window.
    /// </summary>
    public bool MeasuresEarly()
    {
        if (measuresEarly || loaded) return true;
        Take();
        var b = takenBold!.Result;
        var r = takenRegular!.Result;
        if (b.glyphs == null) return false;
        bold = Measuring(b);
        regular = r.path != b.path && r.glyphs != null ? Measuring(r) : bold;
        measuresEarly = true;
        return true;
    }

    static Font Measuring(Face face) => new()
    {
        BaseSize = BaseSize, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding,
        Texture = new Texture2D { Id = uint.MaxValue }, Recs = face.recs, Glyphs = face.glyphs,
    };

    public void Load()
    {
        Take();
        var boldMade = takenBold!.Result;
        var regularMade = takenRegular!.Result;
        measuresEarly = false;
        loaded = true;
        BoldPath = boldMade.path;
        boldLoaded = Upload(boldMade, out bold);
        if (regularMade.path != BoldPath) regularLoaded = Upload(regularMade, out regular);
        else Discard(regularMade);
        if (!boldLoaded)
        {
            Log.Warning("No TrueType font found; text uses raylib's built-in font");
            bold = Raylib.GetFontDefault();
        }
        if (!regularLoaded) regular = bold;
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        // punctuation and symbols a game text may use
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191,
            0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x266A, 0x25B6, 0x25C0, 0x2764, 0x221E });
        return list.ToArray();
    }

    static string? FindFace(string pattern, string[] fallbacks)
    {
        string? file = FontConfig.Match(pattern);
        if (file != null && File.Exists(file) && IsTrueType(file)) return file;
        // no fontconfig on this machine, or no face raylib reads: try the usual paths
        foreach (var f in fallbacks) if (File.Exists(f)) return f;
        return null;
    }

    // raylib reads .ttf and .otf; fontconfig may answer with a .pfb or .pcf face
    static bool IsTrueType(string file) =>
        file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// What raylib's LoadFontEx does before its upload, which needs no window: the glyphs at
    /// <see cref="BaseSize"/>, packed into an atlas. The atlas is made premultiplied here too.
    /// </summary>
    static Face Rasterise(string? path)
    {
        var face = new Face { path = path };
        if (path == null) return face;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return face; }
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            face.glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, c, codepoints.Length, FontType.Default);
        if (face.glyphs == null) return face;
        if (!PackAtlas(ref face))
        {
            Rectangle* recs;
            face.atlas = Raylib.GenImageFontAtlas(face.glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
            face.recs = recs;
        }
        Premultiply(ref face);
        return face;
    }

    /// <summary>
    /// The atlas packed here (<see cref="GlyphAtlas"/>), half of raylib's, in one channel:
    /// the glyphs' coverage, which is premultiplied white already. False, having made nothing,
    /// where the glyphs are not one channel or do not fit; raylib's packing is used then.
    /// </summary>
    static bool PackAtlas(ref Face face)
    {
        int n = codepoints.Length;
        var sizes = new (int w, int h)[n];
        for (int i = 0; i < n; i++)
        {
            var g = face.glyphs[i].Image;
            if (g.Data != null && g.Format != PixelFormat.UncompressedGrayscale) return false;
            sizes[i] = g.Data != null ? (g.Width, g.Height) : (0, 0);
        }
        var at = new (int x, int y)[n];
        var (width, height) = GlyphAtlas.Pack(sizes, GlyphPadding, at);
        if (width == 0) return false;
        byte* pixels = (byte*)Raylib.MemAlloc((uint)(width * height)); // zeroed
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(n * sizeof(Rectangle)));
        for (int i = 0; i < n; i++)
        {
            var (w, h) = sizes[i];
            recs[i] = new Rectangle(at[i].x, at[i].y, w, h);
            byte* src = (byte*)face.glyphs[i].Image.Data;
            for (int y = 0; y < h; y++)
                Buffer.MemoryCopy(src + y * w, pixels + (at[i].y + y) * width + at[i].x, w, w);
        }
        face.atlas = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        face.recs = recs;
        return true;
    }

    /// <summary>
    /// Makes the atlas premultiplied white in one channel: its coverage, which the sampler spreads
    /// to red, green, blue and alpha. A quarter of RGBA's memory; and the glyphs' own bitmaps, which
    /// drawing never reads, are freed.
    /// </summary>
    static void Premultiply(ref Face face)
    {
        ref var image = ref face.atlas;
        if (image.Format != PixelFormat.UncompressedGrayscale)
        {
            if (image.Format != PixelFormat.UncompressedGrayAlpha) Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
            byte* p = (byte*)image.Data;
            long n = (long)image.Width * image.Height;
            for (long i = 0; i < n; i++) p[i] = (byte)(p[2 * i] * p[2 * i + 1] / 255);
            image.Format = PixelFormat.UncompressedGrayscale;
        }
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(face.glyphs[i].Image);
            face.glyphs[i].Image = default;
        }
    }

    /// <summary>Puts a rasterised face on the GPU as a raylib font; false (with a warning) when it cannot be.</summary>
    static bool Upload(Face face, out Font font)
    {
        font = default;
        if (face.path == null) return false;
        uint id = 0;
        int width = face.atlas.Width, height = face.atlas.Height;
        if (face.glyphs != null)
        {
            id = Rlgl.LoadTexture(face.atlas.Data, face.atlas.Width, face.atlas.Height, PixelFormat.UncompressedGrayscale, 1);
            Raylib.UnloadImage(face.atlas);
            face.atlas = default;
        }
        if (id == 0)
        {
            Log.Warning($"Could not load the font {face.path}");
            Discard(face);
            return false;
        }
        GlCalls.BindTexture(GlCalls.Texture2D, id);
        GlCalls.TexParameteri(GlCalls.Texture2D, GlCalls.SwizzleAlpha, (int)GlCalls.Red);
        GlCalls.BindTexture(GlCalls.Texture2D, 0);
        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        font = new Font
        {
            BaseSize = BaseSize, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding,
            Texture = texture, Recs = face.recs, Glyphs = face.glyphs,
        };
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return true;
    }

    static void Discard(Face face)
    {
        if (face.atlas.Data != null) Raylib.UnloadImage(face.atlas);
        if (face.glyphs != null) Raylib.UnloadFontData(face.glyphs, codepoints.Length);
        if (face.recs != null) Raylib.MemFree(face.recs);
    }

    Font FaceOf(bool isBold) => isBold ? bold : regular;
    float Spacing(float size) => boldLoaded || measuresEarly ? 0f : size / 10f;

    /// <summary>Puts the text, null-terminated UTF-8, into the reused buffer.</summary>
    void Encode(ReadOnlySpan<char> text)
    {
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < need) utf8 = new byte[Math.Max(need, utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float size, bool isBold)
    {
        if (text.IsEmpty) return Vector2.Zero;
        Encode(text);
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(FaceOf(isBold), (sbyte*)p, size, Spacing(size));
    }

    /// <summary>
    /// Draws text with its anchor at screen point <paramref name="at"/> (raylib pixels, y down);
    /// an outline of some alpha is drawn first as offset copies around it.
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 at, Vector2 anchor, float size, bool isBold, float rotation,
        Raylib_cs.Color color, Raylib_cs.Color outline)
    {
        Encode(text);
        var face = FaceOf(isBold);
        float spacing = Spacing(size);
        fixed (byte* p = utf8)
        {
            if (outline.A > 0)
            {
                float t = MathF.Max(1f, size / 18f);
                for (int i = 0; i < 8; i++)
                {
                    float ang = i * (MathF.PI / 4f);
                    var off = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * t;
                    Raylib.DrawTextPro(face, (sbyte*)p, at + off, anchor, rotation, size, spacing, outline);
                }
            }
            Raylib.DrawTextPro(face, (sbyte*)p, at, anchor, rotation, size, spacing, color);
        }
    }

    public void Unload()
    {
        if (regularLoaded) Raylib.UnloadFont(regular);
        if (boldLoaded) Raylib.UnloadFont(bold);
        regularLoaded = boldLoaded = false;
    }
}
