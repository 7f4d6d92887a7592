using System.Numerics;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Scene;

namespace Chipfall.Engine.UI;

/// <summary>
/// The root of a screen-space interface, drawn over the world. A canvas covers the whole screen
/// whatever its own transform; its units are screen pixels divided by the scale factor. Canvases
/// draw by sortingOrder (ties in creation order); a canvas below another canvas is an ordinary
/// node of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    public int sortingOrder;
    /// <summary>Pixel size of a unit when there is no enabled CanvasScaler on the object.</summary>
    public float baseScaleFactor = 1f;
    CanvasScaler? scaler;
    bool scalerLooked;

    /// <summary>Pixels per canvas unit on the current screen.</summary>
    public float scaleFactor
    {
        get
        {
            var h = Host.Current;
            return ScaleFor(h?.ScreenWidth ?? 1080, h?.ScreenHeight ?? 1920);
        }
    }

    internal float ScaleFor(float screenW, float screenH)
    {
        if (!scalerLooked || (scaler != null && !scaler.Alive)) { scaler = GetComponent<CanvasScaler>(); scalerLooked = scaler != null; }
        if (scaler != null && scaler.enabled) return scaler.ScaleFor(screenW, screenH);
        return baseScaleFactor > 0 ? baseScaleFactor : 1f;
    }

    /// <summary>The canvas's size in its own units.</summary>
    public Vector2 size
    {
        get
        {
            var h = Host.Current;
            float w = h?.ScreenWidth ?? 1080, ht = h?.ScreenHeight ?? 1920, s = ScaleFor(w, ht);
            return new Vector2(w / s, ht / s);
        }
    }

    /// <summary>The nearest canvas on <paramref name="t"/> or above it, or null.</summary>
    public static Canvas? Of(Transform? t)
    {
        for (; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var p = transform.parent; p != null; p = p.parent)
                if (p.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }
}
