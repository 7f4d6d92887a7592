using System.Collections;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Services;
using Chipfall.Session;

namespace Chipfall.Chips;

/// <summary>Kind component of a plain coloured chip: shrinks away when destroyed.</summary>
public class SimpleChip : Component
{
    public Chip chip;
    bool mMatching;
    int matchingGeneration;

    static readonly WaitSeconds holdSlot = Wait.Seconds(0.1f);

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
        if (chip != null) chip.chipType = "SimpleChip";
    }

    protected override void OnDestroy() { matching = false; }

    public IEnumerator DestroyChipFunction()
    {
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
