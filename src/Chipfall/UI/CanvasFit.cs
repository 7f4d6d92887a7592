using Chipfall.Engine.Hosts;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;

namespace Chipfall.UI;

/// <summary>
/// Keeps the whole reference area of a canvas on screen whatever the window's shape: a screen
/// wider than the reference follows its height, a narrower one its width.
/// </summary>
public class CanvasFit : Component
{
    CanvasScaler? scaler;

    protected override void Awake()
    {
        scaler = GetComponent<CanvasScaler>();
        Fit();
    }

    protected override void Update() => Fit();

    public static bool Landscape => Host.Current is { } h && h.ScreenWidth > h.ScreenHeight;

    void Fit()
    {
        var h = Host.Current;
        if (scaler == null || h == null || h.ScreenWidth <= 0 || h.ScreenHeight <= 0) return;
        var r = scaler.referenceResolution;
        scaler.matchWidthOrHeight = h.ScreenWidth * r.Y > h.ScreenHeight * r.X ? 1f : 0f;
    }
}
