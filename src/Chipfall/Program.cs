using Chipfall.Cli;

namespace Chipfall;

/// <summary>The player's executable: the game and the level checker. The lab and the benchmarks are in the tools.</summary>
public static class Program
{
    public static int Main(string[] args) => Run(CommandLine.Parse(args));

    public static int Run(LaunchOptions o)
    {
        switch (o.command)
        {
            case Command.Help:
                Console.Write(CommandLine.Usage);
                return 0;
            case Command.Invalid:
                Console.Error.WriteLine("chipfall: " + o.error);
                Console.Error.Write(CommandLine.Usage);
                return 2;
            case Command.Bench:
                return InTools("bench");
            case Command.Levels:
                return Levels(o.rest, "levels check");
            default:
                return new GameLauncher(o).Run();
        }
    }

    /// <summary>"levels ..." subcommands the game itself answers; <paramref name="known"/> lists what the caller offers.</summary>
    public static int Levels(string[] rest, string known)
    {
        if (rest.Length >= 1 && rest[0] == "check")
            return Content.LevelCheck.Run(rest[1..], Console.Out);
        if (rest.Length >= 1 && rest[0] is "report" or "replay" or "play" or "edit")
            return InTools("levels " + rest[0]);
        Console.Error.WriteLine("chipfall: levels: unknown subcommand" + (rest.Length > 0 ? " '" + rest[0] + "'" : "") + "; try: " + known);
        return 2;
    }

    static int InTools(string what)
    {
        Console.Error.WriteLine($"chipfall: '{what}' is one of the makers' tools: dotnet run -c Release --project src/Chipfall.Tools -- {what} ...");
        return 2;
    }
}
