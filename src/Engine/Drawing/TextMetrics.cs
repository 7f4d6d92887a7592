namespace Chipfall.Engine.Drawing;

/// <summary>
/// Text measuring for layout. Hosts with a real font install their measurer; the default is an
/// estimate close to a bold sans face, so headless layout is stable.
/// </summary>
public static class TextMetrics
{
    public static Func<string, float, bool, float>? measurer;

    /// <summary>Width in pixels of one line at a font size in pixels.</summary>
    public static float Width(string text, float fontSize, bool bold = true)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        if (measurer != null) return measurer(text, fontSize, bold);
        return text.Length * fontSize * (bold ? 0.6f : 0.55f);
    }
}
