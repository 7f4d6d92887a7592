using Chipfall.Engine.Audio;
using Raylib_cs;

namespace Chipfall.Engine.Desktop;

/// <summary>
/// Sound through raylib's audio device. Each clip becomes a raylib Sound on first use; a clip
/// heard several times at once plays on aliases of it (a few per clip, the oldest voice is taken
/// over past that). Loops are replayed from Update, since raylib sounds do not loop.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    const int MaxVoicesPerClip = 6;

    sealed class ClipSounds
    {
        public AudioClip clip = null!;
        public Sound sound;
        public readonly List<Voice> voices = new(2);
    }

    sealed class Voice
    {
        public Sound sound;
        public bool alias;
        public int id;
        public bool loop;
    }

    readonly List<ClipSounds> loaded = new();
    readonly Dictionary<int, Voice> byId = new();
    readonly List<Voice> looping = new();
    int nextId;
    bool open;

    RaylibAudioDevice() { open = true; }

    /// <summary>Opens raylib's device, or gives a silent device when no sound output opens.</summary>
    public static IAudioDevice Open(bool mute)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No sound device could be opened; the game plays silently");
            return new NullAudioDevice();
        }
        Raylib.SetMasterVolume(mute ? 0f : 1f);
        return new RaylibAudioDevice();
    }

    public bool IsReal => true;

    /// <summary>Clips give up their samples once raylib has its own copy (the game's own window, where nothing reads them again).</summary>
    public bool ReleaseSamples { get; set; }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!open || clip == null || clip.sampleCount == 0) return 0;
        var cs = SoundsOf(clip);
        if (cs == null) return 0;
        var v = FreeVoice(cs);
        if (v.id != 0) Release(v);
        v.id = ++nextId;
        if (v.id <= 0) v.id = nextId = 1;
        v.loop = loop;
        byId[v.id] = v;
        if (loop) looping.Add(v);
        Raylib.SetSoundVolume(v.sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(v.sound);
        return v.id;
    }

    Voice FreeVoice(ClipSounds cs)
    {
        var voices = cs.voices;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.id == 0 || (!v.loop && !Raylib.IsSoundPlaying(v.sound))) return v;
        }
        if (voices.Count < MaxVoicesPerClip)
        {
            var v = new Voice { sound = voices.Count == 0 ? cs.sound : Raylib.LoadSoundAlias(cs.sound), alias = voices.Count > 0 };
            voices.Add(v);
            return v;
        }
        // all busy: the voice started longest ago gives way
        var oldest = voices[0];
        for (int i = 1; i < voices.Count; i++) if (voices[i].id < oldest.id) oldest = voices[i];
        Raylib.StopSound(oldest.sound);
        return oldest;
    }

    void Release(Voice v)
    {
        byId.Remove(v.id);
        if (v.loop) looping.Remove(v);
        v.id = 0;
        v.loop = false;
    }

    unsafe ClipSounds? SoundsOf(AudioClip clip)
    {
        if (clip.deviceHandle is ClipSounds known) return known;
        if (!clip.HasSamples) return null; // given up to a device closed since
        Sound sound;
        fixed (short* p = clip.pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.sampleCount, // raylib counts frames here
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = (uint)clip.channels,
                Data = p,
            };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        if (sound.FrameCount == 0)
        {
            Log.Warning($"Sound {clip.name} could not be loaded");
            return null;
        }
        var cs = new ClipSounds { clip = clip, sound = sound };
        clip.deviceHandle = cs;
        loaded.Add(cs);
        if (ReleaseSamples) clip.ReleaseSamples();
        return cs;
    }

    public void Stop(int voice)
    {
        if (!byId.TryGetValue(voice, out var v)) return;
        Raylib.StopSound(v.sound);
        Release(v);
    }

    public void SetVolume(int voice, float volume)
    {
        if (byId.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.sound, Math.Clamp(volume, 0f, 1f));
    }

    public void Update()
    {
        for (int i = 0; i < looping.Count; i++)
            if (!Raylib.IsSoundPlaying(looping[i].sound)) Raylib.PlaySound(looping[i].sound);
    }

    public void Close()
    {
        if (!open) return;
        open = false;
        foreach (var cs in loaded)
        {
            foreach (var v in cs.voices)
            {
                Raylib.StopSound(v.sound);
                if (v.alias) Raylib.UnloadSoundAlias(v.sound);
            }
            Raylib.UnloadSound(cs.sound);
            if (cs.clip.deviceHandle == cs) cs.clip.deviceHandle = null;
        }
        loaded.Clear();
        byId.Clear();
        looping.Clear();
        Raylib.CloseAudioDevice();
    }
}
