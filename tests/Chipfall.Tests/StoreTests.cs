// not yet annotated for nulls: its types read as oblivious until it is
#nullable disable
using Chipfall.Content;
using Chipfall.Economy;
using Chipfall.Engine.Scene;
using Chipfall.Engine.Storage;
using Chipfall.Engine.UI;
using Chipfall.Platform;
using Chipfall.UI;
using Xunit;

namespace Chipfall.Tests;

/// <summary>
/// Exercises the shop from purchase to screen. Each test builds an EconomyFixture, gives itself
/// seeds through ItemInventory, buys through the store object or a button, and then reads balances,
/// events, sounds and what the scene shows. Expected prices come either from items added through
/// configure or from the catalogue, so changing a catalogue price or pack size breaks the tests
/// that spell those numbers out. Sounds are compared with a count taken beforehand, because only
/// the difference belongs to the purchase.
/// </summary>
public class StoreTests
{
    /// <summary>
    /// Four fingers for 50 seeds. The price is set here so that the tests can stand just below it
    /// with 40 seeds and exactly on it with 50, whatever the catalogue asks.
    /// </summary>
    static readonly StoreItemPack BigPack = new() { id = "big", name = "Big", itemId = "finger", itemCount = 4, price = 50 };

    [Fact]
    public void A_pack_without_the_seeds_changes_nothing_and_opens_the_store()
    {
        using var f = new EconomyFixture(configure: s => s.itemPacks = [.. s.itemPacks, BigPack]);
        Running.UI.ShowPage("Field");
        ItemInventory.Give("seed", 40);
        // The event hands over the item that was short, which is the currency and not the pack
        // that was asked for.
        VirtualItem lacking = null;
        ItemInventory.NotEnoughTargetItem += i => lacking = i;
        int buys = f.Sounds("Buy");

        // 40 seeds against a price of 50: nothing may be taken in part, and the player is sent
        // from the field to the store.
        f.Store.Purchase("big");
        Assert.Equal(40, EconomyFixture.Balance("seed"));
        Assert.Equal(0, EconomyFixture.Balance("finger"));
        Assert.Equal("seed", lacking?.itemId);
        Assert.Equal("Store", f.CurrentPage);
        Assert.Equal(buys, f.Sounds("Buy"));
    }

    [Fact]
    public void A_paid_pack_delivers_reports_in_order_refreshes_what_is_shown_and_sounds()
    {
        using var f = new EconomyFixture(configure: s => s.itemPacks = [.. s.itemPacks, BigPack]);
        ItemInventory.Give("seed", 50);
        var seeds = f.Under<ItemCounter>("LevelList");     // the map's seed balance
        var fingerCard = f.Find("Pack_finger_pack");
        // The counter sits under something hidden while no finger is owned, so the search has to
        // include inactive objects.
        var fingerCount = fingerCard.GetComponentInChildren<ItemCounter>(true);
        Assert.Equal("50", seeds.label.text);
        // The handlers are added after the 50 seeds are given, so the list holds only what the
        // purchase itself reports.
        var order = new List<string>();
        ItemInventory.CurrencyBalanceChanged += (c, b, added) => order.Add($"{c.itemId} {b} {added}");
        ItemInventory.GoodBalanceChanged += (g, b, added) => order.Add($"{g.itemId} {b} {added}");
        ItemInventory.ItemPurchased += (g, payload) => order.Add($"bought {g.itemId} {payload == f.Store.developerPayload}");
        int buys = f.Sounds("Buy");

        f.Store.Purchase("big");
        // Each balance entry is id, new balance, change. Payment comes first, then the contents,
        // and the pack is reported as bought last, so a listener to that last event already sees
        // both balances final.
        Assert.Equal(["seed 0 -50", "finger 4 4", "bought big True"], order);
        Assert.Equal(0, EconomyFixture.Balance("seed"));
        Assert.Equal(4, EconomyFixture.Balance("finger"));
        Assert.Equal("0", seeds.label.text);
        Assert.True(fingerCount.gameObject.activeInHierarchy);
        Assert.Equal("4", fingerCount.label.text);
        Assert.Equal(buys + 1, f.Sounds("Buy"));
    }

