using System.Globalization;
using System.Numerics;
using Chipfall.Economy;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.UI;
using Chipfall.UI;
using static Chipfall.Content.Screens.EconomyWidgets;

namespace Chipfall.Content.Screens;

/// <summary>
/// The store page: a panel "Store" with the seed balance, the day's free seeds, one card per pack of
/// the catalogue (filled by PSItemPack) that also sells the pack's good one at a time, and a close
/// button back to the page before.
/// </summary>
public static class StoreScreen
{
    public const string PanelName = "Store";
    static readonly Vector2 CardSize = new(940, 172);

    public static RectTransform Build(PruvelStoreAssistant store)
    {
        var canvas = Canvas("StoreCanvas", 10);
        var panel = Panel(PanelName, canvas);

        var shade = RectTransform.Create("Shade", panel);
        shade.Stretch();
        // also keeps presses off whatever lies below the store
        Image(shade, null, new Color(0.05f, 0.02f, 0.14f, 0.7f));

        var window = RectTransform.Create("Window", panel);
        window.Stretch(30, 40, 30, 40);
        Card(window, Color.FromHex(0xFFF3DE), 0.8f);

        var title = Box("Title", window, new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(600, 110));
        var t = Label(title, "Store", 92, Color.FromHex(0x8A3FD1));
        t.outline = new Color(1, 1, 1, 0.8f);
        SeedBadge(window, new Vector2(0f, 1f), new Vector2(170, -90));
        Button("Close", window, new Vector2(1f, 1f), new Vector2(-90, -90), new Vector2(120, 120), "\u2715", Berry,
            static () => UIServer.main?.ShowPreviousPage(), 56);

        var list = Box("Cards", window, new Vector2(0.5f, 1f), new Vector2(0, -180), new Vector2(CardSize.X, 100));
        list.pivot = new Vector2(0.5f, 1f);
        var layout = list.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = CardSize;
        layout.spacing = new Vector2(40, 14);
        layout.constraint = GridConstraint.FixedColumnCount;
        layout.constraintCount = 1;
        layout.childAlignment = ChildAlignment.UpperCenter;
        layout.sizeToContent = true;
        var wide = panel.gameObject.AddComponent<StoreWideLayout>();
        wide.list = layout;
        foreach (var pack in store.itemPacks)
            if (pack != null) PackCard(list, pack, SingleOf(store, pack.itemId));

        var free = Button("FreeSeeds", window, new Vector2(0.5f, 0f), new Vector2(Application.isEditor ? -220 : 0, 110), new Vector2(400, 130),
            DailyGift.ReadyCaption, Leaf, null, 48);
        var caption = free.GetComponentInChildren<Text>();
        free.gameObject.SetActive(false);
        var gift = free.gameObject.AddComponent<DailyGift>();
        gift.button = free;
        gift.caption = caption;
        wide.gift = free.gameObject.GetComponent<RectTransform>();
        free.gameObject.SetActive(true);
        if (Application.isEditor)
            Button("ClearData", window, new Vector2(0.5f, 0f), new Vector2(220, 110), new Vector2(400, 130),
                "Reset all", Berry, static () => PruvelStoreAssistant.main?.ClearData(), 44);
        return panel;
    }

    /// <summary>The single good a pack is made of, when the catalogue sells it on its own.</summary>
    static StoreItem? SingleOf(PruvelStoreAssistant store, string itemId)
    {
        StoreItem? found = null;
        if (store.items != null)
            foreach (var i in store.items)
                if (i != null && i.id == itemId && i.consumable) found = i;
        return found;
    }

