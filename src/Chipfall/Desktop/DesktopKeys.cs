using Chipfall.Content.Screens;
using Chipfall.Engine.Input;
using Chipfall.Engine.Scene;
using Chipfall.Session;
using Chipfall.UI;

namespace Chipfall.Desktop;

/// <summary>
/// The keys every desktop game has, read in one place so each key does one thing a frame: first
/// whatever holds the screen (a card waiting for a key), then the board cursor, then the focus of
/// the shown controls, then Esc, P, H, M, Ctrl+Q and full screen. A level in play pauses when the
/// window loses focus or is minimised; it never resumes by itself.
/// </summary>
public class DesktopKeys : Component
{
    public static DesktopKeys? main { get => GameState.Current.Get<DesktopKeys>(); set => GameState.Current.Set(value); }

    /// <summary>What Esc does on a page; a page without an entry ignores it.</summary>
    public readonly Dictionary<string, Action> back = new(StringComparer.Ordinal);
    /// <summary>Pages where a level is in play: these pause on P and on focus loss.</summary>
    public readonly HashSet<string> playPages = new(StringComparer.Ordinal);
    /// <summary>Asked first every frame; true when it took the frame's keys (a card that waits for any key).</summary>
    public Func<InputState, bool>? takesKeys;
    /// <summary>M: mutes and unmutes.</summary>
    public Action? toggleMute;
    /// <summary>Full screen changed by key; the settings keep it.</summary>
    public Action<bool>? fullscreenChanged;

    /// <summary>The offer wall's notice lies over every page and is no page itself: Esc closes it before anything else.</summary>
    public Platform.OfferWallNotice? notice;
    public BoardCursor? cursor;
    public KeyboardFocus? focus;
    bool hadFocus = true;

    protected override void Awake() => main = this;

    protected override void OnDestroy() { if (main == this) main = null; }

    static string Page => UIServer.main != null ? UIServer.main.currentPage : "";

    protected override void Update()
    {
        var host = this.host;
        if (host == null) return;
        var input = host.Input;
        FocusCheck(input);

        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        // Ctrl+Q is a close of the window: a game that asks first (unsaved work) asks here too
        if (ctrl && input.GetKeyDown(Key.Q)) { if (host.KeepOpenOnClose?.Invoke() != true) host.RequestQuit(); return; }
        if (input.GetKeyDown(Key.F11) || (alt && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))))
        {
            ToggleFullscreen();
            return;
        }
        if (takesKeys != null && takesKeys(input)) return;
        if (cursor != null && cursor.Handle(input)) return;
        if (focus != null && focus.Handle(input)) return;

        if (input.GetKeyDown(Key.Escape)) { Back(); return; }
        if (input.GetKeyDown(Key.P)) { TogglePause(); return; }
        if (input.GetKeyDown(Key.H)) { HintNow(); return; }
        if (input.GetKeyDown(Key.M)) toggleMute?.Invoke();
    }

    public void ToggleFullscreen()
    {
        var host = this.host;
        if (host == null) return;
        host.SetFullscreen(!host.Fullscreen);
        fullscreenChanged?.Invoke(host.Fullscreen);
    }

    /// <summary>Closes the top panel, or in a level pauses it.</summary>
    public void Back()
    {
        if (notice != null && notice.IsShown) { notice.Hide(); return; }
        if (back.TryGetValue(Page, out var action)) action();
    }

    public void TogglePause()
    {
        var server = UIServer.main;
        if (server == null) return;
        if (playPages.Contains(server.currentPage) && LevelInPlay) server.ShowPage(ScreensSetup.PausePage);
        else if (server.currentPage == ScreensSetup.PausePage) server.ShowPage(ScreensSetup.FieldPage);
    }

    static bool LevelInPlay => SessionAssistant.main != null && SessionAssistant.main.isPlaying;

    static void HintNow()
    {
        var s = SessionAssistant.main;
        if (s == null || !s.isPlaying || Page != ScreensSetup.FieldPage || !s.CanIWait()) return;
        s.ShowHint();
    }

    void FocusCheck(InputState input)
    {
        bool has = input.hasFocus;
        if (has == hadFocus) return;
        hadFocus = has;
        if (has) return;
        var server = UIServer.main;
        if (server != null && playPages.Contains(server.currentPage) && LevelInPlay) server.ShowPage(ScreensSetup.PausePage);
    }
}
