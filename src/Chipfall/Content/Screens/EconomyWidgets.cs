/*
 * Builds interface pieces in code by adding engine components to rectangles and setting their
 * fields. Canvas and Panel make the roots of a page, Box places a rectangle inside them, and
 * Image, Card and Label dress a rectangle that already exists. Button and SeedBadge combine these
 * into finished controls. The methods keep no state between calls: the caller owns what is
 * returned and wires it up.
 */
using System.Numerics;
using Chipfall.Content.Art;
using Chipfall.Economy;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.UI;

namespace Chipfall.Content.Screens;

/// <summary>The small pieces the level map and the store are built from.</summary>
public static class EconomyWidgets
{
    /// <summary>
    /// ScreenKit has colours of the same names with other values, such as its own Ink and Paper. A
    /// file that imports both classes with "using static" must qualify these names.
    /// </summary>
    public static readonly Color Ink = Color.FromHex(0x2A1B4D);
    public static readonly Color Paper = Color.FromHex(0xFFF8EC);
    public static readonly Color Gold = Color.FromHex(0xFFC93C);
    public static readonly Color Leaf = Color.FromHex(0x6CC04A);
    public static readonly Color Sky = Color.FromHex(0x4FA8F0);
    public static readonly Color Berry = Color.FromHex(0xE85A8A);

    /// <summary>A root canvas at the reference size, all of which stays on screen.</summary>
    public static RectTransform Canvas(string name, int sortingOrder)
    {
        var rt = RectTransform.Create(name);
        var canvas = rt.gameObject.AddComponent<Engine.UI.Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = rt.gameObject.AddComponent<CanvasScaler>();
        // Positions and font sizes passed to the other methods are in units of this 1080 by 1920
        // layout, which the interface canvas uses too.
        scaler.referenceResolution = new Vector2(1080, 1920);
        rt.gameObject.AddComponent<CanvasFit>();
        return rt;
    }

    /// <summary>
    /// CPanel is given its clips by name, so these constants keep the clips and the panel's show
    /// and hide fields in step.
    /// </summary>
    public const string ShowClip = "PanelShow";
    public const string HideClip = "PanelHide";

    /// <summary>
    /// A panel the page server can show and hide: stretched over its canvas, fading and settling
    /// in, fading out. The panel plays the clips itself, in real time.
    /// </summary>
    public static RectTransform Panel(string name, RectTransform canvas)
    {
        var rt = RectTransform.Create(name, canvas);
        rt.Stretch();
        var go = rt.gameObject;
        // The clips' alpha tracks fade the panel as a whole through this group, so its children
        // need no tracks of their own.
        go.AddComponent<CanvasGroup>();
        var anim = go.AddComponent<Engine.Drawing.Animation>();
        // Without this the animation could start by itself; the panel is to choose which clip
        // plays.
        anim.playAutomatically = false;
        // Each key is a time and a value: over 0.25 seconds alpha goes from 0 to 1 and scale from
        // 0.96 to 1. The last key falls on the clip's length.
        anim.AddClip(new AnimationClip(ShowClip, 0.25f)
            .Smooth(AnimProperty.Alpha, (0f, 0f), (0.25f, 1f))
            .Smooth(AnimProperty.Scale, (0f, 0.96f), (0.25f, 1f)));
        // Scale is held at 1 from first key to last, so a closing panel fades without shrinking.
        anim.AddClip(new AnimationClip(HideClip, 0.2f)
            .Smooth(AnimProperty.Alpha, (0f, 1f), (0.2f, 0f))
            .Smooth(AnimProperty.Scale, (0f, 1f), (0.2f, 1f)));
        var panel = go.AddComponent<CPanel>();
        panel.show = ShowClip;
        panel.hide = HideClip;
        return rt;
    }

