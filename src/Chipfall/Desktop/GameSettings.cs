using Chipfall.Engine;
using Chipfall.Engine.Scene;
using Chipfall.Engine.Storage;
using Chipfall.Services;
using Chipfall.Session;

namespace Chipfall.Desktop;

/// <summary>
/// The player's sound settings, kept in the preferences and applied from the first frame: music
/// and sound volume (0 to 100) and mute. The music also fades out while the window is in the
/// background and back in when it returns. No sound device is opened while nothing could be heard.
/// </summary>
public class GameSettings : Component
{
    public const string MusicKey = "Settings_Music", SoundKey = "Settings_Sound", MuteKey = "Settings_Mute";
    public const int DefaultMusic = 70, DefaultSound = 100;

    public static GameSettings? main { get => GameState.Current.Get<GameSettings>(); set => GameState.Current.Set(value); }

    /// <summary>Muted for this run only (the command line's --mute); the saved setting is left alone.</summary>
    public bool runMuted;
    /// <summary>How far the music is faded in, 0 to 1, by the window's focus.</summary>
    public float focusFade = 1f;
    public float fadeSpeed = 2f;

    float appliedMusic = -1f, appliedSound = -1f;
    bool audioWanted;

    protected override void Awake()
    {
        main = this;
        runMuted = host?.Options.Mute ?? false;
    }

    protected override void OnDestroy() { if (main == this) main = null; }

    public static int MusicVolume
    {
        get => Prefs.HasKey(MusicKey) ? Math.Clamp(Prefs.GetInt(MusicKey), 0, 100) : DefaultMusic;
        set => Prefs.SetInt(MusicKey, Math.Clamp(value, 0, 100));
    }

    public static int SoundVolume
    {
        get => Prefs.HasKey(SoundKey) ? Math.Clamp(Prefs.GetInt(SoundKey), 0, 100) : DefaultSound;
        set => Prefs.SetInt(SoundKey, Math.Clamp(value, 0, 100));
    }

    public bool Muted => runMuted || Prefs.GetInt(MuteKey) != 0;

    /// <summary>Mutes, or unmutes whatever muted it (this run's --mute included).</summary>
    public void ToggleMute()
    {
        if (Muted)
        {
            runMuted = false;
            if (host != null) host.Options.Mute = false;
            Prefs.SetInt(MuteKey, 0);
        }
        else Prefs.SetInt(MuteKey, 1);
    }

    /// <summary>True when some sound could be heard with these settings.</summary>
    public static bool Audible(bool muted, int music, int sound) => !muted && (music > 0 || sound > 0);

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    void Apply()
    {
        var host = this.host;
        if (host == null) return;
        float target = host.Input.hasFocus ? 1f : 0f;
        if (focusFade != target)
        {
            float step = fadeSpeed * Time.unscaledDeltaTime;
            focusFade = focusFade < target ? MathF.Min(target, focusFade + step) : MathF.Max(target, focusFade - step);
        }
        bool muted = Muted;
        int musicSetting = MusicVolume, soundSetting = SoundVolume;
        if (!audioWanted && Audible(muted, musicSetting, soundSetting))
        {
            audioWanted = true;
            Content.Sounds.SoundBank.MakeMusic();
            host.OpenAudio();
            // a track started before the device opened is heard from now on
            var a0 = AudioAssistant.main;
            if (a0 != null && a0.music != null && a0.music.isPlaying) a0.music.Play();
        }
        var a = AudioAssistant.main;
        if (a == null) return;
        float music = muted ? 0f : musicSetting / 100f * focusFade;
        float sound = muted ? 0f : soundSetting / 100f;
        if (music != appliedMusic)
        {
            // the cross-fade scales by musicVolume: keep its share and move the level under it
            if (a.music != null)
            {
                float old = a.musicVolume;
                a.music.volume = old > 0f ? a.music.volume / old * music : music;
            }
            a.musicVolume = music;
            appliedMusic = music;
        }
        if (sound != appliedSound && a.sfx != null)
        {
            a.sfx.volume = sound;
            appliedSound = sound;
        }
    }
}
