using System.Buffers.Binary;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Chipfall.Engine.Desktop;

/// <summary>
/// Reads named symbols from the full symbol table (.symtab) of a 64-bit little-endian ELF file.
/// A shared library that is not stripped keeps there the functions it does not export, such as
/// the window library linked into raylib. Anything that does not read as expected is "not found",
/// never an exception.
/// </summary>
static class ElfSymbols
{
    const int HeaderSize = 64, SectionSize = 64, SymbolSize = 24;
    const uint SymbolTable = 2;
    /// <summary>Larger tables than this are not a library worth reading.</summary>
    const long MaxTable = 64L << 20;

    /// <summary>
    /// Fills <paramref name="values"/> with each name's value (its offset in the file's address
    /// space), 0 where the name is missing or defined twice. False when the file has no symbol
    /// table that reads whole.
    /// </summary>
    public static bool TryRead(string path, string[] names, ulong[] values)
    {
        if (names.Length != values.Length) throw new ArgumentException("one value per name", nameof(values));
        Array.Clear(values);
        try
        {
            using var file = File.OpenHandle(path);
            return Read(file, RandomAccess.GetLength(file), names, values);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    static bool Read(SafeFileHandle file, long length, string[] names, ulong[] values)
    {
        var header = new byte[HeaderSize];
        if (!ReadAt(file, length, 0, header)) return false;
        if (header[0] != 0x7F || header[1] != 'E' || header[2] != 'L' || header[3] != 'F') return false;
        if (header[4] != 2 || header[5] != 1) return false; // 64-bit, little-endian
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
        if (entrySize < SectionSize || count == 0) return false;

        var sections = new byte[entrySize * count];
        if (!ReadAt(file, length, sectionsAt, sections)) return false;
        for (int i = 0; i < count; i++)
        {
            var s = sections.AsSpan(i * entrySize, SectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(s[4..]) != SymbolTable) continue;
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(s[40..]);
            if (link >= count) return false;
            var strings = sections.AsSpan((int)link * entrySize, SectionSize);
            var symbols = Section(file, length, s);
            var text = Section(file, length, strings);
            if (symbols == null || text == null) return false;
            Match(symbols, text, names, values);
            return true;
        }
        return false;
    }

    /// <summary>A section's bytes, or null when it does not lie inside the file.</summary>
    static byte[]? Section(SafeFileHandle file, long length, ReadOnlySpan<byte> header)
    {
        ulong at = BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
        if (size == 0 || size > MaxTable) return null;
        var bytes = new byte[size];
        return ReadAt(file, length, at, bytes) ? bytes : null;
    }

    static bool ReadAt(SafeFileHandle file, long length, ulong at, byte[] into)
    {
        if (at > (ulong)length || (ulong)into.Length > (ulong)length - at) return false;
        int done = 0;
        while (done < into.Length)
        {
            int n = RandomAccess.Read(file, into.AsSpan(done), (long)at + done);
            if (n <= 0) return false;
            done += n;
        }
        return true;
    }

    static void Match(byte[] symbols, byte[] text, string[] names, ulong[] values)
    {
        var wanted = new byte[names.Length][];
        for (int i = 0; i < names.Length; i++) wanted[i] = Encoding.ASCII.GetBytes(names[i]);
        var twice = new bool[names.Length];
        for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
        {
            var sym = symbols.AsSpan(at, SymbolSize);
            uint name = BinaryPrimitives.ReadUInt32LittleEndian(sym);
            ushort sectionIndex = BinaryPrimitives.ReadUInt16LittleEndian(sym[6..]);
            ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            if (sectionIndex == 0 || value == 0 || name >= text.Length) continue; // undefined
            var rest = text.AsSpan((int)name);
            int end = rest.IndexOf((byte)0);
            if (end < 0) continue;
            var found = rest[..end];
            for (int i = 0; i < wanted.Length; i++)
            {
                if (!found.SequenceEqual(wanted[i])) continue;
                if (values[i] != 0 && values[i] != value) twice[i] = true;
                values[i] = value;
            }
        }
        for (int i = 0; i < names.Length; i++) if (twice[i]) values[i] = 0;
    }
}
