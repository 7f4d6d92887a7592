using System.Runtime.CompilerServices;

namespace Chipfall.Content.Sounds;

/// <summary>
/// A small additive synth over mono float buffers at 44100 Hz: notes and noise bursts are added
/// into a buffer, then whole-buffer effects (filters, reverb, echo, soft clipping) shape it.
/// With <c>wrap</c> or <c>circular</c> set, everything runs around the buffer's end, so a music
/// loop's tail rings into its start and the seam cannot be heard.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;
    const float TwoPi = MathF.PI * 2f;
    const int Block = 16;
    const int TableSize = 4096;

    // One cycle of each smooth wave, read with linear interpolation: far cheaper than Sin/Tanh per
    // sample, and the error (below -100 dB) is inaudible.
    static readonly float[] sineTable = Table(p => MathF.Sin(TwoPi * p));
    static readonly float[] softTable = Table(p => MathF.Tanh(2.5f * MathF.Sin(TwoPi * p)) / MathF.Tanh(2.5f));

    static float[] Table(Func<float, float> wave)
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = wave(i / (float)TableSize);
        return t;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Lookup(float[] table, float p)
    {
        float x = p * TableSize;
        int i = (int)x;
        if ((uint)i >= TableSize) i = TableSize - 1;
        float a = table[i];
        return a + (table[i + 1] - a) * (x - i);
    }

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)MathF.Ceiling(seconds * Rate))];

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>
    /// Adds a note held for <paramref name="gate"/> seconds (it rings on for the release). The pitch
    /// glides exponentially from <paramref name="f0"/> to <paramref name="f1"/> over
    /// <paramref name="glide"/> seconds (the gate when not positive).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tone(float[] buf, float start, float gate, float f0, float f1, Wave wave, Adsr env, float gain,
        float glide = 0f, bool wrap = false, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int s0 = (int)MathF.Round(start * Rate);
        int n = (int)((gate + env.release) * Rate);
        if (glide <= 0f) glide = gate;
        bool sweeping = MathF.Abs(f1 - f0) > 1e-3f;
        float logRatio = sweeping ? MathF.Log(f1 / f0) : 0f;
        float phase = 0f;
        int len = buf.Length;
        int j = StartIndex(s0, len, wrap);
        // Envelope, glide and vibrato move slowly: they are worked out once per block and the
        // level is interpolated across it, which keeps the per-sample work to the oscillator.
        for (int k0 = 0; k0 < n; k0 += Block)
        {
            int k1 = Math.Min(n, k0 + Block);
            float t = k0 / (float)Rate;
            float f = f0;
            if (sweeping) f = t >= glide ? f1 : f0 * MathF.Exp(logRatio * t / glide);
            if (vibratoDepth > 0f) f *= 1f + vibratoDepth * MathF.Sin(TwoPi * vibratoHz * t);
            float dt = f / Rate;
            float g0 = env.Level(t, gate) * gain, g1 = env.Level(k1 / (float)Rate, gate) * gain;
            float dg = (g1 - g0) / (k1 - k0);
            if (wave == Wave.Sine)
            {
                // the common case, inlined by hand
                var table = sineTable;
                for (int k = k0; k < k1; k++, g0 += dg)
                {
                    if (j >= len) { if (!wrap) return; j = 0; }
                    float x = phase * TableSize;
                    int i = (int)x;
                    if ((uint)i >= TableSize) i = TableSize - 1;
                    float a = table[i];
                    if (j >= 0) buf[j] += (a + (table[i + 1] - a) * (x - i)) * g0;
                    j++;
                    phase += dt;
                    if (phase >= 1f) phase -= 1f;
                }
                continue;
            }
            for (int k = k0; k < k1; k++, g0 += dg)
            {
                if (j >= len) { if (!wrap) return; j = 0; }
                if (j >= 0) buf[j] += Osc(wave, phase, dt) * g0;
                j++;
                phase += dt;
                if (phase >= 1f) phase -= 1f;
            }
        }
    }

    /// <summary>Adds several notes at once, e.g. a chord or a detuned pair.</summary>
    public static void Chord(float[] buf, float start, float gate, ReadOnlySpan<float> freqs, Wave wave, Adsr env, float gain,
        bool wrap = false, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        float each = gain / MathF.Sqrt(freqs.Length);
        for (int i = 0; i < freqs.Length; i++)
            Tone(buf, start, gate, freqs[i], freqs[i], wave, env, each, 0f, wrap, vibratoHz, vibratoDepth);
    }

    /// <summary>
    /// Adds a burst of white noise, optionally through a one-pole low-pass (cutoff gliding from
    /// <paramref name="lowHz"/> to <paramref name="lowHzTo"/>) and a one-pole high-pass.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Noise(float[] buf, float start, float gate, Adsr env, float gain, uint seed,
        float lowHz = 0f, float highHz = 0f, bool wrap = false, float lowHzTo = -1f)
    {
        int s0 = (int)MathF.Round(start * Rate);
        int n = (int)((gate + env.release) * Rate);
        if (lowHzTo < 0f) lowHzTo = lowHz;
        float hpA = highHz > 0f ? Coefficient(highHz) : 0f;
        float lpA = lowHz > 0f ? Coefficient(lowHz) : 1f;
        bool lpGlide = lowHz > 0f && MathF.Abs(lowHzTo - lowHz) > 1e-3f;
        uint state = seed == 0 ? 0x9E3779B9u : seed;
        float lp = 0f, hp = 0f;
        int len = buf.Length;
        int j = StartIndex(s0, len, wrap);
        for (int k0 = 0; k0 < n; k0 += Block)
        {
            int k1 = Math.Min(n, k0 + Block);
            float g0 = env.Level(k0 / (float)Rate, gate) * gain, g1 = env.Level(k1 / (float)Rate, gate) * gain;
            float dg = (g1 - g0) / (k1 - k0);
            if (lpGlide) lpA = Coefficient(lowHz + (lowHzTo - lowHz) * (k0 / (float)n));
            for (int k = k0; k < k1; k++, g0 += dg)
            {
                if (j >= len) { if (!wrap) return; j = 0; }
                state ^= state << 13; state ^= state >> 17; state ^= state << 5;
                float x = (state >> 8) * (2f / 16777216f) - 1f;
                lp += lpA * (x - lp);
                x = lp;
                if (hpA > 0f) { hp += hpA * (x - hp); x -= hp; }
                if (j >= 0) buf[j] += x * g0;
                j++;
            }
        }
    }

    // Where a note starting at sample s0 first writes; a wrapped note may start before 0 or past the end.
    static int StartIndex(int s0, int len, bool wrap)
    {
        if (!wrap) return s0;
        int j = s0 % len;
        return j < 0 ? j + len : j;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Osc(Wave wave, float p, float dt)
    {
        switch (wave)
        {
            case Wave.Sine: return Lookup(sineTable, p);
            case Wave.Triangle: return p < 0.25f ? 4f * p : p < 0.75f ? 2f - 4f * p : 4f * p - 4f;
            case Wave.Saw: return 2f * p - 1f - Blep(p, dt);
            case Wave.Square:
            {
                float v = p < 0.5f ? 1f : -1f;
                float q = p + 0.5f;
                if (q >= 1f) q -= 1f;
                return v + Blep(p, dt) - Blep(q, dt);
            }
            case Wave.SoftSquare: return Lookup(softTable, p);
            default: return 0f;
        }
    }

    // Poly-BLEP: smooths each jump of a naive wave over one sample, removing most aliasing.
    static float Blep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    static float Coefficient(float hz) => 1f - MathF.Exp(-TwoPi * MathF.Min(hz, Rate * 0.45f) / Rate);

    /// <summary>One-pole low-pass over the whole buffer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPass(float[] buf, float hz, bool circular = false)
    {
        float a = Coefficient(hz), y = 0f;
        if (circular) for (int i = 0; i < buf.Length; i++) y += a * (buf[i] - y);
        for (int i = 0; i < buf.Length; i++) { y += a * (buf[i] - y); buf[i] = y; }
    }

    /// <summary>One-pole high-pass over the whole buffer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void HighPass(float[] buf, float hz, bool circular = false)
    {
        float a = Coefficient(hz), y = 0f;
        if (circular) for (int i = 0; i < buf.Length; i++) y += a * (buf[i] - y);
        for (int i = 0; i < buf.Length; i++) { y += a * (buf[i] - y); buf[i] -= y; }
    }

    /// <summary>A feedback echo: repeats every <paramref name="delay"/> seconds, each <paramref name="feedback"/> times softer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Echo(float[] buf, float delay, float feedback, float mix, bool circular = false)
    {
        var line = new float[Math.Max(1, (int)(delay * Rate))];
        int at = 0;
        if (circular)
            for (int i = 0; i < buf.Length; i++) { line[at] = buf[i] + feedback * line[at]; if (++at == line.Length) at = 0; }
        for (int i = 0; i < buf.Length; i++)
        {
            float wet = line[at];
            line[at] = buf[i] + feedback * wet;
            buf[i] += mix * wet;
            if (++at == line.Length) at = 0;
        }
    }

    /// <summary>
    /// A short room: four damped combs in parallel and two all-passes in series. <paramref name="size"/>
    /// near 1 is a small hall, near 0.3 a box.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Reverb(float[] buf, float size, float damp, float mix, bool circular = false)
    {
        // Written out comb by comb with plain locals: this runs over whole music loops, and the
        // unrolled form is several times faster than loops over small arrays, even unoptimised.
        float[] c0 = new float[1116], c1 = new float[1188], c2 = new float[1277], c3 = new float[1356];
        float[] a0 = new float[556], a1 = new float[441];
        int i0 = 0, i1 = 0, i2 = 0, i3 = 0, j0 = 0, j1 = 0;
        float l0 = 0f, l1 = 0f, l2 = 0f, l3 = 0f;
        float fb = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        int passes = circular ? 2 : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            bool write = pass == passes - 1;
            for (int i = 0; i < buf.Length; i++)
            {
                float x = buf[i] * 0.25f;
                float o0 = c0[i0], o1 = c1[i1], o2 = c2[i2], o3 = c3[i3];
                l0 = o0 + damp * (l0 - o0); c0[i0] = x + fb * l0; if (++i0 == c0.Length) i0 = 0;
                l1 = o1 + damp * (l1 - o1); c1[i1] = x + fb * l1; if (++i1 == c1.Length) i1 = 0;
                l2 = o2 + damp * (l2 - o2); c2[i2] = x + fb * l2; if (++i2 == c2.Length) i2 = 0;
                l3 = o3 + damp * (l3 - o3); c3[i3] = x + fb * l3; if (++i3 == c3.Length) i3 = 0;
                float wet = o0 + o1 + o2 + o3;
                float p0 = a0[j0]; a0[j0] = wet + 0.5f * p0; wet = p0 - 0.5f * wet; if (++j0 == a0.Length) j0 = 0;
                float p1 = a1[j1]; a1[j1] = wet + 0.5f * p1; wet = p1 - 0.5f * wet; if (++j1 == a1.Length) j1 = 0;
                if (write) buf[i] += mix * wet;
            }
        }
    }

    /// <summary>tanh saturation, scaled so full scale stays full scale: loud peaks round off instead of clipping.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftClip(float[] buf, float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(drive * buf[i]) * norm;
    }

    /// <summary>Scales the buffer so its largest magnitude is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buf, float peak)
    {
        float max = 0f;
        for (int i = 0; i < buf.Length; i++) { float a = MathF.Abs(buf[i]); if (a > max) max = a; }
        if (max < 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    /// <summary>Short linear fades at both ends so a one-shot never starts or stops on a step.</summary>
    public static void FadeEdges(float[] buf, float fadeIn = 0.001f, float fadeOut = 0.01f)
    {
        int a = Math.Min(buf.Length, (int)(fadeIn * Rate));
        for (int i = 0; i < a; i++) buf[i] *= i / (float)a;
        int b = Math.Min(buf.Length, (int)(fadeOut * Rate));
        for (int i = 0; i < b; i++) buf[buf.Length - 1 - i] *= i / (float)b;
    }
}
