using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Services;

namespace Chipfall.Chips;

/// <summary>Kind component of a plain coloured chip: shrinks away when destroyed.</summary>
public class SimpleChip : ChipKind
{

    static readonly WaitSeconds holdSlot = Wait.Seconds(0.1f);

    // the clip the destruction waits for
    Animation? shrinking;

    protected override void Awake()
    {
        chip = GetComponent<Chip>();
        if (chip != null) chip.chipType = "SimpleChip";
    }

    public override void Rewind()
    {
        base.Rewind();
        shrinking = null;
    }

    /// <summary>Holds the board while it shrinks, leaves its slot after 0.1 s, goes when the clip ends.</summary>
    protected override bool Step(ref int step, ref bool guarded, out object? wait)
    {
        wait = null;
        switch (step)
        {
            case 0:
                guarded = true;
                matching = true;
                shrinking = GetComponent<Animation>();
                shrinking?.Play("Minimizing");
                AudioAssistant.Shot("ChipCrush");
                step = 1;
                wait = holdSlot;
                return true;
            case 1:
                matching = false;
                chip?.ParentRemove();
                step = 2;
                goto case 2;
            case 2:
                if (shrinking != null && shrinking.isPlaying) return true;
                shrinking = null;
                Destroy(gameObject);
                return false;
            default:
                return false;
        }
    }
}
