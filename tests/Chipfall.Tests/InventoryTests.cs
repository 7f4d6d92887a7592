/*
 * Checks how item balances change, are announced and are saved. Changes go through the static
 * ItemInventory or the fixture's store, and Restart then reloads them from the fixture's folder,
 * so a balance read after it shows what reached the file. Some tests write that file themselves to
 * imitate damage or editing, and others pass a configure callback that extends the catalogue
 * before the fixture starts. Event listeners are added after the opening gift, so the counts cover
 * only the step under test.
 */
using Chipfall.Economy;
using Chipfall.Engine.Storage;
using Chipfall.Platform;
using Xunit;

namespace Chipfall.Tests;

public class InventoryTests
{
    [Fact]
    public void Balances_survive_a_restart_and_live_in_their_own_file()
    {
        using var f = new EconomyFixture();
        ItemInventory.Give("seed", 70);
        f.Store.Purchase("cut_pack");      // 20 seeds for 3 cutters
        f.Store.Purchase("shake");         // 5 seeds for one shuffle
        ItemInventory.Take("cut", 1);
        // 70 seeds less 20 and 5 leave 45; of the 3 cutters bought, one was taken, which leaves
        // the 2 expected below.
        Assert.Equal(45, EconomyFixture.Balance("seed"));

        f.Restart();
        Assert.Equal(45, EconomyFixture.Balance("seed"));
        Assert.Equal("45", f.Under<Economy.ItemCounter>("LevelList").label?.text);   // shown from the first frame
        Assert.Equal(2, EconomyFixture.Balance("cut"));
        Assert.Equal(1, EconomyFixture.Balance("shake"));
        Assert.True(File.Exists(Path.Combine(f.dir, ItemInventory.FileName)));
        // progress is separate: erasing every preference leaves the items alone
        Prefs.DeleteAll();
        // The restart matters: without it the balance could come from memory and would not show
        // that it is stored outside the preferences.
        f.Restart();
        Assert.Equal(45, EconomyFixture.Balance("seed"));
    }

    [Fact]
    public void A_damaged_file_costs_only_the_last_change_and_an_unreadable_pair_starts_empty()
    {
        using var f = new EconomyFixture();
        ItemInventory.Give("seed", 30);
        // Each save keeps the previous state as the backup, so the main file says 42 here.
        ItemInventory.Give("seed", 12);    // the backup now holds 30
        string file = Path.Combine(f.dir, ItemInventory.FileName);
        File.WriteAllText(file, "chipfall-store 1\nseed\t999999\n");   // torn: no trailer

        f.Restart();
        // The torn file is rejected as a whole, 999999 included, and the backup answers with 30:
        // only the last gift of 12 is lost.
        Assert.Equal(30, EconomyFixture.Balance("seed"));
        // The damaged file is set aside under a new name, not overwritten.
        Assert.Contains(Directory.GetFiles(f.dir), p => Path.GetFileName(p).StartsWith(ItemInventory.FileName + ".corrupt-", StringComparison.Ordinal));

        File.WriteAllText(file, "garbage");
        File.WriteAllText(file + ".bak", "garbage");
        f.Restart();
        Assert.Equal(0, EconomyFixture.Balance("seed"));
        // the game goes on: the store still works from nothing
        ItemInventory.Give("seed", 5);
        f.Restart();
        Assert.Equal(5, EconomyFixture.Balance("seed"));
    }

    [Fact]
    public void Hand_edited_balances_never_read_below_zero_nor_give_a_second_lifetime_copy()
    {
        var lifetime = new StoreItem { id = "gold", name = "Gold frame", price = 10, consumable = false };
        using var f = new EconomyFixture(configure: s => s.items = [.. s.items, lifetime]);
        var store = new AtomicFileStore(f.dir);
        // Written through the same store class, so the file itself is well formed and only the
        // rules for balances can correct it: -40 becomes 0, 3 copies of a lifetime good become 1,
        // and 4 cutters stay 4.
        store.Write(ItemInventory.FileName, "seed\t-40\ngold\t3\ncut\t4\n");
        f.Restart();
        Assert.Equal(0, EconomyFixture.Balance("seed"));
        Assert.Equal(1, EconomyFixture.Balance("gold"));
        Assert.Equal(4, EconomyFixture.Balance("cut"));
    }

