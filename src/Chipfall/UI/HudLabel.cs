using Chipfall.Engine.UI;

namespace Chipfall.UI;

/// <summary>Writes a number into a label only when it changed, so the counters allocate no text per frame.</summary>
public struct HudLabel
{
    public Text label;
    int shown;
    bool valid;

    public HudLabel(Text label) { this.label = label; shown = 0; valid = false; }

    public void Set(int value)
    {
        if (label == null || (valid && value == shown)) return;
        shown = value;
        valid = true;
        label.text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Invalidate() => valid = false;
}
