namespace Chipfall.Engine.Input;

/// <summary>Keys the game reads. Values are the host's to map.</summary>
public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, BackQuote, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Up, Down, Left, Right, LeftShift, LeftControl,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    RightControl, LeftAlt, RightAlt, KeypadEnter, RightShift,
    // the editor's: zoom, layers, deleting
    Minus, Equal, KeypadAdd, KeypadSubtract, Delete, PageUp, PageDown, Home, End,
}
