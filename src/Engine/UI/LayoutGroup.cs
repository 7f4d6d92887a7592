using System.Numerics;
using Chipfall.Engine.Scene;

namespace Chipfall.Engine.UI;

/// <summary>
/// Places the active direct children that carry a RectTransform. Placing pins each child's anchors
/// and pivot to the top left of this rectangle; the canvas passes run it every frame, before the
/// children are drawn or hit, so adding, removing or reordering children needs no call.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding padding;
    public ChildAlignment childAlignment = ChildAlignment.UpperLeft;
    /// <summary>Grow or shrink this rectangle's height to its content (top edge stays put).</summary>
    public bool sizeToContent;

    RectTransform? rt;
    // null only before Awake has added one
    public RectTransform rectTransform => rt != null && rt.Alive ? rt : (rt = GetComponent<RectTransform>())!;

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }

    /// <summary>Runs the layout now (the passes do it every frame; call it to read positions at once).</summary>
    public void Rebuild()
    {
        UITree.FitSizes(gameObject);
        Arrange(rectTransform.rect);
    }

    internal abstract float ContentHeight(float width);
    internal abstract void Arrange(in Rect r);

    internal void FitHeight()
    {
        var self = rectTransform;
        if (self == null) return;
        float h = ContentHeight(self.rect.width);
        var old = self.rect.height;
        if (h == old) return;
        // keep the top edge where it was
        self.sizeDelta = new Vector2(self.sizeDelta.X, self.sizeDelta.Y + (h - old));
        self.anchoredPosition = new Vector2(self.anchoredPosition.X, self.anchoredPosition.Y - (h - old) * (1f - self.pivot.Y));
    }

    protected int CountChildren()
    {
        int n = 0;
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++) if (Placeable(kids[i]) != null) n++;
        return n;
    }

    protected static RectTransform? Placeable(Transform t) =>
        t.gameObject.activeSelf ? t.gameObject.GetComponent<RectTransform>() : null;

    /// <summary>The child's current size under a parent rectangle (before its anchors are pinned).</summary>
    protected static Vector2 SizeIn(RectTransform c, in Rect parent) =>
        (c.anchorMax - c.anchorMin) * parent.size + c.sizeDelta;

    /// <summary>Puts a child's top left corner at (x, y) measured from the parent's top left, y down.</summary>
    protected static void Place(RectTransform c, float x, float y, Vector2 size)
    {
        c.anchorMin = c.anchorMax = new Vector2(0, 1);
        c.sizeDelta = size;
        c.anchoredPosition = new Vector2(x + c.pivot.X * size.X, -(y + (1f - c.pivot.Y) * size.Y));
    }

    protected float AlignX(float free) => free * ((int)childAlignment % 3) * 0.5f;
    protected float AlignY(float free) => free * ((int)childAlignment / 3) * 0.5f;
}
