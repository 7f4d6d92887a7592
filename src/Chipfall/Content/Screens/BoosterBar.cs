/*
 * Builds the booster row inside the HUD panel and the pages for the boosters that wait for a pick.
 * Build fills the row while it is switched off, then makes the pick panels as siblings of the HUD
 * and registers their pages with UIServer.main. Cut, Finger and Switch open a page, so their
 * booster components sit on the pick panels; FreeBombs and Shake answer a message, so theirs sit
 * on the buttons themselves. The HUD needs a parent, and UIServer.main has to be set before Build
 * runs.
 */
using System.Numerics;
using Chipfall.Board;
using Chipfall.Boosters;
using Chipfall.Content.Art;
using Chipfall.Economy;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.UI;
using static Chipfall.Content.Screens.ScreenKit;

namespace Chipfall.Content.Screens;

/// <summary>
/// The booster row of the in-level screen, and the pages of the boosters that ask for a pick:
/// each keeps the HUD and lays a banner with a hint and a cancel button over the row.
/// </summary>
public static class BoosterBar
{
    public const string RowName = "Boosters";
    /// <summary>
    /// The page names below do triple duty: the button's value, the pick panel's object name and
    /// the registered page name, so all three uses must keep sharing one constant.
    /// </summary>
    public const string CutPage = PageNames.BoosterCut;
    public const string FingerPage = PageNames.BoosterFinger;
    public const string SwitchPage = PageNames.BoosterSwitch;
    public const string ActivateMessage = "BoosterActivate";
    /// <summary>
    /// Side of a button in canvas units. The face, caption and badge position scale with it, but
    /// the picture offsets in DrawIcon are fixed numbers laid out for 180.
    /// </summary>
    const float Cell = 180f;

    /// <summary>
    /// Written out by hand, so a goal added to FieldTarget is not covered until it is listed here.
    /// The array is shared by several buttons and must not be changed through one of them.
    /// </summary>
    static readonly FieldTarget[] AllGoals = { FieldTarget.Score, FieldTarget.Timer, FieldTarget.Jelly };
    // free moves mean nothing on a level that counts time
    static readonly FieldTarget[] MoveGoals = { FieldTarget.Score, FieldTarget.Jelly };

    /// <summary>Adds the row to the HUD panel and the booster panels and pages beside it.</summary>
    public static void Build(CPanel hud)
    {
        // Checked before anything is added, so a HUD without a parent throws and is left
        // untouched.
        var root = hud.transform.parent ?? throw new InvalidOperationException("the HUD panel sits on the canvas");
        var layout = hud.gameObject.AddComponent<BoosterBarLayout>();
        layout.cell = Cell;

        var row = Node(RowName, hud.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(1040, 260));
        var rowObj = row.gameObject;
        // Booster switches its button on before Presses has added the booster component. With the
        // row off the button still isn't active in the scene, so it first goes live with its
        // booster field set.
        rowObj.SetActive(false);
        Panel(row, Night.WithAlpha(0.9f), 1.2f);
        Booster(row, "Cut", BoosterCut.ItemId, "Cutter", Red, BoosterButton.BoosterButtonType.Page, CutPage, AllGoals, Icon.Cut);
        Booster(row, "Finger", BoosterFinger.ItemId, "Bomb", Gold, BoosterButton.BoosterButtonType.Page, FingerPage, AllGoals, Icon.Finger);
        Booster(row, "Switch", BoosterSwitch.ItemId, "Swap", Blue, BoosterButton.BoosterButtonType.Page, SwitchPage, MoveGoals, Icon.Switch);
        Presses<BoosterFreeBombs>(Booster(row, "FreeBombs", BoosterFreeBombs.ItemId, "Shower", Purple, BoosterButton.BoosterButtonType.Message, ActivateMessage, AllGoals, Icon.FreeBombs));
        Presses<BoosterShake>(Booster(row, "Shake", BoosterShake.ItemId, "Shuffle", Green, BoosterButton.BoosterButtonType.Message, ActivateMessage, AllGoals, Icon.Shake));
        rowObj.AddComponent<BoosterList>();
        rowObj.SetActive(true);
        layout.row = row;

        // the desktop's pointer clicks; a touch screen's is tapped
        string pick = Engine.Hosts.Host.Current?.Input.IsTouchDevice == true ? "Tap" : "Click";
        // The verb is picked once, while building; with no current host the comparison with true
        // fails and the hint says "Click".
        var cut = PickPanel(root, CutPage, pick + " a chip to throw it off the board", Red);
        cut.gameObject.AddComponent<BoosterCut>();
        var finger = PickPanel(root, FingerPage, pick + " a chip to turn it into a bomb", Gold);
        finger.gameObject.AddComponent<BoosterFinger>();
        var swap = PickPanel(root, SwitchPage, "Swap any two chips, free of charge", Blue);
        swap.gameObject.AddComponent<BoosterSwitch>();
        layout.banners = new[] { Banner(cut), Banner(finger), Banner(swap) };

        // Each page lists the HUD panel beside its own, which keeps the HUD on screen during the
        // pick. Without a UIServer.main the registration is skipped silently.
        UIServer.main?.AddPages(
            new Page(CutPage, HudScreen.PanelName, CutPage),
            new Page(FingerPage, HudScreen.PanelName, FingerPage),
            new Page(SwitchPage, HudScreen.PanelName, SwitchPage));
    }

