using System.Globalization;
using System.Numerics;
using Chipfall.Engine.Drawing;

namespace Chipfall.Engine.UI;

/// <summary>
/// A text label in its rectangle. Sizes are canvas units; line breaks ("\n") are kept and, with
/// <see cref="wrap"/>, long lines break at spaces (inside a word only when the word alone is too
/// wide). Lines are measured with TextMetrics and cached until the text, size or width changes.
/// A text that changes every frame (a number counting up) can be set as characters instead
/// (<see cref="SetNumber"/>, <see cref="SetChars"/>): no string is made for it unless one is asked for.
/// </summary>
public sealed class Text : Graphic
{
    string? content = "";
    /// <summary>Whether the text is the characters in <see cref="buffer"/>; <see cref="content"/> is then their string once it was asked for, else null.</summary>
    bool fromChars;
    char[] buffer = Array.Empty<char>();
    int bufferLength;
    /// <summary>Moves on whenever the text is set to something new, for the line cache.</summary>
    int textVersion;

    public string text
    {
        get
        {
            if (fromChars) content ??= new string(buffer, 0, bufferLength);
            return content!;
        }
        set
        {
            if (!fromChars && ReferenceEquals(value, content)) return;
            content = value;
            fromChars = false;
            textVersion++;
        }
    }

    /// <summary>The text's characters, without making a string of them.</summary>
    public ReadOnlySpan<char> characters => fromChars ? new ReadOnlySpan<char>(buffer, 0, bufferLength) : content.AsSpan();

    /// <summary>Sets the text as characters: kept in the label's own buffer, which grows only for a longer text than it held.</summary>
    public void SetChars(ReadOnlySpan<char> value)
    {
        if (fromChars && value.SequenceEqual(new ReadOnlySpan<char>(buffer, 0, bufferLength))) return;
        if (buffer.Length < value.Length) buffer = new char[Math.Max(value.Length, 16)];
        value.CopyTo(buffer);
        bufferLength = value.Length;
        fromChars = true;
        content = null;
        textVersion++;
    }

    /// <summary>Sets the text to a whole number, written as the invariant culture writes it.</summary>
    public void SetNumber(long value)
    {
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
        SetChars(digits[..n]);
    }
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
    /// <summary>The text set as characters fits on one line: it is drawn from them, and <see cref="lines"/> is empty.</summary>
    bool oneCharLine;
    int cachedVersion;
    float cachedSize, cachedWidth;
    bool cachedBold, cachedWrap, cachedValid;

    public Text() { raycastTarget = false; }

    /// <summary>The lines as they are drawn in a rectangle of the given width.</summary>
    public IReadOnlyList<string> GetLines(float width)
    {
        Layout(width);
        return oneCharLine ? new[] { text } : lines;
    }

    /// <summary>Width of the widest line without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            var rest = characters;
            if (rest.IsEmpty) return 0;
            float w = 0;
            while (true)
            {
                int nl = rest.IndexOf('\n');
                w = Math.Max(w, TextMetrics.Width(nl < 0 ? rest : rest[..nl], fontSize, bold));
                if (nl < 0) return w;
                rest = rest[(nl + 1)..];
            }
        }
    }

    public float GetPreferredHeight(float width)
    {
        Layout(width);
        return (oneCharLine ? 1 : lines.Count) * fontSize * lineSpacing;
    }

    void Layout(float width)
    {
        if (cachedValid && cachedVersion == textVersion && cachedSize == fontSize && cachedWidth == width
            && cachedBold == bold && cachedWrap == wrap) return;
        cachedVersion = textVersion; cachedSize = fontSize; cachedWidth = width; cachedBold = bold; cachedWrap = wrap; cachedValid = true;
        lines.Clear();
        oneCharLine = false;
        var all = characters;
        if (all.IsEmpty) return;
        if (all.IndexOf('\n') < 0 && (!wrap || TextMetrics.Width(all, fontSize, bold) <= width))
        {
            if (fromChars) oneCharLine = true;
            else lines.Add(this.text);
            return;
        }
        // lines of their own: a text set as characters becomes a string here
        var text = this.text;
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
                if (TextMetrics.Width(para.AsSpan(i, next - i), size, bold) <= width) { fit = next; end = next + 1; }
                else break;
            }
            if (fit < 0)
            {
                // the first word alone is too wide: cut it at the last character that fits (at least one)
                int cut = i + 1;
                while (cut < n && para[cut] != ' ' && TextMetrics.Width(para.AsSpan(i, cut + 1 - i), size, bold) <= width) cut++;
                fit = cut;
            }
            into.Add(para.Substring(i, fit - i));
            i = fit;
        }
    }

    internal override void Emit(DrawList list, in Matrix3x2 m, in Rect r, float groupAlpha)
    {
        var c = FinalColor(groupAlpha);
        if (c.a <= 0 || characters.IsEmpty) return;
        Layout(r.width);
        int n = oneCharLine ? 1 : lines.Count;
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
            if (oneCharLine) list.AddText(characters, p, fontSize * scale, c, alignment, 0.5f, bold, o, rotation);
            else list.AddText(lines[i], p, fontSize * scale, c, alignment, 0.5f, bold, o, rotation);
        }
    }
}
