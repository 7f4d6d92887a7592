/*
 * Hit-tests a world point against a circle whose centre and radius are derived from the transform
 * on each call, with nothing cached here.
 */
using System.Numerics;

namespace Chipfall.Engine.Input;

/// <summary>A circle; the radius grows with the larger of the object's two world scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    public Vector2 worldCenter
    {
        get
        {
            var p = transform.TransformPoint(new Vector3(offset.X, offset.Y, 0));
            return new Vector2(p.X, p.Y);
        }
    }

    public float worldRadius
    {
        get
        {
            var s = transform.lossyScale;
            // Abs keeps mirrored objects hittable at full size: scale (-2, 1) with radius 0.5
            // gives 1.
            return radius * Math.Max(Math.Abs(s.X), Math.Abs(s.Y));
        }
    }

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        float r = worldRadius;
        // Comparing squares avoids a square root.
        return Vector2.DistanceSquared(worldPoint, worldCenter) <= r * r;
    }
}
