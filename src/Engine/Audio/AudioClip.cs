namespace Chipfall.Engine.Audio;

/// <summary>
/// PCM sound, interleaved, kept as the 16-bit samples a device plays: half the memory of floats,
/// and the music loops are megabytes.
/// </summary>
public sealed class AudioClip
{
    public readonly string name;
    short[]? samples;
    readonly int samplesLength;
    /// <summary>16-bit samples, interleaved; gone once a device that keeps its own copy gave them up (see <see cref="HasSamples"/>).</summary>
    public short[] pcm => samples ?? throw new InvalidOperationException("The clip's samples were given up once the sound device held them");
    public bool HasSamples => samples != null;
    public readonly int channels;
    public readonly int frequency;
    /// <summary>Set by an audio device that uploaded the clip.</summary>
    internal object? deviceHandle;

    /// <summary>A clip of float samples in -1..1 (clamped), interleaved.</summary>
    public AudioClip(string name, float[] samples, int channels = 1, int frequency = 44100)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name;
        samples ??= Array.Empty<float>();
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            if (!float.IsFinite(x)) throw new ArgumentException($"Sample {i} of {name} is not a number", nameof(samples));
            pcm[i] = (short)(Math.Clamp(x, -1f, 1f) * 32767f);
        }
        this.samples = pcm;
        samplesLength = pcm.Length;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>The samples as floats in -1..1, in a new array.</summary>
    public float[] ToFloats()
    {
        var p = pcm;
        var f = new float[p.Length];
        for (int i = 0; i < p.Length; i++) f[i] = p[i] / 32767f;
        return f;
    }

    /// <summary>The sound device holds the clip from now on: the samples go back to the heap.</summary>
    internal void ReleaseSamples() => samples = null;

    public int sampleCount => samplesLength / channels;
    public float length => sampleCount / (float)frequency;
}
