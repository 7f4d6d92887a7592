using System.Collections;
using Chipfall.Board;
using Chipfall.Session;

namespace Chipfall.Boosters;

/// <summary>The wait every booster starts with: nothing animating, matching or falling for a moment.</summary>
public static class BoosterQuiet
{
    public const float Delay = 0.1f;

    static readonly Func<bool> quiet = () => SessionAssistant.main != null && SessionAssistant.main.CanIWait();

    public static IEnumerator Wait() => Utils.WaitFor(quiet, Delay);
}
