namespace Chipfall.Cli;

/// <summary>What the command line asks the executable to do.</summary>
public enum Command
{
    Play,
    Help,
    Bench,
    Levels,
    /// <summary>The arguments were not understood; <see cref="LaunchOptions.error"/> says why.</summary>
    Invalid,
}
