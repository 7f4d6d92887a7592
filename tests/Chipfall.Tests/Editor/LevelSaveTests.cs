/*
 * Exercises LevelDocument.Save and Open on real files in a scratch folder that holds copies of
 * levels 1 and 2. The cases cover a refused save, a successful one, new levels with their
 * numbering, and damaged files. They compare bytes on disk as well as the returned result, since a
 * refusal must leave the file untouched. The saved levels are read back through LevelLoader or
 * LevelLibrary, the game's own way in.
 */
using Chipfall.Board;
using Chipfall.Content;
using Chipfall.Editor;
using Xunit;

namespace Chipfall.Tests.Editor;

/// <summary>Saving from the editor: only a level that passes, atomically, as the next number for a new one.</summary>
public sealed class LevelSaveTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for a test case, so the Guid gives it a folder of its own and
    /// cases cannot see one another's saves.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "chipfall-editor-" + Guid.NewGuid().ToString("N"));

    public LevelSaveTests()
    {
        Directory.CreateDirectory(folder);
        // Just these two: the numbering test expects 3 as the next number, and the save test
        // expects exactly two files.
        foreach (int n in new[] { 1, 2 })
            File.Copy(Path.Combine(LevelLibrary.DefaultFolder, n + ".json"), Path.Combine(folder, n + ".json"));
    }

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// The first argument is only the failure message. An x or r of -1 means that the problem names
    /// no column or no row: an empty top row is reported at -1, 0, a wrong goal at -1, -1.
    /// </summary>
    [Theory]
    [InlineData("jelly on a Score level's hole", "paint 0 0 hole; raw Jelly 0 0 2", "jelly", 0, 0)]
    [InlineData("a Jelly goal without jelly", "goal Jelly", "jelly", -1, -1)]
    [InlineData("stars going down", "stars 500 400 600", "secondStarScore", -1, -1)]
    [InlineData("no slot in the top row", "rect 0 0 8 0 hole", "slots", -1, 0)]
    [InlineData("a ready line of one group", "paint 0 3 group2; paint 1 3 group2; paint 2 3 group2", "chips", 0, 3)]
    public void AnInvalidLevelIsNotSaved(string why, string edits, string field, int x, int r)
    {
        var doc = LevelDocument.Open(1, folder, out _)!;
        byte[] before = File.ReadAllBytes(doc.FilePath);
        foreach (var e in edits.Split("; "))
        {
            var a = e.Split(' ');
            switch (a[0])
            {
                case "paint": doc.Paint(int.Parse(a[1]), int.Parse(a[2]), ItemOf(a[3])); break;
                case "rect": doc.Rectangle(int.Parse(a[1]), int.Parse(a[2]), int.Parse(a[3]), int.Parse(a[4]), ItemOf(a[5])); break;
                // what no brush makes, as a hand-edited file could hold it
                case "raw": doc.State.Set(Enum.Parse<EditLayer>(a[1]), int.Parse(a[2]), int.Parse(a[3]), int.Parse(a[4])); doc.Resize(doc.Width, doc.Height); break;
                case "goal": doc.SetSettings(doc.Settings with { Target = Enum.Parse<FieldTarget>(a[1]) }); break;
                case "stars": doc.SetSettings(doc.Settings with { FirstStarScore = int.Parse(a[1]), SecondStarScore = int.Parse(a[2]), ThirdStarScore = int.Parse(a[3]) }); break;
            }
        }
        Assert.False(doc.Checks.Ok, why);
        // Asks for one matching problem and lets others stand beside it, since a single bad edit
        // may break more than one rule.
        Assert.Contains(doc.Checks.Problems, p => p.Field == field && p.X == x && p.R == r);
        var result = doc.Save();
        Assert.False(result.Ok);
        Assert.NotEmpty(result.Problems);
        Assert.StartsWith("not saved: ", result.Message);
        Assert.Equal(before, File.ReadAllBytes(doc.FilePath));
        // After a refusal the document still counts as changed, so the edits remain there to be
        // mended and saved.
        Assert.True(doc.IsModified);
    }

    static PaletteItem ItemOf(string name) => name switch
    {
        "hole" => PaletteItem.Hole,
        "group2" => PaletteItem.Group(2),
        _ => throw new ArgumentException(name),
    };

    [Fact]
    public void AChangedLevelIsWrittenAtomicallyAndReadsBackAsSaved()
    {
        var doc = LevelDocument.Open(2, folder, out _)!;
        doc.Paint(0, 0, PaletteItem.Jelly(2));
        doc.SetSettings(doc.Settings with { MoveCount = 21 });
        var result = doc.Save();
        Assert.True(result.Ok, result.Message);
        Assert.False(doc.IsModified);
        // A leftover temporary file would show up in this list. The names are sorted because
        // GetFiles promises no order.
        Assert.Equal(new[] { "1.json", "2.json" }, Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        string text = File.ReadAllText(doc.FilePath);
        // The comment at the head of the file has to survive a save that changes other values.
        Assert.StartsWith("{\n  // A window in the middle, framed by two fixed colours: the frame's corners share one colour,\n  // its sides another.\n", text);
        Assert.Contains("  \"moveCount\": 21,\n", text);
        // The jelly painted at 0 0 is the first mark of the first row, and the other seven columns
        // stay ".".
        Assert.Contains("  \"jelly\": [\n    \"2.......\",\n", text);
        var loaded = LevelLoader.Load(doc.FilePath);
        Assert.True(loaded.Ok);
        Assert.Equal(2, loaded.Profile.GetJelly(0, 0));
        // saved again unchanged: the same bytes
        byte[] saved = File.ReadAllBytes(doc.FilePath);
        // Saving with nothing changed succeeds as well, and must not reformat the file.
        Assert.True(doc.Save().Ok);
        Assert.Equal(saved, File.ReadAllBytes(doc.FilePath));
    }

    [Fact]
    public void ANewLevelTakesTheNextNumberAndJoinsTheFolder()
    {
        var doc = LevelDocument.New(6, 5, folder);
        Assert.Equal(3, doc.Number);
        Assert.Equal(3, doc.Settings.LevelID);
        Assert.True(doc.IsNew);
        // A new level counts as modified before any edit, because nothing of it is on disk yet.
        Assert.True(doc.IsModified);
        Assert.True(doc.Checks.Ok, string.Join("\n", doc.Checks.Problems));
        Assert.True(doc.Save().Ok);
        Assert.False(doc.IsNew);
        var library = LevelLibrary.Load(folder);
        Assert.Empty(library.Problems);
        Assert.Equal(3, library.Levels.Count);
        var third = library.Get(3);
        Assert.NotNull(third);
        Assert.Equal((6, 5), (third.width, third.height));
        Assert.Equal(4, LevelDocument.NextNumber(folder));

        // two new levels started at once: the second does not go over the first
        var a = LevelDocument.New(5, 5, folder);
        // Neither level is on disk when the numbers are given, so both get 4. The first save takes
        // the file and the second has to be refused.
        var b = LevelDocument.New(5, 5, folder);
        Assert.True(a.Save().Ok);
        byte[] first = File.ReadAllBytes(a.FilePath);
        // Makes the second level differ from the first, so that an overwrite would show in the
        // byte comparison below.
        b.Resize(6, 6);
        var refused = b.Save();
        Assert.False(refused.Ok);
        Assert.Contains("4.json was made in the meantime", refused.Message);
        Assert.Equal(first, File.ReadAllBytes(a.FilePath));
    }

    /// <summary>
    /// A case swaps one piece of level 1's text for a damaged one and names the note expected. In
    /// the first, the ninth slot row shrinks from 9 marks to 7, and the two missing cells read as
    /// holes.
    /// </summary>
    [Theory]
    [InlineData("\"#########\",\n  ],", "\"#######\",\n  ],", "slots row 9 has 7 marks, not 9: the missing ones read as holes")]
    [InlineData("\"slots\": [", "\"jelly\": [\"..q......\"], \"slots\": [", "jelly has 1 rows, not 9: the missing ones read as none")]
    [InlineData("\"moveCount\": 25,", "\"moveCount\": \"lots\",", "moveCount \"lots\" is not a whole number: read as 25")]
    [InlineData("\"chipCount\": 5,\n", "", "chipCount is missing: read as 5")]
    public void WhatOpeningCannotKeepIsNamed(string from, string to, string note)
    {
        string path = Path.Combine(folder, "1.json");
        string text = File.ReadAllText(path);
        // Takes the last match, so just one place changes even if the piece occurs more than once.
        int at = text.LastIndexOf(from, StringComparison.Ordinal);
        // Stops with a plain failure if level 1 no longer holds the piece; the slicing below could
        // not work with -1.
        Assert.True(at >= 0);
        File.WriteAllText(path, text[..at] + to + text[(at + from.Length)..]);
        // Damage of this kind does not stop the opening: the document comes back with a
        // replacement value and a note.
        var doc = LevelDocument.Open(path, out var failure);
        Assert.True(doc != null, failure);
        Assert.Contains(note, doc.ReadNotes);
        // the file as it is fails its checks, and so saving it is refused until it is mended
        Assert.False(doc.Checks.Ok);
        // No edit was made here, so the refusal comes from the file's own faults, and the
        // replacement values are not written over it.
        Assert.False(doc.Save().Ok);
    }
}
