namespace Chipfall.Engine.UI;

/// <summary>
/// Places the children of every active layout group under an enabled root canvas: content-fitting
/// groups are sized deepest first, then each group arranges its children, parents before
/// children. The pointer pass runs it before any hit test and the draw pass before drawing, so
/// both see current positions; a frame with no layout group in the scene costs a lookup.
/// </summary>
internal sealed class UILayoutPass
{
    readonly List<LayoutGroup> found = new(), groups = new();
    readonly List<int> depths = new();

    public void Run(Scene.Scene scene)
    {
        if (scene.CountAll<LayoutGroup>() == 0) return;
        scene.FindAll(found);
        groups.Clear();
        depths.Clear();
        for (int i = 0; i < found.Count; i++)
        {
            var g = found[i];
            int depth = DepthUnderRootCanvas(g);
            if (depth < 0) continue;
            // stable by depth, so parents come before their children and siblings keep creation order
            int j = groups.Count;
            while (j > 0 && depths[j - 1] > depth) j--;
            groups.Insert(j, g);
            depths.Insert(j, depth);
        }
        found.Clear();

        for (int i = groups.Count - 1; i >= 0; i--)
        {
            var g = groups[i];
            if (g.enabled && g.sizeToContent) g.FitHeight();
        }
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (!g.enabled) continue;
            RectTransform.Resolve(g.gameObject, out _, out var r);
            g.Arrange(r);
        }
        groups.Clear();
    }

    /// <summary>Steps from the group up to its root canvas, or -1 when that canvas is off or missing.</summary>
    static int DepthUnderRootCanvas(LayoutGroup g)
    {
        Canvas? root = null;
        int depth = 0, rootDepth = -1;
        for (var t = g.transform; t != null; t = t.parent, depth++)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null) { root = c; rootDepth = depth; }
        }
        if (root == null || !root.enabled) return -1;
        return rootDepth;
    }
}
