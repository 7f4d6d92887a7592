using System.Numerics;

namespace Chipfall.Engine.Input;

/// <summary>
/// The input of the current frame: pointer, touches and keys. Hosts feed it once per frame;
/// headless tests script it. Screen coordinates are pixels with the origin at the bottom left.
/// </summary>
public sealed class InputState
{
    enum Op { Down, Move, Up, KeyDown, KeyUp, Focus, Blur, Scroll, ButtonDown, ButtonUp }
    readonly Queue<(Op op, Vector2 p, Key key)> script = new();

    bool pointerHeld, pointerWasHeld;
    readonly HashSet<Key> held = new(), wasHeld = new();
    readonly List<Touch> touches = new();
    readonly List<char> typed = new();

    public Vector2 mousePosition { get; private set; }
    public float scrollDelta { get; private set; }
    public bool IsTouchDevice { get; set; }
    /// <summary>False while the window is in the background or minimised.</summary>
    public bool hasFocus { get; private set; } = true;
    /// <summary>Characters typed this frame (text input).</summary>
    public IReadOnlyList<char> typedChars => typed;

    /// <summary>Button 0 is the pointer (left), 1 the right button, 2 the middle one.</summary>
    public bool GetMouseButton(int button) => Held(button, now: true);
    public bool GetMouseButtonDown(int button) => Held(button, now: true) && !Held(button, now: false);
    public bool GetMouseButtonUp(int button) => !Held(button, now: true) && Held(button, now: false);

    // the other buttons serve the makers' tools only: the game reads the pointer, and replays keep just that
    bool rightHeld, rightWasHeld, middleHeld, middleWasHeld;

    bool Held(int button, bool now) => button switch
    {
        0 => now ? pointerHeld : pointerWasHeld,
        1 => now ? rightHeld : rightWasHeld,
        2 => now ? middleHeld : middleWasHeld,
        _ => false,
    };

    public int touchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];

    public bool GetKey(Key k) => held.Contains(k);
    public bool GetKeyDown(Key k) => held.Contains(k) && !wasHeld.Contains(k);
    public bool GetKeyUp(Key k) => !held.Contains(k) && wasHeld.Contains(k);

    // ---- host feed ----------------------------------------------------------------------

    /// <summary>Starts a new frame of input: this frame's edges are measured against the last.</summary>
    public void BeginFrame()
    {
        pointerWasHeld = pointerHeld;
        rightWasHeld = rightHeld;
        middleWasHeld = middleHeld;
        wasHeld.Clear();
        foreach (var k in held) wasHeld.Add(k);
        typed.Clear();
        scrollDelta = 0;
        // ended touches last one frame
        for (int i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) touches.RemoveAt(i);
            else if (t.phase is TouchPhase.Began or TouchPhase.Moved) { t.phase = TouchPhase.Stationary; touches[i] = t; }
        }
    }

    public void SetPointer(Vector2 position, bool down)
    {
        mousePosition = position;
        pointerHeld = down;
    }

    /// <summary>The right (1) and middle (2) buttons; the pointer's own is <see cref="SetPointer"/>.</summary>
    public void SetButton(int button, bool down)
    {
        if (button == 1) rightHeld = down;
        else if (button == 2) middleHeld = down;
    }

    public void SetKey(Key k, bool down) { if (down) held.Add(k); else held.Remove(k); }
    public void AddTyped(char c) => typed.Add(c);
    public void SetFocus(bool focused) => hasFocus = focused;
    public void SetScroll(float delta) => scrollDelta = delta;

    public void SetTouches(IReadOnlyList<Touch> now)
    {
        touches.Clear();
        for (int i = 0; i < now.Count; i++) touches.Add(now[i]);
    }

    // ---- scripted input (headless) -----------------------------------------------------

    public void PointerDown(Vector2 screenPoint) => script.Enqueue((Op.Down, screenPoint, Key.None));
    public void PointerMove(Vector2 screenPoint) => script.Enqueue((Op.Move, screenPoint, Key.None));
    public void PointerUp() => script.Enqueue((Op.Up, default, Key.None));
    /// <summary>The right (1) or middle (2) button goes down at a point, in a frame of its own.</summary>
    public void ButtonDown(int button, Vector2 screenPoint) => script.Enqueue((Op.ButtonDown, screenPoint, (Key)button));
    public void ButtonUp(int button) => script.Enqueue((Op.ButtonUp, default, (Key)button));
    public void KeyDown(Key k) => script.Enqueue((Op.KeyDown, default, k));
    public void KeyUp(Key k) => script.Enqueue((Op.KeyUp, default, k));
    /// <summary>The window goes to the background (false) or comes back (true), in a frame of its own.</summary>
    public void Focus(bool focused) => script.Enqueue((focused ? Op.Focus : Op.Blur, default, Key.None));
    /// <summary>A turn of the wheel (up is positive), in a frame of its own.</summary>
    public void Scroll(float delta) => script.Enqueue((Op.Scroll, new Vector2(delta, 0), Key.None));
    public void Type(string text) { foreach (var c in text) typedQueue.Enqueue(c); }
    readonly Queue<char> typedQueue = new();

    /// <summary>
    /// Applies queued script events for this frame. Each press or release gets a frame of its
    /// own so its edge is seen; moves before it apply in the same frame.
    /// </summary>
    internal void ApplyScripted()
    {
        BeginFrame();
        while (typedQueue.Count > 0) typed.Add(typedQueue.Dequeue());
        while (script.Count > 0)
        {
            var (op, p, key) = script.Dequeue();
            switch (op)
            {
                case Op.Move: mousePosition = p; if (pointerHeld) MoveTouch(p); continue;
                case Op.Down: SetPointer(p, true); BeginTouch(p); return;
                case Op.Up: pointerHeld = false; EndTouch(); return;
                case Op.KeyDown: held.Add(key); return;
                case Op.KeyUp: held.Remove(key); return;
                case Op.Focus: hasFocus = true; return;
                case Op.Blur: hasFocus = false; return;
                case Op.Scroll: scrollDelta = p.X; return;
                case Op.ButtonDown: mousePosition = p; SetButton((int)key, true); return;
                case Op.ButtonUp: SetButton((int)key, false); return;
            }
        }
    }

    // Scripted pointers also appear as a touch when the device claims to be a touch device.
    void BeginTouch(Vector2 p) { if (IsTouchDevice) touches.Add(new Touch { fingerId = 0, position = p, phase = TouchPhase.Began }); }
    void MoveTouch(Vector2 p)
    {
        for (int i = 0; i < touches.Count; i++) { var t = touches[i]; t.position = p; t.phase = TouchPhase.Moved; touches[i] = t; }
    }
    void EndTouch()
    {
        for (int i = 0; i < touches.Count; i++) { var t = touches[i]; t.phase = TouchPhase.Ended; touches[i] = t; }
    }
}
