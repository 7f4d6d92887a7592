/*
 * Creates the store object and the offer wall's launcher and notice, then builds the two pages
 * that depend on them. The launcher goes to the level map for its offers button, and the filled
 * store goes to the store page. The notice has a canvas of its own and is left hidden.
 */
using System.Numerics;
using Chipfall.Economy;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.Platform;
using Chipfall.UI;
using static Chipfall.Content.Screens.EconomyWidgets;

namespace Chipfall.Content.Screens;

/// <summary>Puts the store, the offer wall and the level map into the scene.</summary>
public static class EconomySetup
{
    /// <summary>Builds everything for the given levels, in map order; a purchase short of seeds opens the store on <paramref name="server"/>.</summary>
    public static void Build(IReadOnlyList<Board.LevelProfile?> levels, UIServer server)
    {
        // The object stays inactive until its catalogue and callback are set, so the component is
        // not switched on half filled.
        var storeObj = new GameObject("StoreAssistant");
        storeObj.SetActive(false);
        var store = storeObj.AddComponent<PruvelStoreAssistant>();
        store.items = Catalogue.Items();
        store.itemPacks = Catalogue.Packs();
        // The server is tested when a purchase falls short, not now, so a server gone by then
        // means no page opens.
        store.notEnoughSeeds = () => { if (server != null && server.Alive) server.ShowPage(PageNames.Store); };
        storeObj.SetActive(true);

        var launcher = new GameObject("OfferWall").AddComponent<OfferWallLauncher>();
        BuildNotice();

        LevelMapScreen.Build(levels, launcher);
        StoreScreen.Build(store);
    }

    static void BuildNotice()
    {
        // Order 50 draws over the level map's canvas at 0 and the interface canvas at 10, but
        // under the notice strip's at 100.
        var canvas = Canvas("OfferWallCanvas", 50);
        var notice = canvas.gameObject.AddComponent<OfferWallNotice>();
        var view = RectTransform.Create("OfferWallNotice", canvas);
        view.Stretch();
        Image(view, null, new Color(0.04f, 0.02f, 0.1f, 0.6f));
        var card = Box("Card", view, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(840, 520));
        Card(card, Paper, 0.8f);
        var title = Box("Title", card, new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(760, 90));
        Label(title, "Free offers", 64, Color.FromHex(0x8A3FD1));
        var text = Box("Message", card, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(720, 160));
        notice.message = Label(text, OfflineOfferWall.UnavailableText, 42, Ink);
        Button("Ok", card, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(320, 120), "OK", Sky, notice.Hide, 48);
        notice.view = view.gameObject;
        // Only the view is hidden; the notice component sits on the canvas object, which stays
        // active.
        view.gameObject.SetActive(false);
    }
}
