using System.Text;
using Chipfall.Content;
using Chipfall.Engine.Storage;

namespace Chipfall.Editor;

// the files: open, new, the text a save writes, the checks, save
public sealed partial class LevelDocument
{
    static readonly UTF8Encoding utf8 = new(false, true);

    // the level as the file holds it: what "unchanged" is measured against
    LevelState opened;
    byte[]? fileBytes;
    IReadOnlySet<EditLayer> present = new HashSet<EditLayer>();
    int checkedVersion = -1;
    LevelChecks? checks;

    /// <summary>The level file's folder.</summary>
    public string Folder { get; private set; } = LevelLibrary.DefaultFolder;
    /// <summary>The level's number: its file is <see cref="Folder"/>/N.json.</summary>
    public int Number { get; private set; } = 1;
    public string FileName => Number + LevelFile.Extension;
    public string FilePath => Path.Combine(Folder, FileName);
    /// <summary>True until the level has a file (a new level before its first save).</summary>
    public bool IsNew => fileBytes == null;
    /// <summary>What opening the file could not keep (marks the model has no value for); empty for a good file.</summary>
    public IReadOnlyList<string> ReadNotes { get; private set; } = Array.Empty<string>();

    /// <summary>Whether saving now would change the file (always, for a level that has none yet).</summary>
    public bool IsModified => fileBytes == null || !state.Equals(opened);

    /// <summary>
    /// The bytes a save writes: the file's own while the level is as the file holds it (so an
    /// unchanged level saves byte for byte as it was), else the level in the shipped layout.
    /// </summary>
    public byte[] SaveBytes() => fileBytes != null && state.Equals(opened) ? fileBytes : utf8.GetBytes(WriteText());

    /// <summary>The text a save writes (see <see cref="SaveBytes"/>).</summary>
    public string Text
    {
        get
        {
            if (fileBytes == null || !state.Equals(opened)) return WriteText();
            try { return new StreamReader(new MemoryStream(fileBytes, false), utf8, true).ReadToEnd(); }
            catch (DecoderFallbackException) { return WriteText(); }
        }
    }

    string WriteText() => LevelText.Write(state, opened, present);

    /// <summary>The game's checks of the text a save would write, run again whenever the level has changed since the last look.</summary>
    public LevelChecks Checks
    {
        get
        {
            if (checks == null || checkedVersion != Version)
            {
                checks = LevelChecks.Run(Text, FileName);
                checkedVersion = Version;
            }
            return checks;
        }
    }

    int pathsVersion = -1;
    BoardPaths? paths;

    /// <summary>
    /// Where the generators and the diagonal slides fall, as the game's board derives them, for
    /// drawing; derived again when the level has changed since the last look (half a millisecond).
    /// </summary>
    public BoardPaths Paths
    {
        get
        {
            if (paths == null || pathsVersion != Version)
            {
                paths = BoardPaths.Of(state);
                pathsVersion = Version;
            }
            return paths;
        }
    }

    /// <summary>Opens level <paramref name="number"/> of <paramref name="folder"/> (the game's levels when null).</summary>
    public static LevelDocument? Open(int number, string? folder, out string? failure) =>
        Open(Path.Combine(folder ?? LevelLibrary.DefaultFolder, number + LevelFile.Extension), out failure);

    /// <summary>
    /// Opens a level file named by its number ("12.json"). A file the checker refuses still opens,
    /// to be mended; null, with the reason, when it is no level file at all.
    /// </summary>
    public static LevelDocument? Open(string path, out string? failure)
    {
        failure = null;
        string name = Path.GetFileName(path);
        if (!LevelFile.TryNumber(name, out int number)) { failure = $"{name}: a level file is named by its number, like 1.json"; return null; }
        switch (SafeFile.TryRead(path, LevelFile.MaxBytes, out var bytes, out string why))
        {
            case SafeFile.Result.Missing: failure = $"{path}: no such file"; return null;
            case SafeFile.Result.Refused: failure = $"{path}: {why}"; return null;
        }
        string text;
        try { text = new StreamReader(new MemoryStream(bytes, false), utf8, true).ReadToEnd(); }
        catch (DecoderFallbackException e) { failure = $"{path}: cannot be read: {e.Message}"; return null; }
        var reading = LevelText.Read(text);
        if (reading.State == null) { failure = $"{path}: {reading.Failure}"; return null; }
        return new LevelDocument(reading.State)
        {
            Folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".",
            Number = number,
            fileBytes = bytes,
            present = reading.Present,
            ReadNotes = reading.Notes,
        };
    }

    /// <summary>A blank board of plain slots, to be saved as the next level of <paramref name="folder"/>.</summary>
    public static LevelDocument New(int width, int height, string? folder = null)
    {
        string dir = Path.GetFullPath(folder ?? LevelLibrary.DefaultFolder);
        int number = NextNumber(dir);
        var state = new LevelState(Math.Clamp(width, 1, LevelState.MaxSize), Math.Clamp(height, 1, LevelState.MaxSize))
        {
            Settings = new LevelSettings { LevelID = number },
        };
        return new LevelDocument(state) { Folder = dir, Number = number };
    }

    /// <summary>The number after the highest level file of the folder (1 for an empty or missing one).</summary>
    public static int NextNumber(string folder)
    {
        int highest = 0;
        try
        {
            foreach (int n in FileNumbers(folder)) highest = Math.Max(highest, n);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
        return highest + 1;
    }

    /// <summary>The numbers of the folder's level files, as they are found; throws what the folder throws.</summary>
    public static IEnumerable<int> FileNumbers(string folder)
    {
        foreach (var f in Directory.EnumerateFiles(folder, "*" + LevelFile.Extension))
            if (LevelFile.TryNumber(Path.GetFileName(f), out int n)) yield return n;
    }

    /// <summary>
    /// Saves the level to its file with the game's atomic protocol; refused, with the checker's
    /// reasons, while the level has problems. Afterwards the file is what "unchanged" means.
    /// </summary>
    public SaveResult Save()
    {
        var c = Checks;
        if (!c.Ok) return SaveResult.Refused(FilePath, c.Problems);
        // a new level never goes over a file made since it was started
        if (IsNew && File.Exists(FilePath))
            return SaveResult.Failed(FilePath, $"{FileName} was made in the meantime; start the new level again to take the next number");
        byte[] bytes = SaveBytes();
        try { AtomicFile.Replace(FilePath, bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return SaveResult.Failed(FilePath, e.Message);
        }
        // what was written is the file now: its layers are the ones kept as they are
        var reading = LevelText.Read(utf8.GetString(bytes));
        if (reading.State != null && reading.State.Equals(state)) present = reading.Present;
        fileBytes = bytes;
        opened = state.Clone();
        Touched();
        return SaveResult.Saved(FilePath);
    }
}
