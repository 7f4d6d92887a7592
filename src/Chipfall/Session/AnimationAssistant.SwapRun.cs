using System.Collections;
using System.Numerics;
using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Engine;
using Chipfall.Services;

namespace Chipfall.Session;

public partial class AnimationAssistant
{
    /// <summary>
    /// The animated swap as a routine's iterator, kept by its assistant and begun again for every
    /// swap, so a move makes nothing new. Its steps are those of a plain iterator: the slide, the
    /// swap standing or sliding back, and an end that, however the swap ends (done, abandoned,
    /// stopped or failed), lowers the dragged chip again and gives the board back.
    /// </summary>
    sealed class SwapRun : IEnumerator, IDisposable
    {
        enum Phase { Over, Ready, Slide, Back }

        readonly AnimationAssistant owner;
        readonly BoardHold hold = new(BoardCounter.Animate);
        Phase phase = Phase.Over;
        /// <summary>The part whose end lowers the chip again was entered.</summary>
        bool guarded;
        Chip? a, b;
        int lifeA, lifeB;
        SlotForChip? slotA, slotB;
        Vector3 posA, posB;
        float progress;
        bool mix;
        SessionAssistant? session;

        public SwapRun(AnimationAssistant owner) { this.owner = owner; }

        /// <summary>Begun and not yet over.</summary>
        public bool InUse => phase != Phase.Over;
        public object? Current => null;

        public void Begin(Chip a, Chip? b)
        {
            this.a = a;
            this.b = b;
            guarded = false;
            progress = 0f;
            phase = Phase.Ready;
        }

        public bool MoveNext()
        {
            if (phase == Phase.Over) return false;
            bool more;
            try { more = Step(); }
            catch
            {
                Finish();
                throw;
            }
            if (!more) Finish();
            return more;
        }

        // stopped before its end: the end runs all the same
        public void Dispose() { if (phase != Phase.Over) Finish(); }

        public void Reset() => throw new NotSupportedException();

        bool Step()
        {
            switch (phase)
            {
                case Phase.Ready:
                    if (!Start()) return false;
                    phase = Phase.Slide;
                    return Slide();
                case Phase.Slide:
                    return Slide();
                default:
                    return Back();
            }
        }

        bool Start()
        {
            session = SessionAssistant.main;
            if (owner.swaping || session == null || a == b || !Swappable(a) || !Swappable(b)) return false;
            // a swappable chip is held
            if (a.parentSlot is not { } holderA || b.parentSlot is not { } holderB) return false;
            if (!session.CanIAnimate()) return false;
            var target = LevelProfile.main != null ? LevelProfile.main.target : FieldTarget.Score;
            if (target == FieldTarget.Timer ? session.timeLeft <= 0 : session.movesCount <= 0) return false;

            mix = mixContainsPair(a.chipType, b.chipType);
            hold.Take(session);
            owner.swaping = true;
            Lift(a, LiftOrder);
            lifeA = a.life;
            lifeB = b.life;
            slotA = holderA;
            slotB = holderB;
            guarded = true;
            posA = holderA.transform.position;
            posB = holderB.transform.position;
            progress = 0f;
            return true;
        }

        /// <summary>The chips slide past each other; then the swap stands, goes off as a combination or slides back.</summary>
        bool Slide()
        {
            var session = this.session ?? throw new InvalidOperationException("a swap moves only once it has started");
            if (progress < owner.swapDuration)
            {
                if (!Intact(a, lifeA, slotA) || !Intact(b, lifeB, slotB)) { Abandon(a, lifeA, b, lifeB); return false; }
                float t = owner.Fraction(progress);
                a.transform.position = Vector3.Lerp(posA, posB, t);
                if (!mix) b.transform.position = Vector3.Lerp(posB, posA, t);
                progress += Time.deltaTime;
                return true;
            }
            if (!Intact(a, lifeA, slotA) || !Intact(b, lifeB, slotB)) { Abandon(a, lifeA, b, lifeB); return false; }

            a.transform.position = posB;
            if (!mix) b.transform.position = posA;
            a.movementID = session.GetMovementID();
            b.movementID = session.GetMovementID();

            if (mix)
            {
                owner.swaping = false;
                string kindA = a.chipType, kindB = b.chipType;
                a.HideChip();
                b.HideChip();
                mixStart(kindA, kindB, slotB);
                session.combinations++;
                session.SpendMove();
                return false;
            }

            slotB.SetChip(a);
            slotA.SetChip(b);
            int lines = slotA.MatchCount() + slotB.MatchCount();
            if (lines != 0 || owner.forceSwap)
            {
                AudioAssistant.Shot("SwapSuccess");
                session.SpendMove();
                session.MatchingCounter();
                return false;
            }
            AudioAssistant.Shot("SwapFailed");
            phase = Phase.Back;
            return Back();
        }

        /// <summary>No line: the chips slide back to where they were, and the move is not spent.</summary>
        bool Back()
        {
            var session = this.session ?? throw new InvalidOperationException("a swap moves only once it has started");
            if (progress > 0f)
            {
                if (!Intact(a, lifeA, slotB) || !Intact(b, lifeB, slotA)) { Abandon(a, lifeA, b, lifeB); return false; }
                float t = owner.Fraction(progress);
                a.transform.position = Vector3.Lerp(posA, posB, t);
                b.transform.position = Vector3.Lerp(posB, posA, t);
                progress -= Time.deltaTime;
                return true;
            }
            if (!Intact(a, lifeA, slotB) || !Intact(b, lifeB, slotA)) { Abandon(a, lifeA, b, lifeB); return false; }
            a.transform.position = posA;
            b.transform.position = posB;
            a.movementID = session.GetMovementID();
            b.movementID = session.GetMovementID();
            slotB.SetChip(b);
            slotA.SetChip(a);
            session.MatchingCounter();
            return false;
        }

        void Finish()
        {
            phase = Phase.Over;
            if (guarded)
            {
                guarded = false;
                if (Chip.StillThere(a, lifeA)) Lift(a, -LiftOrder);
                owner.swaping = false;
            }
            hold.Release();
            // the next swap's chips are its own: these may go
            a = b = null;
            slotA = slotB = null;
            session = null;
        }
    }
}
