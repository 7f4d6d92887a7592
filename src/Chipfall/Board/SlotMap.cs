using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Chipfall.Board;

/// <summary>
/// The board's slots under their keys x + "x" + y ("3x5"), read from the builder's one index by
/// cell, so the two can never disagree. A new board brings a new map; after the board is removed
/// the map still answers with the slots it had.
/// </summary>
public sealed class SlotMap
{
    readonly Slot?[,] grid;

    public SlotMap(Slot?[,] grid) { this.grid = grid; }

    public static SlotMap Empty { get; } = new(new Slot[0, 0]);

    public Slot this[string key] => TryGetValue(key, out var s) ? s : throw new KeyNotFoundException($"No slot under the key '{key}'");

    public bool ContainsKey(string key) => TryGetValue(key, out _);

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out Slot slot)
    {
        slot = null;
        if (key == null) return false;
        int cut = key.IndexOf('x');
        if (cut < 0) return false;
        if (!int.TryParse(key.AsSpan(0, cut), NumberStyles.None, CultureInfo.InvariantCulture, out int x)
            || !int.TryParse(key.AsSpan(cut + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int y)) return false;
        if (x >= grid.GetLength(0) || y >= grid.GetLength(1)) return false;
        // only the key the slot was made under: no leading zeros
        if ((cut > 1 && key[0] == '0') || (key.Length - cut > 2 && key[cut + 1] == '0')) return false;
        slot = grid[x, y];
        return slot != null;
    }

    /// <summary>Every slot, column by column from the left, each column from the bottom.</summary>
    public IEnumerable<Slot> Values
    {
        get
        {
            for (int x = 0; x < grid.GetLength(0); x++)
                for (int y = 0; y < grid.GetLength(1); y++)
                {
                    var s = grid[x, y];
                    if (s != null) yield return s;
                }
        }
    }

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var s in grid) if (s != null) n++;
            return n;
        }
    }
}
