using Chipfall.Engine.Storage;

namespace Chipfall.Engine.Desktop;

/// <summary>
/// Where the window was and how big, and whether it filled the screen, as kept in the
/// preferences between runs. A place that no longer fits any display is not used.
/// </summary>
public sealed class WindowPlacement
{
    public const string XKey = "Window_X", YKey = "Window_Y", WidthKey = "Window_W", HeightKey = "Window_H", FullKey = "Window_Full";

    public int x, y, width, height;
    public bool fullscreen;

    /// <summary>The kept placement, or null when none was kept or it makes no sense.</summary>
    public static WindowPlacement? Load(Preferences? prefs)
    {
        if (prefs == null || !prefs.HasKey(WidthKey) || !prefs.HasKey(HeightKey)) return null;
        var p = new WindowPlacement
        {
            x = prefs.GetInt(XKey), y = prefs.GetInt(YKey),
            width = prefs.GetInt(WidthKey), height = prefs.GetInt(HeightKey),
            fullscreen = prefs.GetInt(FullKey) != 0,
        };
        return p.width >= 160 && p.height >= 160 && p.width <= 16384 && p.height <= 16384 ? p : null;
    }

    public void Save(Preferences prefs)
    {
        if (prefs == null) return;
        prefs.SetInt(XKey, x);
        prefs.SetInt(YKey, y);
        prefs.SetInt(WidthKey, width);
        prefs.SetInt(HeightKey, height);
        prefs.SetInt(FullKey, fullscreen ? 1 : 0);
    }

    /// <summary>True when the whole window lies on one of the displays (x, y, width, height each).</summary>
    public bool FitsOn(IReadOnlyList<(int x, int y, int width, int height)> displays)
    {
        for (int i = 0; i < displays.Count; i++)
        {
            var d = displays[i];
            // in long: a kept place near int.MaxValue must not wrap round onto a display
            if (x >= d.x && y >= d.y && (long)x + width <= (long)d.x + d.width && (long)y + height <= (long)d.y + d.height) return true;
        }
        return false;
    }
}
