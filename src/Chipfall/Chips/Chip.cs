using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Chipfall.Board;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Services;
using Chipfall.Session;
using Color = Chipfall.Engine.Color;

namespace Chipfall.Chips;

/// <summary>
/// What every piece shares: colour, holder, motion state and the way out. What a piece does when
/// destroyed is its kind component's answer to "DestroyChipFunction".
/// </summary>
public class Chip : Component, IRewind
{
    public const float velocityLimit = 12f;

    /// <summary>The powers of the pieces, numbered as the level file's bomb codes.</summary>
    public const int SimplePower = 0, CrossPower = 1, SimpleBombPower = 2, ColorPower = 3;

    public static readonly Color[] colors =
    {
        new(0.75f, 0.3f, 0.3f, 1f),
        new(0.3f, 0.75f, 0.3f, 1f),
        new(0.3f, 0.5f, 0.75f, 1f),
        new(0.75f, 0.75f, 0.3f, 1f),
        new(0.75f, 0.3f, 0.75f, 1f),
        new(0.75f, 0.6f, 0.3f, 1f),
    };

    public SlotForChip? parentSlot;
    public string chipType = "None";
    public int id;
    public int powerId;
    public bool move;
    public int movementID;
    public Vector3 impuls;
    public Vector3 impulsParent = new(0, 0, -1);
    public Vector3 startPosition, moveVector, lastPosition, zVector;
    public bool destroing;
    public float velocity;
    public float acceleration = 14f;

    /// <summary>The chip's unit of the session's gravity count while it moves.</summary>
    readonly BoardHold gravityHold = new(BoardCounter.Gravity);

    const float Epsilon = 1e-10f;

    protected override void Awake()
    {
        move = true;
        velocity = 1f;
        gravityHold.Take();
    }

    protected override void OnDestroy() { gravityHold.Release(); }

    /// <summary>A shelved chip back to new; its colour and power are its template's and stay.</summary>
    public void Rewind()
    {
        parentSlot = null;
        chipType = "None";
        move = false;
        movementID = 0;
        impuls = Vector3.Zero;
        impulsParent = new Vector3(0, 0, -1);
        startPosition = moveVector = lastPosition = zVector = Vector3.Zero;
        destroing = false;
        velocity = 0;
        acceleration = 14f;
        gravityHold.Release();
    }

    /// <summary>Its slot still counts it as its chip: destroyed without leaving the slot, it cannot be reused.</summary>
    public bool HeldBySlot => parentSlot != null && parentSlot.chip == this;

    /// <summary>Which life of its pooled object this chip is in; kept beside a chip held across frames.</summary>
    public int life => gameObject.life;

    /// <summary>The chip is alive and still in the life it was in when it was taken: a reused copy is another chip.</summary>
    public static bool StillThere([NotNullWhen(true)] Chip? c, int life) => c != null && c.Alive && c.gameObject.life == life;

    static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < Epsilon;

    /// <summary>
    /// Whether the chip sits exactly on the holder's slot. A held chip is the slot's child, so
    /// its local position answers without walking the parents' matrices (slots are never scaled
    /// or turned); any other chip is compared in world space.
    /// </summary>
    public bool IsAt(SlotForChip holder)
    {
        if (holder == null) return false;
        var t = transform;
        var ht = holder.transform;
        if (t.parent == ht) return t.localPosition.LengthSquared() < Epsilon;
        return Same(t.position, ht.position);
    }

    public bool IsMatcheble()
    {
        if (destroing) return false;
        var session = SessionAssistant.main;
        if (session == null || session.gravity == 0) return true;
        if (move) return false;
        if (parentSlot == null || !IsAt(parentSlot)) return false;
        if (velocity != 0) return false;
        var sides = Utils.straightSides;
        for (int i = 0; i < sides.Length; i++)
        {
            var n = parentSlot[sides[i]];
            if (n != null && n.gravity && !n.GetShadow() && n.GetChip() == null) return false;
        }
        return true;
    }

    public int GetPotencial() => GetPotencial(powerId);

    public static int GetPotencial(int i) => i switch { 0 => 1, 1 => 7, 2 => 12, 3 => 30, _ => 0 };

    /// <summary>Asks for a swap with the neighbour on that side; no slot there (edge, hole, wall) means no request.</summary>
    public void Swap(Side side)
    {
        var n = parentSlot != null ? parentSlot[side] : null;
        if (n == null) return;
        AnimationAssistant.main?.SwapTwoItem(this, n.GetChip());
    }

    public void ParentRemove()
    {
        if (parentSlot == null) return;
        parentSlot.chip = null;
        parentSlot = null;
    }

    public void DestroyChip()
    {
        if (destroing) return;
        destroing = true;
        if (!gameObject.Alive) return;
        // the piece's kind says how it goes; a piece of another make still hears the message by name
        var end = GetComponent<IChipEnd>();
        if (end != null) { end.EndChip(); return; }
        gameObject.SendMessage("DestroyChipFunction", true);
    }

    public void HideChip()
    {
        if (destroing) return;
        destroing = true;
        ParentRemove();
        Destroy(gameObject);
    }

    public void SetScore(float s)
    {
        if (id < 0 || id > 5) return;
        int v = (int)MathF.Round(SessionAssistant.scoreC * s, MidpointRounding.ToEven);
        var session = SessionAssistant.main;
        session?.AddScore(v);
        ScoreBubble.Bubbling(v, transform, id);
    }

