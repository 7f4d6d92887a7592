using Chipfall.Bench;
using Chipfall.Cli;

namespace Chipfall;

/// <summary>
/// The makers' executable: every command the game has, plus the lab and the benchmarks.
/// </summary>
public static class ToolsProgram
{
    public static int Main(string[] args)
    {
        var o = CommandLine.Parse(args);
        switch (o.command)
        {
            case Command.Bench:
                return o.benchWindow ? BenchRunner.RunWindow(Console.Out, Console.Error) : BenchRunner.Run(Console.Out, Console.Error);
            case Command.Levels:
                // the report's plays want another collector than the window: it runs again in a child that has it
                if (o.rest.Length >= 1 && o.rest[0] == "report" && Lab.LabProcess.RunAgain(args) is int code) return code;
                return LevelsCommand(o.rest);
            // the makers' game: the map has the editor's actions, and the window plays on a copy of the data
            case Command.Play when o.editor && o.replay == null:
                return Editor.EditorCommand.RunGame(o);
            default:
                return Program.Run(o);
        }
    }

    /// <summary>"levels ..." subcommands.</summary>
    static int LevelsCommand(string[] rest)
    {
        if (rest.Length >= 1 && rest[0] == "report")
            return Lab.ReportCommand.Run(rest[1..], Console.Out, Console.Error);
        if (rest.Length >= 1 && rest[0] == "replay")
            return Lab.LabCommand.Replay(rest[1..], Console.Out, Console.Error);
        if (rest.Length >= 1 && rest[0] == "edit")
            return Editor.EditorCommand.Edit(rest[1..], Console.Error);
        if (rest.Length >= 1 && rest[0] == "play")
            return Lab.LabCommand.Play(rest[1..], Console.Out, Console.Error);
        return Program.Levels(rest, "levels check, edit, play, replay or report");
    }
}
