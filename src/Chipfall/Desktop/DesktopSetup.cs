using Chipfall.Content.Screens;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.UI;

namespace Chipfall.Desktop;

/// <summary>Puts the keyboard into the scene: the global keys, the board cursor and the focus of the shown controls.</summary>
public static class DesktopSetup
{
    public static void ResetStatics()
    {
        DesktopKeys.ResetStatics();
        BoardCursor.ResetStatics();
        KeyboardFocus.ResetStatics();
    }

    public static DesktopKeys Build(GameScene g)
    {
        var cursor = new GameObject("BoardCursor").AddComponent<BoardCursor>();
        cursor.boosters = BoosterButtons(g.host.Scene);
        var focus = new GameObject("KeyboardFocus").AddComponent<KeyboardFocus>();
        focus.preferred = Preferred;
        var keys = new GameObject("DesktopKeys").AddComponent<DesktopKeys>();
        keys.cursor = cursor;
        keys.focus = focus;

        string[] level = { ScreensSetup.FieldPage, BoosterBar.CutPage, BoosterBar.FingerPage, BoosterBar.SwitchPage };
        foreach (var p in level) { keys.playPages.Add(p); focus.passPages.Add(p); }
        var field = ScreensSetup.FieldPage;
        keys.back[field] = keys.TogglePause;
        keys.back[ScreensSetup.PausePage] = () => UIServer.main?.ShowPage(field);
        keys.back[BoosterBar.CutPage] = () => UIServer.main?.ShowPage(field);
        keys.back[BoosterBar.FingerPage] = () => UIServer.main?.ShowPage(field);
        keys.back[BoosterBar.SwitchPage] = () => UIServer.main?.ShowPage(field);
        keys.back["Store"] = () => UIServer.main?.ShowPreviousPage();
        keys.back["YouWin"] = SessionCommands.Quit;
        keys.back["YouLose"] = SessionCommands.Quit;
        keys.back["NoMoreMoves"] = SessionCommands.Continue;
        keys.back["NoMoreTime"] = SessionCommands.Continue;
        return keys;
    }

    /// <summary>The buttons of the booster row, in its order.</summary>
    static Button[] BoosterButtons(Scene scene)
    {
        var row = scene.Find(BoosterBar.RowName);
        if (row == null) return System.Array.Empty<Button>();
        var t = row.transform;
        var list = new List<Button>();
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.GetComponent<Button>() is { } b) list.Add(b);
        return list.ToArray();
    }

    /// <summary>On the map the keys start at the newest open level; elsewhere at the first control.</summary>
    static Selectable Preferred(string page, List<Selectable> shown)
    {
        if (page != LevelMapScreen.PanelName) return null;
        Selectable best = null;
        int bestLevel = 0;
        for (int i = 0; i < shown.Count; i++)
        {
            var lb = shown[i].GetComponent<LevelButton>();
            if (lb != null && lb.GetNumber() > bestLevel) { bestLevel = lb.GetNumber(); best = shown[i]; }
        }
        return best;
    }
}
