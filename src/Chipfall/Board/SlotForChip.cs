using Chipfall.Chips;
using Chipfall.Engine.Scene;
using Chipfall.Session;

namespace Chipfall.Board;

/// <summary>The chip holder of a slot.</summary>
public class SlotForChip : Component
{
    public Chip chip;
    public Slot slot;

    protected override void Awake() { slot = GetComponent<Slot>(); }

    public Slot this[Side side] => slot[side];

    public Chip GetChip() => chip;

    public void SetChip(Chip c)
    {
        if (chip != null && chip != c) chip.parentSlot = null;
        chip = c;
        c.transform.SetParent(transform, true);
        var old = c.parentSlot;
        // a chip put back into its own holder must not empty it
        if (old != null && old != this)
        {
            old.chip = null;
            var field = FieldAssistant.main?.field;
            if (field != null && old.slot != null) field.chips[old.slot.x, old.slot.y] = -1;
        }
        c.parentSlot = this;
        var f = FieldAssistant.main?.field;
        if (f != null && slot != null) f.chips[slot.x, slot.y] = c.id;
    }

    public void CrushChip()
    {
        chip?.DestroyChip();
        chip = null;
    }

    /// <summary>The line (or lines) of the held chip's colour through this cell, or null.</summary>
    public SessionAssistant.Solution MatchAnaliz()
    {
        var centre = chip;
        if (centre == null || !centre.IsMatcheble()) return null;
        var fa = FieldAssistant.main;
        if (fa == null || fa.field == null) return null;
        int W = fa.field.width, H = fa.field.height;
        int x = slot.x, y = slot.y, id = centre.id;

        int posH = 0, negH = 0, posV = 0, negV = 0, sumH = 0, sumV = 0;
        for (int xx = x + 1; xx < W; xx++) { var c = Same(fa, xx, y, id); if (c == null) break; posH++; sumH += c.GetPotencial(); }
        for (int xx = x - 1; xx >= 0; xx--) { var c = Same(fa, xx, y, id); if (c == null) break; negH++; sumH += c.GetPotencial(); }
        for (int yy = y + 1; yy < H; yy++) { var c = Same(fa, x, yy, id); if (c == null) break; posV++; sumV += c.GetPotencial(); }
        for (int yy = y - 1; yy >= 0; yy--) { var c = Same(fa, x, yy, id); if (c == null) break; negV++; sumV += c.GetPotencial(); }

        bool h = posH + negH >= 2, v = posV + negV >= 2;
        if (!h && !v) return null;
        return new SessionAssistant.Solution
        {
            id = id,
            x = x,
            y = y,
            posH = posH,
            negH = negH,
            posV = posV,
            negV = negV,
            h = h,
            v = v,
            count = 1 + (h ? posH + negH : 0) + (v ? posV + negV : 0),
            potencial = (v ? sumV : 0) + (h ? sumH : 0) + centre.GetPotencial(),
        };
    }

    /// <summary>The chip at a cell if it can continue a line of colour id; walls do not matter.</summary>
    internal static Chip Same(FieldAssistant fa, int x, int y, int id)
    {
        var s = fa.GetSlot(x, y);
        if (s == null) return null;
        var c = s.GetChip();
        if (c == null || c.id != id || !c.IsMatcheble()) return null;
        return c;
    }
}
