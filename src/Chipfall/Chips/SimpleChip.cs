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

    // the destruction's body, kept for the chip's next life: every destroyed chip runs one
    Shrink shrink;

    protected override void Awake()
    {
        chip = GetComponent<Chip>();
        if (chip != null) chip.chipType = "SimpleChip";
    }

    /// <summary>
    /// Holds the board while the chip shrinks, leaves the slot after 0.1 s, goes when its clip ends;
    /// however it ends, the board is given back and the piece is off it.
    /// </summary>
    public override IEnumerator DestroyChipFunction()
    {
        // a second destruction while one runs gets its own body
        if (shrink == null || shrink.Running) shrink = new Shrink(this);
        shrink.Begin();
        return shrink;
    }

    /// <summary>The destruction as a reusable iterator: the steps of a yield body with a finally, written out.</summary>
    sealed class Shrink : IEnumerator, IDisposable
    {
        const int Ready = 0, Holding = 1, Shrinking = 2, Over = 3;
        readonly SimpleChip kind;
        Animation anim;
        int state = Over;
        object current;

        public Shrink(SimpleChip kind) { this.kind = kind; }

        public bool Running => state is Holding or Shrinking;
        public object Current => current;

        public void Begin() { state = Ready; current = null; anim = null; }

        public bool MoveNext()
        {
            try
            {
                switch (state)
                {
                    case Ready:
                        state = Holding;
                        kind.matching = true;
                        anim = kind.GetComponent<Animation>();
                        anim?.Play("Minimizing");
                        AudioAssistant.Shot("ChipCrush");
                        current = holdSlot;
                        return true;
                    case Holding:
                        state = Shrinking;
                        kind.matching = false;
                        kind.chip.ParentRemove();
                        goto case Shrinking;
                    case Shrinking:
                        if (anim != null && anim.isPlaying) { current = null; return true; }
                        Destroy(kind.gameObject);
                        End();
                        return false;
                    default:
                        return false;
                }
            }
            catch
            {
                if (Running) End();
                throw;
            }
        }

        // a stopped or failed destruction gives the board back and leaves all the same
        public void Dispose() { if (Running) End(); }

        void End()
        {
            state = Over;
            current = null;
            anim = null;
            kind.PutAway();
        }

        public void Reset() => throw new NotSupportedException();
    }
}
