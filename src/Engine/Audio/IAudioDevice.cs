namespace Chipfall.Engine.Audio;

/// <summary>Where sound goes: raylib's device on the desktop, or nothing.</summary>
public interface IAudioDevice
{
    bool IsReal { get; }
    /// <summary>Starts a voice and returns its handle (0 when nothing plays).</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    /// <summary>Called once a frame so a device can refill its streams.</summary>
    void Update();
    void Close();
}