    /// <summary>
    /// A card for one pack and, beside it, the single unit of the same good where the catalogue
    /// sells one: the player picks one or the pack. PSItemPack fills the pack's side on the first
    /// frame; the single's side is written here from its catalogue entry.
    /// </summary>
    static void PackCard(RectTransform list, StoreItemPack pack, StoreItem? single)
    {
        var rt = RectTransform.Create("Pack_" + pack.id, list);
        rt.sizeDelta = CardSize;
        var go = rt.gameObject;
        go.SetActive(false);
        Card(rt, Color.white, 0.6f);

        var title = Box("Title", rt, new Vector2(0f, 1f), new Vector2(236, -46), new Vector2(432, 56));
        var description = Box("Description", rt, new Vector2(0f, 1f), new Vector2(236, -114), new Vector2(432, 84));
        var titleText = Label(title, single?.name ?? "", 42, Ink, TextAlignment.Left);
        var descriptionText = Label(description, single?.description ?? "", 28, new Color(0.35f, 0.3f, 0.45f, 1f), TextAlignment.Left);

        var ownedMask = Box("OwnedMask", rt, new Vector2(0f, 0.5f), new Vector2(528, 0), new Vector2(124, 136));
        var owned = ownedMask.gameObject.AddComponent<ItemMask>();
        var badge = RectTransform.Create("Owned", ownedMask);
        badge.Stretch();
        Card(badge, Color.FromHex(0xEDE2FF), 0.5f);
        var ownedCaption = Box("Caption", badge, new Vector2(0.5f, 1f), new Vector2(0, -34), new Vector2(120, 40));
        Label(ownedCaption, "You have", 24, Ink);
        var count = Box("Count", badge, new Vector2(0.5f, 0f), new Vector2(0, 46), new Vector2(120, 70));
        count.gameObject.SetActive(false);
        Label(count, "0", 56, Color.FromHex(0x8A3FD1));
        var counter = count.gameObject.AddComponent<ItemCounter>();
        count.gameObject.SetActive(true);

        // the pack first, so it is the card's first buy button; the single sits to its left
        var (packPrice, packBuy, packMask) = Offer(rt, "PackOffer", -85, pack.itemCount, pack.price);
        if (single != null)
        {
            int price = (int)MathF.Ceiling(single.price);
            var (singlePrice, singleBuy, singleMask) = Offer(rt, "SingleOffer", -245, 1, price);
            singlePrice.text = price.ToString(CultureInfo.InvariantCulture);
            singleBuy.id = single.id;
            singleMask.itemID = PruvelStoreAssistant.Seed;
            singleMask.mustBe = ComparisonOperator.EqualGreater;
            singleMask.value = price;
        }
        else
        {
            // a pack alone keeps the card's own texts
            titleText.text = pack.name;
            descriptionText.text = pack.description;
        }

        var filler = go.AddComponent<PSItemPack>();
        filler.packID = pack.id;
        filler.title = single == null ? titleText : null;
        filler.description = single == null ? descriptionText : null;
        filler.priceTag2 = packPrice;
        filler.buyButton = packBuy;
        filler.buyButtonMask = packMask;
        filler.counter = counter;
        filler.counterMask = owned;
        go.SetActive(true);
    }

    /// <summary>One way to buy the good: how many, the price in seeds, and the buy button while the seeds are there.</summary>
    static (Text price, PruvelStorePurchaser buy, ItemMask mask) Offer(RectTransform card, string name, float x, int units, int price)
    {
        var offer = Box(name, card, new Vector2(1f, 0.5f), new Vector2(x, 0), new Vector2(150, 160));

        var line = Box("Price", offer, new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(150, 50));
        var amount = Box("Units", line, new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(48, 50));
        Label(amount, units.ToString(CultureInfo.InvariantCulture) + "×", 32, Ink, TextAlignment.Right);
        var seed = Box("Seed", line, new Vector2(0f, 0.5f), new Vector2(68, 0), new Vector2(40, 40));
        Image(seed, EconomyArt.Seed, Color.white).raycastTarget = false;
        var priceText = RectTransform.Create("Amount", line);
        priceText.Stretch(90, 0, 0, 0);
        var priceLabel = Label(priceText, price.ToString(CultureInfo.InvariantCulture), 38, Color.FromHex(0x3E8A2A), TextAlignment.Left);

        // the buy button only while the seeds are there; "need seeds" otherwise
        var buyMask = Box("BuyMask", offer, new Vector2(0.5f, 0f), new Vector2(0, 48), new Vector2(146, 84));
        var mask = buyMask.gameObject.AddComponent<ItemMask>();
        var buy = Button("Buy", buyMask, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(146, 84), "Buy", Leaf, null, 38);
        var purchaser = buy.gameObject.AddComponent<PruvelStorePurchaser>();
        var shortMask = Box("ShortMask", offer, new Vector2(0.5f, 0f), new Vector2(0, 48), new Vector2(146, 84));
        var need = shortMask.gameObject.AddComponent<ItemMask>();
        need.itemID = PruvelStoreAssistant.Seed;
        need.mustBe = ComparisonOperator.Less;
        need.value = price;
        var needLabel = RectTransform.Create("NeedSeeds", shortMask);
        needLabel.Stretch();
        Label(needLabel, "Need seeds", 26, new Color(0.6f, 0.5f, 0.6f, 1f));
        return (priceLabel, purchaser, mask);
    }
}
