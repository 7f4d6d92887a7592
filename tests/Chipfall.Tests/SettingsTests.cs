// not yet annotated for nulls: its types read as oblivious until it is
#nullable disable
using Chipfall.Desktop;
using Chipfall.Engine.Input;
using Chipfall.Engine.Storage;
using Chipfall.Engine.UI;
using Chipfall.Services;
using Xunit;

namespace Chipfall.Tests;

public class SettingsTests
{
    [Fact]
    public void Volumes_mute_and_full_screen_are_kept_and_applied_at_the_next_start()
    {
        using var f = new GameFixture();
        f.Click("SettingsButton");
        Assert.Equal("Settings", f.Page);
        f.Find("MusicSlider").GetComponent<Slider>().value = 40;
        f.Find("SoundSlider").GetComponent<Slider>().value = 25;
        f.Click("FullScreenButton");
        Assert.True(f.host.Fullscreen);
        f.Click("DoneButton");
        Assert.Equal("LevelList", f.Page);

        f.Restart();
        Assert.Equal((40, 25), (GameSettings.MusicVolume, GameSettings.SoundVolume));
        Assert.Equal(0.25f, Running.Audio.sfx.volume, 3);
        Assert.Equal(0.40f, Running.Audio.musicVolume, 3);

        f.Tap(Key.M);
        f.Restart();
        Assert.True(Running.Settings.Muted);
        Assert.Equal(0f, Running.Audio.sfx.volume);
        Assert.Equal(0f, Running.Audio.musicVolume);
        f.Tap(Key.M);
        Assert.False(Running.Settings.Muted);
        Assert.Equal(0.25f, Running.Audio.sfx.volume, 3);
    }

    /// <summary>The buttons say what is so when the panel opens, whatever changed it: a key, the saved setting or the window manager.</summary>
    [Fact]
    public void The_panel_shows_the_real_state_on_every_open()
    {
        using var f = new GameFixture();
        string Caption(string button) => f.Find(button).GetComponentInChildren<Text>().text;
        void Open()
        {
            f.Click("SettingsButton");
            Assert.Equal("Settings", f.Page);
        }
        void Close() => f.Click("DoneButton");

        Open();
        Assert.Equal(("Sound: on", "Full screen: off"), (Caption("MuteButton"), Caption("FullScreenButton")));
        Close();
        f.Tap(Key.F11);
        f.Tap(Key.M);
        Open();
        Assert.Equal(("Sound: off", "Full screen: on"), (Caption("MuteButton"), Caption("FullScreenButton")));
        // pressing the button changes what it says it changes
        f.Click("FullScreenButton");
        Assert.False(f.host.Fullscreen);
        Assert.Equal("Full screen: off", Caption("FullScreenButton"));
        Close();

        // mute saved by M, and a new run
        f.Restart();
        Open();
        Assert.Equal("Sound: off", Caption("MuteButton"));
        f.Click("MuteButton");
        Assert.False(Running.Settings.Muted);
        Assert.Equal("Sound: on", Caption("MuteButton"));
        Close();

        // the window manager puts the window in full screen, the game did not ask
        f.host.FullscreenFromOutside(true);
        Open();
        Assert.Equal("Full screen: on", Caption("FullScreenButton"));
    }

    [Theory]
    [InlineData(70, 100, false, false, true)]
    [InlineData(0, 0, false, false, false)]   // nothing could be heard: no device
    [InlineData(0, 30, false, false, true)]
    [InlineData(70, 100, true, false, false)] // muted in the settings
    [InlineData(70, 100, false, true, false)] // --mute, for this run
    public void No_sound_device_is_asked_for_while_nothing_could_be_heard(int music, int sound, bool muted, bool runMute, bool opens)
    {
        // The fixture has already started once with its defaults, so the row's values are written
        // to Prefs and mute is set first, and Restart then launches with them. One audible channel
        // is enough to need a device, as the row with music 0 and sound 30 shows.
        using var f = new GameFixture();
        Prefs.SetInt(GameSettings.MusicKey, music);
        Prefs.SetInt(GameSettings.SoundKey, sound);
        Prefs.SetInt(GameSettings.MuteKey, muted ? 1 : 0);
        f.mute = runMute;
        f.Restart();
        f.host.Step(3);
        Assert.Equal(opens, f.host.AudioRequested);
        // Only the row with the run's own mute goes on, to show that this mute was not saved and
        // that a key tap asks for the device after all.
        if (!runMute) return;
        // --mute holds for the run only: the settings still say sound on, and M brings it back
        Assert.Equal(0, Prefs.GetInt(GameSettings.MuteKey));
        f.Tap(Key.M);
        Assert.True(f.host.AudioRequested);
    }

    [Fact]
    public void The_music_fades_while_the_window_is_in_the_background()
    {
        using var f = new GameFixture();
        float full = Running.Audio.musicVolume;
        Assert.True(full > 0);
        f.host.Input.Focus(false);
        f.host.StepSeconds(1f);
        Assert.Equal(0f, Running.Audio.musicVolume);
        f.host.Input.Focus(true);
        f.host.StepSeconds(1f);
        Assert.Equal(full, Running.Audio.musicVolume, 3);
    }

    [Fact]
    public void Reset_progress_asks_first_and_keeps_the_settings()
    {
        using var f = new GameFixture();
        Prefs.SetInt("Complete_1", 1);
        Prefs.SetInt("Best_Score_1", 500);
        GameSettings.MusicVolume = 33;
        f.Click("SettingsButton");
        var settings = f.Find("Settings");
        f.Click("ResetProgressButton");
        Assert.Equal("ResetProgress", f.Page);
        // the question takes the panel's place: one box on screen, not one over the other
        Assert.False(settings.activeSelf);
        Assert.True(f.Find("LevelList").activeSelf);
        f.Click("KeepmyprogressButton");
        Assert.Equal("Settings", f.Page);
        Assert.Equal(1, Prefs.GetInt("Complete_1"));

        f.Click("ResetProgressButton");
        f.Tap(Key.Escape);
        Assert.Equal("Settings", f.Page);
        Assert.Equal(1, Prefs.GetInt("Complete_1"));

        f.Click("ResetProgressButton");
        f.Click("ResetButton");
        Assert.Equal("LevelList", f.Page);
        Assert.Equal(0, Prefs.GetInt("Complete_1"));
        Assert.Equal(0, Prefs.GetInt("Best_Score_1"));
        Assert.Equal(33, GameSettings.MusicVolume);
    }
}
