using System.Diagnostics.CodeAnalysis;
using Chipfall.Chips;
using Chipfall.Engine.Scene;
using Chipfall.Session;

namespace Chipfall.Board;

/// <summary>The chip holder of a slot.</summary>
public class SlotForChip : Component
{
    public Chip? chip;
    // set in Awake: the slot template puts every holder on its slot
    public Slot slot = null!;

    protected override void Awake() { slot = Require<Slot>(); }

    public Slot? this[Side side] => slot[side];

    public Chip? GetChip() => chip;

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
    public SessionAssistant.Solution? MatchAnaliz()
    {
        if (!Lines(out var centre, out int posH, out int negH, out int posV, out int negV, out int sumH, out int sumV)) return null;
        bool h = posH + negH >= 2, v = posV + negV >= 2;
        return new SessionAssistant.Solution
        {
            id = centre.id,
            x = slot.x,
            y = slot.y,
            posH = posH,
            negH = negH,
            posV = posV,
            negV = negV,
            h = h,
            v = v,
            count = Count(posH, negH, posV, negV),
            potencial = (v ? sumV : 0) + (h ? sumH : 0) + centre.GetPotencial(),
        };
    }

    /// <summary>The <see cref="SessionAssistant.Solution.count"/> of <see cref="MatchAnaliz"/>, 0 where it finds none, without making its answer: the swap asks after every move.</summary>
    public int MatchCount() =>
        Lines(out _, out int posH, out int negH, out int posV, out int negV, out _, out _) ? Count(posH, negH, posV, negV) : 0;

    static int Count(int posH, int negH, int posV, int negV) =>
        1 + (posH + negH >= 2 ? posH + negH : 0) + (posV + negV >= 2 ? posV + negV : 0);

    /// <summary>How far the held chip's colour runs each way from this cell, and what those chips are worth; false when it makes no line.</summary>
    bool Lines([NotNullWhen(true)] out Chip? centre, out int posH, out int negH, out int posV, out int negV, out int sumH, out int sumV)
    {
        posH = negH = posV = negV = sumH = sumV = 0;
        centre = chip;
        if (centre == null || !centre.IsMatcheble()) return false;
        var fa = FieldAssistant.main;
        if (fa == null || fa.field == null) return false;
        int W = fa.field.width, H = fa.field.height;
        int x = slot.x, y = slot.y, id = centre.id;

        for (int xx = x + 1; xx < W; xx++) { var c = Same(fa, xx, y, id); if (c == null) break; posH++; sumH += c.GetPotencial(); }
        for (int xx = x - 1; xx >= 0; xx--) { var c = Same(fa, xx, y, id); if (c == null) break; negH++; sumH += c.GetPotencial(); }
        for (int yy = y + 1; yy < H; yy++) { var c = Same(fa, x, yy, id); if (c == null) break; posV++; sumV += c.GetPotencial(); }
        for (int yy = y - 1; yy >= 0; yy--) { var c = Same(fa, x, yy, id); if (c == null) break; negV++; sumV += c.GetPotencial(); }
        return posH + negH >= 2 || posV + negV >= 2;
    }

    /// <summary>The chip at a cell if it can continue a line of colour id; walls do not matter.</summary>
    internal static Chip? Same(FieldAssistant fa, int x, int y, int id)
    {
        var s = fa.GetSlot(x, y);
        if (s == null) return null;
        var c = s.GetChip();
        if (c == null || c.id != id || !c.IsMatcheble()) return null;
        return c;
    }
}
