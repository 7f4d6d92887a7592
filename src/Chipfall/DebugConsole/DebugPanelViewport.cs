/*
 * Draws the DebugPanel on the same object as an overlay and turns clicks into changes of that
 * panel's state. Awake builds the fixed parts, then applies the lock and the log filter. Each
 * Update compares the panel's dictionaries with the rows and buttons on screen, adds what is
 * missing, drops what is gone and sorts when something changed. Buttons never edit rows directly:
 * they change the panel, and the next Update follows. Scratch lists are reused between frames and
 * emptied after use.
 */
using System.Collections;
using System.Numerics;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.Session;

namespace Chipfall.DebugConsole;

/// <summary>
/// The console's overlay, built in code above every other canvas: category toggles, one row per
/// field, and a column of controls. Locked, it is translucent and lets the pointer through.
/// While shown, the band keeps below the buttons along the top of the screen (the map's settings,
/// a level's pause), so it never sits over a control.
/// </summary>
public class DebugPanelViewport : Component
{
    public static DebugPanelViewport? main { get => GameState.Current.Get<DebugPanelViewport>(); set => GameState.Current.Set(value); }

    // the overlay is built in Awake, before anything else asks for it
    public RectTransform root = null!, categoriesRect = null!, fieldsRect = null!;
    public RectTransform lockButton = null!, clearButton = null!, ignoreButton = null!, showAllButton = null!, hideAllButton = null!;
    public UIImage ignoreButtonImg = null!;
    public CanvasGroup panelGroup = null!, rootGroup = null!;
    /// <summary>
    /// While set, only the lock button remains of the controls, and category buttons are not kept
    /// up to date.
    /// </summary>
    public bool uiLock;
    /// <summary>
    /// Raised when a row is added or dropped, so that one sort covers all the changes of a frame.
    /// </summary>
    public bool fieldsListChanged;
    /// <summary>
    /// Category buttons by category name.
    /// </summary>
    public readonly Dictionary<string, Button> categories = new(StringComparer.Ordinal);
    /// <summary>
    /// Rows by field name, the same key as in the panel's parameters.
    /// </summary>
    public readonly Dictionary<string, DebugPanelField> fields = new(StringComparer.Ordinal);
    public readonly List<string> keys = new();

    public Color systemColor = new(0.4f, 1f, 0.6f, 1f);
    public Color warningColor = new(0.9f, 0.9f, 0.4f, 1f);
    public Color errorColor = new(1f, 0.4f, 0.4f, 1f);

    DebugPanel? panel;
    RectTransform band = null!, controlColumn = null!;
    Canvas canvas = null!;
    UIImage bandImage = null!;
    readonly List<Selectable> selectables = new();
    /// <summary>
    /// Real time of the next look at the screen's controls; the starting value makes the first look
    /// immediate.
    /// </summary>
    float clearAt = float.NegativeInfinity;
    readonly List<DebugPanelField> rows = new();
    readonly List<Button> buttons = new();
    // made in Awake: the sorts take them without a delegate each time
    Comparison<DebugPanelField> rowOrder = null!;
    Comparison<Button> buttonOrder = null!;

    /// <summary>Whether the overlay is on screen at all (the editor shows it, F1 toggles it).</summary>
    public bool shown => root != null && root.gameObject.activeSelf;

    protected override void Awake()
    {
        main = this;
        panel = GetComponent<DebugPanel>();
        rowOrder = CompareRows;
        buttonOrder = CompareButtons;
        // Build must come before the two calls below, since both touch the buttons and groups it
        // creates.
        Build();
        Lock(panel == null || panel.hideOnAwake);
        IngorDefLog(panel != null && panel.ignoreDefLog);
    }

    protected override void OnDestroy() { if (main == this) main = null; }

    /// <summary>
    /// Only the root is switched, not this component's own object, so Update goes on adding and
    /// refreshing rows while the overlay is hidden.
    /// </summary>
    public void SetShown(bool v) => root?.gameObject.SetActive(v);

