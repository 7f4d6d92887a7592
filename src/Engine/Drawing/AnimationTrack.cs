namespace Chipfall.Engine.Drawing;

/// <summary>Keys of one property of one object (path "" is the animated object itself, else a child path "a/b").</summary>
public sealed class AnimationTrack
{
    public readonly string path;
    public readonly AnimProperty property;
    public readonly Keyframe[] keys;
    /// <summary>Ease in and out between keys instead of straight lines.</summary>
    public readonly bool smooth;

    public AnimationTrack(string path, AnimProperty property, Keyframe[] keys, bool smooth = false)
    {
        if (keys == null || keys.Length == 0) throw new ArgumentException("A track needs at least one key");
        for (int i = 1; i < keys.Length; i++)
            if (keys[i].time < keys[i - 1].time) throw new ArgumentException("Keys must be in time order");
        this.path = path ?? "";
        this.property = property;
        this.keys = keys;
        this.smooth = smooth;
    }

    public float Evaluate(float t)
    {
        var k = keys;
        if (t <= k[0].time) return k[0].value;
        if (t >= k[^1].time) return k[^1].value;
        int i = 1;
        while (k[i].time < t) i++;
        var a = k[i - 1]; var b = k[i];
        float span = b.time - a.time;
        float f = span <= 0 ? 1f : (t - a.time) / span;
        if (smooth) f = f * f * (3f - 2f * f);
        return a.value + (b.value - a.value) * f;
    }
}
