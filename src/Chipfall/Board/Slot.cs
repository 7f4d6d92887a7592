/*
 * Represents one board cell and the links through which chips fall, slide and are looked up.
 * Initialize fills the links from the cell's coordinates, so x and y must be set before it;
 * SetWall then removes links, and SlotGravity treats a missing link as no way through. The chip
 * itself is kept by the SlotForChip beside it, to which SetChip and CrushChip pass their work.
 */
using Chipfall.Chips;
using Chipfall.Engine;
using Chipfall.Engine.Scene;

namespace Chipfall.Board;

/// <summary>One cell of the board: coordinates, flags, neighbour links, walls and obstacles.</summary>
public class Slot : Component
{
    public bool container;
    public bool gravity = true;
    public bool destroyable;
    public bool matching;
    public Jelly? jelly;
    public Block? block;
    public bool initialized;
    public int x, y;
    /// <summary>Neighbour links indexed by side (entry 0, Null, stays empty); an array keeps per-frame lookups cheap.</summary>
    public readonly Slot?[] nearSlot = new Slot?[9];
    public SlotForChip? slotForChip;
    public SlotGravity? slotGravity;
    public readonly bool[] wallMask = new bool[9];

    protected override void Awake()
    {
        slotForChip = GetComponent<SlotForChip>();
        slotGravity = GetComponent<SlotGravity>();
    }

    public Slot? this[Side side] => nearSlot[(int)side];

    public void Initialize()
    {
        // Running again would bring back links that walls have cut and clear wallMask.
        if (initialized) return;
        var fa = FieldAssistant.main;
        foreach (var side in Utils.allSides) nearSlot[(int)side] = fa != null ? fa.GetNearSlot(x, y, side) : null;
        foreach (var side in Utils.straightSides) wallMask[(int)side] = false;
        initialized = true;
    }

    public void SetChip(Chip c)
    {
        if (slotForChip == null)
        {
            Log.Error("I cant have a chip!!! P.S. My name is " + name);
            return;
        }
        var field = FieldAssistant.main?.field;
        if (field != null)
        {
            field.chips[x, y] = c.id;
            field.powerUps[x, y] = c.powerId;
        }
        // The holder also detaches the chip from its former slot, whose field entry becomes -1.
        slotForChip.SetChip(c);
    }

    public Chip? GetChip() => slotForChip != null ? slotForChip.chip : null;

    public Block? GetBlock() => block;
    public void SetBlock(Block? b) => block = b;
    public Jelly? GetJelly() => jelly;
    public void SetJelly(Jelly? j) => jelly = j;

    public void CrushChip()
    {
        if (slotForChip != null) slotForChip.CrushChip();
        else Log.Error("I dont have any chip!!! P.S. My name is " + name);
    }

    public bool GetShadow() => slotGravity != null && slotGravity.shadow;

    /// <summary>Whether a chip waits straight above, over an unbroken run of gravity slots.</summary>
    public bool GetChipShadow()
    {
        // A wall above leaves this link null, so chips beyond it don't count.
        var s = this[Side.Top];
        while (s != null && s.gravity)
        {
            if (s.GetChip() != null) return true;
            s = s[Side.Top];
        }
        return false;
    }

    public void SetWall(Side side)
    {
        wallMask[(int)side] = true;
        foreach (var s in Utils.straightSides)
            if (wallMask[(int)s]) Cut(s);
        // A diagonal goes only when both its straight sides are walled: Top and Left together cut
        // TopLeft, Top alone leaves it.
        foreach (var s in Utils.slantedSides)
            if (wallMask[(int)Utils.SideHorizontal(s)] && wallMask[(int)Utils.SideVertical(s)]) Cut(s);
    }

    void Cut(Side s)
    {
        var n = nearSlot[(int)s];
        // Only the neighbour's link is cleared, not its wallMask, so Wall calls SetWall on both
        // slots.
        if (n != null) n.nearSlot[(int)Utils.MirrorSide(s)] = null;
        nearSlot[(int)s] = null;
    }
}