    /// <summary>
    /// The payload tells the store's own purchases from others. The goods are delivered either way;
    /// the sound belongs only to a purchase carrying the store's payload.
    /// </summary>
    [Fact]
    public void A_purchase_carrying_another_payload_is_silent()
    {
        using var f = new EconomyFixture();
        ItemInventory.Give("seed", 20);
        int buys = f.Sounds("Buy");
        ItemInventory.Buy("cut", "someone-else");
        Assert.Equal(1, EconomyFixture.Balance("cut"));
        Assert.Equal(buys, f.Sounds("Buy"));
        Assert.False(string.IsNullOrEmpty(f.Store.developerPayload));
        Assert.Equal(BuildSettings.StorePayload, f.Store.developerPayload);
        // the text comes from the build, not from a constant in the code
        var meta = typeof(BuildSettings).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>();
        // Checks that the value travelled from the assembly's metadata into the store. For the
        // offer wall entry below, only the presence of the key is checked.
        Assert.Contains(meta, m => m.Key == "Chipfall.StorePayload" && m.Value == f.Store.developerPayload);
        Assert.Contains(meta, m => m.Key == "Chipfall.OfferWallAppId");
    }

    /// <summary>
    /// Any fraction costs a full seed: 2.5 takes 3 and leaves 7 of the 10, and 0.01 takes 1. A
    /// price of zero takes nothing and still delivers the item.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3)]
    [InlineData(2f, 2)]
    [InlineData(0.01f, 1)]
    [InlineData(0f, 0)]
    public void Prices_round_up_to_whole_seeds(float price, int paid)
    {
        using var f = new EconomyFixture(configure: s => s.items = [.. s.items, new StoreItem { id = "charm", price = price }]);
        ItemInventory.Give("seed", 10);
        f.Store.Purchase("charm");
        Assert.Equal(10 - paid, EconomyFixture.Balance("seed"));
        Assert.Equal(1, EconomyFixture.Balance("charm"));
    }

    [Fact]
    [Trait("Category", Category.Slow)]
    public void Free_seeds_give_10_to_99_and_sound()
    {
        using var f = new EconomyFixture();
        var seen = new HashSet<int>();
        // AddSomeSeeds is called directly, and each of the 300 calls has to give: the once-a-day
        // limit belongs to the button's path. With ninety possible amounts, that many draws are
        // there to reach both ends of the range.
        for (int i = 0; i < 300; i++)
        {
            int before = EconomyFixture.Balance("seed"), sounds = f.Sounds("Buy");
            f.Store.AddSomeSeeds();
            int got = EconomyFixture.Balance("seed") - before;
            Assert.InRange(got, 10, 99);
            seen.Add(got);
            f.host.Step(4);   // past the sound's repeat window
            Assert.Equal(sounds + 1, f.Sounds("Buy"));
        }
        Assert.Contains(10, seen);
        Assert.Contains(99, seen);
    }

