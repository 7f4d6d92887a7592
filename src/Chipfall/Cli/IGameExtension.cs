using Chipfall.Content;

namespace Chipfall.Cli;

/// <summary>
/// The makers' tools hook into a game they start through this (the level editor); the game
/// itself never knows what is added, and the player's game has none.
/// </summary>
public interface IGameExtension
{
    /// <summary>The scene is built (the map, the pages, the board builder), its first frame not yet run.</summary>
    void Built(GameScene game, LevelLibrary library);

    /// <summary>The window is about to close; a last chance to let go of what the extension holds.</summary>
    void Closing();
}
