using Chipfall.Engine;
using Chipfall.Engine.Scene;
using Chipfall.Session;

namespace Chipfall.UI;

/// <summary>
/// Knows every panel and page; game code changes the screen only by naming a page. The tables are
/// built on the first frame from every CPanel below this object, so panels made while the scene is
/// assembled are all known.
/// </summary>
public class UIServer : Component
{
    public static UIServer? main { get => GameState.Current.Get<UIServer>(); set => GameState.Current.Set(value); }

    public string defaultPage = "";
    /// <summary>Shown at start instead of <see cref="defaultPage"/> when a level is already running (started from the command line).</summary>
    public string levelPage = "";
    public Page[] pages = Array.Empty<Page>();

    /// <summary>Adds pages to <see cref="pages"/>; a screen built after the server's own adds its pages so.</summary>
    public void AddPages(params Page[] more)
    {
        var all = new Page[(pages?.Length ?? 0) + more.Length];
        pages?.CopyTo(all, 0);
        more.CopyTo(all, all.Length - more.Length);
        pages = all;
    }

    public readonly Dictionary<string, CPanel> dPanels = new(StringComparer.Ordinal);
    public readonly Dictionary<string, HashSet<string>> dPages = new(StringComparer.Ordinal);

    public string currentPage = "";
    public string previousPage = "";

    readonly List<CPanel> found = new();
    readonly HashSet<string> reported = new(StringComparer.Ordinal);

    protected override void Awake() => main = this;

    protected override void OnDestroy() { if (main == this) main = null; }

    protected override void Start()
    {
        ArraysConvertation();
        foreach (var kv in dPanels)
        {
            kv.Value.currentClip = "";
            kv.Value.gameObject.SetActive(false);
        }
        bool levelRunning = Board.LevelProfile.main != null && !string.IsNullOrEmpty(levelPage);
        // a page asked for before the tables existed is the one to show now
        string wanted = !string.IsNullOrEmpty(currentPage) ? currentPage : levelRunning ? levelPage : defaultPage;
        currentPage = "";
        ShowPage(wanted);
    }

    /// <summary>
    /// Builds the panel and page tables from the panels below this object (inactive ones too) and
    /// the active panels elsewhere in the scene. A duplicate name is reported and the first entry kept, and
    /// a page naming a panel that is not there is reported once: a slip in the scene must not leave
    /// the whole screen dead.
    /// </summary>
    public void ArraysConvertation()
    {
        dPanels.Clear();
        dPages.Clear();
        reported.Clear();
        gameObject.GetComponentsInChildren(found, true);
        for (int i = 0; i < found.Count; i++)
        {
            var p = found[i];
            if (!dPanels.TryAdd(p.name, p)) Log.Error($"Two panels are named \"{p.name}\"; the second is left out of the pages");
        }
        // panels other screens built elsewhere in the scene count too
        Scene.FindAll(found);
        for (int i = 0; i < found.Count; i++)
        {
            var p = found[i];
            if (dPanels.TryGetValue(p.name, out var known)) { if (known != p) Log.Error($"Two panels are named \"{p.name}\"; the second is left out of the pages"); continue; }
            dPanels.Add(p.name, p);
        }
        found.Clear();
        if (pages == null) return;
        for (int i = 0; i < pages.Length; i++)
        {
            var page = pages[i];
            if (page == null) continue;
            var set = new HashSet<string>(StringComparer.Ordinal);
            if (page.panels != null)
                foreach (var entry in page.panels)
                {
                    if (string.IsNullOrEmpty(entry)) continue;
                    set.Add(entry);
                }
            if (!dPages.TryAdd(page.name ?? "", set)) Log.Error($"Two pages are named \"{page.name}\"; the second is ignored");
        }
    }

    public void ShowPage(string p)
    {
        p ??= "";
        if (p == currentPage) return;
        previousPage = currentPage;
        currentPage = p;
        if (!dPages.TryGetValue(p, out var set))
        {
            if (dPanels.Count > 0) Log.Error($"There is no page \"{p}\"");
            return;
        }
        if (reported.Add(p)) ReportMissing(p, set);
        foreach (var kv in dPanels)
        {
            if (set.Contains("?" + kv.Key)) continue;
            kv.Value.SetActive(set.Contains(kv.Key));
        }
    }

    /// <summary>A page naming a panel the scene lacks still shows the rest; said once per page, when it is first shown.</summary>
    void ReportMissing(string page, HashSet<string> set)
    {
        foreach (var entry in set)
        {
            var panel = entry[0] == '?' ? entry.Substring(1) : entry;
            if (!dPanels.ContainsKey(panel)) Log.Warning($"Page \"{page}\" names the panel \"{panel}\", which is not in the scene");
        }
    }

    public void ShowPreviousPage() => ShowPage(previousPage);

    public void HideAll()
    {
        foreach (var kv in dPanels) kv.Value.SetActive(false);
    }

    public void SetPause(bool p) => Time.timeScale = p ? 0f : 1f;
}
