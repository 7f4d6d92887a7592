using System.Collections;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;

namespace Chipfall.Chips;

/// <summary>A particle burst that removes its object once its particles are over.</summary>
public class ParticleEffect : Component, IRewind
{
    public ParticleSystem? ps;
    public string sortingLayer = "Effects";
    public int sortingOrder;
    public bool killAfterLifetime = true;

    /// <summary>A shelved effect back to new; its layer and order are its template's and stay.</summary>
    public void Rewind() { ps = null; }

    protected override void Start()
    {
        ps = GetComponent<ParticleSystem>();
        if (ps == null) return;
        ps.sortingLayerName = sortingLayer;
        ps.sortingOrder = sortingOrder;
        if (killAfterLifetime) Launch(Kill());
    }

    // the few lifetimes the effects have, one wait each for every game in the process
    static readonly System.Collections.Concurrent.ConcurrentDictionary<float, WaitSeconds> lifetimes = new();

    static WaitSeconds Lifetime(float seconds) => lifetimes.GetOrAdd(seconds, static s => Wait.Seconds(s));

    // the removal's body, made with the effect and kept for all its lives
    Killer killer;

    public ParticleEffect() { killer = new Killer(this); }

    /// <summary>Removes the object once its particles are over.</summary>
    public IEnumerator Kill()
    {
        if (killer.Running) killer = new Killer(this);
        killer.Begin();
        return killer;
    }

    /// <summary>Waits out the burst, then removes the object; reusable, unlike a yield body.</summary>
    sealed class Killer : IEnumerator, IDisposable
    {
        readonly ParticleEffect fx;
        int state = 2;
        object? current;

        public Killer(ParticleEffect fx) { this.fx = fx; }

        public bool Running => state == 1;
        public object? Current => current;
        public void Begin() { state = 0; current = null; }

        // stopped while waiting: ready for the next life all the same
        public void Dispose() { state = 2; current = null; }

        public bool MoveNext()
        {
            switch (state)
            {
                case 0:
                    state = 1;
                    // the killer is launched from Start only once the system is found
                    current = Lifetime(fx.ps!.duration + fx.ps.startLifetime);
                    return true;
                case 1:
                    state = 2;
                    current = null;
                    Destroy(fx.gameObject);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }
}
