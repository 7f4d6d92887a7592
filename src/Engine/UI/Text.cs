using System.Numerics;
using Chipfall.Engine.Drawing;

namespace Chipfall.Engine.UI;

/// <summary>
/// A text label in its rectangle. Sizes are canvas units; line breaks ("\n") are kept and, with
/// <see cref="wrap"/>, long lines break at spaces (inside a word only when the word alone is too
/// wide). Lines are measured with TextMetrics and cached until the text, size or width changes.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 36f;
    public TextAlignment alignment = TextAlignment.Center;
    public VerticalAlignment verticalAlignment = VerticalAlignment.Middle;
    public bool bold = true;
    /// <summary>Outline colour; alpha 0 draws none.</summary>
    public Color outline = Color.clear;
    public bool wrap = true;
    /// <summary>Line advance as a multiple of the font size.</summary>
    public float lineSpacing = 1.2f;

    readonly List<string> lines = new();
    string? cachedText;
    float cachedSize, cachedWidth;
    bool cachedBold, cachedWrap, cachedValid;

    public Text() { raycastTarget = false; }

    /// <summary>The lines as they are drawn in a rectangle of the given width.</summary>
    public IReadOnlyList<string> GetLines(float width)
    {
        Layout(width);
        return lines;
    }

    /// <summary>Width of the widest line without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            if (string.IsNullOrEmpty(text)) return 0;
            float w = 0;
            int start = 0;
            while (true)
            {
                int nl = text.IndexOf('\n', start);
                var line = nl < 0 ? (start == 0 ? text : text.Substring(start)) : text.Substring(start, nl - start);
                w = Math.Max(w, TextMetrics.Width(line, fontSize, bold));
                if (nl < 0) return w;
                start = nl + 1;
            }
        }
    }

    public float GetPreferredHeight(float width)
    {
        Layout(width);
        return lines.Count * fontSize * lineSpacing;
    }

    void Layout(float width)
    {
        if (cachedValid && ReferenceEquals(cachedText, text) && cachedSize == fontSize && cachedWidth == width
            && cachedBold == bold && cachedWrap == wrap) return;
        cachedText = text; cachedSize = fontSize; cachedWidth = width; cachedBold = bold; cachedWrap = wrap; cachedValid = true;
        lines.Clear();
        if (string.IsNullOrEmpty(text)) return;
        if (text.IndexOf('\n') < 0 && (!wrap || TextMetrics.Width(text, fontSize, bold) <= width)) { lines.Add(text); return; }
        int start = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', start);
            var para = text.Substring(start, (nl < 0 ? text.Length : nl) - start);
            if (wrap) Wrap(para, fontSize, bold, width, lines); else lines.Add(para);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    /// <summary>Greedy word wrap of one paragraph.</summary>
    internal static void Wrap(string para, float size, bool bold, float width, List<string> into)
    {
        if (para.Length == 0 || TextMetrics.Width(para, size, bold) <= width) { into.Add(para); return; }
        int i = 0, n = para.Length;
        while (i < n)
        {
            while (i < n && para[i] == ' ') i++;
            if (i >= n) break;
            // extend word by word while the line fits
            int end = i, fit = -1;
            while (end < n)
            {
                int next = para.IndexOf(' ', end);
                if (next < 0) next = n;
                if (TextMetrics.Width(para.Substring(i, next - i), size, bold) <= width) { fit = next; end = next + 1; }
                else break;
            }
            if (fit < 0)
            {
                // the first word alone is too wide: cut it at the last character that fits (at least one)
                int cut = i + 1;
                while (cut < n && para[cut] != ' ' && TextMetrics.Width(para.Substring(i, cut + 1 - i), size, bold) <= width) cut++;
                fit = cut;
            }
            into.Add(para.Substring(i, fit - i));
            i = fit;
        }
    }

    internal override void Emit(DrawList list, in Matrix3x2 m, in Rect r, float groupAlpha)
    {
        var c = FinalColor(groupAlpha);
        if (c.a <= 0 || string.IsNullOrEmpty(text)) return;
        Layout(r.width);
        int n = lines.Count;
        if (n == 0) return;
        float lineH = fontSize * lineSpacing;
        float block = n * lineH;
        float top = verticalAlignment switch
        {
            VerticalAlignment.Top => r.yMax,
            VerticalAlignment.Bottom => r.y + block,
            _ => r.y + r.height * 0.5f + block * 0.5f,
        };
        float x = alignment switch { TextAlignment.Left => r.x, TextAlignment.Right => r.xMax, _ => r.x + r.width * 0.5f };
        float scale = new Vector2(m.M21, m.M22).Length();
        float rotation = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        var o = outline;
        o.a *= groupAlpha;
        for (int i = 0; i < n; i++)
        {
            var p = Vector2.Transform(new Vector2(x, top - (i + 0.5f) * lineH), m);
            list.AddText(lines[i], p, fontSize * scale, c, alignment, 0.5f, bold, o, rotation);
        }
    }
}