    [Theory]
    [InlineData(5, 3, 2)]
    [InlineData(5, 5, 0)]
    [InlineData(5, 9, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(5, 0, 5)]     // nothing to take
    [InlineData(5, -4, 5)]    // a negative take must not be a gift
    public void Take_never_goes_below_zero(int held, int take, int left)
    {
        using var f = new EconomyFixture();
        ItemInventory.Give("move", held);
        int notices = 0, lastAdded = 0;
        // Added after the gift, so only the take is counted.
        ItemInventory.GoodBalanceChanged += (g, b, added) => { notices++; lastAdded = added; };
        ItemInventory.Take("move", take);
        Assert.Equal(left, EconomyFixture.Balance("move"));
        // A positive take is announced even when nothing was held; zero and negative ones stay
        // silent.
        Assert.Equal(take > 0 ? 1 : 0, notices);
        // The notice carries the real change, not the request: taking 9 from 5 reports -5.
        if (take > 0) Assert.Equal(left - held, lastAdded);
    }

    [Fact]
    public void Unknown_ids_and_packs_hold_nothing_and_are_never_changed()
    {
        using var f = new EconomyFixture();
        ItemInventory.Give("seed", 100);
        int notices = 0;
        // One counter listens to four events, so a refused call that announced anything at all
        // would show.
        ItemInventory.GoodBalanceChanged += (_, _, _) => notices++;
        ItemInventory.CurrencyBalanceChanged += (_, _, _) => notices++;
        ItemInventory.ItemPurchased += (_, _) => notices++;
        ItemInventory.NotEnoughTargetItem += _ => notices++;

        ItemInventory.Give("gems", 5);
        // A pack is a way to buy items and has no balance of its own, so it cannot be given.
        ItemInventory.Give("cut_pack", 5);
        ItemInventory.Take("gems", 1);
        f.Store.Purchase("gems");
        f.Store.Purchase(null);
        Assert.Equal(0, EconomyFixture.Balance("gems"));
        Assert.Equal(0, EconomyFixture.Balance("cut_pack"));
        Assert.Equal(0, EconomyFixture.Balance(null));
        Assert.Equal(100, EconomyFixture.Balance("seed"));
        Assert.Equal(0, notices);
    }

    [Fact]
    public void Gifts_stop_at_the_largest_balance_instead_of_wrapping()
    {
        using var f = new EconomyFixture();
        ItemInventory.Give("seed", int.MaxValue - 1);
        // Plain int addition would wrap to a negative balance here; the sum is held at
        // int.MaxValue.
        ItemInventory.Give("seed", 10);
        Assert.Equal(int.MaxValue, EconomyFixture.Balance("seed"));
    }

    [Fact]
    public void A_lifetime_good_is_bought_once()
    {
        var frame = new StoreItem { id = "gold", name = "Gold frame", price = 10, consumable = false };
        using var f = new EconomyFixture(configure: s => s.items = [.. s.items, frame]);
        ItemInventory.Give("seed", 50);
        int purchases = 0;
        ItemInventory.ItemPurchased += (_, _) => purchases++;
        f.Store.Purchase("gold");
        // The second purchase must neither charge nor announce: 50 seeds less a single 10 leave
        // 40. The gift of 3 that follows cannot lift the balance above 1 either.
        f.Store.Purchase("gold");
        ItemInventory.Give("gold", 3);
        Assert.Equal(1, EconomyFixture.Balance("gold"));
        Assert.Equal(40, EconomyFixture.Balance("seed"));
        Assert.Equal(1, purchases);
    }

    [Fact]
    public void A_listener_that_fails_keeps_neither_the_others_nor_the_file_from_the_change()
    {
        using var f = new EconomyFixture();
        ItemInventory.Give("seed", 50);
        int heard = 0;
        // The failing listener is added first, so the second one hears the change only if the
        // exception is caught for each listener separately.
        ItemInventory.CurrencyBalanceChanged += (_, _, _) => throw new InvalidOperationException("broken counter");
        ItemInventory.CurrencyBalanceChanged += (_, _, _) => heard++;
        f.Store.Purchase("cut_pack");
        Assert.Equal(1, heard);
        Assert.Contains(f.host.Logger.Entries, e => e.message.Contains("broken counter"));
        // The reload proves that the purchase was saved despite the exception: 50 - 20 = 30 seeds
        // and 3 cutters.
        f.Restart();
        Assert.Equal(30, EconomyFixture.Balance("seed"));
        Assert.Equal(3, EconomyFixture.Balance("cut"));
    }

    [Fact]
    public void Unsafe_catalogue_entries_are_left_out_and_the_rest_still_sells()
    {
        using var f = new EconomyFixture(configure: s =>
        {
            // Three entries must be dropped: a repeated id, a price that is not a number and,
            // below, a pack whose item does not exist. Each one logs an error, hence the count of
            // 3.
            s.items = [.. s.items, new StoreItem { id = "cut", price = 1 }, new StoreItem { id = "odd", price = float.NaN }];
            s.itemPacks = [.. s.itemPacks, new StoreItemPack { id = "ghost_pack", itemId = "ghost", itemCount = 3, price = 1 }];
        });
        Assert.Null(ItemInventory.GetItem("odd"));
        Assert.Null(ItemInventory.GetItem("ghost_pack"));
        Assert.Equal(8, Assert.IsType<VirtualGood>(ItemInventory.GetItem("cut")).price);   // the first "cut" stays
        Assert.Equal(3, f.host.Logger.Entries.Count(e => e.level == Engine.LogLevel.Error));
        // Exactly the price of the first "cut", so the purchase works only if that entry is still
        // for sale.
        ItemInventory.Give("seed", 8);
        f.Store.Purchase("cut");
        Assert.Equal(1, EconomyFixture.Balance("cut"));
    }
}
