/*
 * Checks that opening a shipped level in the editor and writing it out loses nothing. Shipped
 * feeds the level numbers to two theories, and OpenShipped gives them a document that was read
 * without notes. One theory compares bytes, before any edit and again after edits that are all
 * undone. The other writes the level without its file's layout and compares what the game's loader
 * makes of both texts, through AssertSameProfile.
 */
using System.Text;
using Chipfall.Board;
using Chipfall.Content;
using Chipfall.Editor;
using Xunit;

namespace Chipfall.Tests.Editor;

/// <summary>Every shipped level through the editor's model and back.</summary>
public class LevelRoundTripTests
{
    /// <summary>
    /// Gives numbers, not paths; a file whose name TryNumber turns down is passed over.
    /// </summary>
    public static IEnumerable<object[]> Shipped()
    {
        foreach (var f in Directory.GetFiles(LevelLibrary.DefaultFolder, "*.json"))
            if (LevelFile.TryNumber(Path.GetFileName(f), out int n)) yield return new object[] { n };
    }

    /// <summary>
    /// Guards the theories below, which would simply run fewer cases if levels went missing. Adding
    /// a level means raising this count.
    /// </summary>
    [Fact]
    public void FortyLevelsShip() => Assert.Equal(40, Shipped().Count());

    static LevelDocument OpenShipped(int number)
    {
        var doc = LevelDocument.Open(number, LevelLibrary.DefaultFolder, out var failure);
        Assert.True(doc != null, failure);
        // A note would mean that reading had to replace or drop something, and the byte
        // comparisons would then start from a changed level.
        Assert.Empty(doc.ReadNotes);
        return doc;
    }

    static byte[] FileBytes(int number) => File.ReadAllBytes(Path.Combine(LevelLibrary.DefaultFolder, number + ".json"));

    [Theory]
    [MemberData(nameof(Shipped))]
    public void UnchangedAndUndoneSaveTheSameBytesAndTheLayoutIsTheShippedOne(int number)
    {
        var doc = OpenShipped(number);
        byte[] original = FileBytes(number);
        Assert.False(doc.IsModified);
        Assert.Equal(original, doc.SaveBytes());
        // the writer itself lays every shipped file out as it is: its shape is the shipped one
        Assert.Equal(Encoding.UTF8.GetString(original), LevelText.Write(doc.State, doc.State, PresentLayers(original)));

        // a change on every layer and in the settings, then all of it undone
        int w = doc.Width, h = doc.Height;
        // The stroke makes one undo step of the whole loop, so the history mixes a stroke, a
        // settings change and a resize.
        doc.BeginStroke();
        // Value and layer number, wrapped to the board's size, spread the brushes over different
        // cells. A value of -1 stays -1 under %, and Paint ignores a column off the board.
        foreach (var item in PaletteItem.All) doc.Paint(item.Value % w, (int)item.Layer % h, item);
        doc.EndStroke();
        doc.SetSettings(doc.Settings with { MoveCount = doc.Settings.MoveCount + 1, Comment = doc.Settings.Comment + "\nmore" });
        // Both sizes must really change within the limits of 1 and 12: 9 x 9 becomes 10 x 8, a
        // width of 12 drops to 3 and a height of 1 grows to 2.
        doc.Resize(w == 12 ? 3 : w + 1, h == 1 ? 2 : h - 1);
        Assert.True(doc.IsModified);
        // Shows that the edits reach the saved bytes; without it the equality after the undos
        // would prove little.
        Assert.NotEqual(original, doc.SaveBytes());
        while (doc.Undo()) { }
        Assert.False(doc.IsModified);
        Assert.Equal(original, doc.SaveBytes());

        // and a level read back from its own text is the same level
        var again = LevelText.Read(Encoding.UTF8.GetString(doc.SaveBytes())).State;
        Assert.Equal(doc.State, again);
    }

    /// <summary>
    /// Searches the raw text for the quoted name with a colon right behind it. The state cannot
    /// tell a layer left out of the file from one written with defaults only, and the writer needs
    /// that to repeat the layout.
    /// </summary>
    static HashSet<EditLayer> PresentLayers(byte[] file)
    {
        string text = Encoding.UTF8.GetString(file);
        var set = new HashSet<EditLayer>();
        foreach (var (layer, name) in LevelText.Layers)
            if (text.Contains($"\"{name}\":")) set.Add(layer);
        return set;
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public void TheWrittenFormPlaysAsTheFile(int number)
    {
        var doc = OpenShipped(number);
        var fromFile = LevelLoader.Load(Path.Combine(LevelLibrary.DefaultFolder, number + ".json"));
        Assert.True(fromFile.Ok);
        // written fresh, with no file layout to keep: only the layers that hold anything
        string fresh = LevelText.Write(doc.State);
        var written = LevelLoader.Parse(fresh, number + ".json");
        Assert.True(written.Ok, string.Join("\n", written.Problems));
        AssertSameProfile(fromFile.Profile, written.Profile);
        // Compared apart, because AssertSameProfile does not look at the comment.
        Assert.Equal(doc.Settings.Comment, LevelText.Read(fresh).State!.Settings.Comment);
    }

    /// <summary>Every field and every cell the board reads; chips on holes never reach a board.</summary>
    internal static void AssertSameProfile(LevelProfile a, LevelProfile b)
    {
        // Sizes are compared before the cells, so the loops below can run over the first profile's
        // size for both.
        Assert.Equal((a.levelID, a.level, a.width, a.height, a.chipCount, a.moveCount, a.duraction, a.target),
            (b.levelID, b.level, b.width, b.height, b.chipCount, b.moveCount, b.duraction, b.target));
        Assert.Equal((a.firstStarScore, a.secondStarScore, a.thirdStarScore), (b.firstStarScore, b.secondStarScore, b.thirdStarScore));
        for (int r = 0; r < a.height; r++)
            for (int x = 0; x < a.width; x++)
            {
                // Counted from 1 for the reader: x 0, r 8 is reported as "row 9 col 1".
                string at = $"row {r + 1} col {x + 1}";
                Assert.True(a.GetSlot(x, r) == b.GetSlot(x, r), "slot " + at);
                if (a.GetSlot(x, r)) Assert.True(a.GetChip(x, r) == b.GetChip(x, r), "chip " + at);
                Assert.True(a.GetJelly(x, r) == b.GetJelly(x, r), "jelly " + at);
                Assert.True(a.GetBlock(x, r) == b.GetBlock(x, r), "block " + at);
                Assert.True(a.GetPowerup(x, r) == b.GetPowerup(x, r), "bomb " + at);
                Assert.True(a.GetWallV(x, r) == b.GetWallV(x, r), "wallV " + at);
                Assert.True(a.GetWallH(x, r) == b.GetWallH(x, r), "wallH " + at);
            }
    }
}
