/*
 * Builds the small UI pieces the editor is put together from: placed rectangles, filled panels,
 * pictures, labels, buttons and frames. Place makes a child rectangle; Panel, Fill, Picture and
 * Label then add a component to a rectangle that exists, and Caption and Button do both steps in
 * one call. Positions count from the parent's lower left corner with y going up, so callers that
 * lay out rows from the top subtract from the parent's height. The overloads taking a
 * RectTransform only pass its transform on. Nothing is kept here but fixed colours.
 */
using System.Numerics;
using Chipfall.Content.Art;
using Chipfall.Content.Screens;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;

namespace Chipfall.Editor;

/// <summary>The editor's widgets, on the game's own panel and button pictures so it reads as part of the game.</summary>
static class EditorKit
{
    /// <summary>
    /// The alpha below 1 lets the scene behind a panel show through.
    /// </summary>
    public static readonly Color Shade = new(0.09f, 0.05f, 0.22f, 0.9f);
    public static readonly Color ShadeSoft = new(0.16f, 0.1f, 0.36f, 0.92f);
    /// <summary>
    /// Tool and ToolOn are the resting and chosen tints of one button; EditorScreen.Tint switches
    /// between them, so they must stay easy to tell apart.
    /// </summary>
    public static readonly Color Tool = Color.FromHex(0x5B4AAE);
    public static readonly Color ToolOn = Color.FromHex(0xF0A630);
    public static readonly Color Action = ScreenKit.Blue;
    public static readonly Color Danger = ScreenKit.Red;
    public static readonly Color Ok = ScreenKit.Green;
    public static readonly Color Text = ScreenKit.Paper;
    public static readonly Color TextSoft = ScreenKit.Caption;
    public static readonly Color Gold = ScreenKit.Gold;
    public static readonly Color Problem = Color.FromHex(0xFF4A5C);

    /// <summary>A rectangle placed by its lower left corner in its parent's units.</summary>
    public static RectTransform Place(string name, Transform parent, float x, float y, float w, float h) =>
        ScreenKit.Node(name, parent, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    public static RectTransform Place(string name, RectTransform parent, float x, float y, float w, float h) => Place(name, parent.transform, x, y, w, h);

    public static Text Caption(RectTransform parent, string text, float x, float y, float w, float h, float size, Color color, TextAlignment align = TextAlignment.Left) =>
        Caption(parent.transform, text, x, y, w, h, size, color, align);

    public static Button Button(string name, RectTransform parent, float x, float y, float w, float h, string label, Color color, Action? onClick, float textSize = 0) =>
        Button(name, parent.transform, x, y, w, h, label, color, onClick, textSize);

    public static GameObject Outline(string name, RectTransform parent, Color color, float thickness) => Outline(name, parent.transform, color, thickness);

    public static void Clear(RectTransform t) => Clear(t.transform);

    /// <summary>
    /// Puts an existing rectangle where Place would have put a new one. Anchors and pivot go to the
    /// lower left first, since the size and position below are measured from them: with stretched
    /// anchors, sizeDelta would be added to the parent's size instead of being the size.
    /// </summary>
    public static void Move(RectTransform rt, float x, float y, float w, float h)
    {
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
    }

    public static UIImage Panel(RectTransform rt, Color color, float corner = 0.35f) => ScreenKit.Panel(rt, color, corner);

    /// <summary>
    /// Without a sprite the image is a plain coloured rectangle. It ignores the pointer unless hits
    /// is set, so decoration doesn't take clicks meant for what lies under it.
    /// </summary>
    public static UIImage Fill(RectTransform rt, Color color, bool hits = false)
    {
        var img = rt.gameObject.AddComponent<UIImage>();
        img.color = color;
        img.raycastTarget = hits;
        return img;
    }

    /// <summary>
    /// A null sprite leaves the plain rectangle of Fill, which the palette uses for its hole.
    /// </summary>
    public static UIImage Picture(RectTransform rt, Sprite? sprite, Color color)
    {
        var img = Fill(rt, color);
        img.sprite = sprite;
        return img;
    }

    public static Text Label(RectTransform rt, string text, float size, Color color, TextAlignment align = TextAlignment.Center, bool bold = true)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.bold = bold;
        // Text stays on one line however long it is; a caller that needs it cut at the box's edge
        // adds a Mask, as the status bar does.
        t.wrap = false;
        return t;
    }

