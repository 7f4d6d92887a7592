using System.Diagnostics.CodeAnalysis;
using Chipfall.Engine;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Storage;
using Chipfall.Session;

namespace Chipfall.Platform;

/// <summary>
/// The player's items: one whole balance per item id, kept in its own file ("inventory") of the
/// data folder's atomic store, so it survives the program and a damaged file falls back to its
/// backup. It knows the items of the catalogue it was started with; any other id reads 0 and
/// is never changed. Balances never go below 0, and every change is written before anyone hears
/// of it, so a handler that fails cannot lose a purchase.
/// </summary>
public static class ItemInventory
{
    public const string FileName = "inventory";

    static InventoryState State => GameState.Current.Part<InventoryState>();

    /// <summary>currency, new balance, amount added (negative when taken).</summary>
    public static event Action<VirtualCurrency, int, int> CurrencyBalanceChanged
    {
        add => State.currencyBalanceChanged += value;
        remove => State.currencyBalanceChanged -= value;
    }
    /// <summary>good, new balance, amount added (negative when taken).</summary>
    public static event Action<VirtualGood, int, int> GoodBalanceChanged
    {
        add => State.goodBalanceChanged += value;
        remove => State.goodBalanceChanged -= value;
    }
    /// <summary>the good bought, the payload the purchase carried.</summary>
    public static event Action<VirtualGood, string?> ItemPurchased
    {
        add => State.itemPurchased += value;
        remove => State.itemPurchased -= value;
    }
    /// <summary>the item the price could not be paid in.</summary>
    public static event Action<VirtualItem> NotEnoughTargetItem
    {
        add => State.notEnoughTargetItem += value;
        remove => State.notEnoughTargetItem -= value;
    }

    static Dictionary<string, VirtualItem> items => State.items;
    static Dictionary<string, VirtualGood> goods => State.goods;
    static List<VirtualCategory> categories => State.categories;
    static Preferences? balances { get => State.balances; set => State.balances = value; }

    public static bool IsInitialized => balances != null;
    public static int Version => State.version;
    public static IReadOnlyCollection<VirtualGood> Goods => goods.Values;
    public static IReadOnlyList<VirtualCategory> Categories => categories;

    /// <summary>
    /// Takes the catalogue and reads the kept balances from the running host's data folder (in
    /// memory only without one). Entries that would make a purchase unsafe are left out, with an
    /// error in the log; the rest of the catalogue still works.
    /// </summary>
    public static void Initialize(IStoreAssets assets)
    {
        items.Clear();
        goods.Clear();
        categories.Clear();
        State.version = assets?.GetVersion() ?? 0;

        foreach (var c in assets?.GetCurrencies() ?? [])
            if (Usable(c, "currency")) items.Add(c.itemId, c);

        var all = assets?.GetGoods() ?? [];
        // plain goods first, so a pack can name any good whatever the order
        foreach (var g in all)
            if (g != null && g.kind != GoodKind.Pack && Usable(g, "good") && Priced(g)) { items.Add(g.itemId, g); goods.Add(g.itemId, g); }
        foreach (var g in all)
        {
            if (g == null || g.kind != GoodKind.Pack || !Usable(g, "pack") || !Priced(g)) continue;
            if (g.packAmount <= 0 || g.packItemId == null || !items.TryGetValue(g.packItemId, out var target) || target is VirtualGood { kind: GoodKind.Pack })
            {
                Log.Error($"Store pack \"{g.itemId}\" delivers nothing the catalogue knows; left out");
                continue;
            }
            items.Add(g.itemId, g);
            goods.Add(g.itemId, g);
        }
        foreach (var cat in assets?.GetCategories() ?? [])
            if (cat != null) categories.Add(cat);

        balances = new Preferences(Host.Current?.Store, FileName);
    }

    static bool Usable(VirtualItem item, string what)
    {
        if (item == null) return false;
        if (string.IsNullOrEmpty(item.itemId)) { Log.Error($"A store {what} without an id is left out"); return false; }
        if (items.ContainsKey(item.itemId)) { Log.Error($"Store id \"{item.itemId}\" is used twice; the later {what} is left out"); return false; }
        return true;
    }

    static bool Priced(VirtualGood g)
    {
        if (g.price >= 0 && g.currencyId != null && items.TryGetValue(g.currencyId, out var c) && c is VirtualCurrency) return true;
        Log.Error($"Store good \"{g.itemId}\" has no valid price; left out");
        return false;
    }

