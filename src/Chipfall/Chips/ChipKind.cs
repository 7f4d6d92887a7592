using System.Collections;
using Chipfall.Engine.Scene;
using Chipfall.Session;

namespace Chipfall.Chips;

/// <summary>
/// What a piece's kind component shares: its chip and the <c>matching</c> flag, which holds one
/// unit of the session's matching count while the piece's destruction holds the board.
/// </summary>
public abstract class ChipKind : Component, IRewind, IChipEnd
{
    public Chip? chip;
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

    // the destruction's iterator, made with the piece and kept for all its lives
    Body body;

    protected ChipKind() { body = new Body(this); }

    public void EndChip() { if (Alive) Launch(DestroyChipFunction()); }

    /// <summary>How the piece goes when destroyed: a routine of this component. Also answers the message "DestroyChipFunction".</summary>
    public IEnumerator DestroyChipFunction()
    {
        // a second destruction while one runs gets its own iterator
        if (body.Running) body = new Body(this);
        body.Begin();
        return body;
    }

    /// <summary>
    /// The destruction as numbered steps, so one iterator serves every life of the piece: runs
    /// from <paramref name="step"/> (0 at the start) to its next wait, returned in
    /// <paramref name="wait"/> with true, or returns false when it is over. Setting
    /// <paramref name="guarded"/> enters the part that ends in <see cref="PutAway"/> however the
    /// destruction ends (done, stopped or failed), as a finally block would.
    /// </summary>
    protected abstract bool Step(ref int step, ref bool guarded, out object? wait);

    /// <summary>A shelved piece back to new: its chip is found again when it wakes.</summary>
    public virtual void Rewind()
    {
        matching = false;
        chip = null;
    }

    // a piece removed in any way leaves the session's count balanced
    protected override void OnDestroy() { matching = false; }

    /// <summary>Runs <see cref="Step"/> as a routine's iterator; ready again once it is over.</summary>
    sealed class Body : IEnumerator, IDisposable
    {
        const int Ready = 0, Running_ = 1, Over = 2;
        readonly ChipKind kind;
        int phase = Over, step;
        bool guarded;
        object? current;

        public Body(ChipKind kind) { this.kind = kind; }

        public bool Running => phase == Running_;
        public object? Current => current;

        public void Begin()
        {
            phase = Ready;
            step = 0;
            guarded = false;
            current = null;
        }

        public bool MoveNext()
        {
            if (phase == Over) return false;
            phase = Running_;
            bool more;
            try { more = kind.Step(ref step, ref guarded, out current); }
            catch
            {
                Finish();
                throw;
            }
            if (!more) Finish();
            return more;
        }

        // stopped before its end: the guarded part ends all the same; never started, nothing ran
        public void Dispose() { if (phase == Running_) Finish(); }

        void Finish()
        {
            phase = Over;
            current = null;
            if (!guarded) return;
            guarded = false;
            kind.PutAway();
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>The end of a destruction, however its routine ends: the board given back, the piece off it.</summary>
    protected void PutAway()
    {
        matching = false;
        if (!Alive) return;
        chip?.ParentRemove();
        Destroy(gameObject);
    }
}
