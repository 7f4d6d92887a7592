/*
 * Keeps a table of named values that any code can publish through static calls, and feeds it with
 * the logger's errors and warnings, the session's counters and the frame rate. The static methods
 * go through main, which finds or creates the panel in the running host's scene, and Publish then
 * updates the field and its category. DebugPanelViewport reads the two dictionaries each frame to
 * draw them, and its buttons call back into Clear, TurnAll and IngorDefLog.
 */
using Chipfall.Engine;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Input;
using Chipfall.Engine.Scene;
using Chipfall.Session;

namespace Chipfall.DebugConsole;

/// <summary>
/// The debug console's model and its static interface: named values by category, and the log's
/// errors and warnings. It creates itself on first use. The overlay shows at once in the editor;
/// elsewhere F1 or the back-quote key shows and hides it.
/// </summary>
public partial class DebugPanel : Component
{
    static DebugPanel? mMain { get => GameState.Current.Get<DebugPanel>(); set => GameState.Current.Set(value); }

    /// <summary>
    /// Keyed by name alone: publishing one name under a second category moves the field there
    /// instead of adding another.
    /// </summary>
    public readonly Dictionary<string, Field> parameters = new(StringComparer.Ordinal);
    /// <summary>
    /// The value tells whether the category is shown.
    /// </summary>
    public readonly Dictionary<string, bool> categories = new(StringComparer.Ordinal);
    /// <summary>
    /// Scratch list for changing a dictionary after walking it; left empty between uses.
    /// </summary>
    public readonly List<string> keys = new();

    public bool hideInEditMode;
    public bool visible = true;
    public bool hideOnAwake = true;
    public bool showFPS = true;
    public float lockAlphaMultiplier = 0.5f;
    public bool ignoreDefLog;
    public bool ignoreDefLogByDefault;
    public float fpsUpdateDelay = 0.2f;
    public float fpsTime;
    public int fps;
    public Color bgColor = new(0f, 0.5f, 1f, 0.5f);

    Logger? registered;

    public static DebugPanel? main => TryToFindPanel();

    /// <summary>The scene's panel; made when the scene has none. Null only without a running host.</summary>
    public static DebugPanel? TryToFindPanel()
    {
        var host = Host.Current;
        if (host == null) return null;
        // The scene check drops a panel cached from an earlier scene, even one still alive.
        if (mMain != null && mMain.Alive && mMain.gameObject.scene == host.Scene) return mMain;
        mMain = host.Scene.FindFirst<DebugPanel>();
        if (mMain == null) mMain = new GameObject("DebugPanel").AddComponent<DebugPanel>();
        return mMain;
    }

    public static void Log(string name, object o) => Log(name, "", "", o);
    public static void Log(string name, string category, object o) => Log(name, category, "", o);

    public static void Log(string name, string category, string trace, object o)
    {
        var p = main;
        if (p == null || name == null) return;
        var f = p.Publish(name, category, trace);
        // Forgets the last number. Otherwise publishing 5, then "paused", then 5 again would take
        // the early return in the whole-number overload and leave "paused" on the row.
        f.hasNumber = false;
        f.value = o?.ToString() ?? "null";
    }

    /// <summary>A whole number, formatted only when it changed: counters are published every frame.</summary>
    public static void Log(string name, string category, int value)
    {
        var p = main;
        if (p == null || name == null) return;
        var f = p.Publish(name, category, "");
        // hasNumber matters for the first value: number starts at 0, so without it a first 0 would
        // count as unchanged and the text would stay empty.
        if (f.hasNumber && f.number == value) return;
        f.hasNumber = true;
        f.number = value;
        f.value = Number(value);
    }

    // counters live in a small range: their texts are made once, so publishing them allocates nothing
    static readonly string[] numbers = new string[1024];