    /// <summary>
    /// Both anchors sit at one point of the parent, so the size is the rectangle's real size and
    /// the position an offset from that point. Anchor (0.5, 1) with position (0, -80) means 80
    /// units below the middle of the parent's top edge. Unlike ScreenKit.Node, this leaves the
    /// pivot as created.
    /// </summary>
    public static RectTransform Box(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Callers pass a null sprite for a plain tinted area. The border and its scale are used only
    /// when sliced is true, with the same border on all four sides.
    /// </summary>
    public static UIImage Image(RectTransform rt, Sprite? sprite, Color color, bool sliced = false, int border = 0, float borderScale = 1f)
    {
        var img = rt.gameObject.AddComponent<UIImage>();
        img.sprite = sprite;
        img.color = color;
        if (sliced)
        {
            img.type = ImageType.Sliced;
            img.border = new Vector4(border, border, border, border);
            img.borderScale = borderScale;
        }
        return img;
    }

    /// <summary>A rounded, tinted card behind other content; it does not catch the pointer.</summary>
    public static UIImage Card(RectTransform rt, Color color, float borderScale = 0.6f)
    {
        var img = Image(rt, BoardArt.RoundedPanel, color, true, BoardArt.PanelBorder, borderScale);
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// The text goes on the given rectangle itself, where ScreenKit.Label makes a child for it. For
    /// text over a picture, pass a child rectangle, as Button does.
    /// </summary>
    public static Text Label(RectTransform rt, string text, float size, Color color, TextAlignment align = TextAlignment.Center)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        return t;
    }

    /// <summary>A label filling <paramref name="parent"/>, insets given.</summary>
    public static Text FillLabel(string name, RectTransform parent, string text, float size, Color color,
        TextAlignment align = TextAlignment.Center, float left = 0, float right = 0)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch(left, 0, right, 0);
        return Label(rt, text, size, color, align);
    }

    /// <summary>A glossy pill button with a centred caption.</summary>
    public static Button Button(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size,
        string caption, Color tint, Action? onClick, float fontSize = 44f)
    {
        var rt = Box(name, parent, anchor, position, size);
        // The border scale is fixed at 0.8 whatever the size, where ScreenKit.MakeButton works it
        // out from the size. A null action adds no listener, so the button is drawn but a press
        // runs nothing; the level map relies on this when it has no offer wall.
        var b = ScreenKit.ButtonFace(rt, tint, 0.8f, onClick);
        if (caption != null)
        {
            var label = RectTransform.Create("Caption", rt);
            // The uneven insets, 14 against 0, move the caption's area 7 units off the button's
            // middle.
            label.Stretch(12, 14, 12, 0);
            var t = Label(label, caption, fontSize, Color.white);
            t.outline = new Color(0, 0, 0, 0.35f);
        }
        return b;
    }

    /// <summary>The seed balance: a seed picture and a live counter, on a dark pill.</summary>
    public static ItemCounter SeedBadge(RectTransform parent, Vector2 anchor, Vector2 position)
    {
        var rt = Box("Seeds", parent, anchor, position, new Vector2(250, 96));
        Card(rt, new Color(0.1f, 0.06f, 0.22f, 0.72f), 0.5f);
        var icon = Box("Icon", rt, new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(80, 80));
        var iconImage = Image(icon, EconomyArt.Seed, Color.white);
        iconImage.raycastTarget = false;
        var text = RectTransform.Create("Balance", rt);
        // The 96 on the left leaves room for the icon. With 20 on the right, the number has 250 -
        // 96 - 20 = 134 units.
        text.Stretch(96, 0, 20, 0);
        var go = text.gameObject;
        // Inactive while it is put together, so the counter is switched on only once it has its
        // item and a text beside it.
        go.SetActive(false);
        Label(text, "0", 50, Gold, TextAlignment.Left);
        // The counter is given no reference to the label; the two are tied only by sharing this
        // object, so keep them together.
        var counter = go.AddComponent<ItemCounter>();
        counter.itemID = PruvelStoreAssistant.Seed;
        go.SetActive(true);
        return counter;
    }
}
