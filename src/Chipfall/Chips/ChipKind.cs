using System.Collections;
using Chipfall.Engine.Scene;
using Chipfall.Session;

namespace Chipfall.Chips;

/// <summary>
/// What a piece's kind component shares: its chip and the <c>matching</c> flag, which holds one
/// unit of the session's matching count while the piece's destruction holds the board.
/// </summary>
public abstract class ChipKind : Component, IRewind
{
    public Chip chip;
    bool mMatching;
    readonly BoardHold matchingHold = new(BoardCounter.Matching);

    public bool matching
    {
        get => mMatching;
        set
        {
            if (value == mMatching) return;
            mMatching = value;
            if (value) matchingHold.Take(); else matchingHold.Release();
        }
    }

    /// <summary>How the piece goes when destroyed: a routine of this component. Also answers the message "DestroyChipFunction".</summary>
    public abstract IEnumerator DestroyChipFunction();

    /// <summary>A shelved piece back to new: its chip is found again when it wakes.</summary>
    public virtual void Rewind()
    {
        matching = false;
        chip = null;
    }

    // a piece removed in any way leaves the session's count balanced
    protected override void OnDestroy() { matching = false; }

    /// <summary>The end of a destruction, however its routine ends: the board given back, the piece off it.</summary>
    protected void PutAway()
    {
        matching = false;
        if (!Alive) return;
        chip?.ParentRemove();
        Destroy(gameObject);
    }
}
