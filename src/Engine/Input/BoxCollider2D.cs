using System.Numerics;

namespace Chipfall.Engine.Input;

/// <summary>A rectangle in the object's local space, so it turns and scales with the object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        if (!Matrix3x2.Invert(transform.localToWorld, out var inv)) return false; // scaled flat: no area
        var p = Vector2.Transform(worldPoint, inv) - offset;
        float hx = Math.Abs(size.X) * 0.5f, hy = Math.Abs(size.Y) * 0.5f;
        return p.X >= -hx && p.X <= hx && p.Y >= -hy && p.Y <= hy;
    }
}
