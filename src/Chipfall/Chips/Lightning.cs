using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Services;
using Color = Chipfall.Engine.Color;

namespace Chipfall.Chips;

/// <summary>A jagged line between two transforms; fades out where it was once either end goes.</summary>
public class Lightning : Component, IRewind
{
    public Transform? start;
    public Transform? end;
    public int bend = 2;
    public Vector3[] bendPoint = Array.Empty<Vector3>();
    public Color color;
    public string sortingLayer = "Effects";
    public int sortingOrder;
    public LineRenderer? line;
    public float distance;
    public float lastTime = -100f;
    public float frequency = 3f;
    public bool destroing;
    public Vector3 a, b;

    Animation? anim;

    /// <summary>A shelved line back to new; its layer and order are its template's and stay.</summary>
    public void Rewind()
    {
        start = end = null;
        bend = 2;
        // the bends are drawn anew when it starts; the array stays for the next line of the same shape
        if (bendPoint != null) Array.Clear(bendPoint);
        color = default;
        line = null;
        distance = 0;
        lastTime = -100f;
        frequency = 3f;
        destroing = false;
        a = b = Vector3.Zero;
        anim = null;
    }

    public static Lightning? CreateLightning(int bend, Transform start, Transform end, Color color)
    {
        var l = ContentAssistant.main?.GetItem<Lightning>("Lightning");
        if (l == null) return null;
        l.bend = bend;
        l.start = start;
        l.end = end;
        l.color = color;
        return l;
    }

    protected override void Start()
    {
        line = GetComponent<LineRenderer>();
        anim = GetComponent<Animation>();
        int bends = Math.Max(0, bend);
        if (bendPoint.Length != bends) bendPoint = new Vector3[bends];
        if (line == null) return;
        line.startColor = color;
        line.endColor = color;
        line.positionCount = bend + 2;
        line.sortingLayerName = sortingLayer;
        line.sortingOrder = sortingOrder;
    }

    static bool Gone([NotNullWhen(false)] Transform? t) => t == null || !t.gameObject.activeInHierarchy;

    protected override void Update()
    {
        // a second start would be a no-op; skipping it spares an iterator a frame
        if (!destroing && (Gone(end) || Gone(start))) Launch(FadeOut());
        if (!destroing && start != null && end != null)
        {
            a = start.position;
            b = end.position;
        }
        distance = (a - b).Length();
        if (Time.time > lastTime + 1f / frequency)
        {
            lastTime = Time.time;
            for (int j = 0; j < bendPoint.Length; j++)
            {
                float r1 = Rng.value, r2 = Rng.value;
                bendPoint[j] = new Vector3(distance * (2f * r1 - 1f) * 0.1f, distance * (2f * r2 - 1f) * 0.1f, 0f);
            }
        }
        if (line == null) return;
        line.SetPosition(0, a);
        for (int i = 1; i <= bendPoint.Length; i++)
            line.SetPosition(i, Vector3.Lerp(a, b, i / (float)(bend + 1)) + bendPoint[i - 1]);
        line.SetPosition(bend + 1, b);
        if (destroing) Fade();
    }

    // the line renderer has no colour channel a clip can drive, so the fade follows the clip's time
    void Fade()
    {
        if (line == null) return;
        var state = anim?["LightningFadeOut"];
        float k = state != null && state.enabled && state.length > 0 ? 1f - Math.Clamp(state.time / state.length, 0f, 1f) : 0f;
        line.startColor = color.WithAlpha(color.a * k);
        line.endColor = line.startColor;
    }

    // the fade's body, made with the line and kept for all its lives
    Fader fader;

    public Lightning() { fader = new Fader(this); }

    /// <summary>Plays the fade once, then removes the line.</summary>
    public IEnumerator FadeOut()
    {
        if (fader.Running) fader = new Fader(this);
        fader.Begin();
        return fader;
    }

    /// <summary>The fade as a reusable iterator, step for step what its yield body was.</summary>
    sealed class Fader : IEnumerator, IDisposable
    {
        readonly Lightning line;
        int state = 2;

        public Fader(Lightning line) { this.line = line; }

        public bool Running => state == 1;
        public object? Current => null;
        public void Begin() => state = 0;

        // stopped mid-fade: ready for the next life all the same
        public void Dispose() => state = 2;

        public bool MoveNext()
        {
            if (state == 0)
            {
                if (line.destroing) { state = 2; return false; }
                line.destroing = true;
                line.anim?.Play("LightningFadeOut");
                state = 1;
            }
            if (state != 1) return false;
            if (line.anim != null && line.anim.isPlaying) return true;
            state = 2;
            Destroy(line.gameObject);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
