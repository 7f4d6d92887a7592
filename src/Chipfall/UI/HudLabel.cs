using Chipfall.Engine.UI;

namespace Chipfall.UI;

/// <summary>Writes a number into a label only when it changed, as characters, so the counters allocate no text.</summary>
public struct HudLabel
{
    public Text? label;
    int shown;
    bool valid;

    public HudLabel(Text? label) { this.label = label; shown = 0; valid = false; }

    public void Set(int value)
    {
        if (label == null || (valid && value == shown)) return;
        shown = value;
        valid = true;
        // as characters: a score counting up would make a new string every frame
        label.SetNumber(value);
    }

    public void Invalidate() => valid = false;
}
