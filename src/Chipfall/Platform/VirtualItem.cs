namespace Chipfall.Platform;

/// <summary>Something the inventory keeps a balance of: the currency or a good.</summary>
public abstract class VirtualItem
{
    public readonly string name;
    public readonly string description;
    public readonly string itemId;

    protected VirtualItem(string name, string description, string itemId)
    {
        this.name = name ?? "";
        this.description = description ?? "";
        this.itemId = itemId;
    }

    public override string ToString() => itemId;
}
