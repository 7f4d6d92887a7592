using System.Numerics;
using Chipfall.Chips;
using Chipfall.Engine;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Scene;
using Chipfall.Session;

namespace Chipfall.Board;

/// <summary>Hands the slot's chip on to an empty slot below, straight or diagonally past obstacles.</summary>
public class SlotGravity : Component
{
    // set in Awake: the slot template puts the gravity beside the slot and its holder
    public Slot slot = null!;
    public SlotForChip slotForChip = null!;
    public Chip? chip;
    /// <summary>The slot cannot be fed straight from the top row.</summary>
    public bool shadow;

    [ThreadStatic] static List<SlotGravity>? all;

    // the game and the random source of the host that steps this slot, taken on its first
    // Update: every frame asks for them, and each ambient lookup reads a thread static
    GameState? game;
    RandomSource? random;

    protected override void Awake()
    {
        slot = Require<Slot>();
        slotForChip = Require<SlotForChip>();
    }

    protected override void Start() { Shading(); }

    protected override void Update()
    {
        game ??= GameState.Current;
        random ??= Rng.Source;
        GravityReaction(game.session, random);
    }

    public static void Reshading()
    {
        var scene = Host.Current?.Scene;
        if (scene == null) return;
        scene.FindAll(all ??= new List<SlotGravity>());
        for (int i = 0; i < all.Count; i++) all[i].Shading();
        all.Clear();
    }

    public void Shading()
    {
        var fa = FieldAssistant.main;
        int H = FieldAssistant.height;
        int x = slot.x, y = slot.y;
        if (slot[Side.Top] == null && y != H - 1) { shadow = true; return; }
        for (int yy = y + 1; yy < H; yy++)
        {
            var s = fa?.GetSlot(x, yy);
            if (s == null || !s.gravity) { shadow = true; return; }
            if (s[Side.Top] == null && yy != H - 1) { shadow = true; return; }
        }
        shadow = false;
    }

    public void GravityReaction() => GravityReaction(SessionAssistant.main, Rng.Source);

    void GravityReaction(SessionAssistant? session, RandomSource random)
    {
        while (true)
        {
            if (session == null || !session.CanIGravity()) return;
            chip = slotForChip.chip;
            if (chip == null) return;
            if (!chip.IsAt(slotForChip)) return;
            var b = slot[Side.Bottom];
            if (b == null || !b.gravity) return;
            if (b.GetChip() != null)
            {
                if (random.Value > 0.5f) { SlideLeft(); SlideRight(); }
                else { SlideRight(); SlideLeft(); }
                return;
            }
            b.SetChip(chip);
        }
    }

    /// <summary>
    /// Whether a chip here can ever slide to that diagonal neighbour (below-left or below-right):
    /// the lasting conditions of a slide, as the board is built; whether it does at a moment
    /// depends on the chips around. The level editor draws these.
    /// </summary>
    public bool SlidesTo(Side diagonal)
    {
        var across = diagonal == Side.BottomLeft ? Side.Left : Side.Right;
        // a slot slides only onto a taken slot below it, so one resting on a hole or a block never does
        var b = slot[Side.Bottom];
        if (b == null || !b.gravity || !slot.gravity) return false;
        var d = slot[diagonal];
        return d != null && d.gravity && Around(d, across);
    }

    // a way round the corner (under, then across; or across, then under) into a slot straight falls cannot reach
    bool Around(Slot d, Side across)
    {
        var bottom = slot[Side.Bottom];
        var beside = slot[across];
        bool around = (bottom != null && bottom[across] != null) || (beside != null && beside[Side.Bottom] != null);
        return around && d.GetShadow();
    }

    public void SlideLeft() => Slide(Side.BottomLeft, Side.Left);
    public void SlideRight() => Slide(Side.BottomRight, Side.Right);

    void Slide(Side diagonal, Side across)
    {
        if (chip == null) return;
        var d = slot[diagonal];
        if (d == null || !d.gravity) return;
        // a full diagonal, the common case on a settled board, ends it before the neighbours are looked at
        if (d.GetChip() != null) return;
        if (!Around(d, across)) return;
        var bottom = slot[Side.Bottom];
        if (d.GetChipShadow()) return;
        if (slot.GetShadow())
        {
            var top = slot[Side.Top];
            if (top != null && top.GetChip() != null) return;
        }
        if (bottom != null && bottom.gravity && bottom.GetChip() == null) return;
        d.SetChip(chip);
    }
}
