using System.Numerics;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;

namespace Chipfall.UI;

/// <summary>
/// Lays the in-level bar out as a row along the top of a portrait screen and as a column at the
/// left of a landscape one, where the board takes the full height. Only acts when the shape changes.
/// </summary>
public class HudLayout : Component
{
    public RectTransform bar;
    /// <summary>The bar's groups, first to last; each keeps its own size.</summary>
    public RectTransform[] groups = Array.Empty<RectTransform>();
    public float padding = 22f;
    public float spacing = 18f;
    /// <summary>The column's scale on a landscape screen, where the interface is scaled by the screen's height.</summary>
    public float columnScale = 1.6f;
    int shape = -1;

    protected override void OnEnable() { shape = -1; Apply(); }

    protected override void Update() => Apply();

    void Apply()
    {
        int now = CanvasFit.Landscape ? 1 : 0;
        if (now == shape || bar == null) return;
        shape = now;
        if (now == 0) Row(); else Column();
    }

    void Row()
    {
        float w = padding * 2, h = 0;
        for (int i = 0; i < groups.Length; i++) { w += groups[i].sizeDelta.X + (i > 0 ? spacing : 0); h = MathF.Max(h, groups[i].sizeDelta.Y); }
        h += padding * 2;
        bar.anchorMin = bar.anchorMax = new Vector2(0.5f, 1f);
        bar.pivot = new Vector2(0.5f, 1f);
        bar.sizeDelta = new Vector2(w, h);
        bar.anchoredPosition = new Vector2(0, -16f);
        bar.transform.localScale = System.Numerics.Vector3.One;
        float x = padding;
        for (int i = 0; i < groups.Length; i++)
        {
            var g = groups[i];
            g.anchorMin = g.anchorMax = new Vector2(0f, 0.5f);
            g.pivot = new Vector2(0f, 0.5f);
            g.anchoredPosition = new Vector2(x, 0);
            x += g.sizeDelta.X + spacing;
        }
    }

    void Column()
    {
        float w = 0, h = padding * 2;
        for (int i = 0; i < groups.Length; i++) { h += groups[i].sizeDelta.Y + (i > 0 ? spacing : 0); w = MathF.Max(w, groups[i].sizeDelta.X); }
        w += padding * 2;
        bar.anchorMin = bar.anchorMax = new Vector2(0f, 0.5f);
        bar.pivot = new Vector2(0f, 0.5f);
        bar.sizeDelta = new Vector2(w, h);
        bar.anchoredPosition = new Vector2(40f * columnScale, 0);
        bar.transform.localScale = new System.Numerics.Vector3(columnScale, columnScale, 1f);
        float y = -padding;
        for (int i = 0; i < groups.Length; i++)
        {
            var g = groups[i];
            g.anchorMin = g.anchorMax = new Vector2(0.5f, 1f);
            g.pivot = new Vector2(0.5f, 1f);
            g.anchoredPosition = new Vector2(0, y);
            y -= g.sizeDelta.Y + spacing;
        }
    }
}
