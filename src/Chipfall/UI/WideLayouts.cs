using System.Numerics;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;

namespace Chipfall.UI;

/// <summary>
/// A canvas wider than its reference follows the screen's height, so in a landscape window the
/// reference column is a narrow strip in the middle. These lay their screen out again over the
/// width whenever the canvas changes shape, and back when it is upright again.
/// </summary>
public abstract class WideLayout : Component
{
    Vector2 laidOutFor = new(-1, -1);
    Canvas? canvas;

    /// <summary>The canvas's size in its own units (the reference height in landscape).</summary>
    protected Vector2 CanvasSize
    {
        get
        {
            if (canvas == null || !canvas.Alive) canvas = Canvas.Of(transform);
            return canvas != null ? canvas.size : new Vector2(1080, 1920);
        }
    }

    /// <summary>True when the canvas has room across for more than its reference column.</summary>
    protected static bool Wide(Vector2 size) => size.X > size.Y * 1.05f;

    protected override void OnEnable() { laidOutFor = new(-1, -1); Apply(); }

    protected override void Update() => Apply();

    void Apply()
    {
        var size = CanvasSize;
        if (size == laidOutFor) return;
        laidOutFor = size;
        Lay(size, Wide(size));
    }

    protected abstract void Lay(Vector2 canvasSize, bool wide);
}

/// <summary>The level map's grid: three columns upright; across the screen in six, larger, in landscape.</summary>
public class MapWideLayout : WideLayout
{
    public GridLayoutGroup? grid;
    public int columns = 3, wideColumns = 6;
    public Vector2 uprightAt;
    /// <summary>The band between the subtitle and the page arrows, in canvas units from the top and the bottom.</summary>
    public float top = 330f, bottom = 380f;
    public float largest = 1.45f;

    protected override void Lay(Vector2 canvasSize, bool wide)
    {
        if (grid == null) return;
        var rt = grid.GetComponent<RectTransform>();
        if (rt == null) return;
        int cols = wide ? wideColumns : columns;
        int pageSize = GetComponentInChildren<LevelMapPager>(true)?.pageSize ?? 12;
        int rows = (pageSize + cols - 1) / cols;
        var size = new Vector2(cols * grid.cellSize.X + (cols - 1) * grid.spacing.X, rows * grid.cellSize.Y + (rows - 1) * grid.spacing.Y);
        grid.constraintCount = cols;
        rt.sizeDelta = size;
        float k = 1f;
        var at = uprightAt;
        if (wide)
        {
            float band = canvasSize.Y - top - bottom;
            k = Math.Clamp(MathF.Min(0.86f * canvasSize.X / size.X, band / size.Y), 1f, largest);
            // the middle of the band, from the canvas's middle
            at = new Vector2(0, (bottom - top) / 2f);
        }
        rt.anchoredPosition = at;
        rt.transform.localScale = new Vector3(k, k, 1f);
    }
}

/// <summary>The store's cards: one column upright; two, larger, side by side in landscape.</summary>
public class StoreWideLayout : WideLayout
{
    public GridLayoutGroup? list;
    /// <summary>The gift's button, which grows with the cards.</summary>
    public RectTransform? gift;
    /// <summary>Canvas units above the cards (title) and below them (the gift), and the window's side insets.</summary>
    public float top = 220f, bottom = 300f, sides = 120f;
    public float largest = 1.5f;

    protected override void Lay(Vector2 canvasSize, bool wide)
    {
        if (list == null) return;
        var rt = list.GetComponent<RectTransform>();
        if (rt == null) return;
        int cols = wide ? 2 : 1;
        list.constraintCount = cols;
        float width = cols * list.cellSize.X + (cols - 1) * list.spacing.X;
        rt.sizeDelta = new Vector2(width, rt.sizeDelta.Y);
        float k = 1f;
        if (wide)
        {
            int cards = 0;
            for (int i = 0; i < rt.transform.childCount; i++) if (rt.transform.GetChild(i).gameObject.activeSelf) cards++;
            int rows = Math.Max(1, (Math.Max(cards, 1) + cols - 1) / cols);
            float height = rows * list.cellSize.Y + (rows - 1) * list.spacing.Y;
            k = Math.Clamp(MathF.Min(0.92f * (canvasSize.X - sides) / width, (canvasSize.Y - top - bottom) / height), 1f, largest);
        }
        rt.transform.localScale = new Vector3(k, k, 1f);
        if (gift != null) gift.transform.localScale = new Vector3(k, k, 1f);
    }
}

/// <summary>
/// A dialog grows with a landscape window, which has room for it: as tall as the screen allows,
/// so its texts are read at the size they have upright. Upright it keeps its size.
/// </summary>
public class DialogWideLayout : WideLayout
{
    /// <summary>The box's size with its ribbon, in canvas units.</summary>
    public Vector2 box;
    public float largest = 1.6f;

    protected override void Lay(Vector2 canvasSize, bool wide)
    {
        float k = 1f;
        if (wide && box.X > 0 && box.Y > 0)
            k = Math.Clamp(MathF.Min(0.92f * canvasSize.Y / box.Y, 0.7f * canvasSize.X / box.X), 1f, largest);
        // the panel itself still covers exactly the screen (its dimming, a click anywhere), its contents grow
        var rt = GetComponent<RectTransform>();
        if (rt != null) rt.sizeDelta = canvasSize * (1f / k - 1f);
        transform.localScale = new Vector3(k, k, 1f);
    }
}
