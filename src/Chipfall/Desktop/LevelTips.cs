using Chipfall.Board;
using Chipfall.Engine.Storage;
using Chipfall.Platform;

namespace Chipfall.Desktop;

/// <summary>
/// One short tip for the goal card: about the first thing this level brings that the player has
/// not been told yet, else the next of the general tips. A tip shown is kept, so it never returns.
/// </summary>
public static class LevelTips
{
    public const string KeyPrefix = "Tip_";

    // a booster's tip comes once the player holds one of it
    static readonly (string item, string text)[] Boosters =
    {
        ("cut", "The Cutter under the board (key 1) throws one chip of your choice off the board."),
        ("finger", "The Bomb booster (key 2) turns one chip of your choice into a bomb."),
        ("switch", "With the Swap booster (key 3) your next swap stands even without a line."),
        ("freebombs", "The Shower (key 4) scatters six bombs over the board."),
        ("shake", "Stuck? The Shuffle (key 5) mixes every chip on the board."),
    };

    /// <summary>The tip to show now and its key, or (null, null) when every tip that fits was shown.</summary>
    public static (string? key, string? text) Pick(LevelProfile? p)
    {
        if (p == null) return (null, null);
        if (p.target == FieldTarget.Timer && Fresh("Timer")) return ("Timer", "Beat the clock: reach the target score before the time runs out.");
        if (Any(p, (x, y) => p.GetJelly(x, y) > 0) && Fresh("Jelly")) return ("Jelly", "Make lines on top of the jelly to clear it. Thick jelly needs more than one.");
        if (Any(p, (x, y) => p.GetBlock(x, y) > 0) && Fresh("Blocks")) return ("Blocks", "Blocks crack when a line is made next to them; thicker ones take more hits.");
        if (Any(p, (x, y) => p.GetWallV(x, y) || p.GetWallH(x, y)) && Fresh("Walls")) return ("Walls", "Chips cannot be swapped across a wall, but lines still count across it.");
        if (HasHoles(p) && Fresh("Holes")) return ("Holes", "Nothing ever enters a hole; new chips only drop in from the top.");
        if (Any(p, (x, y) => p.GetPowerup(x, y) == 2) && Fresh("SimpleBomb")) return ("SimpleBomb", "A bomb blows up the chips around it when it is part of a line.");
        if (Any(p, (x, y) => p.GetPowerup(x, y) == 1) && Fresh("CrossBomb")) return ("CrossBomb", "A cross bomb clears its whole row and column.");
        if (Any(p, (x, y) => p.GetPowerup(x, y) == 3) && Fresh("ColorBomb")) return ("ColorBomb", "A colour bomb clears every chip of its colour.");
        if (Fresh("Swap")) return ("Swap", "Drag a chip onto a neighbour, or use the arrows and Space, to line up three of a colour.");
        if (Fresh("MakeBombs")) return ("MakeBombs", "Line up four for a bomb, five for a colour bomb, or an L or T of five for a cross bomb.");
        if (Fresh("Combination")) return ("Combination", "Swap two bombs with each other for a much bigger blast.");
        for (int i = 0; i < Boosters.Length; i++)
        {
            var (item, text) = Boosters[i];
            if (ItemInventory.GetBalance(item) > 0 && Fresh("Booster_" + item)) return ("Booster_" + item, text);
        }
        return (null, null);
    }

    public static void MarkShown(string? key)
    {
        if (!string.IsNullOrEmpty(key)) Prefs.SetInt(KeyPrefix + key, 1);
    }

    static bool Fresh(string key) => Prefs.GetInt(KeyPrefix + key) == 0;

    static bool Any(LevelProfile p, Func<int, int, bool> test)
    {
        for (int y = 0; y < p.height; y++)
            for (int x = 0; x < p.width; x++)
                if (p.GetSlot(x, y) && test(x, y)) return true;
        return false;
    }

    static bool HasHoles(LevelProfile p)
    {
        for (int y = 0; y < p.height; y++)
            for (int x = 0; x < p.width; x++)
                if (!p.GetSlot(x, y)) return true;
        return false;
    }

}
