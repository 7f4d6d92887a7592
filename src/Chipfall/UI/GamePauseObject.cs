using Chipfall.Engine.Scene;
using Chipfall.Session;

namespace Chipfall.UI;

/// <summary>The game clock runs while at least one of these is enabled on an active object.</summary>
public class GamePauseObject : Component
{
    public static int activeObjectsCount { get => GameState.Current.pauseObjects; set => GameState.Current.pauseObjects = value; }

    protected override void OnEnable()
    {
        activeObjectsCount++;
        Apply();
    }

    protected override void OnDisable()
    {
        activeObjectsCount--;
        Apply();
    }

    static void Apply() => UIServer.main?.SetPause(activeObjectsCount == 0);
}
