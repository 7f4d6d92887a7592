#nullable enable
using System.Globalization;
using Chipfall.Cli;
using Chipfall.Content;
using Chipfall.Engine.Storage;
using Chipfall.Replays;

namespace Chipfall.Editor;

/// <summary>
/// "levels edit N", "levels edit --new WxH" and the tools' game with --editor: the game's
/// window with the editor added, on a throwaway copy of the data folder, so nothing played
/// there (the play-tests) touches the player's progress, stars or seeds.
/// </summary>
public static class EditorCommand
{
    public const string Usage = "levels edit N | levels edit --new WxH  [--levels DIR] [game options]";

    public static int Edit(string[] args, TextWriter err)
    {
        int? number = null;
        (int, int)? size = null;
        string? folder = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2) { inline = a[(eq + 1)..]; a = a[..eq]; }
            if (a is "--new" or "--levels")
            {
                string? v = inline ?? (i + 1 < args.Length ? args[++i] : null);
                if (v == null) return Fail(err, a + " needs a value");
                if (a == "--levels") folder = v;
                else if (ParseSize(v) is { } s) size = s;
                else return Fail(err, $"--new needs a board size like 9x9, each side 1 to 12, got '{v}'");
            }
            else if (number == null && size == null && !a.StartsWith('-') && int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1)
                number = n;
            else rest.Add(args[i]);
        }
        if (number != null && size != null) return Fail(err, "give a level number or --new, not both");
        if (number == null && size == null) return Fail(err, "which level? " + Usage);
        if (folder != null && !Directory.Exists(folder)) return Fail(err, $"--levels: there is no folder {folder}");
        if (number is int k && !LevelLibrary.HasFile(k, folder)) return Fail(err, $"there is no level {k} in {folder ?? LevelLibrary.DefaultFolder}");

        var o = CommandLine.Parse(rest);
        if (o.command == Command.Invalid) return Fail(err, o.error);
        if (o.command != Command.Play) return Fail(err, "levels edit takes the game's window options, not '" + rest[0] + "'");
        o.editor = true;
        var editor = new LevelEditor(folder) { openNumber = number, newSize = size };
        return RunGame(o, editor, err);
    }

    /// <summary>The game with the editor added, on a copy of the data folder that is thrown away after.</summary>
    public static int RunGame(LaunchOptions o, LevelEditor? editor = null, TextWriter? err = null)
    {
        editor ??= new LevelEditor(o.levelsDir);
        o.levelsDir = editor.folder;
        o.extension = editor;
        string player = DataFolder.Resolve(o.dataDir);
        string copy = Directory.CreateTempSubdirectory("chipfall-editor-").FullName;
        try
        {
            var store = new AtomicFileStore(copy);
            foreach (var kv in ReplayKeeper.ReadData(player))
            {
                try { store.Write(kv.Key, kv.Value); }
                catch (ArgumentException) { /* not a plain file name: the game never wrote it */ }
            }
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
        if (w < 1 || h < 1 || w > 12 || h > 12) return null;
        return (w, h);
    }

    static int Fail(TextWriter err, string? why)
    {
        err.WriteLine("chipfall: levels edit: " + why);
        return 2;
    }
}
