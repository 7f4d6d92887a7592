namespace Chipfall.Platform;

/// <summary>A named group of goods; the game defines none, the inventory accepts them.</summary>
public sealed class VirtualCategory
{
    public readonly string name;
    public readonly string[] goodIds;

    public VirtualCategory(string name, string[] goodIds)
    {
        this.name = name ?? "";
        this.goodIds = goodIds ?? [];
    }
}