    void Build()
    {
        root = RectTransform.Create("ViewportDebugPanel", transform);
        root.transform.SetAsFirstSibling();
        canvas = root.gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = 32767;
        var scaler = root.gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(480, 800);
        scaler.matchWidthOrHeight = 0.7f;
        rootGroup = root.gameObject.AddComponent<CanvasGroup>();

        var p = RectTransform.Create("Panel", root);
        // Anchored across the top edge with its pivot there, so the band grows downward as rows
        // are added.
        p.anchorMin = new Vector2(0, 1); p.anchorMax = new Vector2(1, 1); p.pivot = new Vector2(0.5f, 1);
        p.sizeDelta = new Vector2(0, 10); p.anchoredPosition = Vector2.Zero;
        var v = p.gameObject.AddComponent<VerticalLayoutGroup>();
        // The padding of 65 leaves room for the control column, which reaches 62 in from the right
        // edge: 60 wide, offset by 2.
        v.sizeToContent = true; v.spacing = 4; v.padding = new Padding(4, 65, 4, 4);
        bandImage = p.gameObject.AddComponent<UIImage>();
        bandImage.color = panel != null ? panel.bgColor : new Color(0, 0.5f, 1, 0.5f);
        panelGroup = p.gameObject.AddComponent<CanvasGroup>();
        band = p;

        categoriesRect = RectTransform.Create("Categories", p);
        categoriesRect.sizeDelta = new Vector2(0, 40);
        var grid = categoriesRect.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 40); grid.spacing = new Vector2(4, 4); grid.sizeToContent = true;

        fieldsRect = RectTransform.Create("Fields", p);
        fieldsRect.sizeDelta = new Vector2(0, 0);
        var fl = fieldsRect.gameObject.AddComponent<VerticalLayoutGroup>();
        fl.spacing = 3; fl.sizeToContent = true;

