using Chipfall.Engine.Hosts;

namespace Chipfall.Engine;

/// <summary>Process-wide facts the host sets: the editor flag, the data folder, quitting.</summary>
public static class Application
{
    /// <summary>True only when the game was started with --editor.</summary>
    public static bool isEditor => Host.Current?.Options.Editor ?? false;

    public static string? dataPath => Host.Current?.Options.DataDir;

    public static void Quit() => Host.Current?.RequestQuit();
}
