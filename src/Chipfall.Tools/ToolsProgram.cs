using Chipfall.Cli;

namespace Chipfall;

/// <summary>
/// The makers' executable: every command the game has, plus the lab and the benchmarks.
/// </summary>
public static class ToolsProgram
{
    public static int Main(string[] args) => ToolsCommandLine.Build(args).Invoke(args, Console.Out, Console.Error);
}