    /// <summary>A label in a box of its own, placed like <see cref="Place"/>.</summary>
    public static Text Caption(Transform parent, string text, float x, float y, float w, float h, float size, Color color, TextAlignment align = TextAlignment.Left)
    {
        var rt = Place("Caption", parent, x, y, w, h);
        return Label(rt, text, size, color, align);
    }

    /// <summary>A glossy button of the game's kind, with a label; returns the button (its image is the target graphic).</summary>
    public static Button Button(string name, Transform parent, float x, float y, float w, float h, string label, Color color, Action? onClick, float textSize = 0)
    {
        var rt = Place(name, parent, x, y, w, h);
        var b = ScreenKit.ButtonFace(rt, color, ScreenKit.ButtonBorderScale(new Vector2(w, h), 0.5f), onClick);
        var lr = RectTransform.Create("Label", rt);
        lr.Stretch(4, 2, 4, 2);
        // A textSize of 0 means fit the height: a button 44 high gets 44 × 0.46 = 20.24, and one
        // 60 high would get 27.6 but stops at 26.
        var t = Label(lr, label, textSize > 0 ? textSize : Math.Min(26f, h * 0.46f), Color.white);
        t.outline = new Color(0.1f, 0.05f, 0.2f, 0.55f);
        return b;
    }

    /// <summary>
    /// Only for buttons that carry a Text, as those made by Button do; the eye switches of
    /// EditorScreen have none.
    /// </summary>
    public static Text ButtonLabel(Button b) => b.GetComponentInChildren<Text>(true)!;

    /// <summary>A thin frame drawn as four bars, for highlights that must not hide the cell.</summary>
    public static GameObject Outline(string name, Transform parent, Color color, float thickness)
    {
        var rt = RectTransform.Create(name, parent);
        // The frame fills its parent and the bars hang on its edges by anchors, so it follows when
        // the parent changes size.
        rt.Stretch();
        var go = rt.gameObject;
        for (int i = 0; i < 4; i++)
        {
            var bar = RectTransform.Create("Bar", rt);
            // left, right, bottom, top
            bar.anchorMin = i switch { 0 => new Vector2(0, 0), 1 => new Vector2(1, 0), 2 => new Vector2(0, 0), _ => new Vector2(0, 1) };
            bar.anchorMax = i switch { 0 => new Vector2(0, 1), 1 => new Vector2(1, 1), 2 => new Vector2(1, 0), _ => new Vector2(1, 1) };
            // Each pivot lies on the frame's own edge, so a bar's thickness grows inward and never
            // reaches into the next cell.
            bar.pivot = i switch { 0 => new Vector2(0, 0.5f), 1 => new Vector2(1, 0.5f), 2 => new Vector2(0.5f, 0), _ => new Vector2(0.5f, 1) };
            // sizeDelta adds to the span between the anchors: 0 along the side gives the full
            // length, and across it, where the anchors meet, the thickness is the whole size.
            bar.sizeDelta = i < 2 ? new Vector2(thickness, 0) : new Vector2(0, thickness);
            bar.anchoredPosition = Vector2.Zero;
            Fill(bar, color);
        }
        return go;
    }

    public static void Clear(Transform t)
    {
        // Runs from the last child down, so the indices still to visit stay valid even if a
        // destroyed child leaves the list at once.
        for (int i = t.childCount - 1; i >= 0; i--) t.GetChild(i).gameObject.Destroy();
    }
}
