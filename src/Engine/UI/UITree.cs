using System.Numerics;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Scene;

namespace Chipfall.Engine.UI;

/// <summary>Geometry shared by the draw pass, the pointer pass and RectTransform queries.</summary>
internal static class UITree
{
    internal static void ScreenSize(out float w, out float h)
    {
        var host = Host.Current;
        w = Math.Max(1, host?.ScreenWidth ?? 1080);
        h = Math.Max(1, host?.ScreenHeight ?? 1920);
    }

    /// <summary>A root canvas spans the screen; its units are pixels over the scale factor.</summary>
    internal static void CanvasGeometry(Canvas canvas, out Matrix3x2 m, out Rect r)
    {
        ScreenSize(out float w, out float h);
        float s = canvas.ScaleFor(w, h);
        m = Matrix3x2.CreateScale(s);
        r = new Rect(0, 0, w / s, h / s);
    }

    /// <summary>
    /// A child's matrix and rectangle from its parent's. An object without a RectTransform fills
    /// its parent and moves by its Transform alone.
    /// </summary>
    internal static void ChildGeometry(GameObject go, in Matrix3x2 parentM, in Rect parent, out Matrix3x2 m, out Rect r)
    {
        var t = go.transform;
        var rt = go.GetComponent<RectTransform>();
        Vector2 pivotPos, size, pivot;
        if (rt != null)
        {
            var aMin = new Vector2(parent.x + parent.width * rt.anchorMin.X, parent.y + parent.height * rt.anchorMin.Y);
            var aMax = new Vector2(parent.x + parent.width * rt.anchorMax.X, parent.y + parent.height * rt.anchorMax.Y);
            size = aMax - aMin + rt.sizeDelta;
            pivot = rt.pivot;
            pivotPos = aMin + (aMax - aMin) * pivot + new Vector2(t.localPosition.X, t.localPosition.Y);
        }
        else
        {
            size = parent.size;
            pivot = Vector2.Zero;
            pivotPos = parent.min + new Vector2(t.localPosition.X, t.localPosition.Y);
        }
        r = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var local = Matrix3x2.CreateScale(t.localScale.X, t.localScale.Y);
        if (t.localRotation != 0) local *= Matrix3x2.CreateRotation(t.localRotation * (MathF.PI / 180f));
        local *= Matrix3x2.CreateTranslation(pivotPos);
        m = local * parentM;
    }

    internal static Rect Bounds(in Matrix3x2 m, in Rect r)
    {
        var a = Vector2.Transform(r.min, m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.y), m);
        var c = Vector2.Transform(r.max, m);
        var d = Vector2.Transform(new Vector2(r.x, r.yMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min, max);
    }

    internal static bool LocalContains(in Matrix3x2 m, in Rect r, Vector2 screen)
    {
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        return r.Contains(Vector2.Transform(screen, inv));
    }

    /// <summary>Root canvases of the scene, stably sorted by sortingOrder, into a reused list.</summary>
    internal static void RootCanvases(Scene.Scene scene, List<Canvas> all, List<Canvas> into)
    {
        scene.FindAll(all);
        into.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.enabled || !c.isRootCanvas) continue;
            // insertion keeps creation order among equal sorting orders
            int j = into.Count;
            while (j > 0 && into[j - 1].sortingOrder > c.sortingOrder) j--;
            into.Insert(j, c);
        }
        all.Clear();
    }

    /// <summary>Sizes content-fitting layout groups, deepest first, so parents see their children's final sizes.</summary>
    internal static void FitSizes(GameObject go)
    {
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].gameObject.activeSelf) FitSizes(kids[i].gameObject);
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.enabled && g.sizeToContent) g.FitHeight();
    }

    /// <summary>Product of the canvas-group alphas on an object, 1 when none.</summary>
    internal static float GroupAlpha(GameObject go, ref bool blocks)
    {
        float a = 1f;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.enabled) { a *= g.alpha; if (!g.blocksRaycasts) blocks = false; }
        return a;
    }

    internal static Mask? MaskOf(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Mask k && k.enabled) return k;
        return null;
    }
}
