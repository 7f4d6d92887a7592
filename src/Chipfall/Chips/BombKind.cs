using System.Collections;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Services;
using Chipfall.Session;

namespace Chipfall.Chips;

/// <summary>
/// What the three bomb kinds share: their chip, the event they were born in, the matching count
/// and the refusal of blasts from their own event. Until the blast patterns land a bomb goes away
/// like a simple chip.
/// </summary>
public abstract class BombKind : Component
{
    public Chip chip;
    public int birth;
    bool mMatching;
    int matchingGeneration;

    static readonly WaitSeconds holdSlot = Wait.Seconds(0.1f);

    protected abstract string KindName { get; }
    protected abstract string CreationSound { get; }

    public bool matching
    {
        get => mMatching;
        set
        {
            if (value == mMatching) return;
            mMatching = value;
            var s = SessionAssistant.main;
            if (s == null) return;
            if (value) s.MatchingUp(ref matchingGeneration); else s.MatchingDown(matchingGeneration);
        }
    }

    protected override void Awake()
    {
        chip = GetComponent<Chip>();
        if (chip != null) chip.chipType = KindName;
        birth = SessionAssistant.main != null ? SessionAssistant.main.eventCount : 0;
        AudioAssistant.Shot(CreationSound);
    }

    protected override void OnDestroy() { matching = false; }

    /// <summary>True (and the chip kept) when the request comes in the bomb's own event.</summary>
    protected bool Refuses()
    {
        var s = SessionAssistant.main;
        if (s == null || birth != s.eventCount) return false;
        chip.destroing = false;
        return true;
    }

    public virtual IEnumerator DestroyChipFunction()
    {
        if (Refuses()) yield break;
        matching = true;
        var anim = GetComponent<Animation>();
        anim?.Play("Minimizing");
        AudioAssistant.Shot("ChipCrush");
        yield return holdSlot;
        matching = false;
        chip.ParentRemove();
        while (anim != null && anim.isPlaying) yield return null;
        Destroy(gameObject);
    }
}
