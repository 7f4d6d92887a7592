namespace Chipfall.Engine.Audio;

/// <summary>A device for machines without sound: accepts everything, plays nothing.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    int next;
    public bool IsReal => false;
    public int Play(AudioClip clip, float volume, bool loop) => clip == null ? 0 : ++next;
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void Update() { }
    public void Close() { }
}
