using Chipfall.Engine.Storage;

namespace Chipfall.Platform;

/// <summary>One game's inventory: the catalogue it was started with, the balances and the listeners.</summary>
public sealed class InventoryState
{
    public readonly Dictionary<string, VirtualItem> items = new(StringComparer.Ordinal);
    public readonly Dictionary<string, VirtualGood> goods = new(StringComparer.Ordinal);
    public readonly List<VirtualCategory> categories = new();
    public Preferences? balances;
    public int version;
    public Action<VirtualCurrency, int, int>? currencyBalanceChanged;
    public Action<VirtualGood, int, int>? goodBalanceChanged;
    public Action<VirtualGood, string?>? itemPurchased;
    public Action<VirtualItem>? notEnoughTargetItem;
}
