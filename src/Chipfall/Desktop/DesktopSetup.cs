using Chipfall.Content.Screens;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.Session;
using Chipfall.UI;

namespace Chipfall.Desktop;

/// <summary>Puts the keyboard into the scene: the global keys, the board cursor and the focus of the shown controls.</summary>
public static class DesktopSetup
{
    public static DesktopKeys Build(Scene scene, SessionAssistant session)
    {
        var cursor = new GameObject("BoardCursor").AddComponent<BoardCursor>();
        cursor.boosters = BoosterButtons(scene);
        var focus = new GameObject("KeyboardFocus").AddComponent<KeyboardFocus>();
        focus.preferred = Preferred;
        focus.focusOnOpen.Add(ScreensSetup.PausePage);
        var keysObj = new GameObject("DesktopKeys");
        var keys = keysObj.AddComponent<DesktopKeys>();
        keys.cursor = cursor;
        keys.focus = focus;
        keys.notice = scene.FindFirst<Platform.OfferWallNotice>();
        // the level's clock waits while the goal card is read
        if (session != null) session.clockHeld = static () => GoalCard.Showing;
        var settings = keysObj.AddComponent<GameSettings>();
        keys.toggleMute = settings.ToggleMute;

        SettingsPanel? panel = null;
        if (ScreensSetup.canvas != null)
        {
            panel = SettingsScreen.Build(ScreensSetup.canvas.transform);
            var card = GoalCardScreen.Build(ScreensSetup.canvas.transform);
            keys.takesKeys = card.TakeKeys;
            focus.passPages.Add(GoalCard.PageName);
            AddMapButton(scene);
        }

        foreach (var p in PageNames.InPlay) { keys.playPages.Add(p); focus.passPages.Add(p); }
        var field = ScreensSetup.FieldPage;
        keys.back[field] = keys.TogglePause;
        keys.back[ScreensSetup.PausePage] = () => UIServer.main?.ShowPage(field);
        keys.back[ScreensSetup.RestartPage] = () => UIServer.main?.ShowPage(ScreensSetup.PausePage);
        keys.back[BoosterBar.CutPage] = () => UIServer.main?.ShowPage(field);
        keys.back[BoosterBar.FingerPage] = () => UIServer.main?.ShowPage(field);
        keys.back[BoosterBar.SwitchPage] = () => UIServer.main?.ShowPage(field);
        keys.back[PageNames.Store] = () => UIServer.main?.ShowPreviousPage();
        keys.back[PageNames.YouWin] = SessionCommands.Quit;
        keys.back[PageNames.YouLose] = SessionCommands.Quit;
        // the offers wait for an answer: a stray Esc must not give the level up
        if (panel != null)
        {
            keys.back[SettingsScreen.PageName] = panel.Done;
            keys.back[SettingsScreen.ConfirmPage] = () => UIServer.main?.ShowPage(SettingsScreen.PageName);
        }
        return keys;
    }

    /// <summary>A settings button in the map's top left corner (the editor's unlock button moves below it).</summary>
    static void AddMapButton(Scene scene)
    {
        var map = scene.Find(LevelMapScreen.PanelName)?.GetComponent<RectTransform>();
        if (map == null) return;
        EconomyWidgets.Button("SettingsButton", map, new System.Numerics.Vector2(0f, 1f), new System.Numerics.Vector2(170, -66),
            new System.Numerics.Vector2(300, 96), "Settings", ScreenKit.Purple, static () => UIServer.main?.ShowPage(SettingsScreen.PageName), 40);
        var unlock = map.transform.Find("UnlockAll")?.gameObject.GetComponent<RectTransform>();
        // This is 110 units lower than the settings button's -66, more than that button's height
        // of 96.
        if (unlock != null) unlock.anchoredPosition = new System.Numerics.Vector2(170, -176);
    }

    /// <summary>The buttons of the booster row, in its order.</summary>
    static Button[] BoosterButtons(Scene scene)
    {
        var row = scene.Find(BoosterBar.RowName);
        if (row == null) return System.Array.Empty<Button>();
        var t = row.transform;
        var list = new List<Button>();
        // The position in this list sets the key: with button, label, button as children, the
        // buttons get 1 and 2.
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.GetComponent<Button>() is { } b) list.Add(b);
        return list.ToArray();
    }

    /// <summary>On the map the keys start at the newest open level; elsewhere at the first control.</summary>
    static Selectable? Preferred(string page, List<Selectable> shown)
    {
        if (page != LevelMapScreen.PanelName) return null;
        Selectable? best = null;
        int bestLevel = 0;
        for (int i = 0; i < shown.Count; i++)
        {
            var lb = shown[i].GetComponent<LevelButton>();
            if (lb != null && lb.GetNumber() > bestLevel) { bestLevel = lb.GetNumber(); best = shown[i]; }
        }
        return best;
    }
}
