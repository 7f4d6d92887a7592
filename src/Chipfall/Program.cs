using Chipfall.Cli;

namespace Chipfall;

/// <summary>The player's executable: the game and the level checker. The lab and the benchmarks are in the tools.</summary>
public static class Program
{
    public static int Main(string[] args) => new CommandLine().Invoke(args, Console.Out, Console.Error);
}
