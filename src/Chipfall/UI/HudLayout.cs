using System.Numerics;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;

namespace Chipfall.UI;

/// <summary>
/// Lays the in-level bar out as a row along the top of a portrait screen and as a column at the
/// left of a landscape one, where the board takes the full height. It keeps to the band the field
/// camera leaves clear of the board, shrinking to fit there. Only acts when the screen changes.
/// </summary>
public class HudLayout : Component
{
    public RectTransform? bar;
    /// <summary>The bar's groups, first to last; each keeps its own size.</summary>
    public RectTransform[] groups = Array.Empty<RectTransform>();
    public float padding = 22f;
    public float spacing = 18f;
    /// <summary>The column's scale on a landscape screen, where the interface is scaled by the screen's height.</summary>
    public float columnScale = 1.6f;
    Vector2 laidOutFor = new(-1, -1);
    Canvas? canvas;

    protected override void OnEnable() { laidOutFor = new Vector2(-1, -1); Apply(); }

    protected override void Update() => Apply();

    void Apply()
    {
        if (bar == null) return;
        if (canvas == null || !canvas.Alive) canvas = Canvas.Of(transform);
        var size = canvas != null ? canvas.size : new Vector2(1080, 1920);
        if (size == laidOutFor) return;
        laidOutFor = size;
        if (CanvasFit.Landscape) Column(bar, size); else Row(bar, size);
    }

    float PortraitBand => FieldCamera.main != null ? FieldCamera.main.portraitBand : 0.15f;
    float LandscapeBand => FieldCamera.main != null ? FieldCamera.main.landscapeBand : 0.2f;

    void Row(RectTransform bar, Vector2 canvasSize)
    {
        float w = padding * 2, h = 0;
        for (int i = 0; i < groups.Length; i++) { w += groups[i].sizeDelta.X + (i > 0 ? spacing : 0); h = MathF.Max(h, groups[i].sizeDelta.Y); }
        h += padding * 2;
        bar.anchorMin = bar.anchorMax = new Vector2(0.5f, 1f);
        bar.pivot = new Vector2(0.5f, 1f);
        bar.sizeDelta = new Vector2(w, h);
        const float top = 16f;
        float k = Math.Clamp((PortraitBand * canvasSize.Y - top) / h, 0.3f, 1f);
        k = MathF.Min(k, canvasSize.X / w);
        bar.anchoredPosition = new Vector2(0, -top);
        bar.transform.localScale = new System.Numerics.Vector3(k, k, 1f);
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

    void Column(RectTransform bar, Vector2 canvasSize)
    {
        float w = 0, h = padding * 2;
        for (int i = 0; i < groups.Length; i++) { h += groups[i].sizeDelta.Y + (i > 0 ? spacing : 0); w = MathF.Max(w, groups[i].sizeDelta.X); }
        w += padding * 2;
        bar.anchorMin = bar.anchorMax = new Vector2(0f, 0.5f);
        bar.pivot = new Vector2(0f, 0.5f);
        bar.sizeDelta = new Vector2(w, h);
        float margin = 0.02f * canvasSize.X;
        float k = MathF.Min(columnScale, (LandscapeBand * canvasSize.X - 2f * margin) / w);
        k = Math.Clamp(MathF.Min(k, 0.92f * canvasSize.Y / h), 0.3f, columnScale);
        bar.anchoredPosition = new Vector2(margin, 0);
        bar.transform.localScale = new System.Numerics.Vector3(k, k, 1f);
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
