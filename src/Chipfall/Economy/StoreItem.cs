namespace Chipfall.Economy;

/// <summary>A single good of the catalogue.</summary>
public sealed class StoreItem
{
    public string name = "";
    public string id = "";
    public string description = "";
    /// <summary>In seeds; rounded up to whole seeds.</summary>
    public float price;
    /// <summary>False: a lifetime good, owned or not.</summary>
    public bool consumable = true;
}
