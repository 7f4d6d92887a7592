using System.Numerics;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Scene;

namespace Chipfall.Engine.UI;

/// <summary>
/// Places a UI object inside its parent's rectangle, in canvas units (reference pixels), y up.
/// <para>
/// The anchors are fractions of the parent rectangle; the pivot is a fraction of this one. The
/// anchored position is the pivot's offset from the anchor point and is stored in the object's
/// Transform.localPosition (x, y), so position tracks of an animation move UI too. The Transform's
/// localScale and localRotation scale and turn the rectangle about its pivot, children included.
/// The world position of a UI object's Transform means nothing on screen: ask
/// <see cref="GetScreenRect"/> or <see cref="ScreenToLocalPoint"/> instead.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Size beyond the anchors' span; with equal anchors simply the size.</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    public Vector2 anchoredPosition
    {
        get => new(transform.localPosition.X, transform.localPosition.Y);
        set => transform.localPosition = new Vector3(value.X, value.Y, transform.localPosition.Z);
    }

    /// <summary>Creates an active object with a RectTransform under a parent (or at the root).</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var go = parent != null ? new GameObject(name, parent) : new GameObject(name);
        return go.AddComponent<RectTransform>();
    }

    public static RectTransform Create(string name, RectTransform? parent) => Create(name, parent?.transform);

    /// <summary>The parent's RectTransform, or null.</summary>
    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>Stretches over the whole parent with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One;
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
    }

    /// <summary>Offset of the lower left corner from the lower left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>Offset of the upper right corner from the upper right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    /// <summary>This rectangle in its own units, relative to its pivot.</summary>
    public Rect rect
    {
        get { Resolve(gameObject, out _, out var r); return r; }
    }

    /// <summary>The screen-pixel bounds (origin bottom left), turned and scaled corners included.</summary>
    public Rect GetScreenRect()
    {
        Resolve(gameObject, out var m, out var r);
        return UITree.Bounds(m, r);
    }

    /// <summary>The four screen corners: bottom left, bottom right, top right, top left.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners", nameof(corners));
        Resolve(gameObject, out var m, out var r);
        corners[0] = Vector2.Transform(r.min, m);
        corners[1] = Vector2.Transform(new Vector2(r.xMax, r.y), m);
        corners[2] = Vector2.Transform(r.max, m);
        corners[3] = Vector2.Transform(new Vector2(r.x, r.yMax), m);
    }

    /// <summary>A screen point in this rectangle's own units (relative to the pivot).</summary>
    public bool ScreenToLocalPoint(Vector2 screen, out Vector2 local)
    {
        Resolve(gameObject, out var m, out _);
        if (!Matrix3x2.Invert(m, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) =>
        ScreenToLocalPoint(screen, out var p) && rect.Contains(p);

    /// <summary>Local-to-screen matrix and local rectangle of any object, found by walking up to its canvas.</summary>
    internal static void Resolve(GameObject go, out Matrix3x2 m, out Rect r)
    {
        var canvas = go.GetComponent<Canvas>();
        var parent = go.transform.parent;
        if (canvas != null && canvas.isRootCanvas) { UITree.CanvasGeometry(canvas, out m, out r); return; }
        if (parent == null)
        {
            // not under a canvas: plain screen pixels
            var h = Host.Current;
            UITree.ChildGeometry(go, Matrix3x2.Identity, new Rect(0, 0, h?.ScreenWidth ?? 1, h?.ScreenHeight ?? 1), out m, out r);
            return;
        }
        Resolve(parent.gameObject, out var pm, out var pr);
        UITree.ChildGeometry(go, pm, pr, out m, out r);
    }
}
