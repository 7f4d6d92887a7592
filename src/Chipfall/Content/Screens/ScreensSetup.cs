using System.Numerics;
using Chipfall.DebugConsole;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.UI;

namespace Chipfall.Content.Screens;

/// <summary>Puts the screens into the scene: the interface canvas with its page server, the HUD and dialogs, the field camera and the background's scaling.</summary>
public static class ScreensSetup
{
    public const string PausePage = "Pause";
    /// <summary>The pause menu's question before a restart.</summary>
    public const string RestartPage = "RestartLevel";
    public const string FieldPage = "Field";
    /// <summary>An empty panel of the level list's page that keeps the game clock running there: no board waits behind the list.</summary>
    public const string MenuClock = "MenuClock";

    /// <summary>The canvas the pages' panels live under; other screens may add their panels here.</summary>
    public static Canvas canvas { get => GameState.Current.canvas; set => GameState.Current.canvas = value; }

    public static Page[] Pages() => new[]
    {
        new Page(FieldPage, HudScreen.PanelName),
        new Page(PausePage, PausePage),
        new Page(RestartPage, RestartPage),
        new Page("NoMoreMoves", "NoMoreMoves"),
        new Page("NoMoreTime", "NoMoreTime"),
        new Page("YouWin", "YouWin"),
        new Page("YouLose", "YouLose"),
        new Page("LevelList", "LevelList", MenuClock),
        new Page("Store", "Store"),
    };

    public static void Build(GameScene g)
    {
        var camObj = g.camera.gameObject;
        camObj.AddComponent<FieldCamera>();

        if (g.backdrop != null)
        {
            var scaler = g.backdrop.gameObject.AddComponent<BackgroundScaler>();
            scaler.targetCamera = g.camera;
            scaler.coverView = true;
            scaler.Apply();
        }

        var root = new GameObject("UI");
        root.SetActive(false);
        canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        var cs = root.AddComponent<CanvasScaler>();
        cs.referenceResolution = new Vector2(1080, 1920);
        root.AddComponent<CanvasFit>();
        var server = root.AddComponent<UIServer>();
        server.pages = Pages();
        server.defaultPage = "LevelList";
        server.levelPage = FieldPage;
        root.SetActive(true);

        HudScreen.Build(root.transform);
        DialogScreens.Build(root.transform);
        NoticeScreen.Build();

        var clock = ScreenKit.Stretched(MenuClock, root.transform).gameObject;
        clock.AddComponent<CPanel>();
        clock.AddComponent<GamePauseObject>();

        // made now rather than on first use, so the errors of the first frames are caught too
        DebugPanel.TryToFindPanel();
    }
}