    /// <summary>The known item of an id, or null.</summary>
    public static VirtualItem? GetItem(string? itemId) =>
        itemId != null && items.TryGetValue(itemId, out var item) ? item : null;

    /// <summary>Units held now; 0 for none and for an id the catalogue lacks (packs hold nothing themselves).</summary>
    public static int GetBalance(string? itemId)
    {
        if (itemId == null || balances == null || !HoldsBalance(GetItem(itemId))) return 0;
        return Stored(itemId);
    }

    static bool HoldsBalance([NotNullWhen(true)] VirtualItem? item) => item != null && item is not VirtualGood { kind: GoodKind.Pack };

    static int Stored(string itemId)
    {
        if (balances == null) return 0;
        int v = balances.GetInt(itemId);
        // a hand-edited or old file must not hand out debts or a second copy of a lifetime good
        if (v < 0) return 0;
        if (GetItem(itemId) is VirtualGood { kind: GoodKind.Lifetime } && v > 1) return 1;
        return v;
    }

    /// <summary>Adds units; a lifetime good becomes owned. Non-positive amounts and unknown ids change nothing.</summary>
    public static void Give(string itemId, int amount)
    {
        var item = GetItem(itemId);
        if (balances == null || amount <= 0 || !HoldsBalance(item)) return;
        int old = Stored(itemId), now = Add(item, old, amount);
        balances.SetInt(itemId, now);
        balances.Save();
        Changed(item, now, now - old);
    }

    /// <summary>Takes units, never below 0. Non-positive amounts and unknown ids change nothing.</summary>
    public static void Take(string itemId, int amount)
    {
        var item = GetItem(itemId);
        if (balances == null || amount <= 0 || !HoldsBalance(item)) return;
        int old = Stored(itemId), now = Math.Max(0, old - amount);
        balances.SetInt(itemId, now);
        balances.Save();
        Changed(item, now, now - old);
    }

    /// <summary>
    /// Buys a good for its price: with the money, the price is taken, the good delivered, the
    /// balances reported and then the purchase; without it, nothing changes and the lack of the
    /// currency is reported. Unknown ids and a lifetime good already owned are refused silently.
    /// </summary>
    public static void Buy(string? itemId, string? payload)
    {
        if (balances == null || itemId == null || !goods.TryGetValue(itemId, out var good)) return;
        // a pack names the item it holds: the catalogue is built so
        var target = good.kind == GoodKind.Pack ? items[good.packItemId!] : good;
        if (target is VirtualGood { kind: GoodKind.Lifetime } && Stored(target.itemId) >= 1) return;

        var currency = items[good.currencyId];
        int money = Stored(currency.itemId);
        if (money < good.price)
        {
            Raise(State.notEnoughTargetItem, currency);
            return;
        }

        int units = good.kind == GoodKind.Pack ? good.packAmount : 1;
        int moneyNow = money - good.price;
        balances.SetInt(currency.itemId, moneyNow);
        // the target is read after the price is taken: a pack may deliver the currency itself
        int before = Stored(target.itemId), after = Add(target, before, units);
        balances.SetInt(target.itemId, after);
        balances.Save();

        if (good.price != 0 && currency != target) Changed(currency, moneyNow, -good.price);
        Changed(target, after, after - before);
        var purchased = State.itemPurchased;
        if (purchased != null)
            foreach (Action<VirtualGood, string?> h in purchased.GetInvocationList())
                Guard(() => h(good, payload));
    }

    static int Add(VirtualItem item, int old, int amount)
    {
        if (item is VirtualGood { kind: GoodKind.Lifetime }) return 1;
        return (int)Math.Min(int.MaxValue, (long)old + amount);
    }

    static void Changed(VirtualItem item, int balance, int added)
    {
        if (item is VirtualCurrency c)
        {
            var e = State.currencyBalanceChanged;
            if (e != null)
                foreach (Action<VirtualCurrency, int, int> h in e.GetInvocationList())
                    Guard(() => h(c, balance, added));
        }
        else if (item is VirtualGood g)
        {
            var e = State.goodBalanceChanged;
            if (e != null)
                foreach (Action<VirtualGood, int, int> h in e.GetInvocationList())
                    Guard(() => h(g, balance, added));
        }
    }

    static void Raise(Action<VirtualItem>? e, VirtualItem item)
    {
        if (e == null) return;
        foreach (Action<VirtualItem> h in e.GetInvocationList()) Guard(() => h(item));
    }

    // one listener's failure must not keep the others from hearing of a change already made
    static void Guard(Action a)
    {
        try { a(); }
        catch (Exception ex) { Log.Exception(ex); }
    }
}