    enum Icon { Cut, Finger, Switch, FreeBombs, Shake }

    /// <summary>Puts the booster on its button's object and hands it to the button.</summary>
    static void Presses<T>(GameObject button) where T : Component, IBooster, new() =>
        button.Require<BoosterButton>().booster = button.AddComponent<T>();

    /// <summary>A round glossy button with its icon, a caption and the item's balance in a badge.</summary>
    static GameObject Booster(RectTransform row, string name, string itemId, string caption, Color tint,
        BoosterButton.BoosterButtonType type, string value, FieldTarget[] goals, Icon icon)
    {
        // Every button starts at the row's centre and nothing here spreads them out; the row and
        // the cell size go to BoosterBarLayout in Build.
        var rt = Centered(name, row.transform, Vector2.Zero, new Vector2(Cell, Cell));
        var go = rt.gameObject;
        // Off until the end of the method, so BoosterButton doesn't go live before its server,
        // item, type, value and goals are set.
        go.SetActive(false);
        DropShadow(rt.transform, Vector2.Zero, new Vector2(Cell - 12, Cell - 12), Cell / 2f / BoardArt.PanelBorder, 8f);
        var face = go.AddComponent<UIImage>();
        face.sprite = BoardArt.Button;
        face.type = ImageType.Sliced;
        face.border = new Vector4(BoardArt.ButtonBorder);
        // Scales the sliced border to half the cell, 180 / 2 = 90 units, so opposite corners meet
        // in the middle and the square face comes out round.
        face.borderScale = Cell / 2f / BoardArt.ButtonBorder;
        face.color = tint;
        go.AddComponent<Button>();
        DrawIcon(rt.transform, icon);
        Label(rt.transform, "Caption", caption, 34, Color.white, new Vector2(0, -Cell / 2f - 22f), new Vector2(Cell + 20, 44), outline: true);

        var badge = Centered("Badge", rt.transform, new Vector2(Cell * 0.36f, Cell * 0.36f), new Vector2(70, 70));
        // The corners are half the badge's side (35 of 70, and 30 of 60 for the fill), giving two
        // circles with a white ring 5 units wide. Neither takes the pointer, so a press on the
        // badge still reaches the button.
        Panel(badge, Color.white, 35f / BoardArt.PanelBorder).raycastTarget = false;
        var inner = Centered("Fill", badge.transform, Vector2.Zero, new Vector2(60, 60));
        Panel(inner, Red, 30f / BoardArt.PanelBorder).raycastTarget = false;
        var count = Label(badge.transform, "Count", "0", 36, Color.white, new Vector2(0, 1), new Vector2(70, 50));
        count.raycastTarget = false;
        var counter = count.gameObject.AddComponent<ItemCounter>();
        counter.itemID = itemId;

        var b = go.AddComponent<BoosterButton>();
        // Read once, here; the button keeps this server even if UIServer.main is replaced later.
        b.server = UIServer.main;
        b.boosterItemId = itemId;
        b.type = type;
        b.value = value;
        b.modeMask = goals;
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Pictures are added back to front, as with the glow behind the bomb. The switch has no
    /// default, so an Icon value without a case leaves its button blank.
    /// </summary>
    static void DrawIcon(Transform parent, Icon icon)
    {
        switch (icon)
        {
            case Icon.Cut:
                Picture(parent, BoardArt.Chip(0), new Vector2(-8, 14), 84, 1f);
                Picture(parent, BoardArt.Shard, new Vector2(34, 44), 44, 1f);
                Picture(parent, BoardArt.Shard, new Vector2(-44, 40), 32, 0.8f);
                break;
            case Icon.Finger:
                Picture(parent, BoardArt.Glow, new Vector2(0, 10), 130, 0.6f);
                Picture(parent, BoardArt.SimpleBomb(3), new Vector2(0, 10), 92, 1f);
                break;
            case Icon.Switch:
                Picture(parent, BoardArt.Chip(1), new Vector2(-26, 24), 66, 1f);
                Picture(parent, BoardArt.Chip(2), new Vector2(26, -2), 66, 1f);
                break;
            case Icon.FreeBombs:
                Picture(parent, BoardArt.SimpleBomb(0), new Vector2(-30, 30), 54, 1f);
                Picture(parent, BoardArt.CrossBomb(2), new Vector2(30, 30), 54, 1f);
                Picture(parent, BoardArt.ColorBomb(4), new Vector2(0, -12), 64, 1f);
                break;
            case Icon.Shake:
                Picture(parent, BoardArt.Chip(5), new Vector2(-30, 28), 52, 1f);
                Picture(parent, BoardArt.Chip(3), new Vector2(28, 34), 52, 1f);
                Picture(parent, BoardArt.Chip(1), new Vector2(0, -10), 56, 1f);
                break;
        }
    }

    static void Picture(Transform parent, Sprite sprite, Vector2 at, float size, float alpha)
    {
        var rt = Centered("Icon", parent, at, new Vector2(size, size));
        var img = rt.gameObject.AddComponent<UIImage>();
        img.sprite = sprite;
        img.preserveAspect = true;
        img.raycastTarget = false;
        img.color = Color.white.WithAlpha(alpha);
    }

    /// <summary>A booster's own panel: keeps the game clock running and lays its banner where the row is.</summary>
    static CPanel PickPanel(Transform root, string name, string hint, Color tint)
    {
        var panel = PanelRoot(name, root, ScreenClips.HudShow(), ScreenClips.HudHide());
        panel.gameObject.AddComponent<GamePauseObject>();
        // Same place and size as the row in Build, so change both together. It must also stay the
        // panel's first child, because Banner finds it by index 0.
        var banner = Node("Banner", panel.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(1040, 260));
        // the banner covers the row, opaque, so no other booster starts or shows through while this one waits for its pick
        Panel(banner, Night, 1.2f);
        var stripe = Centered("Stripe", banner.transform, new Vector2(0, 86), new Vector2(980, 12));
        Panel(stripe, tint, 0.15f).raycastTarget = false;
        Label(banner.transform, "Hint", hint, 44, Color.white, new Vector2(0, 26), new Vector2(980, 70), outline: true);
        // Looks up the server at click time and only changes the page; the handler itself touches
        // no item balance.
        MakeButton(banner.transform, "Cancel", "CANCEL", Red, () => UIServer.main?.ShowPage(ScreensSetup.FieldPage), new Vector2(0, -66), new Vector2(320, 96));
        return panel;
    }

    static RectTransform Banner(CPanel panel) => panel.transform.GetChild(0).gameObject.Require<RectTransform>();
}
