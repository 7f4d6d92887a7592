/*
 * Parses the command line once, runs the one command it names and hands that command's result back
 * as the process exit code.
 */
using Chipfall.Bench;
using Chipfall.Cli;

namespace Chipfall;

public static class Program
{
    public static int Main(string[] args)
    {
        var o = CommandLine.Parse(args);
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
                return o.benchWindow ? BenchRunner.RunWindow(Console.Out, Console.Error) : BenchRunner.Run(Console.Out, Console.Error);
            case Command.Levels:
                // the report's plays want another collector than the window: it runs again in a child that has it
                if (o.rest.Length >= 1 && o.rest[0] == "report" && Lab.LabProcess.RunAgain(args) is int code) return code;
                // A null from RunAgain falls through to here, so the report then runs in this
                // process; an int is the child's exit code and ends the run above.
                return LevelsCommand(o.rest);
            default:
                // Any command without a case of its own starts the game.
                return new GameLauncher(o).Run();
        }
    }

    /// <summary>"levels ..." subcommands.</summary>
    static int LevelsCommand(string[] rest)
    {
        // The length test must come first, since rest[0] throws on an empty array; with "check"
        // alone, rest[1..] is simply empty.
        if (rest.Length >= 1 && rest[0] == "check")
            return Content.LevelCheck.Run(rest[1..], Console.Out);
        if (rest.Length >= 1 && rest[0] == "report")
            return Lab.ReportCommand.Run(rest[1..], Console.Out, Console.Error);
        if (rest.Length >= 1 && rest[0] == "replay")
            return Lab.LabCommand.Replay(rest[1..], Console.Out, Console.Error);
        if (rest.Length >= 1 && rest[0] == "play")
            return Lab.LabCommand.Play(rest[1..], Console.Out, Console.Error);
        // Bare "levels" lands here too and is reported without a quoted name; matching is
        // case-sensitive, so "Check" is reported as unknown.
        Console.Error.WriteLine("chipfall: levels: unknown subcommand" + (rest.Length > 0 ? " '" + rest[0] + "'" : "") + "; try: levels check, play, replay or report");
        return 2;
    }
}
