namespace Chipfall.Content.Sounds;

/// <summary>
/// Attack, decay, sustain, release envelope in seconds. The decay is exponential so percussive
/// sounds (sustain 0) ring naturally; the release falls to exactly zero, so a note never clicks.
/// </summary>
public readonly struct Adsr
{
    public readonly float attack, decay, sustain, release;

    public Adsr(float attack, float decay, float sustain, float release)
    {
        this.attack = MathF.Max(attack, 0.0005f);
        this.decay = MathF.Max(decay, 0.0005f);
        this.sustain = Math.Clamp(sustain, 0f, 1f);
        this.release = MathF.Max(release, 0.0005f);
    }

    /// <summary>A hit: fast attack, then an exponential fall.</summary>
    public static Adsr Pluck(float decay, float release = 0.02f) => new(0.002f, decay, 0f, release);

    /// <summary>Level at <paramref name="t"/> seconds into a note held for <paramref name="gate"/> seconds.</summary>
    public float Level(float t, float gate)
    {
        if (t < 0f) return 0f;
        if (t < gate) return Held(t);
        float r = (t - gate) / release;
        if (r >= 1f) return 0f;
        float k = 1f - r;
        return Held(gate) * k * k;
    }

    float Held(float t)
    {
        if (t < attack) return t / attack;
        float d = (t - attack) / decay;
        return sustain + (1f - sustain) * MathF.Exp(-4f * d);
    }
}
