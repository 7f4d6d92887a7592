using Chipfall.Engine.Hosts;
using Chipfall.Engine.Scene;

namespace Chipfall.Engine.Audio;

/// <summary>
/// Plays clips on the host's device. isPlaying follows the clip's length in real time, with or
/// without a real device, so game logic behaves the same headless.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;
    public bool mute;
    float vol = 1f;
    int voice;
    double endsAt = double.NegativeInfinity;

    readonly List<(int voice, double endsAt)> shots = new();

    public float volume
    {
        get => vol;
        set
        {
            vol = Math.Clamp(value, 0f, 1f);
            if (voice != 0) Device?.SetVolume(voice, Effective(vol));
        }
    }

    static IAudioDevice? Device => Host.Current?.Audio;
    static double Now => Host.Current?.Clock.unscaledTime ?? 0;
    float Effective(float v) => mute || (Host.Current?.Options.Mute ?? false) ? 0f : v;

    public bool isPlaying => clip != null && voice != 0 && (loop || Now < endsAt);

    protected internal override void Awake() { if (playOnAwake) Play(); }

    public void Play()
    {
        Stop();
        if (clip == null) return;
        voice = Device?.Play(clip, Effective(vol), loop) ?? 0;
        if (voice == 0) voice = -1; // playing without a device still counts
        endsAt = Now + clip.length;
        Host.Current?.RecordAudio(clip, false);
    }

    public void Stop()
    {
        if (voice > 0) Device?.Stop(voice);
        voice = 0;
        endsAt = double.NegativeInfinity;
    }

    /// <summary>Plays a clip over whatever this source plays, without replacing it.</summary>
    public void PlayOneShot(AudioClip shot, float volumeScale = 1f)
    {
        if (shot == null) return;
        int v = Device?.Play(shot, Effective(vol * volumeScale), false) ?? 0;
        Host.Current?.RecordAudio(shot, true);
        double now = Now;
        for (int i = shots.Count - 1; i >= 0; i--) if (shots[i].endsAt <= now) shots.RemoveAt(i);
        if (v > 0) shots.Add((v, now + shot.length));
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy()
    {
        Stop();
        foreach (var s in shots) Device?.Stop(s.voice);
        shots.Clear();
    }
}
