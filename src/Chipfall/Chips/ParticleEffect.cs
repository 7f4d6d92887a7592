using System.Collections;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;

namespace Chipfall.Chips;

/// <summary>A particle burst that removes its object once its particles are over.</summary>
public class ParticleEffect : Component, IRewind
{
    public ParticleSystem ps;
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

    public IEnumerator Kill()
    {
        yield return Lifetime(ps.duration + ps.startLifetime);
        Destroy(gameObject);
    }
}
