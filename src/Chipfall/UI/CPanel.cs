using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;

namespace Chipfall.UI;

/// <summary>
/// A part of the screen that shows and hides with clips of its own. The panel steps its clip by
/// real time itself, so it animates while the game clock stands still.
/// </summary>
public class CPanel : Component
{
    public string hide = "";
    public string show = "";
    public string currentClip = "";

    Animation? anim;
    float position;
    bool warned;

    protected override void Awake()
    {
        anim = GetComponent<Animation>();
        if (anim != null) { anim.useUnscaledTime = true; anim.playAutomatically = false; }
    }

    /// <summary>Shows (true) or hides (false) the panel with its clip.</summary>
    public void SetActive(bool a)
    {
        // a show that comes while the hide clip still runs must win over it
        bool hiding = currentClip.Length > 0 && currentClip == hide;
        if (gameObject.activeSelf == a && !(a && hiding)) return;
        currentClip = "";
        if (a)
        {
            // shown again before it was gone: it is enabled anew all the same, so what it shows is
            // read afresh (the HUD of a level started in a hurry must not keep the last one's numbers)
            if (hiding) gameObject.SetActive(false);
            gameObject.SetActive(true);
            if (string.IsNullOrEmpty(show) || !HasClip(show)) return;
            currentClip = show;
            position = 0;
            Step();
            if (currentClip.Length == 0) return;
            position = 0;
            SampleAt(currentClip, 0);
        }
        else
        {
            if (string.IsNullOrEmpty(hide) || !HasClip(hide)) { gameObject.SetActive(false); return; }
            currentClip = hide;
            position = 0;
            SampleAt(currentClip, 0);
        }
    }

    /// <summary>Same as <see cref="SetActive"/>.</summary>
    public void SetVisible(bool v) => SetActive(v);

    public bool isAnimating => currentClip.Length > 0;

    protected override void Update() => Step();

    void Step()
    {
        if (currentClip.Length == 0) return;
        float dt = Time.unscaledDeltaTime;
        if (dt > Time.maximumDeltaTime) dt = Time.maximumDeltaTime;
        position += dt;
        var state = SampleAt(currentClip, position);
        if (state != null && position < state.length) return;
        if (currentClip == hide) gameObject.SetActive(false);
        currentClip = "";
    }

    AnimationState? SampleAt(string clip, float t)
    {
        var state = anim?[clip];
        if (anim == null || state == null) return null;
        // the clip is only ever on for this one sample: the player never advances it by itself
        state.enabled = true;
        state.weight = 1f;
        state.time = t;
        anim.Sample();
        state.enabled = false;
        state.weight = 0f;
        return state;
    }

    bool HasClip(string clip)
    {
        if (anim?[clip] != null) return true;
        if (!warned) Log.Warning($"Panel \"{name}\" has no clip \"{clip}\"; it shows and hides at once");
        warned = true;
        return false;
    }
}
