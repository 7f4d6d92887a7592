using System.Collections;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;

namespace Chipfall.Chips;

/// <summary>A particle burst that removes its object once its particles are over.</summary>
public class ParticleEffect : Component
{
    public ParticleSystem ps;
    public string sortingLayer = "Effects";
    public int sortingOrder;
    public bool killAfterLifetime = true;

    protected override void Start()
    {
        ps = GetComponent<ParticleSystem>();
        if (ps == null) return;
        ps.sortingLayerName = sortingLayer;
        ps.sortingOrder = sortingOrder;
        if (killAfterLifetime) StartRoutine(Kill());
    }

    public IEnumerator Kill()
    {
        yield return Wait.Seconds(ps.duration + ps.startLifetime);
        Destroy(gameObject);
    }
}
