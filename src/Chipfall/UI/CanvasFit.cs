using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;

namespace Chipfall.UI;

/// <summary>Scales the interface by the screen's width when it is portrait and by its height when landscape.</summary>
public class CanvasFit : Component
{
    CanvasScaler scaler;

    protected override void Awake()
    {
        scaler = GetComponent<CanvasScaler>();
        Apply();
    }

    protected override void Update() => Apply();

    public static bool Landscape => Chipfall.Engine.Hosts.Host.Current is { } h && h.ScreenWidth > h.ScreenHeight;

    void Apply()
    {
        if (scaler != null) scaler.matchWidthOrHeight = Landscape ? 1f : 0f;
    }
}
