using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Chipfall.Board;
using Chipfall.Chips;

namespace Chipfall.Session;

/// <summary>
/// The chips of the board read once into flat arrays with a border two empty cells deep around
/// the board, so a walk along a line stops at the edge and a look two cells ahead stays in the
/// array without testing for either: cell (x, y) is at (x + 2) * stride + y + 2. Per cell, the
/// colour a line can use there (a chip that cannot match now, no chip and no slot all read as
/// None), the chip's potential, and, when asked for, whether a chip is there and whether it is a bomb.
/// The game reads them from the scene; the lab's model writes its own board into them cell by cell.
/// </summary>
public sealed class BoardCells
{
    /// <summary>A cell no line can pass.</summary>
    public const int None = int.MinValue;
    const int Border = 2;

    public int[] colours = Array.Empty<int>(), potencials = Array.Empty<int>();
    /// <summary>Per cell, its colour as one bit (id &amp; 31), none for None: two cells may share a colour only where their bits meet.</summary>
    public uint[] bits = Array.Empty<uint>();
    public bool[] present = Array.Empty<bool>(), special = Array.Empty<bool>();
    public int width, height;
    /// <summary>The step from a cell to its neighbour on the right: the column with its border cells.</summary>
    public int stride;
    /// <summary>Whether anything falls: then a chip's own test decides whether it can match.</summary>
    public bool falling;

    public int Index(int x, int y) => (x + Border) * stride + y + Border;

    /// <summary>Reads the board the field assistant holds; with <paramref name="kinds"/>, also which chips are bombs.</summary>
    public void Read(FieldAssistant fa, bool kinds)
    {
        var f = fa.field ?? throw new InvalidOperationException("there is no board to read");
        Size(f.width, f.height);
        // chips ask the ambient session whether anything falls
        var session = SessionAssistant.main;
        falling = session != null && session.gravity != 0;
        var grid = fa.Grid;
        bool fall = falling;
        int[] col = colours, pot = potencials;
        uint[] bit = bits;
        bool[] pre = present, spe = special;
        if (!Fits(grid, width, height) || !Fits(f.slots, width, height))
        {
            // a field that is not the one the slots were built for: ask cell by cell
            for (int x = 0; x < width; x++)
                for (int y = 0; y < height; y++)
                    Put(Index(x, y), fa.GetSlot(x, y)?.GetChip(), fall, kinds, col, pot, bit, pre, spe);
            return;
        }
        var slots = Flat(f.slots);
        var cells = Flat(grid);
        for (int x = 0, i = 0, W = width, H = height; x < W; x++)
            for (int y = 0, to = Index(x, 0); y < H; y++, i++, to++)
            {
                // as GetSlot answers
                var s = slots[i] ? cells[i] : null;
                Put(to, s != null && s.Alive ? s.GetChip() : null, fall, kinds, col, pot, bit, pre, spe);
            }
    }

    /// <summary>
    /// Makes the arrays fit a board of w × h; a caller that writes the board itself then sets
    /// every cell with <see cref="Set"/> (and <see cref="falling"/>).
    /// </summary>
    public void Size(int w, int h)
    {
        int n = (w + 2 * Border) * (h + 2 * Border);
        if (w == width && h == height && colours.Length == n) return;
        width = w;
        height = h;
        stride = h + 2 * Border;
        // the border stays empty: only board cells are ever written
        colours = new int[n]; potencials = new int[n]; bits = new uint[n];
        present = new bool[n]; special = new bool[n];
        Array.Fill(colours, None);
    }

    /// <summary>
    /// One cell of a board the caller writes, at <see cref="Index"/>: the colour a line can use
    /// there (<see cref="None"/> where none can), the power of its piece, whether a chip is there
    /// and whether it is a bomb.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Set(int i, int colour, int power, bool chip, bool bomb)
    {
        colours[i] = colour;
        bits[i] = colour == None ? 0 : 1u << (colour & 31);
        potencials[i] = (uint)power < (uint)potencialOf.Length ? potencialOf[power] : Chip.GetPotencial(power);
        present[i] = chip;
        special[i] = bomb;
    }

    /// <summary>One cell; whether chips are there and which are bombs only with <paramref name="kinds"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Put(int i, Chip? c, bool falling, bool kinds, int[] col, int[] pot, uint[] bit, bool[] pre, bool[] spe)
    {
        if (c == null)
        {
            col[i] = None;
            pot[i] = 0;
            bit[i] = 0;
            if (kinds) pre[i] = spe[i] = false;
            return;
        }
        // on a still board only a chip on its way out cannot match
        bool on = falling ? c.IsMatcheble() : !c.destroing;
        int id = c.id;
        col[i] = on ? id : None;
        bit[i] = on ? 1u << (id & 31) : 0;
        int power = c.powerId;
        pot[i] = (uint)power < (uint)potencialOf.Length ? potencialOf[power] : Chip.GetPotencial(power);
        if (kinds)
        {
            pre[i] = true;
            spe[i] = c.chipType != "SimpleChip";
        }
    }

    // the potentials of the powers a chip has, looked up without a call for every cell
    static readonly int[] potencialOf = { Chip.GetPotencial(0), Chip.GetPotencial(1), Chip.GetPotencial(2), Chip.GetPotencial(3) };

    public static bool Fits<T>(T[,] a, int w, int h) => a.GetLength(0) == w && a.GetLength(1) == h;

    /// <summary>
    /// A layer of the field as its flat run of w × h cells: the array itself, or where it is of
    /// another size, its first w × h cells copied into <paramref name="copy"/>.
    /// </summary>
    public static Span<T> Layer<T>(T[,] a, int w, int h, ref T[] copy)
    {
        if (Fits(a, w, h)) return Flat(a);
        if (copy.Length < w * h) copy = new T[w * h];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++) copy[x * h + y] = a[x, y];
        return copy.AsSpan(0, w * h);
    }

    /// <summary>A two-dimensional array as the flat run of cells it is stored as, [x, y] at x * height + y.</summary>
    public static Span<T> Flat<T>(T[,] a) =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, T>(ref MemoryMarshal.GetArrayDataReference(a)), a.Length);
}
