using System.Numerics;
using Chipfall.Content.Art;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.UI;

namespace Chipfall.Content.Screens;

/// <summary>The building blocks every screen is made of, so all of them share one look.</summary>
public static class ScreenKit
{
    public static readonly Color Ink = Color.FromHex(0x2E2160);
    public static readonly Color InkSoft = Color.FromHex(0x6B5FA0);
    public static readonly Color Paper = Color.FromHex(0xF7F3FF);
    public static readonly Color Night = Color.FromHex(0x24184F);
    public static readonly Color NightBox = Color.FromHex(0x3B2B80);
    public static readonly Color Caption = Color.FromHex(0xC9BEFF);
    public static readonly Color Gold = Color.FromHex(0xFFC21A);
    public static readonly Color Green = Color.FromHex(0x39B85A);
    public static readonly Color Blue = Color.FromHex(0x3D8BEA);
    public static readonly Color Red = Color.FromHex(0xE5505E);
    public static readonly Color Purple = Color.FromHex(0x8050D8);
    /// <summary>
    /// Used when Label is called with outline set to true; MakeButton swaps it for a fainter one.
    /// </summary>
    public static readonly Color Outline = new(0.08f, 0.04f, 0.2f, 0.85f);

    /// <summary>A rectangle under a parent: anchors and pivot at one point, a size and an offset.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        // With both anchors on one point, sizeDelta is the full size. The pivot decides which
        // point of the rect position moves: with anchor and pivot at (0.5, 1) and position (0,
        // -16), the top edge sits 16 units below the parent's top.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public static RectTransform Centered(string name, Transform parent, Vector2 position, Vector2 size) =>
        Node(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);

    /// <summary>
    /// Follows the parent's size with no insets; a caller that wants insets calls Stretch again on
    /// the result.
    /// </summary>
    public static RectTransform Stretched(string name, Transform parent)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch();
        return rt;
    }

    /// <summary>
    /// Creates its own child for the text, where EconomyWidgets.Label writes on the rect it is
    /// given. The box is centred on position and bounds the words.
    /// </summary>
    public static Text Label(Transform parent, string name, string text, float size, Color color, Vector2 position, Vector2 box,
        TextAlignment align = TextAlignment.Center, bool outline = false)
    {
        var rt = Centered(name, parent, position, box);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.bold = true;
        if (outline) t.outline = Outline;
        return t;
    }

    /// <summary>A nine-sliced rounded panel in a colour.</summary>
    public static UIImage Panel(RectTransform rt, Color color, float corner = 1f)
    {
        var img = rt.gameObject.AddComponent<UIImage>();
        img.sprite = BoardArt.RoundedPanel;
        img.type = ImageType.Sliced;
        img.border = new Vector4(BoardArt.PanelBorder);
        // Shrinks the corners along with the border. Thin panels need a small value, as the
        // 34-unit score track does with 0.45, or the top and bottom borders would not fit its
        // height.
        img.borderScale = corner;
        img.color = color;
        return img;
    }

    /// <summary>A soft dark copy of a panel's shape, a little below it.</summary>
    public static void DropShadow(Transform parent, Vector2 position, Vector2 size, float corner, float depth = 14f)
    {
        // The extra 8 units add 4 on each side. At the default depth of 14 the shadow therefore
        // shows 18 units below the panel, while its top edge stays hidden 10 units under the
        // panel's own.
        var rt = Centered("Shadow", parent, position + new Vector2(0, -depth), size + new Vector2(8, 8));
        var img = Panel(rt, new Color(0.05f, 0.02f, 0.15f, 0.35f), corner);
        img.raycastTarget = false;
    }

    /// <summary>
    /// How much of the button picture's ends a button of this size shows: its height's share, but on
    /// a button too narrow for a face between them (the pause button, a slider's knob) the ends meet.
    /// A face squeezed to a sliver is drawn from a far smaller level of the picture, and its top and
    /// bottom edges blur out above and below the rounded ends like a tab.
    /// </summary>
    public static float ButtonBorderScale(Vector2 size, float most = 1f)
    {
        float scale = Math.Min(most, size.Y / 130f);
        float face = size.X - 2f * BoardArt.ButtonBorder * scale;
        const float pictureFace = ScreenArt.ButtonWidth - 2f * BoardArt.ButtonBorder;
        return face < pictureFace * scale / 2f ? size.X / (2f * BoardArt.ButtonBorder) : scale;
    }

    public static Button MakeButton(Transform parent, string name, string label, Color color, Action onClick, Vector2 position, Vector2 size)
    {
        var rt = Centered(name, parent, position, size);
        var b = ButtonFace(rt, color, ButtonBorderScale(size), onClick);
        // the face sits a little above the picture's centre, over its raised lip
        var t = Label(rt.transform, "Label", label, Math.Min(56f, size.Y * 0.42f), Color.white, new Vector2(0, size.Y * 0.05f), size - new Vector2(40, 20), outline: true);
        t.outline = new Color(0.1f, 0.05f, 0.2f, 0.6f);
        return b;
    }

    /// <summary>The game's glossy button picture on <paramref name="rt"/>, and the button it is the target of.</summary>
    public static Button ButtonFace(RectTransform rt, Color color, float borderScale, Action? onClick)
    {
        var img = rt.gameObject.AddComponent<UIImage>();
        img.sprite = BoardArt.Button;
        img.type = ImageType.Sliced;
        img.border = new Vector4(BoardArt.ButtonBorder);
        img.borderScale = borderScale;
        img.color = color;
        var b = rt.gameObject.AddComponent<Button>();
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    public static UIImage Star(Transform parent, string name, Vector2 position, float size, bool filled)
    {
        var rt = Centered(name, parent, position, new Vector2(size, size));
        var img = rt.gameObject.AddComponent<UIImage>();
        img.sprite = BoardArt.Star(filled);
        img.preserveAspect = true;
        // Stars are decoration, so clicks pass through to what lies behind, such as the goal
        // card's panel-wide button.
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A panel's root: fills the screen, fades as a whole, and plays its clips by real time.</summary>
    public static CPanel PanelRoot(string name, Transform parent, AnimationClip show, AnimationClip hide)
    {
        var rt = Stretched(name, parent);
        var go = rt.gameObject;
        // Lets a clip's Alpha track on the root fade all the children together.
        go.AddComponent<CanvasGroup>();
        var anim = go.AddComponent<Animation>();
        anim.AddClip(show);
        anim.AddClip(hide);
        var panel = go.AddComponent<CPanel>();
        // The names are read from the clips themselves, so CPanel asks for clips that were really
        // added. Neither clip may be null, and their names must differ to be told apart.
        panel.show = show.name;
        panel.hide = hide.name;
        return panel;
    }
}
