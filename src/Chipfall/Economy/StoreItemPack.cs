namespace Chipfall.Economy;

/// <summary>A pack of the catalogue: buying it delivers itemCount units of itemId.</summary>
public sealed class StoreItemPack
{
    public string name = "";
    public string id = "";
    public string description = "";
    public string itemId = "";
    public int itemCount;
    public int price;
}
