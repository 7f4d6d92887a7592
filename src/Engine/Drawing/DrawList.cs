using System.Numerics;

namespace Chipfall.Engine.Drawing;

/// <summary>
/// The frame's primitives in paint order. Reused frame to frame: building allocates nothing.
/// Text that changes often (a number counting up) may come as characters instead of a string:
/// they are copied into the list's own buffer, which holds this frame's texts until the next Clear.
/// </summary>
public sealed class DrawList
{
    DrawCommand[] items = new DrawCommand[256];
    int count;
    char[] chars = new char[256];
    int charCount;

    public int Count => count;
    public ref DrawCommand this[int i] => ref items[i];

    public void Clear()
    {
        count = 0;
        charCount = 0;
    }

    /// <summary>The characters of a text command of this list, whether it came as a string or as characters; valid until the next Clear.</summary>
    public ReadOnlySpan<char> TextOf(in DrawCommand c) =>
        c.text != null ? c.text.AsSpan() : new ReadOnlySpan<char>(chars, c.textStart, c.textLength);

    public ref DrawCommand Add()
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var c = ref items[count++];
        c = default;
        return ref c;
    }

    public void AddQuad(Image? image, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Vector2 uvMin, Vector2 uvMax, Color color, bool additive = false)
    {
        ref var c = ref Add();
        c.op = DrawOp.Quad; c.image = image;
        c.p0 = bl; c.p1 = br; c.p2 = tr; c.p3 = tl;
        c.uvMin = uvMin; c.uvMax = uvMax; c.color = color; c.additive = additive;
    }

    /// <summary>An axis-aligned rectangle, textured with the whole image or solid.</summary>
    public void AddRect(Vector2 min, Vector2 max, Color color, Image? image = null) =>
        AddQuad(image, min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y), Vector2.Zero, Vector2.One, color);

    /// <summary>A rotated textured rectangle: centre, size, rotation in degrees (counter-clockwise).</summary>
    public void AddRotated(Image? image, Vector2 center, Vector2 size, float rotation, Color color, bool flipX = false, bool flipY = false, bool additive = false)
    {
        float rad = rotation * (MathF.PI / 180f);
        float cs = MathF.Cos(rad), sn = MathF.Sin(rad);
        var ax = new Vector2(cs, sn) * (size.X * 0.5f);
        var ay = new Vector2(-sn, cs) * (size.Y * 0.5f);
        var uvMin = new Vector2(flipX ? 1 : 0, flipY ? 1 : 0);
        var uvMax = new Vector2(flipX ? 0 : 1, flipY ? 0 : 1);
        AddQuad(image, center - ax - ay, center + ax - ay, center + ax + ay, center - ax + ay, uvMin, uvMax, color, additive);
    }

    public void AddText(string text, Vector2 position, float fontSize, Color color, TextAlignment align = TextAlignment.Center,
        float vAlign = 0.5f, bool bold = true, Color outline = default, float rotation = 0f)
    {
        if (string.IsNullOrEmpty(text)) return;
        ref var c = ref Add();
        c.op = DrawOp.Text; c.text = text; c.position = position; c.fontSize = fontSize; c.color = color;
        c.align = align; c.vAlign = vAlign; c.bold = bold; c.outline = outline; c.rotation = rotation;
    }

    /// <summary>A text given as characters, copied here: the caller may change its own copy right after.</summary>
    public void AddText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color, TextAlignment align = TextAlignment.Center,
        float vAlign = 0.5f, bool bold = true, Color outline = default, float rotation = 0f)
    {
        if (text.IsEmpty) return;
        if (charCount + text.Length > chars.Length) Array.Resize(ref chars, Math.Max(chars.Length * 2, charCount + text.Length));
        text.CopyTo(chars.AsSpan(charCount));
        ref var c = ref Add();
        c.op = DrawOp.Text; c.textStart = charCount; c.textLength = text.Length; c.position = position; c.fontSize = fontSize; c.color = color;
        c.align = align; c.vAlign = vAlign; c.bold = bold; c.outline = outline; c.rotation = rotation;
        charCount += text.Length;
    }

    public void PushClip(Vector2 min, Vector2 max)
    {
        ref var c = ref Add();
        c.op = DrawOp.ClipPush; c.p0 = min; c.p1 = max;
    }

    public void PopClip()
    {
        ref var c = ref Add();
        c.op = DrawOp.ClipPop;
    }
}
