using System.Collections;
using Chipfall.Board;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Services;
using Chipfall.Session;

namespace Chipfall.Chips;

/// <summary>
/// What the three bomb kinds share: their chip, the event they were born in, the matching count,
/// the refusal of blasts from their own event and the wind-down after the blast.
/// </summary>
public abstract class BombKind : ChipKind
{
    public int birth;

    protected static readonly WaitSeconds fuse = Wait.Seconds(0.3f);
    protected static readonly WaitSeconds afterBlast = Wait.Seconds(0.1f);

    protected abstract string KindName { get; }
    protected abstract string CreationSound { get; }
    /// <summary>The clip the bomb plays when it goes off; its length keeps the spent bomb in view.</summary>
    protected abstract AnimationClip BumpClip { get; }

    protected Animation? anim;

    // the destruction's state across its waits: whether it went off on a slot, and which cell
    protected bool placed;
    protected int sx, sy;

    public override void Rewind()
    {
        base.Rewind();
        birth = 0;
        anim = null;
        placed = false;
        sx = sy = 0;
    }

    protected override void Awake()
    {
        chip = GetComponent<Chip>();
        if (chip != null) chip.chipType = KindName;
        birth = SessionAssistant.main != null ? SessionAssistant.main.eventCount : 0;
        anim = GetComponent<Animation>();
        // the bomb brings its own blast clip, so every piece template can stay one shape
        var bump = BumpClip;
        if (anim != null && bump != null && anim.GetClip(bump.name) == null) anim.AddClip(bump);
        AudioAssistant.Shot(CreationSound);
    }

    /// <summary>True (and the chip kept) when the request comes in the bomb's own event.</summary>
    protected bool Refuses()
    {
        var s = SessionAssistant.main;
        if (s == null || birth != s.eventCount) return false;
        if (chip != null) chip.destroing = false;
        return true;
    }

    /// <summary>Goes off: counts as matching, plays its clip and sound, leaves its slot. False without a slot.</summary>
    protected bool GoOff(string sound, out int sx, out int sy)
    {
        matching = true;
        anim?.Play(BumpClip.name);
        AudioAssistant.Shot(sound);
        var slot = chip?.parentSlot?.slot;
        sx = slot != null ? slot.x : -1;
        sy = slot != null ? slot.y : -1;
        return slot != null;
    }

    /// <summary>Scores and destroys whatever sits in the cell; false when there is no slot.</summary>
    protected static bool Victim(FieldAssistant fa, int x, int y, float share)
    {
        var s = fa.GetSlot(x, y);
        if (s == null) return false;
        Strike(s.GetChip(), share);
        return true;
    }

    /// <summary>
    /// Credits the piece its share of this blast, then asks it to go. Every blast scores every
    /// piece it hits: one already on its way out, struck by two blasts, or refusing in its birth
    /// event scores all the same.
    /// </summary>
    public static void Strike(Chip? c, float share)
    {
        if (c == null) return;
        c.SetScore(share);
        c.DestroyChip();
    }

    /// <summary>The blast's picture, placed at the bomb.</summary>
    protected GameObject? Effect(string key)
    {
        var ca = ContentAssistant.main;
        return ca != null && ca.Has(key) ? ca.GetItem(key, transform.position) : null;
    }

    protected void Push(float radius, float force) => BombPush.Explode(transform.position, radius, force);

    /// <summary>The first step of <see cref="WindDown"/>; a bomb's own steps stay below it.</summary>
    protected const int WindDownStep = 100;

    /// <summary>
    /// The last steps of a destruction, from <see cref="WindDownStep"/>: the board stays held 0.1 s
    /// after the blast; the spent bomb goes when its clip ends.
    /// </summary>
    protected bool WindDown(ref int step, out object? wait)
    {
        wait = null;
        if (step == WindDownStep)
        {
            step = WindDownStep + 1;
            wait = afterBlast;
            return true;
        }
        if (step == WindDownStep + 1)
        {
            matching = false;
            step = WindDownStep + 2;
        }
        if (anim != null && anim.isPlaying) return true;
        Destroy(gameObject);
        return false;
    }
}
