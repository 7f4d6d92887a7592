namespace Chipfall.Platform;

/// <summary>What the inventory asks the game for when it starts: the catalogue.</summary>
public interface IStoreAssets
{
    int GetVersion();
    VirtualCurrency[] GetCurrencies();
    VirtualGood[] GetGoods();
    VirtualCategory[] GetCategories();
}
