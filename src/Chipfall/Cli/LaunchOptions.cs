namespace Chipfall.Cli;

/// <summary>The parsed command line. Unset numbers stay null so defaults are decided in one place.</summary>
public sealed class LaunchOptions
{
    public Command command = Command.Play;
    /// <summary>The one-line reason when <see cref="command"/> is Invalid.</summary>
    public string? error;

    public int? level;
    public int? seed;
    public string? dataDir;
    public int? windowWidth, windowHeight;
    public bool fullscreen;
    public bool mute;
    public bool editor;
    public int? frames;
    public string? screenshot;
    /// <summary>A replay to watch instead of playing.</summary>
    public string? replay;
    /// <summary>How many times real speed a replay plays at.</summary>
    public double? speed;
    /// <summary>The folder the levels are read from; null for the shipped ones.</summary>
    public string? levelsDir;
    /// <summary>What the makers' tools add to the game they start; never set from the command line, null in the player's game.</summary>
    public IGameExtension? extension;
}
