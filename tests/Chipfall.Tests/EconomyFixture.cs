// not yet annotated for nulls: its types read as oblivious until it is
#nullable disable
using System.Numerics;
using Chipfall.Economy;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.Platform;
using Chipfall.UI;

namespace Chipfall.Tests;

/// <summary>
/// The whole game scene on a headless host that keeps its data in a scratch folder, run one frame
/// so the store has read its balances. <see cref="Restart"/> closes the host and opens a fresh
/// one on the same folder, as a new run of the program would.
/// </summary>
public sealed class EconomyFixture : IDisposable
{
    public readonly string dir;
    public HeadlessHost host;
    public GameScene game;
    readonly bool ownsDir;
    readonly bool editor;
    readonly Action<PruvelStoreAssistant> configure;
    readonly IReadOnlyList<Board.LevelProfile> levels;

    /// <param name="configure">Changes the store's catalogue before the inventory reads it.</param>
    /// <param name="levels">The map's places; the shipped levels when null.</param>
    public EconomyFixture(string dir = null, bool editor = false, int seed = 7, Action<PruvelStoreAssistant> configure = null,
        IReadOnlyList<Board.LevelProfile> levels = null)
    {
        this.levels = levels;
        ownsDir = dir == null;
        this.dir = dir ?? Directory.CreateTempSubdirectory("chipfall-economy-").FullName;
        this.editor = editor;
        this.configure = configure;
        Open(seed);
    }

    void Open(int seed)
    {
        host = new HeadlessHost(new HostOptions
        {
            Seed = seed, ScreenWidth = 1080, ScreenHeight = 1920, DataDir = dir, EchoLog = false, Editor = editor,
            WallClockUtc = () => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc),
            LocalClock = () => localTime,
        });
        game = GameScene.Build(host, levels);
        // the page server may not be part of the scene yet; a bare one records the pages asked for
        if (UIServer.main == null) new GameObject("UIServer").AddComponent<UIServer>();
        mapPanel = host.Scene.Find("LevelList");
        storePanel = host.Scene.Find("Store");
        configure?.Invoke(PruvelStoreAssistant.main);
        host.Step();
        // tests look into both pages, whichever one the page server opened with
        mapPanel.SetActive(true);
        storePanel.SetActive(true);
        host.Step(); // what wakes with the panels has its first frame
    }

    public EconomyFixture Restart(int seed = 7)
    {
        host.Dispose();
        Open(seed);
        return this;
    }

    public GameObject mapPanel, storePanel;
    /// <summary>The player's clock, as the host hands it to the game; a test moves it on.</summary>
    public DateTime localTime = new(2026, 3, 14, 9, 30, 0, DateTimeKind.Local);

    /// <summary>
    /// Lets the page server show the current page, then makes sure the map and the store panels
    /// match it, in case the server in the scene only records page names.
    /// </summary>
    public void SyncPanels()
    {
        host.StepSeconds(1f);
        mapPanel.SetActive(CurrentPage == "LevelList");
        storePanel.SetActive(CurrentPage == "Store");
    }

    public void ShowPage(string page)
    {
        UIServer.main.ShowPage(page);
        SyncPanels();
    }

    public PruvelStoreAssistant Store => PruvelStoreAssistant.main;
    public static int Balance(string id) => ItemInventory.GetBalance(id);
    public string CurrentPage => UIServer.main.currentPage;

    public int Sounds(string clipPrefix) => host.AudioLog.Count(r => r.clip != null && r.clip.StartsWith(clipPrefix, StringComparison.Ordinal));

    public GameObject Find(string name) => host.Scene.Find(name);

    public T Under<T>(string objectName) where T : class => Find(objectName).GetComponentInChildren<T>(true);

    /// <summary>Components below an object, inactive ones included.</summary>
    public static List<T> All<T>(GameObject go) where T : class
    {
        var list = new List<T>();
        go.GetComponentsInChildren(list, true);
        return list;
    }

    /// <summary>Presses and releases the pointer on the middle of a UI object, a frame for each.</summary>
    public void Tap(GameObject ui)
    {
        var p = ui.GetComponent<RectTransform>().GetScreenRect().center;
        host.Input.PointerDown(p);
        host.Step();
        host.Input.PointerUp();
        host.Step();
    }

    /// <summary>Hides a panel and shows it again, as leaving a page and coming back does.</summary>
    public void Reopen(string panel)
    {
        var go = panel == "Store" ? storePanel : panel == "LevelList" ? mapPanel : Find(panel);
        go.SetActive(false);
        go.SetActive(true);
    }

    public void Dispose()
    {
        host.Dispose();
        if (!ownsDir) return;
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
