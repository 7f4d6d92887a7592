using System.Numerics;
using Chipfall.Content.Art;
using Chipfall.Engine;
using Chipfall.Engine.Input;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.Session;
using Chipfall.UI;

namespace Chipfall.Desktop;

/// <summary>
/// A visible focus for the controls of the screen being shown: Tab and the arrows move it, Enter
/// or Space presses a button, Left and Right move a focused slider. Only controls the pointer
/// could reach count (nothing under a dialog). While keys are in use a new screen focuses its
/// first control by itself; the mouse hides the ring until the next key.
/// </summary>
public class KeyboardFocus : Component
{
    public static KeyboardFocus? main { get => GameState.Current.Get<KeyboardFocus>(); set => GameState.Current.Set(value); }

    /// <summary>The focused control, or none.</summary>
    public Selectable? focused;
    /// <summary>Keys were the last input, so a new screen gets a focus of its own.</summary>
    public bool keyboardMode;
    /// <summary>Pages on which the arrows belong to something else (the board).</summary>
    public readonly HashSet<string> passPages = new(StringComparer.Ordinal);
    /// <summary>
    /// Pages that open with their first control focused, whatever was used last, so a row of keys
    /// does the same every time (the pause menu).
    /// </summary>
    public readonly HashSet<string> focusOnOpen = new(StringComparer.Ordinal);
    /// <summary>Picks the control a page starts with, when keys are in use; null takes the first in reading order.</summary>
    public Func<string, List<Selectable>, Selectable?>? preferred;

    readonly List<Selectable> all = new();
    readonly List<Selectable> reachable = new();
    // made in Awake, before any frame
    RectTransform ring = null!;
    UIImage ringImage = null!;
    string focusPage = "";
    float nextTry;
    Vector2 lastMouse;

    protected override void Awake()
    {
        main = this;
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = 100;
        ring = RectTransform.Create("FocusRing", transform);
        ring.anchorMin = ring.anchorMax = Vector2.Zero;
        ring.pivot = Vector2.Zero;
        ringImage = ring.gameObject.AddComponent<UIImage>();
        ringImage.sprite = CursorArt.Ring;
        ringImage.type = ImageType.Sliced;
        ringImage.border = new Vector4(CursorArt.RingBorder);
        ringImage.raycastTarget = false;
        ring.gameObject.SetActive(false);
    }

    protected override void OnDestroy() { if (main == this) main = null; }

    string Page => UIServer.main != null ? UIServer.main.currentPage : "";

