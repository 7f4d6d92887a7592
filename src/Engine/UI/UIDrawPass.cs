using System.Numerics;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;

namespace Chipfall.Engine.UI;

/// <summary>
/// Turns every active canvas into draw commands, after the world: canvases by sortingOrder, each
/// one's objects in hierarchy order (parent, then children by sibling index), so later draws lie
/// on top. Canvas-group alphas multiply down the tree; masks clip their children with one
/// clip rectangle at a time (a nested mask clips to the intersection). Reuses its
/// lists, so a frame in steady state allocates nothing.
/// </summary>
public sealed class UIDrawPass
{
    readonly List<Canvas> all = new(), canvases = new();
    readonly UILayoutPass layout = new();

    public void Emit(Scene.Scene scene, DrawList list)
    {
        // the frame's Updates may have moved what the layout places
        layout.Run(scene);
        UITree.RootCanvases(scene, all, canvases);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            UITree.CanvasGeometry(c, out var m, out var r);
            Node(list, c.gameObject, m, r, 1f, false, default);
        }
        canvases.Clear();
    }

    static void Node(DrawList list, GameObject go, in Matrix3x2 m, in Rect r, float alpha, bool clipped, Rect clip)
    {
        bool blocks = true;
        alpha *= UITree.GroupAlpha(go, ref blocks);
        if (alpha <= 0f) return;

        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.enabled) g.Emit(list, m, r, alpha);

        var kids = go.transform.children;
        if (kids.Count == 0) return;
        bool masked = UITree.MaskOf(go) != null;
        var outer = clip;
        bool hadOuter = clipped;
        if (masked)
        {
            var b = UITree.Bounds(m, r);
            if (clipped) b = Intersect(b, clip);
            if (b.width <= 0 || b.height <= 0) return; // none of the children can show
            // clips never nest in the list (hosts may keep a single scissor): end the outer one,
            // run the inner intersection, then resume the outer
            if (hadOuter) list.PopClip();
            list.PushClip(b.min, b.max);
            clipped = true; clip = b;
        }
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i].gameObject;
            if (!k.activeSelf) continue;
            UITree.ChildGeometry(k, m, r, out var km, out var kr);
            Node(list, k, km, kr, alpha, clipped, clip);
        }
        if (masked)
        {
            list.PopClip();
            if (hadOuter) list.PushClip(outer.min, outer.max);
        }
    }

    static Rect Intersect(in Rect a, in Rect b)
    {
        var min = Vector2.Max(a.min, b.min);
        var max = Vector2.Min(a.max, b.max);
        return Rect.MinMax(min, Vector2.Max(min, max));
    }
}
