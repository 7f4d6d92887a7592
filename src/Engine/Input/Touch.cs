using System.Numerics;

namespace Chipfall.Engine.Input;

/// <summary>One touch of this frame, in screen pixels (origin bottom left, y up).</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public TouchPhase phase;
}
