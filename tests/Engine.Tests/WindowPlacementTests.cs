using Chipfall.Engine.Desktop;
using Chipfall.Engine.Storage;
using Xunit;

namespace Chipfall.Engine.Tests;

public class WindowPlacementTests
{
    static readonly (int, int, int, int)[] TwoDisplays = { (0, 0, 1920, 1080), (1920, 0, 2560, 1440) };

    [Theory]
    [InlineData(100, 100, 540, 960, true)]
    [InlineData(2000, 200, 1200, 700, true)]      // on the second display
    [InlineData(1800, 100, 540, 960, false)]      // across the seam
    [InlineData(5000, 100, 540, 960, false)]      // a display that was unplugged
    [InlineData(0, 0, 1920, 1200, false)]         // taller than the first, and not on the second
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
        Assert.Equal((10, 20, 800, 600, true), (back.x, back.y, back.width, back.height, back.fullscreen));
        prefs.SetInt(WindowPlacement.WidthKey, 3);
        Assert.Null(WindowPlacement.Load(prefs));
    }
}
