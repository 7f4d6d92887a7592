using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Chipfall.Engine.Scene;

namespace Chipfall.Engine.Drawing;

/// <summary>
/// Plays code-defined clips on its object and children: Play, CrossFade, Stop, Sample, per-clip
/// time and a playing flag. Advances after the routines of a frame (LateUpdate), in game time
/// unless <see cref="useUnscaledTime"/>.
/// </summary>
public sealed class Animation : Component
{
    public AnimationClip? clip;
    public bool playAutomatically = true;
    public bool useUnscaledTime;
    readonly List<AnimationState> states = new();
    readonly Dictionary<string, AnimationState> byName = new(StringComparer.Ordinal);

    // one (target, property) channel of a frame's blend
    struct Channel { public Transform target; public AnimProperty property; public float sum, weight; }
    Channel[] channels = new Channel[8];
    int channelCount;
    int added;

    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> eventCache = new();
    static readonly object[] noArgs = Array.Empty<object>();

    public void AddClip(AnimationClip c)
    {
        if (c == null) throw new ArgumentNullException(nameof(c));
        if (byName.TryGetValue(c.name, out var old))
        {
            states.Remove(old);
            if (old.enabled) playing--;
            old.owner = null;
        }
        var s = new AnimationState(c) { order = added++, owner = this };
        states.Add(s);
        byName[c.name] = s;
        clip ??= c;
    }

    public AnimationClip? GetClip(string name) => byName.TryGetValue(name, out var s) ? s.clip : null;
    public int GetClipCount() => states.Count;

    /// <summary>The state of a clip, or null when the clip is unknown.</summary>
    public AnimationState? this[string? name] => name != null && byName.TryGetValue(name, out var s) ? s : null;

    /// <summary>How many of <see cref="states"/> are enabled, kept by the states themselves.</summary>
    internal int playing;

    public bool isPlaying => playing > 0;

    public bool IsPlaying(string name) => this[name]?.enabled ?? false;

    protected internal override void Start()
    {
        if (playAutomatically && clip != null && !isPlaying) Play(clip.name);
    }

    public bool Play() => clip != null && Play(clip.name);

    /// <summary>Plays the clip from its current time (from 0 if it was not playing) and stops the others.</summary>
    public bool Play(string name)
    {
        var s = this[name];
        if (s == null) return false;
        for (int i = 0; i < states.Count; i++)
            if (states[i] != s) { states[i].enabled = false; states[i].weight = 0; }
        if (!s.enabled) s.time = 0;
        s.enabled = true;
        s.weight = 1; s.fadeTarget = 1; s.fadeSpeed = 0;
        BringToTop(s);
        Apply();
        return true;
    }

