using System.Numerics;

namespace Chipfall.Engine.Desktop;

/// <summary>
/// The presses and releases the window reported, in the order they came, handed to the game a
/// step at a time. raylib keeps only each button's state at the last poll, so a click whose press
/// and release land in one poll (a touchpad tap) would never be seen; here it is a press in one
/// step and a release in the next.
/// </summary>
sealed class InputEdges
{
    public const int Capacity = 128;
    /// <summary>The left mouse button's control; keys use their raylib (GLFW) numbers, all above 0.</summary>
    public const int MouseLeft = -1;
    /// <summary>The modifier bits the window library hands with each key and button.</summary>
    public const int ShiftBit = 1, ControlBit = 2, AltBit = 4;
    /// <summary>The window library's numbers of the shift, control, alt and super keys, left and right.</summary>
    const int FirstModifier = 340, LastModifier = 347;

    public static bool IsModifier(int control) => control is >= FirstModifier and <= LastModifier;

    public struct Edge
    {
        public int control;
        public bool down;
        /// <summary>The pointer when a mouse button changed (raylib pixels, y down).</summary>
        public Vector2 at;
        /// <summary>The modifiers held when it happened (<see cref="ShiftBit"/> and the others).</summary>
        public int mods;
    }

    readonly Edge[] ring = new Edge[Capacity];
    int head, count;

    public int Count => count;

    /// <summary>Notes an edge; when the game has not taken the last <see cref="Capacity"/>, the oldest goes.</summary>
    public void Record(int control, bool down, Vector2 at, int mods = 0)
    {
        if (count == Capacity) { head = (head + 1) % Capacity; count--; }
        ring[(head + count) % Capacity] = new Edge { control = control, down = down, at = at, mods = mods };
        count++;
    }

    public void Clear() { head = 0; count = 0; }

    /// <summary>True while an edge of that control waits for a later step.</summary>
    public bool Pending(int control)
    {
        for (int i = 0; i < count; i++) if (ring[(head + i) % Capacity].control == control) return true;
        return false;
    }

    /// <summary>
    /// Takes this step's edges, in order, stopping before one that would change a control a second
    /// time or be a second press: every press and release gets a step where it is seen, and each
    /// step has at most one new press (the game acts on one a frame). A modifier's edge after a
    /// press waits for the next step, so the press is seen with the modifiers it came with: a
    /// chord sent as one event (alt down, Enter down, alt up, Enter up) is still alt+Enter. A mouse release away from
    /// <paramref name="shownAt"/>, where the game last saw the pointer, stops the step too: the
    /// game first sees the button held there (a drag), as an edge pressed at that point that stays
    /// queued, and the release in the next step. Returns how many were taken.
    /// </summary>
    public int Take(Span<Edge> into, Vector2 shownAt)
    {
        int n = 0;
        bool pressed = false;
        while (n < count && n < into.Length)
        {
            var e = ring[(head + n) % Capacity];
            if (pressed && (e.down || IsModifier(e.control))) break;
            bool again = false;
            for (int j = 0; j < n; j++) if (into[j].control == e.control) { again = true; break; }
            if (again) break;
            if (e.control == MouseLeft && !e.down && e.at != shownAt)
            {
                if (n == 0)
                {
                    e.down = true;
                    into[0] = e;
                    return 1;
                }
                break;
            }
            into[n++] = e;
            pressed |= e.down;
        }
        head = (head + n) % Capacity;
        count -= n;
        return n;
    }
}
