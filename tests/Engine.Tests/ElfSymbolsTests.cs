/*
 * Checks ElfSymbols.TryRead against the raylib library shipped for Linux on x64, first intact and
 * then spoiled in a different way per case. The intact test reads the table on any system; on
 * Linux x64 it also loads the library and holds the loader's addresses against the table's values.
 * The damage test writes a spoiled copy to a temporary directory and expects false and nothing but
 * zeros. Both share Names, whose order decides which index of the result belongs to which
 * function.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Chipfall.Engine.Desktop;
using Xunit;

namespace Chipfall.Engine.Tests;

public class ElfSymbolsTests
{
    /// <summary>The raylib the game ships for Linux on x64, beside the tests.</summary>
    static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    /// <summary>
    /// The first five must be found and index 5 must stay zero, so the loop bound and the last
    /// check in the first test depend on this order.
    /// </summary>
    static readonly string[] Names =
    {
        "InitWindow", "GetWindowHandle", "glfwSetMouseButtonCallback", "glfwSetWindowRefreshCallback", "MouseButtonCallback", "NoSuchFunctionAnywhere",
    };

    [Fact]
    public void TheShippedRaylibNamesTheWindowLibrarysFunctions()
    {
        var values = new ulong[Names.Length];
        Assert.True(ElfSymbols.TryRead(Shipped, Names, values));
        for (int i = 0; i < 5; i++) Assert.True(values[i] != 0, Names[i] + " not found");
        Assert.Equal(0ul, values[5]);

        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return;
        // loaded, the exports lie as far apart as the table says, and the file mapped there is this one
        var lib = NativeLibrary.Load(Shipped);
        var init = NativeLibrary.GetExport(lib, "InitWindow");
        var handle = NativeLibrary.GetExport(lib, "GetWindowHandle");
        // The load address is not known beforehand, but it cancels out in the difference of two
        // exports.
        Assert.Equal((long)values[0] - (long)values[1], (long)init - (long)handle);
        // Libraries are mapped at whole pages, so the low 12 bits of an address and of its table
        // value agree.
        Assert.Equal(0, ((long)init - (long)values[0]) & 0xFFF);
        Assert.Equal(Path.GetFullPath(Shipped), GlfwHooks.MappedFile(init));
        Assert.Null(GlfwHooks.MappedFile(IntPtr.Zero));
    }

    public enum Damage { Missing, Empty, HeaderCut, SectionsCut, HalfFile, NotElf, ThirtyTwoBit, TableOutside, TableLinkOutside, SectionsOutside }

    [Theory]
    [InlineData(Damage.Missing)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.HeaderCut)]
    [InlineData(Damage.SectionsCut)]
    [InlineData(Damage.HalfFile)]
    [InlineData(Damage.NotElf)]
    [InlineData(Damage.ThirtyTwoBit)]
    [InlineData(Damage.TableOutside)]
    [InlineData(Damage.TableLinkOutside)]
    [InlineData(Damage.SectionsOutside)]
    public void ADamagedFileFindsNothingAndThrowsNothing(Damage damage)
    {
        string dir = Directory.CreateTempSubdirectory("chipfall-elf-").FullName;
        try
        {
            string path = Path.Combine(dir, "libraylib.so");
            if (damage != Damage.Missing) File.WriteAllBytes(path, Damaged(File.ReadAllBytes(Shipped), damage));
            var values = new ulong[Names.Length];
            // Filled with ones, so the zeros checked below can only come from TryRead itself.
            Array.Fill(values, 1ul);
            Assert.False(ElfSymbols.TryRead(path, Names, values));
            Assert.All(values, v => Assert.Equal(0ul, v));
        }
        finally { Directory.Delete(dir, true); }
    }

    static byte[] Damaged(byte[] elf, Damage damage)
    {
        long sectionsAt = BinaryPrimitives.ReadInt64LittleEndian(elf.AsSpan(0x28));
        int entry = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3A)), count = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3C));
        // The span lies over elf itself, so writing through it edits the bytes that are returned.
        Span<byte> Table()
        {
            for (int i = 0; i < count; i++)
            {
                var s = elf.AsSpan((int)sectionsAt + i * entry, entry);
                if (BinaryPrimitives.ReadUInt32LittleEndian(s[4..]) == 2) return s;
            }
            throw new InvalidOperationException("the shipped library has no symbol table");
        }
        switch (damage)
        {
            case Damage.Empty: return Array.Empty<byte>();
            // The section offset starts at byte 0x28, which is 40, so this cut ends just before
            // it.
            case Damage.HeaderCut: return elf[..40];
            case Damage.SectionsCut: return elf[..(elf.Length - 1)]; // the section headers come last
            case Damage.HalfFile: return elf[..(elf.Length / 2)];
            case Damage.NotElf: elf[1] = (byte)'X'; return elf;
            case Damage.ThirtyTwoBit: elf[4] = 1; return elf;
            // Only 8 bytes remain after the new offset, less than the 24 of a single 64-bit
            // symbol.
            case Damage.TableOutside: BinaryPrimitives.WriteInt64LittleEndian(Table()[24..], elf.Length - 8); return elf;
            case Damage.TableLinkOutside: BinaryPrimitives.WriteUInt32LittleEndian(Table()[40..], 60000); return elf;
            // Adding even one header's size to this offset overflows a signed 64-bit number, so a
            // plain sum would turn negative and look in range.
            case Damage.SectionsOutside: BinaryPrimitives.WriteInt64LittleEndian(elf.AsSpan(0x28), long.MaxValue - 10); return elf;
        }
        return elf;
    }
}