    /// <summary>
    /// The store's free seeds come once per calendar day of the player's clock, kept across runs;
    /// until midnight the button says when the next gift comes. The editor gives on every press.
    /// </summary>
    [Fact]
    public void Free_seeds_are_a_gift_once_a_calendar_day()
    {
        using var f = new EconomyFixture();
        f.ShowPage("Store");
        var button = f.Find("FreeSeeds");
        var caption = button.GetComponentInChildren<Text>();
        Assert.Equal("Free seeds", caption.text);

        f.Tap(button);
        int first = EconomyFixture.Balance("seed");
        Assert.InRange(first, 10, 99);
        f.host.Step();
        // The wait runs to midnight and not for 24 hours from the claim: 14 h 30 min means that
        // the clock stands at 09:30.
        Assert.Equal("Next gift in 14 h 30 min", caption.text);
        f.Tap(button);
        // Two hours later is 11:30 on the same day, so a claim made past the button is refused as
        // well.
        Assert.False(DailyGift.Claim(f.localTime.AddHours(2)));
        Assert.Equal(first, EconomyFixture.Balance("seed"));

        // a new run the same day: still given
        f.localTime = new DateTime(2026, 3, 14, 23, 59, 30, DateTimeKind.Local);
        f.Restart();
        f.ShowPage("Store");
        // The restart built the scene anew, so the button and caption found earlier belong to the
        // run that has ended.
        button = f.Find("FreeSeeds");
        caption = button.GetComponentInChildren<Text>();
        Assert.Equal("Next gift in 1 min", caption.text);
        f.Tap(button);
        Assert.Equal(first, EconomyFixture.Balance("seed"));

        // past midnight, with the store still open
        f.localTime = f.localTime.AddMinutes(1);
        f.host.Step();
        Assert.Equal("Free seeds", caption.text);
        f.Tap(button);
        Assert.InRange(EconomyFixture.Balance("seed") - first, 10, 99);
    }

    [Fact]
    public void The_editor_gives_free_seeds_on_every_press()
    {
        using var f = new EconomyFixture(editor: true);
        f.ShowPage("Store");
        var button = f.Find("FreeSeeds");
        for (int i = 1; i <= 3; i++)
        {
            // Measured afresh on each press, because the amount is random and the balance keeps
            // growing.
            int before = EconomyFixture.Balance("seed");
            f.Tap(button);
            Assert.InRange(EconomyFixture.Balance("seed") - before, 10, 99);
            Assert.Equal("Free seeds", button.GetComponentInChildren<Text>().text);
        }
    }

    [Fact]
    public void ClearData_empties_the_items_and_forgets_the_progress()
    {
        using var f = new EconomyFixture();
        ItemInventory.Give("seed", 80);
        // Leaves something of every kind to clear: bought units, leftover seeds, a finished level
        // and a best score.
        f.Store.Purchase("move_pack");
        f.Store.Purchase("time");
        Prefs.SetInt("Complete_1", 1);
        Prefs.SetInt("Best_Score_1", 5000);
        var level2 = f.Find("2").GetComponent<LevelButtonLocker>();
        // The lock is looked at after the map is opened again, so that it is worked out from the
        // progress just written. Level 2 is open because level 1 is complete.
        f.Reopen("LevelList");
        Assert.False(level2.locked);

        f.Store.ClearData();
        foreach (var id in new[] { "seed", "move", "time", "cut", "finger", "freebombs", "shake", "switch" })
            Assert.Equal(0, EconomyFixture.Balance(id));
        // Counters across the whole scene must read 0, not just those on the open page, or a page
        // opened later would show an old balance.
        var counters = new List<ItemCounter>();
        f.host.Scene.FindAll(counters);
        Assert.NotEmpty(counters);
        Assert.All(counters, c => Assert.Equal("0", c.label.text));
        Assert.Equal(0, Prefs.Current.Count);

        f.Reopen("LevelList");
        Assert.True(level2.locked);
        var stars = EconomyFixture.All<ScoreStarFromMemory>(f.Find("1"));
        Assert.All(stars, s => Assert.False(s.earned));
        // Starts from the files again, so that a clearing done only in memory would be caught.
        f.Restart();
        Assert.Equal(0, EconomyFixture.Balance("move"));
    }