    /// <summary>Fades the clip in over <paramref name="fadeLength"/> seconds while the others fade out.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        var s = this[name];
        if (s == null) return;
        if (fadeLength <= 0) { Play(name); return; }
        for (int i = 0; i < states.Count; i++)
        {
            var o = states[i];
            if (o == s || !o.enabled) continue;
            o.fadeTarget = 0; o.fadeSpeed = 1f / fadeLength;
        }
        if (!s.enabled) { s.time = 0; s.weight = 0; }
        s.enabled = true;
        s.fadeTarget = 1; s.fadeSpeed = 1f / fadeLength;
        BringToTop(s);
    }

    public void Stop()
    {
        for (int i = 0; i < states.Count; i++) { states[i].enabled = false; states[i].time = 0; states[i].weight = 0; }
    }

    public void Stop(string name)
    {
        var s = this[name];
        if (s == null) return;
        s.enabled = false; s.time = 0; s.weight = 0;
    }

    /// <summary>Applies the current time of every playing clip without advancing it.</summary>
    public void Sample() => Apply();

    /// <summary>
    /// A pooled object's animation back to new: every clip stopped and rewound, in the order they
    /// were added, <paramref name="first"/> the default clip again. Clips added in a life stay.
    /// </summary>
    internal void Rewind(AnimationClip? first, bool autoPlay, bool unscaled)
    {
        clip = first;
        playAutomatically = autoPlay;
        useUnscaledTime = unscaled;
        for (int i = 0; i < states.Count; i++) states[i].Rewind();
        for (int i = 1; i < states.Count; i++)
        {
            var x = states[i];
            int j = i - 1;
            while (j >= 0 && states[j].order > x.order) { states[j + 1] = states[j]; j--; }
            states[j + 1] = x;
        }
        Array.Clear(channels, 0, channelCount);
        channelCount = 0;
    }

    protected internal override void LateUpdate()
    {
        if (!isPlaying) return; // most pieces rest with no clip playing
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        bool any = false;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.enabled) continue;
            any = true;
            float before = s.time;
            s.time += dt * s.speed;
            if (s.fadeSpeed > 0)
            {
                s.weight = MoveTowards(s.weight, s.fadeTarget, s.fadeSpeed * dt);
                if (s.weight == s.fadeTarget) s.fadeSpeed = 0;
            }
            FireEvents(s, before, s.time);
            if (!Alive) return;
            if (i >= states.Count) break; // an event changed the clip set
        }
        if (!any) return;
        Apply();
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.enabled) continue;
            bool ended = s.wrapMode == WrapMode.Once && s.time >= s.clip.length;
            bool faded = s.fadeTarget == 0 && s.weight <= 0;
            if (ended || faded) { s.enabled = false; s.time = ended ? 0 : s.time; s.weight = 0; }
        }
    }

    static float MoveTowards(float v, float target, float step) =>
        v < target ? Math.Min(target, v + step) : Math.Max(target, v - step);

    /// <summary>
    /// Blends the playing clips by weight: each animated value becomes the weighted mean of the
    /// clips driving it, mixed with the object's own value where the weights add up to less than 1.
    /// </summary>
    void Apply()
    {
        channelCount = 0;
        for (int i = 0; i < states.Count; i++)
            if (states[i].enabled) Accumulate(states[i]);
        for (int i = 0; i < channelCount; i++)
        {
            ref var ch = ref channels[i];
            if (ch.weight <= 0) continue;
            ApplyValue(ch.target, ch.property, ch.sum / ch.weight, Math.Min(1f, ch.weight));
        }
    }

    void BringToTop(AnimationState s)
    {
        states.Remove(s);
        states.Add(s);
    }

    void Accumulate(AnimationState s)
    {
        float w = Math.Clamp(s.weight, 0f, 1f);
        if (w <= 0) return;
        float t = s.LocalTime();
        var tracks = s.clip.tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var tr = tracks[i];
            var target = Resolve(tr.path);
            if (target == null) continue;
            ref var ch = ref ChannelOf(target, tr.property);
            ch.sum += tr.Evaluate(t) * w;
            ch.weight += w;
        }
    }

    ref Channel ChannelOf(Transform target, AnimProperty property)
    {
        for (int i = 0; i < channelCount; i++)
            if (channels[i].target == target && channels[i].property == property) return ref channels[i];
        if (channelCount == channels.Length) Array.Resize(ref channels, channels.Length * 2);
        ref var ch = ref channels[channelCount++];
        ch = new Channel { target = target, property = property };
        return ref ch;
    }

    Transform? Resolve(string path)
    {
        if (path.Length == 0) return transform;
        var t = transform;
        int start = 0;
        while (t != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            Transform? next = null;
            for (int c = 0; c < t.childCount; c++)
            {
                var ch = t.GetChild(c);
                if (string.CompareOrdinal(ch.gameObject.name, 0, path, start, end - start) == 0 && ch.gameObject.name.Length == end - start) { next = ch; break; }
            }
            t = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return t;
    }

    static float Mix(float from, float to, float w) => w >= 1f ? to : from + (to - from) * w;

    static void ApplyValue(Transform t, AnimProperty p, float v, float w)
    {
        switch (p)
        {
            case AnimProperty.PositionX: t.localPosition = new Vector3(Mix(t.localPosition.X, v, w), t.localPosition.Y, t.localPosition.Z); break;
            case AnimProperty.PositionY: t.localPosition = new Vector3(t.localPosition.X, Mix(t.localPosition.Y, v, w), t.localPosition.Z); break;
            case AnimProperty.PositionZ: t.localPosition = new Vector3(t.localPosition.X, t.localPosition.Y, Mix(t.localPosition.Z, v, w)); break;
            case AnimProperty.Rotation: t.localRotation = Mix(t.localRotation, v, w); break;
            case AnimProperty.ScaleX: t.localScale = new Vector3(Mix(t.localScale.X, v, w), t.localScale.Y, t.localScale.Z); break;
            case AnimProperty.ScaleY: t.localScale = new Vector3(t.localScale.X, Mix(t.localScale.Y, v, w), t.localScale.Z); break;
            case AnimProperty.Scale: t.localScale = new Vector3(Mix(t.localScale.X, v, w), Mix(t.localScale.Y, v, w), t.localScale.Z); break;
            default:
                var comps = t.gameObject.components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (p == AnimProperty.Alpha && comps[i] is IAlphaTarget at) { at.alpha = Mix(at.alpha, v, w); continue; }
                    if (comps[i] is not IColorTarget ct) continue;
                    var c = ct.color;
                    switch (p)
                    {
                        case AnimProperty.ColorR: c.r = Mix(c.r, v, w); break;
                        case AnimProperty.ColorG: c.g = Mix(c.g, v, w); break;
                        case AnimProperty.ColorB: c.b = Mix(c.b, v, w); break;
                        case AnimProperty.Alpha: c.a = Mix(c.a, v, w); break;
                    }
                    ct.color = c;
                }
                break;
        }
    }

    /// <summary>
    /// Fires each event whose time the clip crossed in (from, to] (an event at 0 also when the clip
    /// starts), once per crossing: every cycle of a loop, both ways of a ping-pong.
    /// </summary>
    void FireEvents(AnimationState s, float from, float to)
    {
        var evs = s.clip.events;
        if (evs.Count == 0 || to <= from) return;
        double len = s.clip.length;
        bool looping = (s.wrapMode == WrapMode.Loop || s.wrapMode == WrapMode.PingPong) && len > 0;
        if (!looping)
        {
            for (int i = 0; i < evs.Count; i++)
                if (Crossed(evs[i].time, from, to) && !Fire(s, evs[i])) return;
            return;
        }
        bool pingPong = s.wrapMode == WrapMode.PingPong;
        double period = pingPong ? 2 * len : len;
        for (double c = Math.Floor(from / period) * period; c <= to; c += period)
            for (int i = 0; i < evs.Count; i++)
            {
                double et = evs[i].time;
                if (Crossed(c + et, from, to) && !Fire(s, evs[i])) return;
                // on the way back; the turning points are crossed only once
                if (pingPong && et > 0 && et < len && Crossed(c + 2 * len - et, from, to) && !Fire(s, evs[i])) return;
            }
    }

    static bool Crossed(double t, float from, float to) => (t > from || (from == 0 && t == 0)) && t <= to;

    /// <summary>False when the event ended the clip or the object, so the rest of the frame's events are dropped.</summary>
    bool Fire(AnimationState s, AnimationEvent e)
    {
        Invoke(e);
        return Alive && s.enabled;
    }

    void Invoke(AnimationEvent e)
    {
        var comps = gameObject.components;
        for (int i = 0; i < comps.Count && Alive; i++)
        {
            var c = comps[i];
            var m = EventMethod(c.GetType(), e.functionName);
            if (m == null) continue;
            try { m.Invoke(c, m.GetParameters().Length == 1 ? new object?[] { e.stringParameter } : noArgs); }
            catch (TargetInvocationException ex)
            {
                var inner = ex.InnerException ?? ex;
                Log.Current.Write(LogLevel.Exception, $"{inner.GetType().Name} in animation event {e.functionName} of {c}: {inner.Message}", inner.ToString());
            }
        }
    }

    static MethodInfo? EventMethod(Type t, string name)
    {
        var key = (t, name);
        if (eventCache.TryGetValue(key, out var m)) return m;
        foreach (var cand in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (cand.Name != name) continue;
            var ps = cand.GetParameters();
            if (ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType == typeof(string))) { m = cand; break; }
        }
        eventCache[key] = m;
        return m;
    }
}
