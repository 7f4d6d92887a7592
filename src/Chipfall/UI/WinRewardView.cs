/*
 * Enabling takes the reward and the start time once; each update then works the number out from
 * elapsed real time, rewriting the label only when it changes.
 */
using System.Globalization;
using Chipfall.Engine;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.Session;

namespace Chipfall.UI;

/// <summary>Counts the seeds a win paid up from nothing, in real time, once the stars have popped in.</summary>
public class WinRewardView : Component
{
    public Text? label;
    public float delay = 1.3f;
    public float duration = 0.8f;

    /// <summary>
    /// No count equals -1, so the first one is written even when it is 0.
    /// </summary>
    int target, shown = -1;
    float openedAt;

    protected override void OnEnable()
    {
        target = GameState.Current.winReward;
        shown = -1;
        openedAt = Time.realtimeSinceStartup;
        if (label != null) label.text = "";
    }

    protected override void Update()
    {
        if (label == null || target <= 0) return;
        float t = (Time.realtimeSinceStartup - openedAt - delay) / duration;
        if (t < 0f) return;
        // With target 50, 1.7 s after opening t is 0.5 and 25 shows; the cap holds it at 50.
        int now = (int)MathF.Round(target * MathF.Min(1f, t));
        if (now == shown) return;
        shown = now;
        label.text = "+" + now.ToString(CultureInfo.InvariantCulture) + (now == 1 ? " seed" : " seeds");
    }
}
