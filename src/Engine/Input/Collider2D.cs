using System.Numerics;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;

namespace Chipfall.Engine.Input;

/// <summary>A 2D area on its object that point ray casts can hit. Offsets are in the object's local units.</summary>
public abstract class Collider2D : Component
{
    public Vector2 offset;

    /// <summary>Whether a world point lies in the area (edges included).</summary>
    public abstract bool OverlapPoint(Vector2 worldPoint);

    internal Renderer? renderer;
    internal bool looked;

    /// <summary>The renderer that decides which of two overlapping colliders is on top, or null.</summary>
    internal Renderer? SortRenderer
    {
        get
        {
            if (!looked || (renderer != null && !renderer.Alive)) { renderer = GetComponent<Renderer>(); looked = renderer != null; }
            return renderer;
        }
    }
}
