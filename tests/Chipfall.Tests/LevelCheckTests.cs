/*
 * Drives LevelCheck.Run in-process and judges it by its return code and the lines it writes. The
 * tests go through the local Run helper, which swaps the console for a StringWriter and hands back
 * both. Level files come from the LevelLibraryTests helpers, written to temporary folders that
 * each test deletes in a finally block.
 */
using Chipfall.Content;
using Xunit;

namespace Chipfall.Tests;

public class LevelCheckTests
{
    static (int code, string[] lines) Run(params string[] paths)
    {
        var output = new StringWriter();
        int code = LevelCheck.Run(paths, output);
        // Dropping empty entries removes the one after the last newline, so an array comparison
        // sees printed lines only.
        return (code, output.ToString().Split(output.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void ShippedLevelsPass()
    {
        // With no paths the check falls back to the shipped levels, so the expected count is read
        // from the library.
        var (code, lines) = Run();
        Assert.Equal(0, code);
        Assert.Equal(new[] { $"{LevelLibrary.Load().Levels.Count} levels OK" }, lines);
    }

    [Fact]
    public void NamedFilesAndFoldersAreCheckedTogether()
    {
        string dir = LevelLibraryTests.Folder(("1.json", LevelLibraryTests.Good(1)), ("2.json", LevelLibraryTests.Good(2)));
        string single = LevelLibraryTests.Folder(("4.json", LevelLibraryTests.Good(4)));
        try
        {
            var (code, lines) = Run(Path.Combine(single, "4.json"));
            Assert.Equal(0, code);
            Assert.Equal(new[] { "1 level OK" }, lines);
            (code, lines) = Run(dir, Path.Combine(single, "4.json"));
            Assert.Equal(0, code);
            Assert.Equal(new[] { "3 levels OK" }, lines);
        }
        finally { Directory.Delete(dir, true); Directory.Delete(single, true); }
    }

    [Fact]
    public void AnyBadFilePrintsOneLinePerProblemAndFails()
    {
        string dir = LevelLibraryTests.Folder(
            ("1.json", LevelLibraryTests.Good(1)),
            ("2.json", LevelLibraryTests.Good(2).Replace("\"width\": 5", "\"width\": 6").Replace("\"levelID\": 2", "\"levelID\": 1")));
        try
        {
            var (code, lines) = Run(dir, Path.Combine(dir, "nope.json"));
            Assert.Equal(1, code);
            Assert.Equal(new[]
            {
                "2.json: levelID: 1 does not match the file name, which says level 2",
                "2.json: slots row 1: has 5 characters, but width is 6",
                "2.json: slots row 2: has 5 characters, but width is 6",
                "2.json: slots row 3: has 5 characters, but width is 6",
                "2.json: slots row 4: has 5 characters, but width is 6",
            }, lines.Take(5));
            // A path that does not exist is reported like a bad file, and the folder named before
            // it is still checked.
            Assert.Contains("nope.json: file: no such file", lines);
            Assert.DoesNotContain(lines, l => l.Contains("OK"));
            Assert.All(lines, l => Assert.Matches(@"^\S+\.json: \w+( row \d+( col \d+)?)?: ", l));
        }
        finally { Directory.Delete(dir, true); }
    }
}
