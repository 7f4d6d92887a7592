using Chipfall.Board;
using Chipfall.Engine.Scene;

namespace Chipfall.UI;

/// <summary>A level on the level map; starts its level. (Placeholder.)</summary>
public class LevelButton : Component
{
    public static List<LevelButton> all = new();
    public LevelProfile profile;

    /// <summary>Starts the button's level without the lock guard.</summary>
    public void LoadLevel() { }

    public static void ResetStatics() => all = new();
}
