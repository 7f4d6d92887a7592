using Chipfall.Board;

namespace Chipfall.Content;

/// <summary>
/// Every level of a folder, in number order. Good levels are kept; a bad file only adds its
/// problems and never keeps the others out.
/// </summary>
public sealed class LevelLibrary
{
    const string LevelsPath = "Content/Levels";
    /// <summary>Missing numbers named one a line; a wider gap is one line.</summary>
    const int MissingListed = 10;

    /// <summary>Good levels by rising number; <c>level</c> of each is its number.</summary>
    public readonly List<LevelProfile> Levels = new();
    /// <summary>
    /// The level map's places in number order: the good level, or null where that number's file is
    /// bad or missing (a gap wider than the listed one is closed up). A bad file so never moves a
    /// later level onto another number, whose stored progress it would show and overwrite.
    /// </summary>
    public readonly List<LevelProfile?> Map = new();
    /// <summary>Problems of the bad files and of the folder itself (missing numbers, odd names).</summary>
    public readonly List<LevelFileProblem> Problems = new();
    /// <summary>One result per level file read, good or bad, in number order.</summary>
    public readonly List<LevelLoaderResult> Results = new();
    public readonly string Folder;

    LevelLibrary(string folder) { Folder = folder; }

    /// <summary>
    /// The shipped levels: next to the executable (the build copies them there), else the source
    /// folder found by walking up from it, so tools and tests run from a checkout find them too.
    /// </summary>
    public static string DefaultFolder
    {
        get
        {
            string beside = Path.Combine(AppContext.BaseDirectory, LevelsPath);
            if (HasLevels(beside)) return beside;
            return SourceFolder ?? beside;
        }
    }

    /// <summary>
    /// The levels' source folder of the checkout the executable was built in (found by walking up
    /// from it), or null for an installed game. What the editor saves belongs there: a build's copy
    /// beside the executable is not the repository's, and the next changed source replaces it.
    /// </summary>
    public static string? SourceFolder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                string source = Path.Combine(dir.FullName, "src", "Chipfall", LevelsPath);
                if (HasLevels(source)) return source;
            }
            return null;
        }
    }

    static bool HasLevels(string folder)
    {
        try { return Directory.Exists(folder) && Directory.EnumerateFiles(folder, "*" + LevelFile.Extension).Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Loads every "N.json" of <paramref name="folder"/> (the shipped levels when null).</summary>
    public static LevelLibrary Load(string? folder = null)
    {
        var library = new LevelLibrary(folder ?? DefaultFolder);
        library.LoadAll();
        return library;
    }

    /// <summary>Whether <paramref name="folder"/> (the shipped levels when null) has a file for level <paramref name="number"/>: a look, not a read.</summary>
    public static bool HasFile(int number, string? folder = null)
    {
        try { return File.Exists(Path.Combine(folder ?? DefaultFolder, number + LevelFile.Extension)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    /// <summary>The good level numbered <paramref name="number"/>, or null.</summary>
    public LevelProfile? Get(int number)
    {
        foreach (var p in Levels) if (p.level == number) return p;
        return null;
    }

    void LoadAll()
    {
        string shown = Path.GetFileName(Path.TrimEndingDirectorySeparator(Folder));
        string[] files;
        try
        {
            // folders too: a folder named like a level is reported as what it is, not as a missing file
            files = Directory.GetFileSystemEntries(Folder, "*" + LevelFile.Extension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Problems.Add(new LevelFileProblem(shown, "folder", "cannot be read: " + e.Message));
            return;
        }

        var numbered = new List<(int number, string path)>();
        foreach (var path in files)
        {
            string name = Path.GetFileName(path);
            if (LevelFile.TryNumber(name, out int n)) numbered.Add((n, path));
            else Problems.Add(new LevelFileProblem(name, "file", "a level file is named by its number, like 1.json; this one is not read"));
        }
        numbered.Sort((a, b) => a.number.CompareTo(b.number));
        if (numbered.Count == 0)
        {
            Problems.Add(new LevelFileProblem(shown, "folder", "holds no level files"));
            return;
        }

        int expected = 1;
        foreach (var (number, path) in numbered)
        {
            // The level map numbers its buttons in order, so a gap would shift every later level.
            // a wide gap is one line, not one per number: "999999.json" alone must not print a million
            if (number - expected > MissingListed)
                Problems.Add(new LevelFileProblem($"{expected}{LevelFile.Extension} to {number - 1}{LevelFile.Extension}", "file", "missing: levels are numbered 1, 2, 3 ... without gaps"));
            else
                for (; expected < number; expected++)
                {
                    Problems.Add(new LevelFileProblem(expected + LevelFile.Extension, "file", "missing: levels are numbered 1, 2, 3 ... without gaps"));
                    Map.Add(null);
                }
            expected = number + 1;

            var result = LevelLoader.Load(path, Folder);
            Results.Add(result);
            Map.Add(result.Profile);
            if (result.Profile != null) Levels.Add(result.Profile);
            else Problems.AddRange(result.Problems);
        }
    }
}
