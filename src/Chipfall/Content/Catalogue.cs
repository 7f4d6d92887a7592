using Chipfall.Economy;

namespace Chipfall.Content;

/// <summary>
/// What the store sells. Single goods are priced per unit; packs of three cost a little less per
/// unit, so nothing is ever cheaper bought one way than it is worth the other. A level gives no
/// seeds, so prices stay low enough that a gift of seeds buys something.
/// </summary>
public static class Catalogue
{
    public static StoreItem[] Items() =>
    [
        Item("move", "Extra moves", "Five more moves when a level runs out of them.", 12),
        Item("time", "Extra time", "Fifteen more seconds when the clock runs out.", 12),
        Item("cut", "Cutter", "Throw one chip of your choice off the board.", 8),
        Item("finger", "Bomb", "Turn one chip of your choice into a bomb.", 10),
        Item("switch", "Swap", "Your next swap stands even without a line.", 6),
        Item("freebombs", "Shower", "Scatter six bombs over the board.", 15),
        Item("shake", "Shuffle", "Shuffle every chip on the board.", 5),
    ];

    public static StoreItemPack[] Packs() =>
    [
        Pack("move", "Extra moves", 3, 30),
        Pack("time", "Extra time", 3, 30),
        Pack("cut", "Cutter", 3, 20),
        Pack("finger", "Bomb", 3, 25),
        Pack("switch", "Swap", 3, 15),
        Pack("freebombs", "Shower", 3, 40),
        Pack("shake", "Shuffle", 3, 12),
    ];

    /// <summary>The id of the pack that delivers <paramref name="itemId"/>.</summary>
    public static string PackId(string itemId) => itemId + "_pack";

    static StoreItem Item(string id, string name, string description, float price) =>
        new() { id = id, name = name, description = description, price = price };

    static StoreItemPack Pack(string itemId, string name, int count, int price)
    {
        string? text = null;
        foreach (var i in Items()) if (i.id == itemId) text = i.description;
        return new StoreItemPack
        {
            id = PackId(itemId),
            itemId = itemId,
            itemCount = count,
            price = price,
            name = count + " × " + name,
            description = text ?? "",
        };
    }
}
