namespace Chipfall.Platform;

/// <summary>The money goods are priced in.</summary>
public sealed class VirtualCurrency : VirtualItem
{
    public VirtualCurrency(string name, string description, string itemId) : base(name, description, itemId) { }
}
