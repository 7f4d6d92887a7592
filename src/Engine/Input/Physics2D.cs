using System.Numerics;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Hosts;

namespace Chipfall.Engine.Input;

/// <summary>
/// Point casts against the running host's 2D colliders. Topmost first: the higher sorting layer,
/// then order in layer, of a renderer on the collider's object (an object without one lies below
/// every rendered one), then the later created collider.
/// </summary>
public static class Physics2D
{
    [ThreadStatic] static List<Collider2D>? scratch;

    /// <summary>The topmost enabled collider on an active object containing the point, or null.</summary>
    public static Collider2D? Raycast(Vector2 worldPoint)
    {
        var all = Colliders();
        Collider2D? best = null;
        int bestIndex = -1;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.enabled || !c.OverlapPoint(worldPoint)) continue;
            if (best == null || Above(c, i, best, bestIndex)) { best = c; bestIndex = i; }
        }
        all.Clear();
        return best;
    }

    public static Collider2D? Raycast(Vector3 worldPoint) => Raycast(new Vector2(worldPoint.X, worldPoint.Y));

    /// <summary>Casts at a screen point through a camera (the main camera by default).</summary>
    public static Collider2D? RaycastScreen(Vector2 screenPoint, Camera? camera = null)
    {
        camera ??= Camera.main;
        if (camera == null) return null;
        return Raycast(camera.ScreenToWorldPoint(screenPoint));
    }

    /// <summary>Every collider containing the point, topmost first, into a caller's list; returns the count.</summary>
    public static int RaycastAll(Vector2 worldPoint, List<Collider2D> into)
    {
        into.Clear();
        var all = Colliders();
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.enabled || !c.OverlapPoint(worldPoint)) continue;
            // all is in creation order, so a later one goes above equals: insertion sort, no allocation
            int j = into.Count;
            into.Add(c);
            while (j > 0 && Rank(c).CompareTo(Rank(into[j - 1])) >= 0) { into[j] = into[j - 1]; j--; }
            into[j] = c;
        }
        all.Clear();
        return into.Count;
    }

    static List<Collider2D> Colliders()
    {
        var list = scratch ??= new List<Collider2D>(64);
        var scene = Host.Current?.Scene;
        if (scene == null) { list.Clear(); return list; }
        return scene.FindAll(list);
    }

    static (int layer, int order) Rank(Collider2D c)
    {
        var r = c.SortRenderer;
        return r == null ? (-1, int.MinValue) : (r.sortingLayerIndex, r.sortingOrder);
    }

    static bool Above(Collider2D a, int ia, Collider2D b, int ib)
    {
        int cmp = Rank(a).CompareTo(Rank(b));
        return cmp > 0 || (cmp == 0 && ia > ib);
    }
}
