using System.Numerics;

namespace Chipfall.Engine.Input;

/// <summary>
/// Writes down what each step's input sampling changed: the screen size, the pointer, keys,
/// typed characters and the wheel. Fed back through <see cref="InputPlayback"/> in the same
/// steps, it gives the scene exactly the input it had.
/// </summary>
public sealed class InputRecorder
{
    static readonly Key[] keys = (Key[])Enum.GetValues(typeof(Key));

    public readonly List<InputEvent> events = new();
    readonly bool[] down = new bool[keys.Length];
    int width = -1, height = -1;
    Vector2 pointer = new(float.NaN, float.NaN);
    bool held, focus = true;

    /// <summary>Notes the changes against the last captured step.</summary>
    public void Capture(InputState input, int step, int screenWidth, int screenHeight)
    {
        if (screenWidth != width || screenHeight != height)
        {
            width = screenWidth;
            height = screenHeight;
            events.Add(new InputEvent(step, InputEventKind.Size, width, height, false));
        }
        var p = input.mousePosition;
        bool h = input.GetMouseButton(0);
        if (p != pointer || h != held)
        {
            pointer = p;
            held = h;
            events.Add(new InputEvent(step, InputEventKind.Pointer, p.X, p.Y, h));
        }
        for (int i = 1; i < keys.Length; i++)
        {
            bool d = input.GetKey(keys[i]);
            if (d == down[i]) continue;
            down[i] = d;
            events.Add(new InputEvent(step, InputEventKind.Key, (int)keys[i], 0, d));
        }
        if (input.hasFocus != focus)
        {
            focus = input.hasFocus;
            events.Add(new InputEvent(step, InputEventKind.Focus, 0, 0, focus));
        }
        var typed = input.typedChars;
        for (int i = 0; i < typed.Count; i++) events.Add(new InputEvent(step, InputEventKind.Char, typed[i], 0, false));
        if (input.scrollDelta != 0) events.Add(new InputEvent(step, InputEventKind.Scroll, input.scrollDelta, 0, false));
    }
}
