using System.Numerics;

namespace Chipfall.Engine.Input;

/// <summary>Gives a host recorded input instead of its own: each step gets the changes recorded for it.</summary>
public sealed class InputPlayback
{
    readonly IReadOnlyList<InputEvent> events;
    int next;

    public InputPlayback(IReadOnlyList<InputEvent> events) { this.events = events ?? Array.Empty<InputEvent>(); }

    /// <summary>True once every event has been given.</summary>
    public bool Finished => next >= events.Count;

    /// <summary>
    /// Starts the step's input and applies its events; a size event sets width and height
    /// (left at -1 when the size stays).
    /// </summary>
    public void Apply(InputState input, int step, out int width, out int height)
    {
        width = height = -1;
        input.BeginFrame();
        // events of steps already passed (a recording that skips steps) still apply, late rather than never
        while (next < events.Count && events[next].step <= step)
        {
            var e = events[next++];
            switch (e.kind)
            {
                case InputEventKind.Size: width = (int)e.a; height = (int)e.b; break;
                case InputEventKind.Pointer: input.SetPointer(new Vector2(e.a, e.b), e.flag); break;
                case InputEventKind.Key: input.SetKey((Key)(int)e.a, e.flag); break;
                case InputEventKind.Char: input.AddTyped((char)(int)e.a); break;
                case InputEventKind.Scroll: input.SetScroll(e.a); break;
                case InputEventKind.Focus: input.SetFocus(e.flag); break;
            }
        }
    }
}
