using System.Numerics;
using System.Runtime.CompilerServices;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Input;
using Chipfall.Engine.Scene;

namespace Chipfall.Engine.UI;

/// <summary>
/// Routes the pointer to the UI, once per frame right after input is sampled (before any
/// component's Update). It hit-tests every canvas topmost first (the last drawn wins), presses
/// and clicks selectables, and tells the game whether the pointer belongs to the UI.
/// <para>
/// One pointer is routed: the first touch where touches are reported, else the mouse. A press
/// that lands on any raycast-target graphic is the UI's until it is released, even when nothing
/// there is interactable; the board tests <see cref="PointerCapturedByUI"/> to ignore it.
/// </para>
/// <para>
/// Layout runs first every frame; the tree is hit-tested only when a press begins, is held or
/// ends. <see cref="hovered"/> is found when it is first asked for in a frame without one.
/// </para>
/// One instance per host; the static members reach the running host's.
/// </summary>
public sealed class EventSystem
{
    static readonly ConditionalWeakTable<Host, EventSystem> byHost = new();

    /// <summary>The event system of a host (made on first use).</summary>
    public static EventSystem For(Host host) => byHost.GetValue(host, static h => new EventSystem(h));

    /// <summary>The running host's event system, or null without a host.</summary>
    public static EventSystem? current => Host.Current is { } h ? For(h) : null;

    /// <summary>The pointer is over a UI graphic that blocks input (this frame).</summary>
    public static bool IsPointerOverUI => current?.pointerOverUI ?? false;

    /// <summary>
    /// The current press began on UI: true from its down frame through its up frame. A board
    /// reading a press or a drag ignores it while this holds.
    /// </summary>
    public static bool PointerCapturedByUI => current?.captured ?? false;

    readonly Host host;
    readonly List<Canvas> allCanvases = new(), canvases = new();
    readonly UILayoutPass layout = new();

    /// <summary>The pointer is over a raycast-target graphic (this frame).</summary>
    public bool pointerOverUI => hovered != null;
    public bool captured { get; private set; }

    /// <summary>The topmost raycast-target graphic under the pointer this frame, or null.</summary>
    public Graphic? hovered
    {
        get
        {
            if (!hoverKnown)
            {
                hoverHit = hoverPresent ? RaycastAt(hoverPos) : null;
                hoverKnown = true;
            }
            return hoverHit;
        }
    }

    Graphic? hoverHit;
    bool hoverKnown = true, hoverPresent;
    Vector2 hoverPos;
    /// <summary>The selectable holding the current press, or null.</summary>
    public Selectable? pressed { get; private set; }

    /// <summary>Told of every click of a button on this host, before the button's own listeners (a click sound).</summary>
    public Action<Button>? buttonClicked;

    bool releaseSeen;
    int touchId = -1;

    EventSystem(Host host) { this.host = host; }

    /// <summary>The topmost raycast-target graphic at a screen point, or null.</summary>
    public static Graphic? Raycast(Vector2 screenPoint) => current?.RaycastAt(screenPoint);

    public Graphic? RaycastAt(Vector2 screen)
    {
        layout.Run(host.Scene);
        return HitTest(screen);
    }

    // the hit test alone, on a tree already laid out
    Graphic? HitTest(Vector2 screen)
    {
        UITree.RootCanvases(host.Scene, allCanvases, canvases);
        Graphic? hit = null;
        for (int i = canvases.Count - 1; i >= 0 && hit == null; i--)
        {
            var c = canvases[i];
            UITree.CanvasGeometry(c, out var m, out var r);
            hit = HitNode(c.gameObject, m, r, screen);
        }
        canvases.Clear();
        return hit;
    }

