/*
 * Exercises loading a whole folder of numbered level files, from the levels shipped with the build
 * to temporary folders seeded with broken ones. Temporary levels come from the loader tests'
 * fixture with its number swapped, so text and file name agree unless a test breaks them on
 * purpose. A test writes such a folder, loads it, then compares the surviving levels and the
 * problem texts. Deletion sits in a finally block, so a failed assertion still cleans up.
 */
using Chipfall.Content;
using Xunit;

namespace Chipfall.Tests;

public class LevelLibraryTests
{
    /// <summary>
    /// Depends on the exact spelling of the levelID entry in the fixture: with different spacing
    /// there, Replace would match nothing and the level would stay number 3. Pass the number of the
    /// file it will be saved as, since the loader rejects a level whose levelID differs from its
    /// name.
    /// </summary>
    internal static string Good(int number) => LevelLoaderTests.Fixture.Replace("\"levelID\": 3", $"\"levelID\": {number}");

    /// <summary>
    /// Makes a uniquely named directory, so tests running side by side do not share files. The
    /// caller owns it and must delete it. Without arguments the folder is empty, which is a case of
    /// its own below.
    /// </summary>
    internal static string Folder(params (string name, string text)[] files)
    {
        string dir = Directory.CreateTempSubdirectory("chipfall-levels-").FullName;
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(dir, name), text);
        return dir;
    }

    [Fact]
    public void ShippedLevelsAllLoadInNumberOrder()
    {
        var library = LevelLibrary.Load();
        Assert.Empty(library.Problems);
        Assert.InRange(library.Levels.Count, 38, 40);
        for (int i = 0; i < library.Levels.Count; i++)
        {
            // Index 0 must hold level 1, so a gap, or an order by text that puts 10 ahead of 2,
            // fails at the first index out of step.
            Assert.Equal(i + 1, library.Levels[i].level);
            Assert.Equal(i + 1, library.Levels[i].levelID);
        }
        // Get takes a level number while the list counts from zero, so level 9 sits at index 8. A
        // number with no level gives null, not an exception.
        Assert.Same(library.Levels[9 - 1], library.Get(9));
        Assert.Null(library.Get(99));
    }

    [Fact]
    public void DefaultFolderIsTheCopyBesideTheBuild()
    {
        // The csproj copies the levels next to the executable; tests find that copy, not the sources.
        string expected = Path.Combine(AppContext.BaseDirectory, "Content/Levels");
        // Full paths are compared because the two may spell the same folder with different
        // separators or relative parts.
        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(LevelLibrary.DefaultFolder));
        Assert.True(File.Exists(Path.Combine(expected, "1.json")));
    }

    [Fact]
    public void TheEditorSavesIntoTheCheckoutNotIntoTheBuildsCopy()
    {
        // a build inside a checkout finds the level sources above it; the editor edits those by default
        string source = LevelLibrary.SourceFolder!;
        // SourceFolder is nullable, so this test only works for a build that runs from inside a
        // checkout.
        Assert.EndsWith(Path.Combine("src", "Chipfall", "Content", "Levels"), source);
        Assert.False(Path.GetFullPath(source).StartsWith(AppContext.BaseDirectory, StringComparison.Ordinal));
        Assert.Equal(Path.GetFullPath(source), new Chipfall.Editor.LevelEditor(null).folder);
        // A folder passed explicitly wins over the source folder that null selects.
        Assert.Equal(Path.GetFullPath(LevelLibrary.DefaultFolder), new Chipfall.Editor.LevelEditor(LevelLibrary.DefaultFolder).folder);
    }

    [Fact]
    public void BadFilesAreReportedAndTheRestStillLoad()
    {
        // Levels 1, 5 and 11 are valid. The others fail in different ways: 2 by a number out of
        // range, 3 by syntax, 10 by one cell. 07.json is a good level 7 whose name is refused for
        // its leading zero, so 7 counts as missing too.
        string dir = Folder(
            ("1.json", Good(1)),
            ("2.json", Good(2).Replace("\"chipCount\": 5", "\"chipCount\": 9")),
            ("3.json", "{ not json"),
            ("5.json", Good(5)),
            ("10.json", Good(10).Replace("..2..", "..5..")),
            ("11.json", Good(11)),
            ("notes.json", "{}"),
            ("07.json", Good(7)),
            ("readme.txt", "not a level"));
        try
        {
            var library = LevelLibrary.Load(dir);
            Assert.Equal(new[] { 1, 5, 11 }, library.Levels.Select(p => p.level));
            // the map keeps a place for every number up to the last, so no level moves onto another's number
            Assert.Equal(new[] { 1, 0, 0, 0, 5, 0, 0, 0, 0, 0, 11 }, library.Map.Select(p => p?.level ?? 0));
            // Results cover the files with a proper number, in numeric order, whether or not they
            // loaded. Missing numbers and misnamed files appear only among the problems.
            Assert.Equal(new[] { "1.json", "2.json", "3.json", "5.json", "10.json", "11.json" }, library.Results.Select(r => r.File));
            var lines = library.Problems.Select(p => p.ToString()).ToList();
            Assert.Contains("2.json: chipCount: 9 is outside 3..6 (colours)", lines);
            // Positions count from 1: the brace is 1, the space 2, and the n that cannot start a
            // property is 3.
            Assert.Contains(lines, l => l.StartsWith("3.json: json: line 1, position 3: "));
            Assert.Contains(lines, l => l.StartsWith("4.json: file: missing"));
            Assert.Contains(lines, l => l.StartsWith("6.json: file: missing"));
            Assert.Contains(lines, l => l.StartsWith("9.json: file: missing"));
            Assert.Contains(lines, l => l.StartsWith("10.json: blocks row 3 col 3: '5' is more than the 3 layers"));
            Assert.Contains(lines, l => l.StartsWith("notes.json: file: a level file is named by its number"));
            Assert.Contains(lines, l => l.StartsWith("07.json: file: a level file is named by its number"));
            Assert.DoesNotContain(lines, l => l.Contains("readme"));
            // Ten is three broken files (2, 3, 10), five missing numbers (4, 6, 7, 8, 9) and two
            // bad names (notes, 07). The exact count catches a problem reported twice.
            Assert.Equal(10, lines.Count);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void FilesThatCannotBeReadNeverStopTheOthers()
    {
        // The doubled backslash puts the six-character JSON escape into the file, not a surrogate
        // character, so the file itself is still valid UTF-8.
        string dir = Folder(
            ("1.json", Good(1)),
            ("2.json", Good(2).Replace("\"Score\"", "\"\\ud800\"")),
            ("7.json", Good(7)));
        string outside = Directory.CreateTempSubdirectory("chipfall-elsewhere-").FullName;
        try
        {
            if (OperatingSystem.IsLinux())
            {
                // The device never reaches an end of file, so a loader that reads first and checks
                // the size afterwards would hang here.
                File.CreateSymbolicLink(Path.Combine(dir, "3.json"), "/dev/zero");
                // Opening a pipe for reading blocks until someone writes to it, and nobody does in
                // this test.
                Assert.Equal(0, Fifo.Make(Path.Combine(dir, "4.json")));
                // a good level, but kept elsewhere: the folder holds only what is really in it
                File.WriteAllText(Path.Combine(outside, "8.json"), Good(8));
                File.CreateSymbolicLink(Path.Combine(dir, "8.json"), Path.Combine(outside, "8.json"));
            }
            else
            {
                // Links to devices and pipes are made only on Linux. Elsewhere the same numbers
                // hold good levels, hence the two expected lists further down.
                File.WriteAllText(Path.Combine(dir, "3.json"), Good(3));
                File.WriteAllText(Path.Combine(dir, "4.json"), Good(4));
                File.WriteAllText(Path.Combine(dir, "8.json"), Good(8));
            }
            Directory.CreateDirectory(Path.Combine(dir, "5.json"));
            // Spaces take one byte each in UTF-8, so this is exactly one byte over the limit.
            File.WriteAllText(Path.Combine(dir, "6.json"), new string(' ', LevelFile.MaxBytes + 1));

            LevelLibrary? library = null;
            var output = new StringWriter();
            int code = -1;
            // a pipe that blocked the open, or a device read to its end, would never come back
            var load = new Thread(() => { library = LevelLibrary.Load(dir); code = LevelCheck.Run(new[] { dir }, output); }) { IsBackground = true };
            // The work runs on a background thread so that a hang becomes a failed assertion after
            // a minute and does not keep the test process alive.
            load.Start();
            Assert.True(load.Join(TimeSpan.FromMinutes(1)), "loading did not come back");

            Assert.NotNull(library);
            Assert.Equal(OperatingSystem.IsLinux() ? new[] { 1, 7 } : new[] { 1, 3, 4, 7, 8 }, library.Levels.Select(p => p.level));
            var lines = library.Problems.Select(p => p.ToString()).ToList();
            Assert.Contains(lines, l => l.StartsWith("2.json: target: line 4, position 14: \\ud800 is half of a surrogate pair"));
            if (OperatingSystem.IsLinux())
            {
                Assert.Contains("3.json: file: is a device, not a regular file", lines);
                Assert.Contains("4.json: file: is a pipe (FIFO), not a regular file", lines);
                Assert.Contains(lines, l => l.StartsWith("8.json: file: is a link to ") && l.EndsWith(", outside its folder"));
            }
            Assert.Contains("5.json: file: is a folder, not a file", lines);
            // A folder with a level's name takes up that number, so it must not be reported as
            // missing as well.
            Assert.DoesNotContain(lines, l => l.StartsWith("5.json: file: missing"));
            Assert.Contains(lines, l => l.StartsWith("6.json: file: is bigger than the"));
            Assert.Equal(1, code);
            // The command-line check prints the same problems as the library, in the same order,
            // one to a line.
            Assert.Equal(lines, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal(new[] { "5.json: file: is a folder, not a file" }, LevelLoader.Load(Path.Combine(dir, "5.json")).Problems.Select(p => p.ToString()));
        }
        finally { Directory.Delete(dir, true); Directory.Delete(outside, true); }
    }

    [Fact]
    public void MissingOrEmptyFolderIsAProblemNotAnException()
    {
        string dir = Folder();
        try
        {
            // Single also proves that an empty folder gives one problem, not one for each absent
            // level.
            Assert.Equal("folder: holds no level files", Tail(Assert.Single(LevelLibrary.Load(dir).Problems)));
            Assert.StartsWith("folder: cannot be read", Tail(Assert.Single(LevelLibrary.Load(Path.Combine(dir, "gone")).Problems)));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Drops the file name and the two characters after it, a colon and a space, because the
    /// temporary folder's name differs on each run.
    /// </summary>
    static string Tail(LevelFileProblem p) => p.ToString().Substring(p.File.Length + 2);
}