        // The column hangs on the root, not on the band, so locking the band's group does not
        // disable the lock button that has to undo it.
        var controls = RectTransform.Create("Controls", root);
        controls.anchorMin = controls.anchorMax = controls.pivot = new Vector2(1, 1);
        controls.anchoredPosition = new Vector2(-2, -2);
        // Height for five buttons of 60 and the four gaps of 3 between them, 312 in all; another
        // button needs this changed.
        controls.sizeDelta = new Vector2(60, 5 * 60 + 4 * 3);
        controlColumn = controls;
        var cl = controls.gameObject.AddComponent<VerticalLayoutGroup>();
        cl.spacing = 3;
        // The flag is read at the click, so one button both locks and unlocks.
        lockButton = MakeButton(controls, "LOCK", Color.white, () => Lock(!uiLock)).Require<RectTransform>();
        clearButton = MakeButton(controls, "CLEAR", Color.white, DebugPanel.Clear).Require<RectTransform>();
        var ignore = MakeButton(controls, "IGNORE\nDEFLOG", Color.white, () => IngorDefLog(!(panel != null && panel.ignoreDefLog)));
        ignoreButton = ignore.Require<RectTransform>();
        ignoreButtonImg = ignore.Require<UIImage>();
        showAllButton = MakeButton(controls, "SHOW\nALL", Color.white, () => DebugPanel.TurnAll(true)).Require<RectTransform>();
        hideAllButton = MakeButton(controls, "HIDE\nALL", Color.white, () => DebugPanel.TurnAll(false)).Require<RectTransform>();
    }

    /// <summary>
    /// The object takes the label as its name, with line breaks turned into spaces.
    /// </summary>
    static Button MakeButton(RectTransform parent, string label, Color color, Action click)
    {
        var rt = RectTransform.Create(label.Replace("\n", " "), parent);
        rt.sizeDelta = new Vector2(60, 60);
        rt.gameObject.AddComponent<UIImage>().color = color;
        var b = rt.gameObject.AddComponent<Button>();
        b.onClick.AddListener(click);
        var t = RectTransform.Create("Label", rt);
        t.Stretch();
        var text = t.gameObject.AddComponent<Text>();
        text.text = label; text.fontSize = 12; text.color = Color.black; text.wrap = false;
        return b;
    }

    /// <summary>
    /// Locking hides every control but the lock button, while the field rows stay readable. The
    /// band's group stops taking the pointer, and the root's group dims band and controls together.
    /// </summary>
    public void Lock(bool l)
    {
        uiLock = l;
        clearButton.gameObject.SetActive(!l);
        showAllButton.gameObject.SetActive(!l);
        hideAllButton.gameObject.SetActive(!l);
        ignoreButton.gameObject.SetActive(!l);
        categoriesRect.gameObject.SetActive(!l);
        panelGroup.blocksRaycasts = !l;
        panelGroup.interactable = !l;
        rootGroup.alpha = l ? (panel != null ? panel.lockAlphaMultiplier : 0.5f) : 1f;
        // the scene may have set its own background since the band was built
        if (panel != null && bandImage != null) bandImage.color = panel.bgColor;
    }

    /// <summary>Moves the band and its controls down below the lowest control along the top edge of the screen.</summary>
    void KeepClearOfTopControls()
    {
        float now = Time.realtimeSinceStartup;
        if (now < clearAt) return;
        // Searching the whole scene every frame would be wasteful, so the position is checked at
        // most four times a second.
        clearAt = now + 0.25f;
        var host = Engine.Hosts.Host.Current;
        if (host == null || host.ScreenHeight <= 0) return;
        float h = host.ScreenHeight, below = 0f;
        Scene.FindAll(selectables);
        for (int i = 0; i < selectables.Count; i++)
        {
            var s = selectables[i];
            // The console's own buttons must be skipped: they sit at the top as well, and counting
            // them would make the overlay push itself down.
            if (!s.IsInteractable() || InConsole(s.transform)) continue;
            var rt = s.GetComponent<RectTransform>();
            if (rt == null) continue;
            // Screen y runs upward, so h - r.y is how far the control's lower edge lies below the
            // top. On a screen 800 high, a button with y 730 and height 60 reaches 790, past the
            // 720 limit, and is under 160 high, so below becomes 70.
            var r = rt.GetScreenRect();
            // a control in the top strip, not a whole-screen catcher such as a dialog's backdrop
            if (r.yMax >= h * 0.9f && r.height < h * 0.2f) below = MathF.Max(below, h - r.y);
        }
        selectables.Clear();
        float scale = canvas != null && canvas.scaleFactor > 0f ? canvas.scaleFactor : 1f;
        // Turns screen pixels into canvas units with a gap of 6 pixels. A below of 70 gives -76 at
        // scale 1 and -38 at scale 2; with nothing in the way the band returns to 0.
        float y = below > 0f ? -(below + 6f) / scale : 0f;
        if (band.anchoredPosition.Y != y) band.anchoredPosition = new Vector2(0, y);
        // Keeps the column 2 units under the band's top, the offset it was built with.
        if (controlColumn.anchoredPosition.Y != y - 2f) controlColumn.anchoredPosition = new Vector2(-2, y - 2f);
    }

    /// <summary>
    /// Walks up the parents; the root itself counts as inside.
    /// </summary>
    bool InConsole(Transform? t)
    {
        for (; t != null; t = t.parent) if (t == root.transform) return true;
        return false;
    }

    public void IngorDefLog(bool i)
    {
        // The panel drops its log fields first; the rest brings the button's tint and the category
        // buttons into line with it.
        DebugPanel.IngorDefLog(i);
        if (ignoreButtonImg != null) ignoreButtonImg.color = i ? systemColor : new Color(1, 1, 1, 0.5f);
        // Nothing to add when the filter is lifted: SyncCategoryButtons makes the buttons once
        // such categories are published again.
        if (!i) return;
        DestroyCategoryButton("Error");
        DestroyCategoryButton("Warning");
    }

    void DestroyCategoryButton(string c)
    {
        if (!categories.TryGetValue(c, out var b)) return;
        // Taken out of the dictionary before it is destroyed, so later passes over categories do
        // not meet a dead button.
        categories.Remove(c);
        Destroy(b.gameObject);
    }

    public Color CategoryColor(string c) => c switch
    {
        "System" => systemColor,
        "Warning" => warningColor,
        "Error" => errorColor,
        _ => Color.white,
    };

    protected override void Update()
    {
        if (panel == null || !panel.Alive) return;
        // The row work below does not depend on being shown; only the placement does.
        if (shown) KeepClearOfTopControls();
        // new rows
        foreach (var kv in panel.parameters)
        {
            var f = kv.Value;
            if (fields.ContainsKey(kv.Key)) continue;
            // A field in a hidden category gets no row until the category is switched on, and then
            // one is made here.
            if (!panel.categories.TryGetValue(f.category, out bool on) || !on) continue;
            if (panel.ignoreDefLog && DebugPanel.IsDeflog(f.category)) continue;
            fields.Add(kv.Key, MakeRow(f));
            fieldsListChanged = true;
        }
        // refresh; rows that went inactive are dropped
        keys.Clear();
        foreach (var kv in fields)
        {
            // Refresh deactivates a row that should no longer be listed, and that is the signal
            // read next. It has to be activeSelf: hiding the whole overlay leaves that flag alone,
            // so the rows survive.
            kv.Value.Refresh(panel);
            if (!kv.Value.gameObject.activeSelf) keys.Add(kv.Key);
        }
        // Removal waits until the walk over fields is finished.
        for (int i = 0; i < keys.Count; i++)
        {
            Destroy(fields[keys[i]].gameObject);
            fields.Remove(keys[i]);
            fieldsListChanged = true;
        }
        keys.Clear();
        // The flag is cleared first, so a change in a later frame starts a sort of its own.
        if (fieldsListChanged) { fieldsListChanged = false; StartRoutine(OrderRows()); }
        if (!uiLock) SyncCategoryButtons();
    }

    DebugPanelField MakeRow(DebugPanel.Field f)
    {
        // The object's name must be the field's key, because Refresh and CategoryOf look the field
        // up by it.
        var rt = RectTransform.Create(f.name, fieldsRect);
        rt.sizeDelta = new Vector2(0, 20);
        var row = rt.gameObject.AddComponent<DebugPanelField>();
        var title = RectTransform.Create("Title", rt);
        title.anchorMin = new Vector2(0, 0); title.anchorMax = new Vector2(0, 1); title.pivot = new Vector2(0, 0.5f);
        title.sizeDelta = new Vector2(100, 0); title.anchoredPosition = new Vector2(5, 0);
        row.titleT = title.gameObject.AddComponent<Text>();
        // a log line's name is only its key; the row says what kind of line it is
        row.titleT.text = DebugPanel.IsDeflog(f.category) ? f.category : f.name;
        row.titleT.fontSize = 14; row.titleT.bold = true; row.titleT.wrap = false; row.titleT.alignment = TextAlignment.Left;
        var value = RectTransform.Create("Value", rt);
        // The title covers 5 to 105 from the left, so the value starts at 110.
        value.Stretch(110, 0, 5, 0);
        row.valueT = value.gameObject.AddComponent<Text>();
        row.valueT.fontSize = 14; row.valueT.bold = false; row.valueT.wrap = false; row.valueT.alignment = TextAlignment.Left;
        row.valueT.text = f.value;
        // The setter colours both texts at once, so it has to follow their creation.
        row.color = CategoryColor(f.category);
        return row;
    }

    void SyncCategoryButtons()
    {
        if (panel == null) return;
        bool changed = false;
        foreach (var kv in panel.categories)
        {
            var c = kv.Key;
            // Fields without a category are listed but get no toggle.
            if (c.Length == 0 || categories.ContainsKey(c)) continue;
            if (panel.ignoreDefLog && DebugPanel.IsDeflog(c)) continue;
            string category = c;
            var b = MakeButton(categoriesRect, c, CategoryColor(c).WithAlpha(0.6f), () => ToggleCategory(category));
            // CompareButtons ranks by object name, so it must be the exact category, without the
            // changes MakeButton makes to a label.
            b.gameObject.name = c;
            categories.Add(c, b);
            changed = true;
        }
        keys.Clear();
        // Finds buttons whose category has left the panel, for example after a clear.
        foreach (var kv in categories) if (!panel.categories.ContainsKey(kv.Key)) keys.Add(kv.Key);
        for (int i = 0; i < keys.Count; i++) { DestroyCategoryButton(keys[i]); changed = true; }
        keys.Clear();
        // Tints are checked on every pass, since a toggle changes no button count and would not
        // set changed.
        foreach (var kv in categories) Tint(kv.Key, kv.Value);
        if (!changed) return;
        buttons.Clear();
        foreach (var kv in categories) buttons.Add(kv.Value);
        buttons.Sort(buttonOrder);
        for (int i = 0; i < buttons.Count; i++) buttons[i].transform.SetSiblingIndex(i);
        buttons.Clear();
    }

    void Tint(string c, Button b)
    {
        bool on = panel != null && panel.categories.TryGetValue(c, out var v) && v;
        var col = CategoryColor(c);
        // A category switched off is drawn halfway to black: the warning colour 0.9, 0.9, 0.4
        // becomes 0.45, 0.45, 0.2.
        if (!on) col = Color.Lerp(col, Color.black, 0.5f);
        var img = b.Require<UIImage>();
        var want = col.WithAlpha(0.6f);
        if (img.color != want) img.color = want;
    }

    /// <summary>
    /// Flips only a category the panel still has, so a late click cannot bring back one that was
    /// cleared.
    /// </summary>
    void ToggleCategory(string c)
    {
        if (panel != null && panel.categories.TryGetValue(c, out var v)) panel.categories[c] = !v;
    }

    IEnumerator OrderRows()
    {
        // Sorting waits a frame, and rows no longer alive by then are left out.
        yield return null;
        rows.Clear();
        foreach (var kv in fields) if (kv.Value.Alive) rows.Add(kv.Value);
        rows.Sort(rowOrder);
        for (int i = 0; i < rows.Count; i++) rows[i].transform.SetSiblingIndex(i);
        rows.Clear();
    }

    /// <summary>Other categories alphabetically, then "System", "Error", "Warning".</summary>
    public static int CategoryRank(string c) => c switch { "System" => 1, "Error" => 2, "Warning" => 3, _ => 0 };

    /// <summary>
    /// Rank decides first, then ordinal text order, in which capitals come before small letters.
    /// "Session" has rank 0 and so precedes "System" with rank 1.
    /// </summary>
    public static int CompareCategories(string a, string b)
    {
        int r = CategoryRank(a).CompareTo(CategoryRank(b));
        return r != 0 ? r : string.CompareOrdinal(a, b);
    }

    int CompareButtons(Button a, Button b) => CompareCategories(a.name, b.name);

    /// <summary>Rows by category in the reverse of the buttons' order, the empty category last; by name within one.</summary>
    int CompareRows(DebugPanelField a, DebugPanelField b)
    {
        string ca = CategoryOf(a), cb = CategoryOf(b);
        if (ca != cb)
        {
            // The empty category is settled before the reversed comparison, which would otherwise
            // place it just after the other unranked ones by accident of text order. Rows in "",
            // "Session", "System" and "Error" end up as "Error", "System", "Session", "".
            if (ca.Length == 0) return 1;
            if (cb.Length == 0) return -1;
            return -CompareCategories(ca, cb);
        }
        return string.CompareOrdinal(a.name, b.name);
    }

    /// <summary>
    /// Read from the panel at sorting time; a row whose field has gone counts as having no category
    /// and sorts last.
    /// </summary>
    string CategoryOf(DebugPanelField r) => panel != null && panel.parameters.TryGetValue(r.name, out var f) ? f.category : "";
}
