namespace Chipfall.Editor;

/// <summary>What a brush puts on a cell: one layer's value (see <see cref="EditLayer"/> for the values).</summary>
public readonly record struct PaletteItem(EditLayer Layer, int Value)
{
    public static readonly PaletteItem Slot = new(EditLayer.Slots, 1);
    public static readonly PaletteItem Hole = new(EditLayer.Slots, 0);
    public static readonly PaletteItem RandomChip = new(EditLayer.Chips, 0);
    public static readonly PaletteItem NoChip = new(EditLayer.Chips, -1);
    public static PaletteItem Group(int colour) => new(EditLayer.Chips, colour);
    public static PaletteItem Jelly(int layers) => new(EditLayer.Jelly, layers);
    public static PaletteItem Block(int layers) => new(EditLayer.Blocks, layers);
    public static PaletteItem Bomb(int code) => new(EditLayer.Bombs, code);
    public static readonly PaletteItem WallRight = new(EditLayer.WallsV, 1);
    public static readonly PaletteItem WallUnder = new(EditLayer.WallsH, 1);

    /// <summary>Every item a palette offers, in the order a palette shows them.</summary>
    public static IReadOnlyList<PaletteItem> All { get; } = new[]
    {
        Slot, Hole, RandomChip, NoChip, Group(1), Group(2), Group(3), Group(4), Group(5), Group(6),
        Jelly(1), Jelly(2), Jelly(3), Block(1), Block(2), Block(3), Bomb(1), Bomb(2), Bomb(3), WallRight, WallUnder,
    };

    /// <summary>The layer's value where nothing was put: a slot, a random chip, none of the rest.</summary>
    public static int Default(EditLayer layer) => layer == EditLayer.Slots ? 1 : 0;

    /// <summary>Whether the value is one the layer holds.</summary>
    public static bool Valid(EditLayer layer, int value) => layer switch
    {
        EditLayer.Slots or EditLayer.WallsV or EditLayer.WallsH => value is 0 or 1,
        EditLayer.Chips => value >= -1 && value <= 6,
        _ => value >= 0 && value <= 3,
    };

    /// <summary>A plain name for the palette and the status line.</summary>
    public string Name => Layer switch
    {
        EditLayer.Slots => Value == 1 ? "slot" : "hole",
        EditLayer.Chips => Value switch { -1 => "no chip at the start", 0 => "random chip", _ => $"colour group {Value}" },
        EditLayer.Jelly => Value == 0 ? "no jelly" : $"jelly ×{Value}",
        EditLayer.Blocks => Value == 0 ? "no block" : $"block ×{Value}",
        EditLayer.Bombs => Value switch { 0 => "no bomb", 1 => "cross bomb", 2 => "simple bomb", _ => "colour bomb" },
        EditLayer.WallsV => Value == 1 ? "wall on the right" : "no wall on the right",
        _ => Value == 1 ? "wall under" : "no wall under",
    };
}
