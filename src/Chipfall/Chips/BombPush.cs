using System.Collections;
using System.Numerics;
using Chipfall.Engine;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Scene;

namespace Chipfall.Chips;

/// <summary>
/// The push an explosion gives the pieces around it, and the shrink-away of a single chip.
/// <c>AnimationAssistant.Explode</c> and <c>FadeOut</c> hand over to these.
/// </summary>
public static class BombPush
{
    [ThreadStatic] static List<Chip>? scratch;

    /// <summary>
    /// Adds to the impulse of every active chip within <paramref name="radius"/> of the centre:
    /// the offset itself (not normalised) times force, fading quadratically to nothing at the rim.
    /// </summary>
    public static void Explode(Vector3 center, float radius, float force)
    {
        var scene = Host.Current?.Scene;
        if (scene == null || !(radius > 0)) return;
        scene.FindAll(scratch ??= new List<Chip>(160));
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            var v = c.transform.position - center;
            float d = v.Length();
            if (d > radius) continue;
            float k = (radius - d) / radius;
            c.impuls += v * (force * k * k);
        }
        scratch.Clear();
    }

    /// <summary>Shrinks the chip to nothing over <paramref name="delay"/> seconds, then destroys it.</summary>
    public static IEnumerator FadeOut(Chip c, float delay)
    {
        if (c == null) yield break;
        int life = c.life;
        var t = c.transform;
        var s = t.localScale;
        float progress = delay;
        while (progress > 0 && Chip.StillThere(c, life))
        {
            t.localScale = s * (progress / delay);
            progress -= Time.deltaTime;
            yield return null;
        }
        if (Chip.StillThere(c, life)) Component.Destroy(c.gameObject);
    }
}
