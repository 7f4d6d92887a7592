namespace Chipfall.Engine.Drawing;

/// <summary>The play state of one clip on one Animation.</summary>
public sealed class AnimationState
{
    public readonly AnimationClip clip;
    public float time;
    public float speed = 1f;
    public float weight;
    /// <summary>The animation that counts this state among its playing ones; null once it was replaced there.</summary>
    internal Animation? owner;
    bool on;

    public bool enabled
    {
        get => on;
        set
        {
            if (on == value) return;
            on = value;
            // the animation keeps the count so a resting piece's late step reads one field, not its clips
            if (owner != null) owner.playing += value ? 1 : -1;
        }
    }
    public WrapMode wrapMode;
    internal float fadeTarget = 1f, fadeSpeed;
    /// <summary>When the clip was added, among its animation's clips.</summary>
    internal int order;

    /// <summary>Back to how AddClip made it.</summary>
    internal void Rewind()
    {
        time = 0; speed = 1f; weight = 0; enabled = false;
        wrapMode = clip.wrapMode;
        fadeTarget = 1f; fadeSpeed = 0;
    }

    internal AnimationState(AnimationClip clip) { this.clip = clip; wrapMode = clip.wrapMode; }

    public string name => clip.name;
    public float length => clip.length;

    public float normalizedTime
    {
        get => clip.length > 0 ? time / clip.length : 0f;
        set => time = value * clip.length;
    }

    /// <summary>Clip-local time for sampling, after wrapping.</summary>
    internal float LocalTime()
    {
        float len = clip.length;
        if (len <= 0) return 0;
        switch (wrapMode)
        {
            case WrapMode.Loop: { float t = time % len; return t < 0 ? t + len : t; }
            case WrapMode.PingPong:
            {
                float t = time % (2 * len); if (t < 0) t += 2 * len;
                return t > len ? 2 * len - t : t;
            }
            default: return Math.Clamp(time, 0, len);
        }
    }
}
