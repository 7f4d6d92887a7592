/*
 * Keeps the sliders, value texts and button captions in step with GameSettings and the host
 * window. Slider listeners write the volumes, and Refresh, run on enabling and then on each
 * update, reads them back, so a change made elsewhere also shows. The shown fields hold what was
 * last written, so texts are set only on a difference. ResetProgress wipes the stored progress but
 * carries the preferences listed in Kept across the wipe.
 */
using System.Globalization;
using Chipfall.Content.Screens;
using Chipfall.Economy;
using Chipfall.Engine.Scene;
using Chipfall.Engine.Storage;
using Chipfall.Engine.UI;
using Chipfall.Session;
using Chipfall.UI;

namespace Chipfall.Desktop;

/// <summary>
/// The settings panel's behaviour: the sliders write the volumes as they move, the buttons show
/// what they will change, and Done goes back to the screen the panel was opened from.
/// </summary>
public class SettingsPanel : Component
{
    public Slider? musicSlider, soundSlider;
    public Text? musicValue, soundValue;
    public Button? muteButton, fullButton;
    /// <summary>Where Done goes: the page shown before the settings.</summary>
    public string returnPage = LevelMapScreen.PanelName;

    /// <summary>
    /// -1 means nothing written yet: mute and full screen are only 0 or 1, so the next Refresh must
    /// write their captions.
    /// </summary>
    int shownMusic = -1, shownSound = -1;
    int shownMute = -1, shownFull = -1;
    bool wired;

    protected override void OnEnable()
    {
        // Coming back from the confirm page leaves returnPage alone; otherwise Done would lead to
        // the confirmation instead of the page before the settings.
        var server = UIServer.main;
        if (server != null && server.previousPage != SettingsScreen.ConfirmPage && server.previousPage.Length > 0
            && server.currentPage == SettingsScreen.PageName)
            returnPage = server.previousPage;
        // The panel can be enabled many times, but the listeners must be added once, and only when
        // both sliders are present.
        if (!wired && musicSlider != null && soundSlider != null)
        {
            wired = true;
            // MathF.Round takes halves to the even neighbour, so a slider at 62.5 hands over 62.
            musicSlider?.onValueChanged.AddListener(v => GameSettings.MusicVolume = (int)MathF.Round(v));
            soundSlider?.onValueChanged.AddListener(v => GameSettings.SoundVolume = (int)MathF.Round(v));
        }
        musicSlider?.SetValueWithoutNotify(GameSettings.MusicVolume);
        soundSlider?.SetValueWithoutNotify(GameSettings.SoundVolume);
        shownMusic = shownSound = shownMute = shownFull = -1;
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        var ci = CultureInfo.InvariantCulture;
        int m = GameSettings.MusicVolume, s = GameSettings.SoundVolume;
        // Moving the slider without notifying keeps this read-back from calling the listener that
        // writes the volume.
        if (m != shownMusic && musicValue != null) { shownMusic = m; musicValue.text = m.ToString(ci); musicSlider?.SetValueWithoutNotify(m); }
        if (s != shownSound && soundValue != null) { shownSound = s; soundValue.text = s.ToString(ci); soundSlider?.SetValueWithoutNotify(s); }
        int mute = GameSettings.main != null && GameSettings.main.Muted ? 1 : 0;
        if (mute != shownMute) { shownMute = mute; SetCaption(muteButton, mute == 1 ? "Sound: off" : "Sound: on"); }
        var host = this.host;
        // Without a host shownFull stays as it was, so the full screen caption is tried again on
        // the next update.
        if (host == null) return;
        int full = host.Fullscreen ? 1 : 0;
        if (full != shownFull) { shownFull = full; SetCaption(fullButton, full == 1 ? "Full screen: on" : "Full screen: off"); }
    }

    static void SetCaption(Button? b, string text)
    {
        // the panel's children may not count as active yet while it is being enabled
        var t = b != null ? b.GetComponentInChildren<Text>(includeInactive: true) : null;
        if (t != null) t.text = text;
    }

    public void ToggleMute() => GameSettings.main?.ToggleMute();

    public void ToggleFullscreen()
    {
        if (DesktopKeys.main != null) DesktopKeys.main.ToggleFullscreen();
        else if (host != null) host.SetFullscreen(!host.Fullscreen);
    }

    public void Done() => UIServer.main?.ShowPage(returnPage);

    /// <summary>Back to a fresh start: progress, items and seeds go; the settings and the window stay.</summary>
    public void ResetProgress()
    {
        // The values must be read before the wipe, since both branches below end in DeleteAll. A
        // key that was not set is skipped and stays absent.
        var prefs = Prefs.Current;
        var kept = new List<(string, int)>();
        foreach (var key in Kept)
            if (prefs.HasKey(key)) kept.Add((key, prefs.GetInt(key)));
        // ClearData also takes the seeds and items out of the inventory before deleting the
        // preferences.
        if (PruvelStoreAssistant.main != null) PruvelStoreAssistant.main.ClearData();
        else prefs.DeleteAll();
        foreach (var (key, value) in kept) prefs.SetInt(key, value);
        returnPage = LevelMapScreen.PanelName;
        var s = SessionAssistant.main;
        // Only a level in play, with its profile and field present, is left through Quit;
        // otherwise the map is shown directly.
        if (s != null && s.isPlaying && Board.LevelProfile.main != null && Board.FieldAssistant.main?.field != null) SessionCommands.Quit();
        else UIServer.main?.ShowPage(LevelMapScreen.PanelName);
    }

    static readonly string[] Kept =
    {
        GameSettings.MusicKey, GameSettings.SoundKey, GameSettings.MuteKey,
        "Window_X", "Window_Y", "Window_W", "Window_H", "Window_Full",
    };
}
