/*
 * Ties the engine's key names to raylib's through one hand-written table, read in either
 * direction. The list of pairs serves a walk over the keys, and a dictionary built from it once,
 * when the class is initialised, answers the reverse question for a raylib key number. Nothing
 * here changes either afterwards, so a new key needs only a new pair.
 */
using Chipfall.Engine.Input;
using Raylib_cs;

namespace Chipfall.Engine.Desktop;

/// <summary>The engine's keys and the raylib keys they are read from.</summary>
static class KeyMap
{
    /// <summary>
    /// Left and right modifiers are separate entries, so code that wants either Shift must check
    /// both. A key without a pair, such as either super key, is unknown in both directions.
    /// </summary>
    public static readonly (Key key, KeyboardKey raylib)[] pairs =
    {
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.BackQuote, KeyboardKey.Grave),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4),
        (Key.F5, KeyboardKey.F5), (Key.F6, KeyboardKey.F6), (Key.F7, KeyboardKey.F7), (Key.F8, KeyboardKey.F8),
        (Key.F9, KeyboardKey.F9), (Key.F10, KeyboardKey.F10), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.LeftControl, KeyboardKey.LeftControl),
        (Key.A, KeyboardKey.A), (Key.B, KeyboardKey.B), (Key.C, KeyboardKey.C), (Key.D, KeyboardKey.D),
        (Key.E, KeyboardKey.E), (Key.F, KeyboardKey.F), (Key.G, KeyboardKey.G), (Key.H, KeyboardKey.H),
        (Key.I, KeyboardKey.I), (Key.J, KeyboardKey.J), (Key.K, KeyboardKey.K), (Key.L, KeyboardKey.L),
        (Key.M, KeyboardKey.M), (Key.N, KeyboardKey.N), (Key.O, KeyboardKey.O), (Key.P, KeyboardKey.P),
        (Key.Q, KeyboardKey.Q), (Key.R, KeyboardKey.R), (Key.S, KeyboardKey.S), (Key.T, KeyboardKey.T),
        (Key.U, KeyboardKey.U), (Key.V, KeyboardKey.V), (Key.W, KeyboardKey.W), (Key.X, KeyboardKey.X),
        (Key.Y, KeyboardKey.Y), (Key.Z, KeyboardKey.Z),
        (Key.Alpha0, KeyboardKey.Zero), (Key.Alpha1, KeyboardKey.One), (Key.Alpha2, KeyboardKey.Two),
        (Key.Alpha3, KeyboardKey.Three), (Key.Alpha4, KeyboardKey.Four), (Key.Alpha5, KeyboardKey.Five),
        (Key.Alpha6, KeyboardKey.Six), (Key.Alpha7, KeyboardKey.Seven), (Key.Alpha8, KeyboardKey.Eight),
        (Key.Alpha9, KeyboardKey.Nine),
        (Key.RightControl, KeyboardKey.RightControl), (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.RightShift, KeyboardKey.RightShift),
        (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.KeypadAdd, KeyboardKey.KpAdd),
        (Key.KeypadSubtract, KeyboardKey.KpSubtract), (Key.Delete, KeyboardKey.Delete),
        (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
    };

    /// <summary>
    /// Must stay below pairs: static fields are initialised in textual order, and above it the
    /// builder would loop over null and the class would fail to initialise. Look up with
    /// TryGetValue, since the key hook records numbers that have no entry here, and
    /// InputEdges.MouseLeft (-1) has none either.
    /// </summary>
    public static readonly Dictionary<int, Key> byRaylib = ByRaylib();

    static Dictionary<int, Key> ByRaylib()
    {
        var d = new Dictionary<int, Key>();
        // The cast gives the number raylib uses for the key, so KeyboardKey.A is stored under 65
        // and finds Key.A. Assigning through the indexer lets a later pair with the same raylib
        // key replace the earlier one, where Add would throw.
        foreach (var (key, raylib) in pairs) d[(int)raylib] = key;
        return d;
    }
}
