using Chipfall.Engine.Desktop;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Input;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Xunit;

namespace Chipfall.Engine.Tests;

/// <summary>
/// What another client of the X server does to the window: input events sent all at once, so
/// they reach the game within one poll, and a window laid over it and taken away again.
/// </summary>
[Collection("desktop window")]
public class WindowInputTests
{
    const int W = 320, H = 480;

    sealed class EdgeLog : Component
    {
        public readonly List<string> seen = new();
        protected internal override void Update()
        {
            var host = this.host;
            if (host == null) return;
            var input = host.Input;
            if (input.GetMouseButtonDown(0)) seen.Add("press");
            if (input.GetMouseButtonUp(0)) seen.Add("release");
            if (input.GetKeyDown(Key.A)) seen.Add("A down");
            if (input.GetKeyUp(Key.A)) seen.Add("A up");
        }
    }

    sealed class ChordLog : Component
    {
        public readonly List<string> seen = new();
        protected internal override void Update()
        {
            var host = this.host;
            if (host == null) return;
            var input = host.Input;
            string mods = (input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl) ? "ctrl+" : "")
                + (input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt) ? "alt+" : "")
                + (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? "shift+" : "");
            if (input.GetKeyDown(Key.Enter)) seen.Add(mods + "Enter");
            if (input.GetKeyDown(Key.Q)) seen.Add(mods + "Q");
            if (input.GetKeyDown(Key.Tab)) seen.Add(mods + "Tab");
        }
    }

    static DesktopHost Open(Color background)
    {
        var host = new DesktopHost(new HostOptions { Seed = 7, ScreenWidth = W, ScreenHeight = H, Mute = true, EchoLog = false });
        host.TargetFps = 0; // one step a frame, and a poll after each
        new GameObject("Main Camera").AddComponent<Camera>().backgroundColor = background;
        return host;
    }

    [DesktopHostTests.DisplayFact]
    public void AClickAndAKeyTapWithinOnePollAreEachSeenAsAPressAndARelease()
    {
        using var host = Open(Color.black);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().matchWidthOrHeight = 0f;
        var b = RectTransform.Create("Button", canvas.GetComponent<RectTransform>());
        b.sizeDelta = new(300, 200); // about 90 x 60 pixels about the window's centre
        b.gameObject.AddComponent<UIImage>();
        int clicks = 0;
        b.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        var log = new GameObject("log").AddComponent<EdgeLog>();
        host.Run(() => host.FramesRun < 3);

        using var x = new XClient();
        var window = X11Calls.FindWindow(x.Display, "Chipfall");
        Assert.NotEqual(IntPtr.Zero, window);
        x.Move(window, W / 2, H / 2);
        x.Button(window, W / 2, H / 2, true);
        x.Button(window, W / 2, H / 2, false);
        x.Key(window, 'a', true);
        x.Key(window, 'a', false);
        x.Sync();
        host.Run(() => host.FramesRun < 10);

        Assert.Equal(new[] { "press", "release", "A down", "A up" }, log.seen);
        Assert.Equal(1, clicks);
        Assert.True(GlfwHooks.Installed);
    }

    const ulong AltL = 0xffe9, ControlL = 0xffe3, ShiftL = 0xffe1, Return = 0xff0d, Tab = 0xff09;
    const uint ShiftMask = 1, ControlMask = 4, AltMask = 8;

    /// <summary>
    /// Chords as xdotool sends them, all within one poll and with the modifier let go before the
    /// key: each key still goes down with its modifier, which the event itself names.
    /// </summary>
    [DesktopHostTests.DisplayFact]
    public void AChordSentAsOneEventKeepsItsModifier()
    {
        using var host = Open(Color.black);
        var log = new GameObject("log").AddComponent<ChordLog>();
        host.Run(() => host.FramesRun < 3);

        using var x = new XClient();
        var window = X11Calls.FindWindow(x.Display, "Chipfall");
        Assert.NotEqual(IntPtr.Zero, window);
        foreach (var (modifier, mask, key) in new[] { (AltL, AltMask, Return), (ControlL, ControlMask, (ulong)'q'), (ShiftL, ShiftMask, Tab) })
        {
            x.Key(window, modifier, true);
            x.Key(window, key, true, mask);
            x.Key(window, modifier, false, mask);
            x.Key(window, key, false);
        }
        // alt held since before the window had the focus: only the event knows
        x.Key(window, Return, true, AltMask);
        x.Key(window, Return, false, AltMask);
        x.Key(window, Return, true);
        x.Key(window, Return, false);
        x.Sync();
        host.Run(() => host.FramesRun < 30);

        Assert.Equal(new[] { "alt+Enter", "ctrl+Q", "shift+Tab", "alt+Enter", "Enter" }, log.seen);
    }

    /// <summary>A window manager's own full-screen key: the host says what is so, and leaving full screen leaves the window manager's.</summary>
    [DesktopHostTests.DisplayFact]
    public void TheWindowManagersFullScreenIsTheHosts()
    {
        using var host = Open(Color.black);
        host.Run(() => host.FramesRun < 3);
        using var x = new XClient();
        var window = X11Calls.FindWindow(x.Display, "Chipfall");
        Assert.NotEqual(IntPtr.Zero, window);

        x.WindowManagerFullscreen(window, true, 800, 600);
        host.Run(() => host.FramesRun < 12);
        Assert.Equal((800, 600), (host.ScreenWidth, host.ScreenHeight));
        Assert.True(host.Fullscreen);

        x.WindowManagerFullscreen(window, false, W, H);
        host.Run(() => host.FramesRun < 24);
        Assert.False(host.Fullscreen);

        // the game's own full screen and back, with no window manager's in the way
        host.SetFullscreen(true);
        host.Run(() => host.FramesRun < 36);
        Assert.True(host.Fullscreen);
        host.SetFullscreen(false);
        host.Run(() => host.FramesRun < 48);
        Assert.False(host.Fullscreen);
        Assert.Equal((W, H), (host.ScreenWidth, host.ScreenHeight));
    }

    [DesktopHostTests.DisplayFact]
    public void APartOfTheWindowUncoveredShowsTheFrameAtOnce()
    {
        var blue = new Color(0, 0, 1, 1);
        using var host = Open(blue);
        host.Run(() => host.FramesRun < 3);
        using var x = new XClient();
        var window = X11Calls.FindWindow(x.Display, "Chipfall");
        Assert.NotEqual(IntPtr.Zero, window);
        Assert.Equal(0x0000FFu, x.Pixel(window, 60, 60));

        var cover = x.Cover(window, 40, 40, 100, 100, 0x00FF00);
        x.Sync();
        // nothing in the scene changes, so nothing is shown again
        host.Run(() => host.FramesRun < 6);
        x.Uncover(cover);
        x.Sync();
        host.Run(() => host.FramesRun < 9);
        Assert.Equal(0x0000FFu, x.Pixel(window, 60, 60));
    }
}
