using System.Numerics;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;

namespace Chipfall.Engine.UI;

/// <summary>
/// Something a canvas draws in its object's rectangle. <see cref="color"/> is the graphic's own
/// colour (animations drive it); a button's state tint multiplies it at draw time without touching it.
/// </summary>
public abstract class Graphic : Component, IColorTarget
{
    public Color color { get; set; } = Color.white;
    /// <summary>Whether the pointer can hit this graphic (and so be kept from what lies below).</summary>
    public bool raycastTarget = true;
    /// <summary>Set by a button for its pressed and disabled looks.</summary>
    public Color tint = Color.white;

    RectTransform? rt;
    // null only before Awake has added one
    public RectTransform rectTransform => rt != null && rt.Alive ? rt : (rt = GetComponent<RectTransform>())!;

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }

    /// <summary>The colour to paint with: own colour, tint and the canvas groups' alpha.</summary>
    protected Color FinalColor(float groupAlpha)
    {
        var c = color * tint;
        c.a *= groupAlpha;
        return c;
    }

    /// <summary>Adds this graphic's primitives; <paramref name="m"/> maps the local rectangle to screen pixels.</summary>
    internal abstract void Emit(DrawList list, in Matrix3x2 m, in Rect r, float groupAlpha);

    /// <summary>Whether a screen point hits the graphic; the rectangle by default.</summary>
    internal virtual bool Hit(in Matrix3x2 m, in Rect r, Vector2 screen) => UITree.LocalContains(m, r, screen);

    internal static void Quad(DrawList list, Drawing.Image? image, in Matrix3x2 m, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        list.AddQuad(image,
            Vector2.Transform(min, m), Vector2.Transform(new Vector2(max.X, min.Y), m),
            Vector2.Transform(max, m), Vector2.Transform(new Vector2(min.X, max.Y), m),
            uvMin, uvMax, color);
    }
}
