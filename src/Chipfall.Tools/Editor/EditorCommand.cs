using System.CommandLine;
using System.Globalization;
using Chipfall.Cli;
using Chipfall.Content;
using Chipfall.Replays;
using CliCommand = System.CommandLine.Command;

namespace Chipfall.Editor;

/// <summary>
/// "levels edit N", "levels edit --new WxH" and the tools' game with --editor: the game's
/// window with the editor added, on a throwaway copy of the data folder, so nothing played
/// there (the play-tests) touches the player's progress, stars or seeds.
/// </summary>
public static class EditorCommand
{
    /// <summary>"levels edit": a level of the folder, or a new board, in the game's window with the editor.</summary>
    public static CliCommand Command()
    {
        var number = ToolsCommandLine.LevelNumbers("the level to edit", ArgumentArity.ZeroOrOne);
        var size = new Option<(int, int)?>("--new")
        {
            HelpName = "WxH",
            Description = $"start a blank board of this size (each side 1 to {LevelState.MaxSize}), saved as the next level",
            CustomParser = r =>
            {
                string v = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                if (ParseSize(v) is { } s) return s;
                r.AddError($"--new needs a board size like 9x9, each side 1 to {LevelState.MaxSize}, got '{v}'");
                return null;
            },
        };
        var folder = CommandLine.PathOption("--levels", "DIR", "the folder of levels to edit (default: the game's)", "a folder");
        var game = new WindowOptions(
            seedDescription: "seed of the play-tests' random source",
            dataDirDescription: "the data folder the editor's throwaway copy is made from");
        var c = new CliCommand("edit", "edit a level in the game's window: paint it, check it, play-test it (F5) and measure it")
        {
            number, size, folder,
        };
        game.AddTo(c);
        c.Validators.Add(r =>
        {
            // given or not, by its tokens: reading a number its parser refused throws
            bool n = r.GetResult(number) is { Tokens.Count: > 0 }, s = r.GetResult(size) != null;
            if (n && s) r.AddError("levels edit takes a level number or --new WxH, not both");
            else if (!n && !s) r.AddError("levels edit needs a level number, or --new WxH for a new one");
        });
        c.SetAction(pr =>
        {
            var err = pr.InvocationConfiguration?.Error ?? Console.Error;
            string? dir = pr.GetValue(folder);
            if (dir != null && !Directory.Exists(dir)) return Fail(err, $"--levels: there is no folder {dir}");
            // in a checkout, its own level files: what is saved belongs to the repository, not to a build's copy
            dir ??= LevelLibrary.SourceFolder;
            int? asked = pr.GetValue(number) is [int one] ? one : null;
            if (asked is int k)
            {
                if (!LevelLibrary.HasFile(k, dir)) return Fail(err, $"there is no level {k} in {dir ?? LevelLibrary.DefaultFolder}");
                // a file that is no level at all (not JSON, not an object) is said here, before a window opens on the map instead
                if (LevelDocument.Open(k, dir, out string? failure) == null) { err.WriteLine("chipfall: levels edit: " + failure); return 1; }
            }
            var o = new LaunchOptions { editor = true };
            game.Read(pr, o);
            var editor = new LevelEditor(dir) { openNumber = asked, newSize = pr.GetValue(size) };
            return RunGame(o, editor, err);
        });
        return c;
    }

    /// <summary>The game with the editor added, on a copy of the data folder that is thrown away after.</summary>
    public static int RunGame(LaunchOptions o, LevelEditor? editor = null, TextWriter? err = null)
    {
        editor ??= new LevelEditor(o.levelsDir);
        o.levelsDir = editor.folder;
        o.extension = editor;
        string? player = DataFolder.Resolve(o.dataDir);
        string copy = ReplayRunner.TemporaryData("chipfall-editor-", ReplayKeeper.ReadData(player));
        try
        {
            o.dataDir = copy;
            return new GameLauncher(o, err).Run();
        }
        finally { ReplayRunner.DeleteData(copy); }
    }

    static (int, int)? ParseSize(string v)
    {
        var parts = v.Split('x', 'X', '×');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return null;
        if (w < 1 || h < 1 || w > LevelState.MaxSize || h > LevelState.MaxSize) return null;
        return (w, h);
    }

    static int Fail(TextWriter err, string? why)
    {
        err.WriteLine("chipfall: levels edit: " + why);
        return 2;
    }
}
