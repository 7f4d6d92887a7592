using System.Numerics;

namespace Chipfall.Engine.UI;

/// <summary>
/// A value between minValue and maxValue shown as a fill: the fill rectangle's right anchor sits at
/// the normalised value. Pressing or dragging sets the value from the pointer when interactable.
/// </summary>
public sealed class Slider : Selectable
{
    public RectTransform? fillRect;
    /// <summary>Optional: moved to the value along its parent.</summary>
    public RectTransform? handleRect;
    public bool wholeNumbers;
    public readonly UIValueEvent onValueChanged = new();
    /// <summary>False ignores the pointer; the value still shows.</summary>
    public bool draggable = true;

    float min, max = 1f, v;

    public float minValue { get => min; set { min = value; Set(v, true); } }
    public float maxValue { get => max; set { max = value; Set(v, true); } }

    public float value { get => v; set => Set(value, true); }

    public float normalizedValue
    {
        get => max == min ? 0f : Math.Clamp((v - min) / (max - min), 0f, 1f);
        set => Set(min + (max - min) * value, true);
    }

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    void Set(float input, bool notify)
    {
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        float nv = float.IsNaN(input) ? lo : Math.Clamp(input, lo, hi);
        if (wholeNumbers) nv = MathF.Round(nv);
        bool changed = nv != v;
        v = nv;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        float t = normalizedValue;
        if (fillRect != null && fillRect.Alive)
        {
            fillRect.anchorMin = new Vector2(0, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(t, fillRect.anchorMax.Y);
        }
        if (handleRect != null && handleRect.Alive)
        {
            handleRect.anchorMin = new Vector2(t, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(t, handleRect.anchorMax.Y);
        }
    }

    internal override void OnPointerDown(Vector2 screen) => Drag(screen);
    internal override void OnPointerDrag(Vector2 screen) => Drag(screen);

    void Drag(Vector2 screen)
    {
        if (!draggable) return;
        // measure along the fill's parent (the fill area) when there is one
        var area = fillRect != null && fillRect.Alive ? fillRect.parentRect : null;
        area ??= GetComponent<RectTransform>();
        if (area == null || !area.ScreenToLocalPoint(screen, out var local)) return;
        var r = area.rect;
        if (r.width <= 0) return;
        normalizedValue = Math.Clamp((local.X - r.x) / r.width, 0f, 1f);
    }
}