    // the hint's pulse, made with the chip and kept for all its lives
    Flash flash;

    public Chip() { flash = new Flash(this); }

    /// <summary>Pulses the glow until the session's event moves past <paramref name="eventCount"/>, ending at the pulse's low point.</summary>
    public void Flashing(int eventCount)
    {
        // a hint while one still pulses gets its own
        if (flash.Running) flash = new Flash(this);
        flash.Begin(eventCount);
        Launch(flash);
    }

    /// <summary>The pulse as a reusable iterator, step for step what its yield body was.</summary>
    sealed class Flash : IEnumerator, IDisposable
    {
        const int Ready = 0, Waiting = 1, Settling = 2, Stopping = 3, Over = 4;
        readonly Chip chip;
        int state = Over, eventCount;
        Animation? anim;
        AnimationState? pulse;

        public Flash(Chip chip) { this.chip = chip; }

        public bool Running => state is Waiting or Settling or Stopping;
        public object? Current => null;

        public void Begin(int count)
        {
            state = Ready;
            eventCount = count;
        }

        public bool MoveNext()
        {
            switch (state)
            {
                case Ready:
                    anim = chip.GetComponent<Animation>();
                    if (anim == null) return End();
                    anim.Play("Flashing");
                    state = Waiting;
                    goto case Waiting;
                case Waiting:
                    var s = SessionAssistant.main;
                    if (s != null && s.eventCount == eventCount) return true;
                    if (!chip.Alive) return End();
                    pulse = anim?["Flashing"];
                    if (pulse == null) return End();
                    state = Settling;
                    goto case Settling;
                case Settling:
                    if (pulse == null) return End();
                    if (pulse.length > 0 && pulse.time % pulse.length > 0.1f) return true;
                    pulse.time = 0;
                    state = Stopping;
                    return true;
                case Stopping:
                    anim?.Stop("Flashing");
                    return End();
                default:
                    return false;
            }
        }

        bool End()
        {
            state = Over;
            anim = null;
            pulse = null;
            return false;
        }

        // stopped with its chip: ready for the next life all the same
        public void Dispose() => End();

        public void Reset() => throw new NotSupportedException();
    }

    // ---- motion -------------------------------------------------------------------------

    protected override void Update()
    {
        var session = SessionAssistant.main;
        if (session == null || !session.isPlaying) return;
        float dt = Time.deltaTime;

        if (impuls != Vector3.Zero && (impulsParent.Z != -1f || parentSlot != null))
        {
            Wobble(session, dt, transform.position);
            return;
        }

        if (!session.CanIGravity() || destroing || (session.matching > 0 && !move)) return;
        moveVector.X = 0; moveVector.Y = 0;

        if (parentSlot == null || IsAt(parentSlot))
        {
            if (move) Land(session);
            return;
        }
        var P = transform.position;

        if (!move)
        {
            move = true;
            gravityHold.Take(session);
            velocity = 2f;
        }
        velocity = MathF.Min(velocity + acceleration * dt, velocityLimit);
        lastPosition = P;

        var T = parentSlot.transform.position;
        float step = velocity * dt;
        if (MathF.Abs(P.X - T.X) < step) P.X = T.X;
        if (MathF.Abs(P.Y - T.Y) < step) P.Y = T.Y;

        if (Same(P, T))
        {
            // arrived: let the slot hand the chip on at once so it does not stop in passing
            transform.position = P;
            var holder = parentSlot;
            holder.slot?.slotGravity?.GravityReaction();
            if (parentSlot != holder)
            {
                P = lastPosition;
                if (parentSlot == null) { transform.position = P; return; }
                T = parentSlot.transform.position;
            }
        }

        moveVector.X = P.X < T.X ? 10f : P.X > T.X ? -10f : 0f;
        moveVector.Y = P.Y < T.Y ? 10f : P.Y > T.Y ? -10f : 0f;
        if (moveVector.X != 0 || moveVector.Y != 0)
        {
            moveVector = Vector3.Normalize(moveVector) * velocity;
            P += moveVector * dt;
        }
        transform.position = P;
    }

    void Land(SessionAssistant session)
    {
        move = false;
        velocity = 0;
        movementID = session.GetMovementID();
        AudioAssistant.Shot("ChipHit");
        gravityHold.Release();
    }

    void Wobble(SessionAssistant session, float dt, Vector3 P)
    {
        if (impulsParent.Z == -1f)
        {
            if (!move) gravityHold.Take(session);
            move = true;
            // the update wobbles a chip that has not started to only while it has a holder
            impulsParent = parentSlot!.transform.position;
        }
        P += impuls * dt;
        P += (impulsParent - P) * dt;
        impuls -= impuls * dt;
        impuls -= P - impulsParent;
        impuls *= 1f - 6f * dt;
        if ((P - impulsParent).Length() >= 2f * dt || impuls.Length() >= 2f)
        {
            transform.position = P;
            return;
        }
        impuls = Vector3.Zero;
        P = impulsParent;
        impulsParent.Z = -1f;
        transform.position = P;
        if (move)
        {
            AudioAssistant.Shot("ChipHit");
            gravityHold.Release();
        }
        move = false;
    }
}
