using Chipfall.Board;

namespace Chipfall.Editor;

/// <summary>
/// What a level holds: its settings, its size and every cell of its seven layers, in profile
/// coordinates (x from the left, r from the top row, as the file and the checker count them).
/// Cells outside the size always hold their layer's default, so two states are equal exactly
/// when they would write the same level.
/// </summary>
public sealed class LevelState : IEquatable<LevelState>
{
    public const int MaxSize = LevelProfile.maxSize;
    public static readonly int LayerCount = Enum.GetValues<EditLayer>().Length;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public LevelSettings Settings { get; set; } = new();

    // [layer][x + MaxSize * r]
    readonly sbyte[][] cells;

    public LevelState(int width, int height)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        cells = new sbyte[LayerCount][];
        for (int l = 0; l < LayerCount; l++)
        {
            cells[l] = new sbyte[MaxSize * MaxSize];
            Array.Fill(cells[l], (sbyte)PaletteItem.Default((EditLayer)l));
        }
    }

    static int Index(int x, int r) => x + MaxSize * r;

    static void CheckSize(int width, int height)
    {
        if (width < 1 || height < 1 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"a board is 1 to {MaxSize} cells each way, not {width} x {height}");
    }

    public bool Inside(int x, int r) => x >= 0 && r >= 0 && x < Width && r < Height;

    /// <summary>The layer's value at the cell; the default outside the board.</summary>
    public int Get(EditLayer layer, int x, int r) =>
        Inside(x, r) ? cells[(int)layer][Index(x, r)] : PaletteItem.Default(layer);

    /// <summary>Sets one value as it is, without the rules a brush follows; false outside the board.</summary>
    public bool Set(EditLayer layer, int x, int r, int value)
    {
        if (!Inside(x, r)) return false;
        cells[(int)layer][Index(x, r)] = (sbyte)value;
        return true;
    }

    public bool IsSlot(int x, int r) => Get(EditLayer.Slots, x, r) == 1;

    /// <summary>Whether the layer holds its default on every cell (chips count on slots only: a hole has none).</summary>
    public bool IsDefault(EditLayer layer)
    {
        int d = PaletteItem.Default(layer);
        for (int r = 0; r < Height; r++)
            for (int x = 0; x < Width; x++)
            {
                if (layer == EditLayer.Chips && !IsSlot(x, r)) continue;
                if (Get(layer, x, r) != d) return false;
            }
        return true;
    }

    /// <summary>Whether the layer holds the same values as in <paramref name="other"/> on every cell.</summary>
    public bool SameLayer(LevelState other, EditLayer layer) =>
        Width == other.Width && Height == other.Height && cells[(int)layer].AsSpan().SequenceEqual(other.cells[(int)layer]);

    /// <summary>
    /// Changes the size, anchored top-left: what still fits stays, new cells are plain slots with
    /// a random chip, and walls left on the new right column or bottom row go (they would cut nothing).
    /// </summary>
    public void Resize(int width, int height)
    {
        CheckSize(width, height);
        for (int l = 0; l < LayerCount; l++)
        {
            sbyte d = (sbyte)PaletteItem.Default((EditLayer)l);
            for (int r = 0; r < MaxSize; r++)
                for (int x = 0; x < MaxSize; x++)
                    if (x >= width || r >= height) cells[l][Index(x, r)] = d;
        }
        Width = width;
        Height = height;
        for (int r = 0; r < height; r++) Set(EditLayer.WallsV, width - 1, r, 0);
        for (int x = 0; x < width; x++) Set(EditLayer.WallsH, x, height - 1, 0);
    }

    public LevelState Clone()
    {
        var c = new LevelState(Width, Height) { Settings = Settings };
        for (int l = 0; l < LayerCount; l++) cells[l].CopyTo(c.cells[l], 0);
        return c;
    }

    public void CopyFrom(LevelState other)
    {
        Width = other.Width;
        Height = other.Height;
        Settings = other.Settings;
        for (int l = 0; l < LayerCount; l++) other.cells[l].CopyTo(cells[l], 0);
    }

    public bool Equals(LevelState? other)
    {
        if (other is null) return false;
        if (ReferenceEquals(this, other)) return true;
        if (Width != other.Width || Height != other.Height || Settings != other.Settings) return false;
        for (int l = 0; l < LayerCount; l++)
            if (!cells[l].AsSpan().SequenceEqual(other.cells[l])) return false;
        return true;
    }

    public override bool Equals(object? obj) => Equals(obj as LevelState);

    public override int GetHashCode()
    {
        var h = new HashCode();
        h.Add(Width);
        h.Add(Height);
        h.Add(Settings);
        foreach (var layer in cells) h.AddBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(layer.AsSpan()));
        return h.ToHashCode();
    }
}
