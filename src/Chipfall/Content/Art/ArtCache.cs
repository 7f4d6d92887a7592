using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Storage;

namespace Chipfall.Content.Art;

/// <summary>
/// Pictures once painted, kept in a folder of the player's data so that a later start reads them
/// instead of loading Skia and painting again. Each picture is a file of its own: its name, a key
/// made of the painting code (the game's build) and Skia's version, its size, the straight-alpha
/// pixels and a checksum of all that. A file that is missing, foreign, torn, of another build or
/// another size is not used: the picture is painted and written again.
/// </summary>
public sealed class ArtCache
{
    const uint Magic = 0x31414643; // "CFA1"
    const int HeaderBytes = 4 + 8 + 4 + 4, TrailerBytes = 8;
    const string Extension = ".art";

    readonly AtomicFileStore store;
    readonly ulong key;

    public ArtCache(string folder) : this(folder, BuildKey()) { }

    /// <summary>A cache whose pictures belong to the given key (tests: a build of their own).</summary>
    public ArtCache(string folder, ulong key)
    {
        store = new AtomicFileStore(folder);
        this.key = key;
    }

    public string Folder => store.directory;

    /// <summary>The game's build and Skia's: a new one of either paints everything again.</summary>
    static ulong BuildKey()
    {
        var mvid = typeof(ArtCache).Module.ModuleVersionId.ToByteArray();
        // read from the assembly's name only, so Skia itself is not loaded to learn it
        string skia = "";
        foreach (var a in typeof(ArtCache).Assembly.GetReferencedAssemblies())
            if (a.Name == "SkiaSharp") skia = a.Version?.ToString() ?? "";
        var bytes = new byte[mvid.Length + skia.Length * 2];
        mvid.CopyTo(bytes, 0);
        MemoryMarshal.AsBytes(skia.AsSpan()).CopyTo(bytes.AsSpan(mvid.Length));
        return Hash(bytes);
    }

    string FileOf(string name) => name + Extension;

    /// <summary>The picture kept under that name at that size for this build, or null.</summary>
    public Image? Load(string name, int width, int height)
    {
        long pixels = (long)width * height * 4;
        long expected = HeaderBytes + pixels + TrailerBytes;
        string path;
        try { path = store.PathOf(FileOf(name)); }
        catch (ArgumentException) { return null; }
        try
        {
            var info = new FileInfo(path);
            // only a plain file of exactly the right length is opened: anything else is not ours
            if (!info.Exists || info.LinkTarget != null || info.Length != expected) return null;
            Span<byte> header = stackalloc byte[HeaderBytes];
            var data = new byte[pixels];
            Span<byte> trailer = stackalloc byte[TrailerBytes];
            using (var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan))
            {
                fs.ReadExactly(header);
                fs.ReadExactly(data);
                fs.ReadExactly(trailer);
            }
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic
                || BinaryPrimitives.ReadUInt64LittleEndian(header[4..]) != key
                || BinaryPrimitives.ReadInt32LittleEndian(header[12..]) != width
                || BinaryPrimitives.ReadInt32LittleEndian(header[16..]) != height) return null;
            ulong sum = Hash(data, Hash(header, NameSeed(name)));
            if (BinaryPrimitives.ReadUInt64LittleEndian(trailer) != sum) return null;
            return new Image(width, height, data);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Keeps the picture for the next start; false when the disk refused (the next start paints it again).</summary>
    public bool Save(string name, Image image)
    {
        var pixels = image.pixels;
        var bytes = new byte[HeaderBytes + pixels.Length + TrailerBytes];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
        BinaryPrimitives.WriteUInt64LittleEndian(span[4..], key);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], image.width);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], image.height);
        pixels.CopyTo(span[HeaderBytes..]);
        ulong sum = Hash(pixels, Hash(span[..HeaderBytes], NameSeed(name)));
        BinaryPrimitives.WriteUInt64LittleEndian(span[(HeaderBytes + pixels.Length)..], sum);
        try { return store.WriteBytes(FileOf(name), bytes); }
        catch (ArgumentException) { return false; }
    }

    /// <summary>Whether a file for that picture is there at all (a hint that the start will need no Skia; <see cref="Load"/> decides).</summary>
    public bool Has(string name)
    {
        try { return File.Exists(store.PathOf(FileOf(name))); }
        catch (ArgumentException) { return false; }
    }

    static ulong NameSeed(string name) => Hash(MemoryMarshal.AsBytes(name.AsSpan()));

    /// <summary>A quick 64-bit hash over four lanes of words: enough to tell a torn or altered file, not a secret.</summary>
    internal static ulong Hash(ReadOnlySpan<byte> data, ulong seed = 0x9E3779B97F4A7C15UL)
    {
        const ulong P1 = 0x9E3779B185EBCA87UL, P2 = 0xC2B2AE3D27D4EB4FUL;
        ulong a = seed ^ P1, b = seed ^ P2, c = seed + P1, d = seed - P2;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        int i = 0;
        for (; i + 4 <= words.Length; i += 4)
        {
            a = ulong.RotateLeft(a + words[i] * P2, 31) * P1;
            b = ulong.RotateLeft(b + words[i + 1] * P2, 31) * P1;
            c = ulong.RotateLeft(c + words[i + 2] * P2, 31) * P1;
            d = ulong.RotateLeft(d + words[i + 3] * P2, 31) * P1;
        }
        ulong h = ulong.RotateLeft(a, 1) + ulong.RotateLeft(b, 7) + ulong.RotateLeft(c, 12) + ulong.RotateLeft(d, 18);
        for (; i < words.Length; i++) h = ulong.RotateLeft(h ^ (words[i] * P2), 27) * P1;
        for (int j = words.Length * 8; j < data.Length; j++) h = ulong.RotateLeft(h ^ (data[j] * P1), 11) * P2;
        h ^= (ulong)data.Length;
        h ^= h >> 33; h *= P2; h ^= h >> 29; h *= P1; h ^= h >> 32;
        return h;
    }
}
