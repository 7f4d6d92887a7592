using System.Collections;
using System.Numerics;
using Chipfall.Chips;

namespace Chipfall.Session;

/// <summary>The explosion push and the single-chip fade, kept with the bombs in <see cref="BombPush"/>.</summary>
public partial class AnimationAssistant
{
    /// <summary>Pushes every chip within <paramref name="radius"/> of the centre away from it.</summary>
    public void Explode(Vector3 center, float radius, float force) => BombPush.Explode(center, radius, force);

    /// <summary>Shrinks a chip to nothing over <paramref name="delay"/> seconds and destroys it.</summary>
    public IEnumerator FadeOut(Chip c, float delay) => BombPush.FadeOut(c, delay);
}
