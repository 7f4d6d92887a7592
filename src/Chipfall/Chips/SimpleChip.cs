using System.Collections;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Services;
using Chipfall.Session;

namespace Chipfall.Chips;

/// <summary>Kind component of a plain coloured chip: shrinks away when destroyed.</summary>
public class SimpleChip : ChipKind
{

    static readonly WaitSeconds holdSlot = Wait.Seconds(0.1f);

    protected override void Awake()
    {
        chip = GetComponent<Chip>();
        if (chip != null) chip.chipType = "SimpleChip";
    }

    public override IEnumerator DestroyChipFunction()
    {
        try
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
        // a stopped or failed destruction gives the board back and leaves all the same
        finally { PutAway(); }
    }
}
