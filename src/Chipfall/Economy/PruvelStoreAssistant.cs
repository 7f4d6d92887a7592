using Chipfall.Engine;
using Chipfall.Engine.Scene;
using Chipfall.Engine.Storage;
using Chipfall.Platform;
using Chipfall.Services;
using Chipfall.Session;
using Chipfall.UI;

namespace Chipfall.Economy;

/// <summary>
/// The game's side of the item inventory: hands it the catalogue, buys on request and reacts to
/// its news (counters refresh, a purchase sounds, a lack of seeds opens the store).
/// </summary>
public class PruvelStoreAssistant : Component, IStoreAssets
{
    public const string Seed = "seed";
    public const int CatalogueVersion = 1;

    public static PruvelStoreAssistant? main { get => GameState.Current.Get<PruvelStoreAssistant>(); set => GameState.Current.Set(value); }

    public StoreItem[] items = [];
    public StoreItemPack[] itemPacks = [];
    public string? developerPayload;

    bool subscribed;

    protected override void Awake()
    {
        main = this;
        developerPayload = BuildSettings.StorePayload;
    }

    protected override void Start()
    {
        ItemInventory.Initialize(this);
        ItemInventory.CurrencyBalanceChanged += onCurrencyBalanceChanged;
        ItemInventory.ItemPurchased += onItemPurchased;
        ItemInventory.GoodBalanceChanged += onGoodBalanceChanged;
        ItemInventory.NotEnoughTargetItem += onNotEnoughTargetItem;
        subscribed = true;
        // whatever was shown before the balances were read
        ItemCounter.RefreshAll();
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            ItemInventory.CurrencyBalanceChanged -= onCurrencyBalanceChanged;
            ItemInventory.ItemPurchased -= onItemPurchased;
            ItemInventory.GoodBalanceChanged -= onGoodBalanceChanged;
            ItemInventory.NotEnoughTargetItem -= onNotEnoughTargetItem;
            subscribed = false;
        }
        if (main == this) main = null;
    }

    public void Purchase(string? id) => ItemInventory.Buy(id, developerPayload);

    /// <summary>A gift of 10 to 99 seeds.</summary>
    public void AddSomeSeeds()
    {
        ItemInventory.Give(Seed, Rng.Range(10, 100));
        AudioAssistant.Shot("Buy");
    }

    /// <summary>Back to a fresh install: no seeds, none of the catalogue's items, no progress.</summary>
    public void ClearData()
    {
        ItemInventory.Take(Seed, ItemInventory.GetBalance(Seed));
        foreach (var item in items)
            if (item != null) ItemInventory.Take(item.id, ItemInventory.GetBalance(item.id));
        Prefs.DeleteAll();
    }

    // ---- inventory news -------------------------------------------------------------------

    public void onCurrencyBalanceChanged(VirtualCurrency currency, int balance, int amountAdded) => ItemCounter.RefreshAll();

    public void onGoodBalanceChanged(VirtualGood good, int balance, int amountAdded) => ItemCounter.RefreshAll();

    public void onItemPurchased(VirtualGood good, string? payload)
    {
        if (payload == developerPayload) AudioAssistant.Shot("Buy");
    }

    /// <summary>What a purchase short of seeds does (the screens open the store); set at set-up.</summary>
    public Action? notEnoughSeeds;

    public void onNotEnoughTargetItem(VirtualItem item)
    {
        if (item?.itemId == Seed) notEnoughSeeds?.Invoke();
    }

    // ---- the catalogue as the inventory reads it ----------------------------------------------

    public int GetVersion() => CatalogueVersion;

    public VirtualCurrency[] GetCurrencies() => [new VirtualCurrency("Seed", "Seed currency", Seed)];

    public VirtualGood[] GetGoods()
    {
        var list = new List<VirtualGood>();
        foreach (var i in items)
        {
            if (i == null) continue;
            list.Add(new VirtualGood(i.name, i.description, i.id, i.consumable ? GoodKind.SingleUse : GoodKind.Lifetime,
                Seed, SeedsFor(i.price)));
        }
        foreach (var p in itemPacks)
        {
            if (p == null) continue;
            list.Add(new VirtualGood(p.name, p.description, p.id, GoodKind.Pack, Seed, p.price, p.itemId, p.itemCount));
        }
        return list.ToArray();
    }

    public VirtualCategory[] GetCategories() => [];

    /// <summary>A price in whole seeds, rounded up; a price that is no number gets no price at all.</summary>
    public static int SeedsFor(float price)
    {
        if (float.IsNaN(price) || price < 0) return -1;
        double up = Math.Ceiling((double)price);
        return up >= int.MaxValue ? int.MaxValue : (int)up;
    }
}
