namespace Chipfall.Engine.Audio;

/// <summary>PCM sound: interleaved float samples in -1..1.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly float[] samples;
    public readonly int channels;
    public readonly int frequency;
    /// <summary>Set by an audio device that uploaded the clip.</summary>
    internal object? deviceHandle;

    public AudioClip(string name, float[] samples, int channels = 1, int frequency = 44100)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name;
        this.samples = samples ?? Array.Empty<float>();
        this.channels = channels;
        this.frequency = frequency;
    }

    public int sampleCount => samples.Length / channels;
    public float length => sampleCount / (float)frequency;
}