    static Graphic? HitNode(GameObject go, in Matrix3x2 m, in Rect r, Vector2 screen)
    {
        bool blocks = true;
        UITree.GroupAlpha(go, ref blocks);
        if (!blocks) return null;
        var kids = go.transform.children;
        bool childrenReachable = UITree.MaskOf(go) == null || UITree.LocalContains(m, r, screen);
        if (childrenReachable)
        {
            for (int i = kids.Count - 1; i >= 0; i--)
            {
                var k = kids[i].gameObject;
                if (!k.activeSelf) continue;
                UITree.ChildGeometry(k, m, r, out var km, out var kr);
                var hit = HitNode(k, km, kr, screen);
                if (hit != null) return hit;
            }
        }
        var comps = go.components;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic g && g.raycastTarget && g.enabled && g.Hit(m, r, screen)) return g;
        return null;
    }

    /// <summary>The selectable that answers a hit: the nearest one at or above the graphic.</summary>
    static Selectable? HandlerOf(Graphic? g)
    {
        for (var t = g?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable s && s.enabled) return s;
        }
        return null;
    }

    /// <summary>One frame of routing; the host calls it right after sampling input.</summary>
    public void Process()
    {
        var input = host.Input;
        // the up frame still counts as captured, so a board reading the release ignores it too
        if (releaseSeen) { captured = false; releaseSeen = false; }

        ReadPointer(input, out var pos, out bool present, out bool down, out bool held, out bool up, out bool canceled);
        // Updates read positions the layout sets, so it runs every frame, pointer or not
        layout.Run(host.Scene);
        hoverPos = pos;
        hoverPresent = present;
        // only a press that begins, is held or ends needs to know what lies under the pointer
        bool routed = down || ((held || up) && pressed != null);
        hoverKnown = routed;
        hoverHit = routed && present ? HitTest(pos) : null;

        if (down)
        {
            ReleasePress(pos, false);
            captured = hovered != null;
            var s = HandlerOf(hovered);
            if (s != null && s.IsInteractable())
            {
                pressed = s;
                s.isPressed = true;
                s.ApplyTint();
                s.OnPointerDown(pos);
            }
        }
        else if (held && pressed != null)
        {
            if (!Usable(pressed)) ReleasePress(pos, false);
            else
            {
                pressed.isPressed = HandlerOf(hovered) == pressed;
                pressed.ApplyTint();
                pressed.OnPointerDrag(pos);
            }
        }

        if (up || canceled)
        {
            bool inside = !canceled && pressed != null && HandlerOf(hovered) == pressed;
            ReleasePress(pos, inside);
            releaseSeen = true;
        }
        else if (!held && !down && captured) { captured = false; }
    }

    static bool Usable(Selectable s) => s.Alive && s.isActiveAndEnabled && s.IsInteractable();

    void ReleasePress(Vector2 pos, bool inside)
    {
        var s = pressed;
        pressed = null;
        if (s == null) return;
        s.isPressed = false;
        s.ApplyTint();
        if (!s.Alive) return;
        s.OnPointerUp(pos, inside && Usable(s));
    }

    void ReadPointer(InputState input, out Vector2 pos, out bool present, out bool down, out bool held, out bool up, out bool canceled)
    {
        down = held = up = canceled = false;
        if (input.touchCount > 0 || touchId >= 0)
        {
            // follow one finger from its begin to its end
            int idx = -1;
            for (int i = 0; i < input.touchCount; i++)
                if (touchId >= 0 ? input.GetTouch(i).fingerId == touchId : input.GetTouch(i).phase == TouchPhase.Began) { idx = i; break; }
            if (idx < 0)
            {
                // our finger vanished without an end: treat it as lifted where it was
                pos = input.touchCount > 0 ? input.GetTouch(0).position : input.mousePosition;
                present = input.touchCount > 0;
                if (touchId >= 0) { canceled = true; touchId = -1; }
                return;
            }
            var t = input.GetTouch(idx);
            pos = t.position;
            present = true;
            switch (t.phase)
            {
                case TouchPhase.Began: down = true; held = true; touchId = t.fingerId; break;
                case TouchPhase.Ended: up = touchId >= 0; touchId = -1; break;
                case TouchPhase.Canceled: canceled = touchId >= 0; touchId = -1; break;
                default: held = true; break;
            }
            return;
        }
        pos = input.mousePosition;
        present = !input.IsTouchDevice;
        down = input.GetMouseButtonDown(0);
        held = input.GetMouseButton(0);
        up = input.GetMouseButtonUp(0);
    }
}