    /// <summary>
    /// The balance stands on the left of the comparison: Less with 5 and 4 asks whether 4 &lt; 5.
    /// The rows sit on and beside each limit, and a number outside the enum must hide the children
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(ComparisonOperator.Less, 5, 4, true)]
    [InlineData(ComparisonOperator.Less, 5, 5, false)]
    [InlineData(ComparisonOperator.Greater, 5, 6, true)]
    [InlineData(ComparisonOperator.Greater, 5, 5, false)]
    [InlineData(ComparisonOperator.Equal, 5, 5, true)]
    [InlineData(ComparisonOperator.Equal, 5, 4, false)]
    [InlineData(ComparisonOperator.EqualLess, 5, 5, true)]
    [InlineData(ComparisonOperator.EqualLess, 5, 6, false)]
    [InlineData(ComparisonOperator.EqualGreater, 50, 50, true)]
    [InlineData(ComparisonOperator.EqualGreater, 50, 49, false)]
    [InlineData((ComparisonOperator)9, 0, 0, false)]
    public void A_mask_shows_its_children_exactly_while_the_condition_holds(ComparisonOperator op, int value, int balance, bool shown)
    {
        using var f = new EconomyFixture();
        var (mask, child) = Mask("seed", op, value);
        f.host.Step();
        ItemInventory.Give("seed", balance);
        Assert.Equal(shown, child.activeSelf);
        // The mask switches its children and stays active itself, so it can show them again when
        // the balance changes.
        Assert.True(mask.gameObject.activeSelf);
    }

    /// <summary>
    /// With no operator or value given, the children show at a balance of 0 and hide at 1, which
    /// suits a buy offer shown to a player who owns none.
    /// </summary>
    [Fact]
    public void A_mask_at_its_defaults_shows_only_while_none_is_held_and_follows_every_change()
    {
        using var f = new EconomyFixture();
        var (mask, child) = Mask("cut", null, null);
        f.host.Step();
        Assert.True(child.activeSelf);
        ItemInventory.Give("cut", 1);
        Assert.False(child.activeSelf);
        ItemInventory.Take("cut", 1);
        Assert.True(child.activeSelf);
        // an id the catalogue lacks reads as never held
        mask.itemID = "unknown";
        // Changing the id raises no balance event, so the mask has to be told to look again.
        mask.Refresh();
        Assert.True(child.activeSelf);
    }

    /// <summary>
    /// Builds the mask while its object is inactive, so that it first wakes with its id, condition
    /// and child in place. A null op or value leaves that field at the component's own default,
    /// which the defaults test relies on.
    /// </summary>
    static (ItemMask, GameObject) Mask(string id, ComparisonOperator? op, int? value)
    {
        var go = new GameObject("TestMask");
        go.SetActive(false);
        var mask = go.AddComponent<ItemMask>();
        mask.itemID = id;
        if (op is { } o) mask.mustBe = o;
        if (value is { } v) mask.value = v;
        var child = new GameObject("Shown", go.transform);
        go.SetActive(true);
        return (mask, child);
    }

    [Fact]
    public void Cards_are_filled_from_their_pack_and_an_unknown_pack_leaves_its_card_alone()
    {
        using var f = new EconomyFixture();
        var card = f.Find("Pack_cut_pack");
        Assert.Null(card.GetComponent<PSItemPack>());   // done once, then gone
        var texts = EconomyFixture.All<Text>(card);
        Assert.Contains(texts, t => t.text == "Cutter");
        Assert.Contains(texts, t => t.text == "20");
        var purchaser = card.GetComponentInChildren<PruvelStorePurchaser>(true);
        Assert.Equal("cut_pack", purchaser.id);
        Assert.False(purchaser.gameObject.activeSelf);        // no seeds: no buy button
        // The owned part starts hidden, as no cutter is held; buying the pack below must bring it
        // up.
        Assert.False(card.transform.Find("OwnedMask").GetChild(0).gameObject.activeSelf);

        // Exactly the pack's price: the buy button has to appear at 20 and not only above it.
        ItemInventory.Give("seed", 20);
        Assert.True(purchaser.gameObject.activeSelf);
        purchaser.button.Click();
        Assert.Equal(3, EconomyFixture.Balance("cut"));
        Assert.True(card.transform.Find("OwnedMask").GetChild(0).gameObject.activeSelf);

        // the same card sells one cutter at the single price
        var single = card.transform.Find("SingleOffer").gameObject.GetComponentInChildren<PruvelStorePurchaser>(true);
        Assert.Equal("cut", single.id);
        Assert.Contains(EconomyFixture.All<Text>(card.transform.Find("SingleOffer").gameObject), t => t.text == "8");
        // The pack took all 20 seeds, so 7 is the whole balance, one short of the single price of
        // 8. The next seed reaches it, and that purchase takes the cutters from 3 to 4.
        ItemInventory.Give("seed", 7);
        Assert.False(single.gameObject.activeSelf);
        ItemInventory.Give("seed", 1);
        single.button.Click();
        Assert.Equal(4, EconomyFixture.Balance("cut"));
        Assert.Equal(0, EconomyFixture.Balance("seed"));

        var stray = new GameObject("Stray");
        // Held inactive until the pack id and title are set, since the component does its work
        // once, when it wakes.
        stray.SetActive(false);
        var title = new GameObject("Title", stray.transform).AddComponent<Text>();
        title.text = "As built";
        var pack = stray.AddComponent<PSItemPack>();
        pack.packID = "nothing";
        pack.title = title;
        stray.SetActive(true);
        f.host.Step();
        Assert.Equal("As built", title.text);
        // The component removes itself even when its pack is unknown, so it does not try again on
        // later frames.
        Assert.Null(stray.GetComponent<PSItemPack>());
    }

    [Fact]
    public void Buying_on_the_store_page_with_the_pointer()
    {
        using var f = new EconomyFixture();
        ItemInventory.Give("seed", 30);
        // The tap goes through the pointer and not through button.Click(), so the button must also
        // be reachable on the page. The pack costs 12: 30 seeds become 18.
        var buy = f.Find("Pack_shake_pack").GetComponentInChildren<PruvelStorePurchaser>();
        f.Tap(buy.gameObject);
        Assert.Equal(3, EconomyFixture.Balance("shake"));
        Assert.Equal(18, EconomyFixture.Balance("seed"));
    }

    [Fact]
    public void The_store_page_closes_back_to_the_page_before()
    {
        using var f = new EconomyFixture();
        f.ShowPage("LevelList");
        f.Tap(f.Find("StoreButton"));
        Assert.Equal("Store", f.CurrentPage);
        f.SyncPanels();
        f.Tap(f.Find("Close"));
        Assert.Equal("LevelList", f.CurrentPage);
    }

    [Fact]
    public void The_catalogue_defines_every_item_the_game_names_in_seeds()
    {
        using var f = new EconomyFixture();
        Assert.Equal(1, f.Store.GetVersion());
        var currency = Assert.Single(f.Store.GetCurrencies());
        Assert.Equal(("Seed", "Seed currency", "seed"), (currency.name, currency.description, currency.itemId));
        Assert.Empty(f.Store.GetCategories());
        var goods = f.Store.GetGoods();
        // Compares order as well as content: single items first, then packs, each in catalogue
        // order.
        Assert.Equal(Catalogue.Items().Select(i => i.id).Concat(Catalogue.Packs().Select(p => p.id)), goods.Select(g => g.itemId));
        foreach (var id in new[] { "move", "time", "cut", "finger", "freebombs", "shake", "switch" })
        {
            Assert.Equal(GoodKind.SingleUse, ((VirtualGood)ItemInventory.GetItem(id)).kind);
            // PackId links a unit to its pack, and packItemId must lead back to the unit. For the
            // cutter the price rule below reads 20 <= 3 * 8, that is 24.
            var pack = (VirtualGood)ItemInventory.GetItem(Catalogue.PackId(id));
            Assert.Equal(id, pack.packItemId);
            // a pack is never dearer than its units bought one by one
            Assert.True(pack.price <= pack.packAmount * ((VirtualGood)ItemInventory.GetItem(id)).price);
        }
        Assert.All(goods, g => Assert.Equal("seed", g.currencyId));
    }
}
