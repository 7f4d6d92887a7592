using System.Collections;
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
    public static AnimationAssistant main { get => GameState.Current.animation; set => GameState.Current.animation = value; }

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
    public void SwapTwoItem(Chip a, Chip b)
    {
        var session = SessionAssistant.main;
        if (session == null || !session.isPlaying) return;
        Launch(SwapTwoItemRoutine(a, b));
    }

    /// <summary>Swaps two chips at once: no slide, no analysis, no charge (the shuffle's swap).</summary>
    public void SwapTwoItemNow(Chip a, Chip b)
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
    static bool Swappable(Chip c) =>
        c != null && c.Alive && !c.destroing && c.parentSlot != null && c.parentSlot.Alive;

    /// <summary>The chip is still whole and still in the holder the swap expects it in.</summary>
    static bool Intact(Chip c, int life, SlotForChip holder) =>
        Chip.StillThere(c, life) && !c.destroing && holder != null && holder.Alive && c.parentSlot == holder && holder.chip == c;

    public IEnumerator SwapTwoItemRoutine(Chip a, Chip b)
    {
        var session = SessionAssistant.main;
        if (swaping || session == null || a == b || !Swappable(a) || !Swappable(b)) yield break;
        if (!session.CanIAnimate()) yield break;
        var target = LevelProfile.main != null ? LevelProfile.main.target : FieldTarget.Score;
        if (target == FieldTarget.Timer ? session.timeLeft <= 0 : session.movesCount <= 0) yield break;

        bool mix = mixContainsPair(a.chipType, b.chipType);
        // given back however the swap ends: done, abandoned, stopped or failed
        using var hold = session.Hold(BoardCounter.Animate);
        swaping = true;
        Lift(a, LiftOrder);
        int lifeA = a.life, lifeB = b.life;
        var slotA = a.parentSlot;
        var slotB = b.parentSlot;
        try
        {
            var posA = slotA.transform.position;
            var posB = slotB.transform.position;
            float progress = 0f;

            while (progress < swapDuration)
            {
                if (!Intact(a, lifeA, slotA) || !Intact(b, lifeB, slotB)) { Abandon(a, lifeA, b, lifeB); yield break; }
                float t = Fraction(progress);
                a.transform.position = Vector3.Lerp(posA, posB, t);
                if (!mix) b.transform.position = Vector3.Lerp(posB, posA, t);
                progress += Time.deltaTime;
                yield return null;
            }
            if (!Intact(a, lifeA, slotA) || !Intact(b, lifeB, slotB)) { Abandon(a, lifeA, b, lifeB); yield break; }

            a.transform.position = posB;
            if (!mix) b.transform.position = posA;
            a.movementID = session.GetMovementID();
            b.movementID = session.GetMovementID();

            if (mix)
            {
                swaping = false;
                string kindA = a.chipType, kindB = b.chipType;
                a.HideChip();
                b.HideChip();
                mixStart(kindA, kindB, slotB);
                session.combinations++;
                session.SpendMove();
                yield break;
            }

            slotB.SetChip(a);
            slotA.SetChip(b);
            int move = 1;

            int lines = Count(slotA.MatchAnaliz()) + Count(slotB.MatchAnaliz());
            if (lines != 0 || forceSwap)
            {
                AudioAssistant.Shot("SwapSuccess");
            }
            else
            {
                AudioAssistant.Shot("SwapFailed");
                while (progress > 0f)
                {
                    if (!Intact(a, lifeA, slotB) || !Intact(b, lifeB, slotA)) { Abandon(a, lifeA, b, lifeB); yield break; }
                    float t = Fraction(progress);
                    a.transform.position = Vector3.Lerp(posA, posB, t);
                    b.transform.position = Vector3.Lerp(posB, posA, t);
                    progress -= Time.deltaTime;
                    yield return null;
                }
                if (!Intact(a, lifeA, slotB) || !Intact(b, lifeB, slotA)) { Abandon(a, lifeA, b, lifeB); yield break; }
                a.transform.position = posA;
                b.transform.position = posB;
                a.movementID = session.GetMovementID();
                b.movementID = session.GetMovementID();
                slotB.SetChip(b);
                slotA.SetChip(a);
                move = 0;
            }

            if (move != 0) session.SpendMove();
            session.MatchingCounter();
        }
        finally
        {
            if (Chip.StillThere(a, lifeA)) Lift(a, -LiftOrder);
            swaping = false;
        }
    }

    float Fraction(float progress) =>
        swapDuration > 0f ? Math.Clamp(progress / swapDuration, 0f, 1f) : 1f;

    static int Count(SessionAssistant.Solution s) => s != null ? s.count : 0;

    /// <summary>
    /// A chip of the swap was taken from under the slide (struck, removed, its board rebuilt):
    /// whatever is still held goes back onto its holder, and the swap ends without a charge or an event.
    /// </summary>
    static void Abandon(Chip a, int lifeA, Chip b, int lifeB)
    {
        if (Chip.StillThere(a, lifeA)) Settle(a);
        if (Chip.StillThere(b, lifeB)) Settle(b);
    }

    /// <summary>How far the dragged chip is drawn above the rest while it slides.</summary>
    const int LiftOrder = 10;

    /// <summary>Raises (or lowers back) the chip's pictures in their layer, so the dragged chip passes over its partner.</summary>
    static void Lift(Chip c, int by)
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
