using System.Numerics;
using Chipfall.Economy;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.UI;
using Chipfall.UI;
using static Chipfall.Content.Screens.EconomyWidgets;

namespace Chipfall.Content.Screens;

/// <summary>
/// The store page: a panel "Store" with the seed balance, a free-seeds gift, one card per pack of
/// the catalogue (filled by PSItemPack) and a close button back to the page before.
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
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 14;
        layout.sizeToContent = true;
        foreach (var pack in store.itemPacks)
            if (pack != null) PackCard(list, pack);

        Button("FreeSeeds", window, new Vector2(0.5f, 0f), new Vector2(Application.isEditor ? -220 : 0, 110), new Vector2(400, 130),
            "Free seeds", Leaf, static () => PruvelStoreAssistant.main?.AddSomeSeeds(), 48);
        if (Application.isEditor)
            Button("ClearData", window, new Vector2(0.5f, 0f), new Vector2(220, 110), new Vector2(400, 130),
                "Reset all", Berry, static () => PruvelStoreAssistant.main?.ClearData(), 44);
        return panel;
    }

    /// <summary>A card for one pack; PSItemPack writes the pack's texts and wires its masks on the first frame.</summary>
    static void PackCard(RectTransform list, StoreItemPack pack)
    {
        var rt = RectTransform.Create("Pack_" + pack.id, list);
        rt.sizeDelta = CardSize;
        var go = rt.gameObject;
        go.SetActive(false);
        Card(rt, Color.white, 0.6f);

        var title = Box("Title", rt, new Vector2(0f, 1f), new Vector2(256, -46), new Vector2(472, 56));
        var description = Box("Description", rt, new Vector2(0f, 1f), new Vector2(256, -114), new Vector2(472, 84));
        var titleText = Label(title, "", 42, Ink, TextAlignment.Left);
        var descriptionText = Label(description, "", 28, new Color(0.35f, 0.3f, 0.45f, 1f), TextAlignment.Left);

        var price = Box("Price", rt, new Vector2(1f, 1f), new Vector2(-215, -40), new Vector2(150, 56));
        var seed = Box("Seed", price, new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(52, 52));
        Image(seed, EconomyArt.Seed, Color.white).raycastTarget = false;
        var priceText = RectTransform.Create("Amount", price);
        priceText.Stretch(56, 0, 0, 0);
        var priceLabel = Label(priceText, "", 42, Color.FromHex(0x3E8A2A), TextAlignment.Left);

        // the buy button only while the seeds are there; "need seeds" otherwise
        var buyMask = Box("BuyMask", rt, new Vector2(1f, 0f), new Vector2(-115, 62), new Vector2(190, 96));
        var mask = buyMask.gameObject.AddComponent<ItemMask>();
        var buy = Button("Buy", buyMask, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190, 96), "Buy", Leaf, null, 42);
        var purchaser = buy.gameObject.AddComponent<PruvelStorePurchaser>();
        var shortMask = Box("ShortMask", rt, new Vector2(1f, 0f), new Vector2(-115, 62), new Vector2(190, 96));
        var need = shortMask.gameObject.AddComponent<ItemMask>();
        need.itemID = PruvelStoreAssistant.Seed;
        need.mustBe = ComparisonOperator.Less;
        need.value = pack.price;
        var needLabel = RectTransform.Create("NeedSeeds", shortMask);
        needLabel.Stretch();
        Label(needLabel, "Need seeds", 30, new Color(0.6f, 0.5f, 0.6f, 1f));

        var ownedMask = Box("OwnedMask", rt, new Vector2(0f, 0.5f), new Vector2(568, 0), new Vector2(150, 136));
        var owned = ownedMask.gameObject.AddComponent<ItemMask>();
        var badge = RectTransform.Create("Owned", ownedMask);
        badge.Stretch();
        Card(badge, Color.FromHex(0xEDE2FF), 0.5f);
        var ownedCaption = Box("Caption", badge, new Vector2(0.5f, 1f), new Vector2(0, -34), new Vector2(140, 40));
        Label(ownedCaption, "You have", 26, Ink);
        var count = Box("Count", badge, new Vector2(0.5f, 0f), new Vector2(0, 46), new Vector2(140, 70));
        count.gameObject.SetActive(false);
        Label(count, "0", 56, Color.FromHex(0x8A3FD1));
        var counter = count.gameObject.AddComponent<ItemCounter>();
        count.gameObject.SetActive(true);

        var filler = go.AddComponent<PSItemPack>();
        filler.packID = pack.id;
        filler.title = titleText;
        filler.description = descriptionText;
        filler.priceTag2 = priceLabel;
        filler.buyButton = purchaser;
        filler.buyButtonMask = mask;
        filler.counter = counter;
        filler.counterMask = owned;
        go.SetActive(true);
    }
}