    /// <summary>Reads this frame's keys for the shown controls; true when a key was used here.</summary>
    public bool Handle(InputState input)
    {
        if (passPages.Contains(Page)) return false;
        bool tab = input.GetKeyDown(Key.Tab);
        var side = BoardCursor.ArrowSide(input);
        bool press = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.KeypadEnter);
        if (!tab && side == Board.Side.Null && !press) return false;
        keyboardMode = true;
        Collect();
        if (reachable.Count == 0) { focused = null; return false; }
        if (focused == null || !reachable.Contains(focused))
        {
            focused = First();
            // the first key only shows where the focus is, unless it was a press or the page had its focus from the start
            if (!press && !focusOnOpen.Contains(Page)) return true;
        }
        if (press)
        {
            if (focused is Button b) { b.Click(); return true; }
            return false;
        }
        if (tab)
        {
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            int i = ReadingIndex(focused);
            focused = reachable[(i + (back ? reachable.Count - 1 : 1)) % reachable.Count];
            return true;
        }
        if (focused is Slider s && (side == Board.Side.Left || side == Board.Side.Right))
        {
            float step = s.wholeNumbers ? MathF.Max(1f, MathF.Round((s.maxValue - s.minValue) / 10f)) : (s.maxValue - s.minValue) / 10f;
            s.value += side == Board.Side.Right ? step : -step;
            return true;
        }
        var next = Toward(focused, side);
        if (next != null) focused = next;
        return true;
    }

    Selectable First()
    {
        var p = preferred?.Invoke(Page, reachable);
        return p != null && reachable.Contains(p) ? p : reachable[0];
    }

    int ReadingIndex(Selectable s)
    {
        for (int i = 0; i < reachable.Count; i++) if (reachable[i] == s) return i;
        return 0;
    }

    /// <summary>The shown controls the pointer could press, top row first, left to right.</summary>
    void Collect()
    {
        reachable.Clear();
        Scene.FindAll(all);
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (!s.isActiveAndEnabled || !s.IsInteractable()) continue;
            if (s is Slider sl && !sl.draggable) continue;
            if (s is not Button && s is not Slider) continue;
            var rt = s.GetComponent<RectTransform>();
            if (rt == null) continue;
            var r = rt.GetScreenRect();
            if (r.width <= 1 || r.height <= 1) continue;
            if (!Reaches(s, r.center)) continue;
            reachable.Add(s);
        }
        all.Clear();
        reachable.Sort(static (a, b) =>
        {
            var ra = a.Require<RectTransform>().GetScreenRect();
            var rb = b.Require<RectTransform>().GetScreenRect();
            // one row while the centres are within half a height of each other
            float dy = rb.center.Y - ra.center.Y;
            if (MathF.Abs(dy) > 0.5f * MathF.Min(ra.height, rb.height)) return dy > 0 ? 1 : -1;
            return ra.center.X.CompareTo(rb.center.X);
        });
    }

    static bool Reaches(Selectable s, Vector2 point)
    {
        var hit = EventSystem.Raycast(point);
        for (var t = hit?.transform; t != null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<Selectable>();
            if (found != null && found.enabled) return found == s;
        }
        return false;
    }

    /// <summary>The nearest control that way, nearer in line counting more than off to the side.</summary>
    Selectable? Toward(Selectable from, Board.Side side)
    {
        var c = from.Require<RectTransform>().GetScreenRect().center;
        var dir = side switch
        {
            Board.Side.Top => new Vector2(0, 1),
            Board.Side.Bottom => new Vector2(0, -1),
            Board.Side.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < reachable.Count; i++)
        {
            var s = reachable[i];
            if (s == from) continue;
            var d = s.Require<RectTransform>().GetScreenRect().center - c;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    protected override void LateUpdate()
    {
        var host = this.host;
        if (host == null) return;
        var input = host.Input;
        if (input.GetMouseButtonDown(0) || Vector2.DistanceSquared(input.mousePosition, lastMouse) > 900f)
        {
            if (lastMouse != default || input.GetMouseButtonDown(0)) keyboardMode = false;
            lastMouse = input.mousePosition;
        }
        string page = Page;
        if (page != focusPage)
        {
            focusPage = page;
            focused = null;
            nextTry = 0f;
            if (focusOnOpen.Contains(page)) keyboardMode = true;
        }
        if (focused != null && (!focused.Alive || !focused.isActiveAndEnabled || !focused.IsInteractable())) focused = null;
        if (focused == null && keyboardMode && !passPages.Contains(page) && Time.realtimeSinceStartup >= nextTry)
        {
            // a panel still fading in does not take presses yet: look again a little later
            nextTry = Time.realtimeSinceStartup + 0.2f;
            Collect();
            if (reachable.Count > 0) focused = First();
        }
        bool visible = focused != null && keyboardMode && !passPages.Contains(page);
        if (ring.gameObject.activeSelf != visible) ring.gameObject.SetActive(visible);
        if (!visible || focused == null) return;
        var r = focused.Require<RectTransform>().GetScreenRect();
        float pad = 6f + 0.04f * MathF.Min(r.width, r.height);
        ring.anchoredPosition = new Vector2(r.x - pad, r.y - pad);
        ring.sizeDelta = new Vector2(r.width + 2 * pad, r.height + 2 * pad);
        float k = MathF.Max(0.35f, MathF.Min(1f, MathF.Min(r.width, r.height) / 160f));
        ringImage.borderScale = k;
        ringImage.color = Color.white.WithAlpha(0.8f + 0.2f * MathF.Sin(Time.realtimeSinceStartup * 5f));
    }
}
