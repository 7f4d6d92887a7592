/*
 * Checks how a window's place and size outlive a run, in three stages: the fit of a rectangle
 * against a fixed pair of displays, the round trip through preferences, and a real window. The
 * last stage opens four hosts in turn on one data directory, each disposed before the next opens,
 * so what a host finds was left by those before it.
 */
using Chipfall.Engine.Desktop;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Storage;
using Xunit;
using Raylib = Raylib_cs.Raylib;

namespace Chipfall.Engine.Tests;

[Collection("desktop window")]
public class WindowPlacementTests
{
    /// <summary>
    /// Each entry is left, top, width, height. The second display spans x 1920 to 4480 and is 360
    /// taller than the first, so a fit depends on which display holds the rectangle.
    /// </summary>
    static readonly (int, int, int, int)[] TwoDisplays = { (0, 0, 1920, 1080), (1920, 0, 2560, 1440) };

    [Theory]
    [InlineData(100, 100, 540, 960, true)]
    [InlineData(2000, 200, 1200, 700, true)]      // on the second display
    [InlineData(1800, 100, 540, 960, false)]      // across the seam
    [InlineData(5000, 100, 540, 960, false)]      // a display that was unplugged
    [InlineData(0, 0, 1920, 1200, false)]         // taller than the first, and not on the second
    [InlineData(int.MaxValue, 100, 540, 960, false)] // a damaged save: the right edge would wrap round to a small number
    [InlineData(100, int.MaxValue - 10, 540, 960, false)]
    public void A_kept_place_is_used_only_where_a_display_holds_all_of_it(int x, int y, int w, int h, bool fits)
    {
        var p = new WindowPlacement { x = x, y = y, width = w, height = h };
        Assert.Equal(fits, p.FitsOn(TwoDisplays));
    }

    [Fact]
    public void A_placement_survives_the_preferences_and_nonsense_is_dropped()
    {
        var prefs = new Preferences();
        Assert.Null(WindowPlacement.Load(prefs));
        new WindowPlacement { x = 10, y = 20, width = 800, height = 600, fullscreen = true }.Save(prefs);
        var back = WindowPlacement.Load(prefs);
        Assert.NotNull(back);
        Assert.Equal((10, 20, 800, 600, true), (back.x, back.y, back.width, back.height, back.fullscreen));
        // Only the width is spoilt; the other stored values remain good, yet the whole placement
        // must come back as null.
        prefs.SetInt(WindowPlacement.WidthKey, 3);
        Assert.Null(WindowPlacement.Load(prefs));
    }

    [DesktopHostTests.DisplayFact]
    public void The_window_opens_where_and_as_large_as_the_last_run_left_it()
    {
        using var hold = new XServerHold();
        string dir = Directory.CreateTempSubdirectory("chipfall-window-").FullName;
        try
        {
            // The 400 x 500 asked for differs from the 360 x 420 set below, so the size found on
            // opening tells which of the two won.
            HostOptions Options(bool given = false) => new()
            {
                Mute = true, EchoLog = false, DataDir = dir, KeepWindow = true, WindowGiven = given, ScreenWidth = 400, ScreenHeight = 500,
            };
            using (var host = new DesktopHost(Options()))
            {
                Raylib.SetWindowSize(360, 420);
                Raylib.SetWindowPosition(30, 40);
                host.Run(() => host.FramesRun < 5);
            }
            using (var host = new DesktopHost(Options()))
            {
                Assert.Equal((360, 420), (host.ScreenWidth, host.ScreenHeight));
                var at = Raylib.GetWindowPosition();
                Assert.Equal((30, 40), ((int)at.X, (int)at.Y));
                Assert.False(host.AudioRequested);
            }
            // a size from the command line is for that run: the kept one stays
            using (var host = new DesktopHost(Options(given: true))) Assert.Equal((400, 500), (host.ScreenWidth, host.ScreenHeight));
            // Opening at 360 x 420 again proves the run before it did not store its own 400 x 500.
            using (var host = new DesktopHost(Options())) Assert.Equal((360, 420), (host.ScreenWidth, host.ScreenHeight));
        }
        finally { Directory.Delete(dir, true); }
    }
}
