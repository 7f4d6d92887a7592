/*
 * Holds the fixed table of what can be painted on each layer, and the layers' display names. A
 * layer's number picks the row, and an entry's place in the row is the index that the editor
 * screen keeps as the chosen swatch and shows, plus one, as its key. Reordering entries therefore
 * changes both the buttons and their keys.
 */
namespace Chipfall.Editor;

/// <summary>What each layer's brush can paint, in palette order, with the short names the buttons show.</summary>
public static class EditorPalette
{
    public readonly record struct Entry(string Name, PaletteItem Item);

    /// <summary>
    /// One row for each EditLayer, in the order of the enum's numbers, because the casts below
    /// index it directly.
    /// </summary>
    static readonly Entry[][] entries =
    {
        new Entry[] { new("Slot", PaletteItem.Slot), new("Hole", PaletteItem.Hole) },
        new Entry[]
        {
            new("Random", PaletteItem.RandomChip), new("Group 1", PaletteItem.Group(1)), new("Group 2", PaletteItem.Group(2)), new("Group 3", PaletteItem.Group(3)),
            new("Group 4", PaletteItem.Group(4)), new("Group 5", PaletteItem.Group(5)), new("Group 6", PaletteItem.Group(6)), new("Empty", PaletteItem.NoChip),
        },
        new Entry[] { new("Jelly 1", PaletteItem.Jelly(1)), new("Jelly 2", PaletteItem.Jelly(2)), new("Jelly 3", PaletteItem.Jelly(3)) },
        new Entry[] { new("Block 1", PaletteItem.Block(1)), new("Block 2", PaletteItem.Block(2)), new("Block 3", PaletteItem.Block(3)) },
        new Entry[] { new("Cross", PaletteItem.Bomb(1)), new("Simple", PaletteItem.Bomb(2)), new("Colour", PaletteItem.Bomb(3)) },
        new Entry[] { new("Wall right", PaletteItem.WallRight) },
        new Entry[] { new("Wall under", PaletteItem.WallUnder) },
    };

    public static IReadOnlyList<Entry> Of(EditLayer layer) => entries[(int)layer];

    /// <summary>The entry that paints this item, or -1.</summary>
    public static int IndexOf(PaletteItem item)
    {
        // The item names its own layer, so one row is searched: Group(2) is found at 2, since
        // Random holds 0.
        var list = entries[(int)item.Layer];
        for (int i = 0; i < list.Length; i++) if (list[i].Item == item) return i;
        return -1;
    }

    /// <summary>
    /// WallsH has no case of its own and takes the default.
    /// </summary>
    public static string LayerName(EditLayer layer) => layer switch
    {
        EditLayer.Slots => "Slots",
        EditLayer.Chips => "Chips",
        EditLayer.Jelly => "Jelly",
        EditLayer.Blocks => "Blocks",
        EditLayer.Bombs => "Bombs",
        EditLayer.WallsV => "Walls right",
        _ => "Walls under",
    };

    /// <summary>
    /// Shortens just the two wall names, for the narrow layer buttons of the portrait layout.
    /// </summary>
    public static string ShortName(EditLayer layer) => layer switch
    {
        EditLayer.WallsV => "Wall |",
        EditLayer.WallsH => "Wall _",
        _ => LayerName(layer),
    };
}
