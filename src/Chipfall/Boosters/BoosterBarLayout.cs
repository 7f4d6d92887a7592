using System.Numerics;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.UI;

namespace Chipfall.Boosters;

/// <summary>
/// Keeps the booster row in the band the field camera leaves clear of the board: along the
/// bottom of a portrait screen, as a column at the right of a landscape one. The shown buttons
/// are spaced evenly; the booster banners take the row's place. Acts only when something changed.
/// </summary>
public class BoosterBarLayout : Component
{
    public RectTransform? row;
    public RectTransform[] banners = Array.Empty<RectTransform>();
    public float cell = 180f;
    public float spacing = 26f;
    public float margin = 16f;
    /// <summary>Room under a button for its caption, and how far its badge rises above it (canvas units).</summary>
    public float captionRoom = 56f;
    public float badgeRise = 12f;

    Vector2 laidOutFor = new(-1, -1);
    int laidOutCount = -1;
    Canvas? canvas;

    protected override void OnEnable() { laidOutCount = -1; Apply(); }

    protected override void Update() => Apply();

    void Apply()
    {
        if (row == null) return;
        if (canvas == null || !canvas.Alive) canvas = Canvas.Of(transform);
        var size = canvas != null ? canvas.size : new Vector2(1080, 1920);
        int shown = 0;
        var t = row.transform;
        for (int i = 0; i < t.childCount; i++) if (t.GetChild(i).gameObject.activeSelf) shown++;
        if (size == laidOutFor && shown == laidOutCount) return;
        laidOutFor = size;
        laidOutCount = shown;

        bool column = CanvasFit.Landscape;
        float band = column
            ? (FieldCamera.main != null ? FieldCamera.main.landscapeBand : 0.2f) * size.X
            : (FieldCamera.main != null ? FieldCamera.main.portraitBand : 0.15f) * size.Y;
        int n = Math.Max(1, shown);
        // in a column each button's caption hangs below it, and the next button's badge stands above that
        float slotLength = column ? badgeRise + cell + captionRoom : cell;
        float step = slotLength + spacing;
        float length = n * slotLength + (n - 1) * spacing + 2 * margin;
        float depth = cell + 2 * margin + 40f;
        float k = Math.Clamp((band - margin) / depth, 0.3f, 1f);
        k = MathF.Min(k, (column ? size.Y : size.X) / length);

        Place(row, column, length, depth, k);
        for (int i = 0; i < banners.Length; i++)
            if (banners[i] != null)
            {
                float bannerLength = MathF.Max(length, 760f);
                Place(banners[i], column, bannerLength, depth, k);
                Shape(banners[i], column, bannerLength, depth);
            }

        int slot = 0;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.activeSelf || child.gameObject.GetComponent<RectTransform>() is not { } rt) continue;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            if (column)
            {
                // a slot runs from the badge's top to the caption's bottom
                float top = length / 2 - margin - slot * step;
                rt.anchoredPosition = new Vector2(0, top - badgeRise - cell / 2);
            }
            else rt.anchoredPosition = new Vector2(-length / 2 + margin + cell / 2 + slot * step, 20f);
            slot++;
        }
    }

    void Place(RectTransform rt, bool column, float length, float depth, float k)
    {
        if (column)
        {
            rt.anchorMin = rt.anchorMax = new Vector2(1f, 0.5f);
            rt.pivot = new Vector2(1f, 0.5f);
            rt.sizeDelta = new Vector2(depth, length);
            rt.anchoredPosition = new Vector2(-margin, 0);
        }
        else
        {
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
            rt.pivot = new Vector2(0.5f, 0f);
            rt.sizeDelta = new Vector2(length, depth);
            rt.anchoredPosition = new Vector2(0, margin);
        }
        rt.transform.localScale = new Vector3(k, k, 1f);
    }

    /// <summary>
    /// A banner's stripe, hint and cancel button across a row, or stacked down a column, where a
    /// row's line of text would reach off the screen's edge.
    /// </summary>
    static void Shape(RectTransform banner, bool column, float length, float depth)
    {
        var t = banner.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var rt = t.GetChild(i).gameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            float inner = (column ? depth : length) - 60f;
            switch (rt.gameObject.name)
            {
                case "Stripe":
                    rt.sizeDelta = new Vector2(inner, 12);
                    rt.anchoredPosition = new Vector2(0, column ? length / 2 - 40 : 86);
                    break;
                case "Hint":
                    rt.sizeDelta = column ? new Vector2(inner, length - 300) : new Vector2(inner, 70);
                    rt.anchoredPosition = new Vector2(0, column ? 30 : 26);
                    break;
                case "Cancel":
                    rt.sizeDelta = new Vector2(MathF.Min(320, inner), 96);
                    rt.anchoredPosition = new Vector2(0, column ? -length / 2 + 90 : -66);
                    break;
            }
        }
    }
}
