namespace Chipfall.Platform;

/// <summary>A good of the catalogue, priced in whole units of a currency.</summary>
public sealed class VirtualGood : VirtualItem
{
    public readonly GoodKind kind;
    public readonly string currencyId;
    public readonly int price;
    /// <summary>For a pack: the item it delivers and how many units per purchase.</summary>
    public readonly string? packItemId;
    public readonly int packAmount;

    public VirtualGood(string name, string description, string itemId, GoodKind kind, string currencyId, int price,
        string? packItemId = null, int packAmount = 0) : base(name, description, itemId)
    {
        this.kind = kind;
        this.currencyId = currencyId;
        this.price = price;
        this.packItemId = packItemId;
        this.packAmount = packAmount;
    }
}
