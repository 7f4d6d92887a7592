namespace Chipfall.Engine.Drawing;

/// <summary>
/// Text measuring for layout. A host with a real font measures with it (Host.TextMeasurer), for its
/// own game only; elsewhere the width is an estimate close to a bold sans face, so headless layout
/// is stable.
/// </summary>
public static class TextMetrics
{

    /// <summary>Width in pixels of one line at a font size in pixels.</summary>
    public static float Width(ReadOnlySpan<char> text, float fontSize, bool bold = true)
    {
        if (text.IsEmpty) return 0;
        var measurer = Hosts.Host.Current?.TextMeasurer;
        if (measurer != null) return measurer(text, fontSize, bold);
        return text.Length * fontSize * (bold ? 0.6f : 0.55f);
    }
}
