/*
 * Builds a clip by chained calls: Track and Smooth turn (time, value) pairs into keyframes and
 * append one track, Event appends one event, and each returns the same clip. The playing position
 * lives in AnimationState, so states that share a clip also share its length and tracks.
 */
namespace Chipfall.Engine.Drawing;

/// <summary>A clip defined in code: key-framed tracks and events over a length in seconds.</summary>
public sealed class AnimationClip
{
    public readonly string name;
    public float length;
    public WrapMode wrapMode;
    public readonly List<AnimationTrack> tracks = new();
    public readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Once)
    {
        this.name = name;
        this.length = length;
        this.wrapMode = wrapMode;
    }

    /// <summary>Adds a track from (time, value) pairs and returns the clip for chaining.</summary>
    public AnimationClip Track(AnimProperty property, params (float t, float v)[] keys) => Track("", property, false, keys);

    public AnimationClip Smooth(AnimProperty property, params (float t, float v)[] keys) => Track("", property, true, keys);

    /// <summary>
    /// Empty or out-of-order keys make the AnimationTrack constructor throw, and the clip stays
    /// unchanged.
    /// </summary>
    public AnimationClip Track(string path, AnimProperty property, bool smooth, params (float t, float v)[] keys)
    {
        var k = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) k[i] = new Keyframe(keys[i].t, keys[i].v);
        tracks.Add(new AnimationTrack(path, property, k, smooth));
        return this;
    }

    public AnimationClip Event(float time, string function, string? parameter = null)
    {
        events.Add(new AnimationEvent(time, function, parameter));
        // Events may be added in any time order; List.Sort is not stable, so ties have no
        // guaranteed order.
        events.Sort(static (a, b) => a.time.CompareTo(b.time));
        return this;
    }
}
