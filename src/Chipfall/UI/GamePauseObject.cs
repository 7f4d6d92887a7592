using Chipfall.Engine.Scene;

namespace Chipfall.UI;

/// <summary>The game clock runs while at least one of these is enabled on an active object. (Placeholder.)</summary>
public class GamePauseObject : Component
{
}
