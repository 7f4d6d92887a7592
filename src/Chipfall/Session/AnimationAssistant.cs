using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Services;

namespace Chipfall.Session;

/// <summary>
/// Animates the player's swaps: the two chips slide past each other, the swap stands if it makes
/// a line (or the switch booster forces it) and slides back otherwise; two bombs that combine are
/// not swapped, the first slides onto the second and their combination goes off there.
/// Partial: the bombs' explosion push lives beside it.
/// </summary>
public partial class AnimationAssistant : Component
{
    public static AnimationAssistant? main { get => GameState.Current.animation; set => GameState.Current.animation = value; }

    public bool swaping;
    public bool forceSwap;
    public float swapDuration = 0.2f;

    // ---- bomb combinations -------------------------------------------------------------
    // The pair table and the combination objects belong to BombMixEffect. These three hooks, one
    // set per game, are the only way the swap reaches it; they answer "no combination" until it
    // is wired in:
    //   mixInitialize   -> BombMixEffect.Initialize()
    //   mixContainsPair -> BombMixEffect.ContainsPair(a, b)
    //   mixStart        -> BombMixEffect.Mix(a, b, slot)
    internal static Action mixInitialize { get => GameState.Current.mixInitialize; set => GameState.Current.mixInitialize = value; }
    internal static Func<string, string, bool> mixContainsPair { get => GameState.Current.mixContainsPair; set => GameState.Current.mixContainsPair = value; }
    internal static Action<string, string, SlotForChip> mixStart { get => GameState.Current.mixStart; set => GameState.Current.mixStart = value; }

    protected override void Awake() { main = this; }

    protected override void OnDestroy() { if (main == this) main = null; }

    protected override void Start() { mixInitialize(); }

    /// <summary>Asks for an animated swap of a with b (b may be none); refused silently when play does not allow it.</summary>
    public void SwapTwoItem(Chip a, Chip? b)
    {
        var session = SessionAssistant.main;
        if (session == null || !session.isPlaying) return;
        Launch(SwapTwoItemRoutine(a, b));
    }

    /// <summary>Swaps two chips at once: no slide, no analysis, no charge (the shuffle's swap).</summary>
    public void SwapTwoItemNow(Chip? a, Chip? b)
    {
        if (a == null || b == null || a == b) return;
        var slotA = a.parentSlot;
        var slotB = b.parentSlot;
        if (slotA == null || slotB == null) return;
        a.transform.position = slotB.transform.position;
        b.transform.position = slotA.transform.position;
        var session = SessionAssistant.main;
        if (session != null)
        {
            a.movementID = session.GetMovementID();
            b.movementID = session.GetMovementID();
        }
        slotB.SetChip(a);
        slotA.SetChip(b);
    }

    /// <summary>A chip that can take part in a swap: alive, held, not on its way out.</summary>
    static bool Swappable([NotNullWhen(true)] Chip? c) =>
        c != null && c.Alive && !c.destroing && c.parentSlot != null && c.parentSlot.Alive;

    /// <summary>The chip is still whole and still in the holder the swap expects it in.</summary>
    static bool Intact([NotNullWhen(true)] Chip? c, int life, [NotNullWhen(true)] SlotForChip? holder) =>
        Chip.StillThere(c, life) && !c.destroing && holder != null && holder.Alive && c.parentSlot == holder && holder.chip == c;

    // one swap runs at a time: its iterator is kept and begun again; one asked for while it is in use gets its own
    SwapRun? swapRun;

    public IEnumerator SwapTwoItemRoutine(Chip a, Chip? b)
    {
        if (swapRun == null || swapRun.InUse) swapRun = new SwapRun(this);
        swapRun.Begin(a, b);
        return swapRun;
    }

    float Fraction(float progress) =>
        swapDuration > 0f ? Math.Clamp(progress / swapDuration, 0f, 1f) : 1f;

    /// <summary>
    /// A chip of the swap was taken from under the slide (struck, removed, its board rebuilt):
    /// whatever is still held goes back onto its holder, and the swap ends without a charge or an event.
    /// </summary>
    static void Abandon(Chip? a, int lifeA, Chip? b, int lifeB)
    {
        if (Chip.StillThere(a, lifeA)) Settle(a);
        if (Chip.StillThere(b, lifeB)) Settle(b);
    }

    /// <summary>How far the dragged chip is drawn above the rest while it slides.</summary>
    const int LiftOrder = 10;

    /// <summary>Raises (or lowers back) the chip's pictures in their layer, so the dragged chip passes over its partner.</summary>
    static void Lift(Chip? c, int by)
    {
        if (c == null || !c.Alive) return;
        var t = c.transform;
        LiftOne(t, by);
        for (int i = 0; i < t.childCount; i++) LiftOne(t.GetChild(i), by);
    }

    static void LiftOne(Transform t, int by)
    {
        var r = t.gameObject.GetComponent<Renderer>();
        if (r != null) r.sortingOrder += by;
    }

    static void Settle(Chip c)
    {
        if (c == null || !c.Alive || c.parentSlot == null || !c.parentSlot.Alive) return;
        c.transform.position = c.parentSlot.transform.position;
    }
}