    /// <summary>
    /// Texts for 0 to 1023 are kept after first use; negatives and 1024 upwards are formatted on
    /// each call. A repeated value returns the same string, which the row's reference check relies
    /// on to skip rewriting its text.
    /// </summary>
    static string Number(int v)
    {
        if (v < 0 || v >= numbers.Length) return v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return numbers[v] ??= v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    Field Publish(string name, string category, string? trace)
    {
        category ??= "";
        if (!parameters.TryGetValue(name, out var f)) { f = new Field(); parameters.Add(name, f); }
        f.name = name;
        f.category = category;
        f.trace = trace ?? "";
        // Only a new category is switched on, so publishing into one the user has hidden leaves it
        // hidden.
        if (!categories.ContainsKey(category)) categories.Add(category, true);
        return f;
    }

    /// <summary>
    /// The category stays listed even if this was its last field; the row goes when its next
    /// Refresh finds no field.
    /// </summary>
    public static void Break(string name)
    {
        var p = main;
        if (p != null && name != null) p.parameters.Remove(name);
    }

    /// <summary>
    /// Visibility choices go too: a category published again starts out shown.
    /// </summary>
    public static void Clear()
    {
        var p = main;
        if (p == null) return;
        p.parameters.Clear();
        p.categories.Clear();
    }

    /// <summary>
    /// Turning this on also deletes the log rows already collected. Turning it off restores none of
    /// them; only later entries appear.
    /// </summary>
    public static void IngorDefLog(bool i)
    {
        var p = main;
        if (p == null) return;
        p.ignoreDefLog = i;
        if (!i) return;
        p.categories.Remove("Error");
        p.categories.Remove("Warning");
        p.categories.Remove("Default Log");
        p.keys.Clear();
        foreach (var kv in p.parameters) if (IsDeflog(kv.Value.category)) p.keys.Add(kv.Key);
        for (int k = 0; k < p.keys.Count; k++) p.parameters.Remove(p.keys[k]);
        p.keys.Clear();
    }

    public static void TurnAll(bool vis)
    {
        var p = main;
        if (p == null) return;
        p.keys.Clear();
        foreach (var kv in p.categories) p.keys.Add(kv.Key);
        for (int k = 0; k < p.keys.Count; k++) p.categories[p.keys[k]] = vis;
        p.keys.Clear();
    }

    public static bool IsDeflog(string c) => c == "Error" || c == "Warning";

    protected override void Awake()
    {
        // Set before anything else so that IngorDefLog, which works through main, can find this
        // panel.
        mMain = this;
        Register();
        transform.SetAsFirstSibling();
        IngorDefLog(ignoreDefLogByDefault);
        if (visible && !(hideInEditMode && Application.isEditor))
        {
            var view = gameObject.AddComponent<DebugPanelViewport>();
            // Outside the editor the overlay is added but hidden, ready for the keys handled in
            // Update.
            view.SetShown(Application.isEditor);
        }
    }

    protected override void OnEnable() => Register();

    protected override void OnDisable()
    {
        // Unsubscribes from the logger actually joined, which is why it is remembered.
        registered?.Received -= OnLog;
        registered = null;
    }

    protected override void OnDestroy() { if (mMain == this) mMain = null; }

    /// <summary>
    /// Called from both Awake and OnEnable; the comparison with registered prevents a double
    /// subscription, which would handle each entry twice.
    /// </summary>
    void Register()
    {
        var logger = host?.Logger;
        if (logger == null || registered == logger) return;
        registered?.Received -= OnLog;
        logger.Received += OnLog;
        registered = logger;
    }

    void OnLog(LogEntry e)
    {
        if (ignoreDefLog || !Alive) return;
        string category;
        if (e.level == LogLevel.Error || e.level == LogLevel.Exception) category = "Error";
        else if (e.level == LogLevel.Warning) category = "Warning";
        else return;
        // one row per distinct message: a repeated error updates its row
        string key = (e.stackTrace ?? "").GetHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture) + e.message;
        // The key mixes a hash of the stack trace with the message, so the same text raised from
        // two places normally gets two rows. String hashes vary between runs, so keys must not be
        // stored.
        var f = Publish(key, category, e.stackTrace);
        f.hasNumber = false;
        f.value = e.message;
    }

    /// <summary>The session whose board counters the panel shows; set at set-up.</summary>
    public SessionAssistant? session;

    protected override void Update()
    {
        var s = session;
        if (s != null && s.Alive)
        {
            // the counters' own overload: no box and no new text while they change in a cascade
            Log("Animate", "Session", s.animate);
            Log("Gravity", "Session", s.gravity);
            Log("Matching", "Session", s.matching);
        }
        var input = host?.Input;
        if (input != null && (input.GetKeyDown(Key.F1) || input.GetKeyDown(Key.BackQuote)))
        {
            var view = DebugPanelViewport.main;
            // Without an overlay the keys do nothing.
            view?.SetShown(!view.shown);
        }
        if (!showFPS) return;
        // Real time keeps the reading fresh when game time is slowed or stopped.
        float now = Time.realtimeSinceStartup;
        if (now - fpsTime <= fpsUpdateDelay) return;
        fpsTime = now;
        float dt = Time.unscaledDeltaTime;
        // Taken from the latest frame alone, not averaged: 0.0167 s gives 60, and a zero step
        // gives 0 instead of dividing by it.
        fps = dt > 0 ? (int)MathF.Round(1f / dt) : 0;
        Log("FPS", "System", fps);
    }
}
