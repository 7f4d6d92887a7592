/*
 * Drives a LevelDocument through short text scripts and compares the outcome with a board written
 * as text. Run turns a script into calls on the document, looking brushes up in the shared items
 * table, and AssertBoard encodes the resulting layers through LevelText. The theories cover three
 * things: what an edit does to the layers, how strokes and edits become undo steps, and what
 * PickUp returns. Two facts work on the document directly, for a long history and for change
 * notices. Plain builds a fresh document for a case, so the only thing shared is the read-only
 * table.
 */
using Chipfall.Content;
using Chipfall.Editor;
using Xunit;

namespace Chipfall.Tests.Editor;

/// <summary>The editor's operations and its history, each case a script on a plain 4 × 3 board.</summary>
public class LevelDocumentTests
{
    /// <summary>
    /// Script words to brushes. "nowallV" and "nojelly" carry the value 0, so they clear a layer
    /// instead of filling it. A word missing here throws on lookup and fails the case.
    /// </summary>
    static readonly Dictionary<string, PaletteItem> items = new()
    {
        ["slot"] = PaletteItem.Slot, ["hole"] = PaletteItem.Hole, ["random"] = PaletteItem.RandomChip, ["nochip"] = PaletteItem.NoChip,
        ["group4"] = PaletteItem.Group(4), ["jelly1"] = PaletteItem.Jelly(1), ["jelly2"] = PaletteItem.Jelly(2), ["jelly3"] = PaletteItem.Jelly(3),
        ["block1"] = PaletteItem.Block(1), ["block2"] = PaletteItem.Block(2), ["block3"] = PaletteItem.Block(3),
        ["bomb1"] = PaletteItem.Bomb(1), ["bomb3"] = PaletteItem.Bomb(3), ["wallV"] = PaletteItem.WallRight, ["wallH"] = PaletteItem.WallUnder,
        ["nowallV"] = new(EditLayer.WallsV, 0), ["nojelly"] = PaletteItem.Jelly(0),
    };

    static LevelDocument Plain() => new(new LevelState(4, 3));

    /// <summary>Runs "op args; op args; ..." on the document.</summary>
    static void Run(LevelDocument doc, string script)
    {
        // Empty pieces are dropped, so the script "" runs nothing, which the first PickUp case
        // relies on.
        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // Arguments are parted by exactly one space; a doubled space would give an empty
            // argument and shift the rest.
            var a = step.Split(' ');
            int I(int i) => int.Parse(a[i]);
            switch (a[0])
            {
                case "paint": doc.Paint(I(1), I(2), items[a[3]]); break;
                case "fill": doc.Fill(I(1), I(2), items[a[3]]); break;
                case "rect": doc.Rectangle(I(1), I(2), I(3), I(4), items[a[5]]); break;
                // "erase 0 0" has three words and passes null, which clears both jelly and bomb;
                // "erase 0 0 Jelly" has four and leaves the bomb.
                case "erase": doc.Erase(I(1), I(2), a.Length > 3 ? Enum.Parse<EditLayer>(a[3]) : null); break;
                case "resize": doc.Resize(I(1), I(2)); break;
                // Copies the settings with one value changed. "moves 25" on a plain document
                // counts as no step, because 25 is where it starts.
                case "moves": doc.SetSettings(doc.Settings with { MoveCount = I(1) }); break;
                case "begin": doc.BeginStroke(); break;
                case "end": doc.EndStroke(); break;
                case "undo": doc.Undo(); break;
                case "redo": doc.Redo(); break;
                // A misspelt operation must stop the case, or a script that did nothing could
                // still match a plain board.
                default: throw new ArgumentException(step);
            }
        }
    }

    /// <summary>
    /// "WxH; layer:row/row/row; ..." — the size and each layer that holds anything but its default;
    /// every layer not named must hold its default everywhere.
    /// </summary>
    static void AssertBoard(LevelDocument doc, string expected)
    {
        var parts = expected.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(parts[0], $"{doc.Width}x{doc.Height}");
        var named = new Dictionary<EditLayer, string>();
        foreach (var p in parts.Skip(1))
        {
            var kv = p.Split(':');
            // First throws on an unknown layer name, so a typing error in an expectation cannot go
            // unnoticed.
            named[LevelText.Layers.First(l => l.name == kv[0]).layer] = kv[1];
        }
        // Walks the whole layer list, not just the named ones, so an edit that leaks into another
        // layer fails too.
        foreach (var (layer, name) in LevelText.Layers)
        {
            var rows = new List<string>();
            // Row 0 comes first in the text. The slot flag goes to Encode because a hole is
            // written as "." among the chips: with a hole at 1 1 and no chips elsewhere, the
            // middle row reads "-.--".
            for (int r = 0; r < doc.Height; r++)
                rows.Add(string.Concat(Enumerable.Range(0, doc.Width).Select(x => LevelText.Encode(layer, doc.State.Get(layer, x, r), doc.State.IsSlot(x, r)))));
            // Unnamed layers are checked by stored value, not by text, since a hole puts a "."
            // into the chips' text even when the chip layer itself is untouched.
            if (named.TryGetValue(layer, out var want)) Assert.Equal(want, string.Join("/", rows));
            else Assert.True(doc.State.IsDefault(layer), $"{name} should hold its default: {string.Join("/", rows)}");
        }
    }

    /// <summary>
    /// A hole empties its cell and the walls on its sides: a wallV at 0 1 and a wallH at 1 0 both
    /// border cell 1 1, so both go. Painting content on a hole brings the slot back, but clearing
    /// content there ("nojelly") does not. Rectangle takes corners in either order and clips them:
    /// "rect 2 2 1 0" covers columns 1 to 2 and rows 0 to 2. Sizes are held between 1 and 12, so
    /// "resize 0 99" gives 1x12. Walls on the outer right or bottom edge are not stored.
    /// </summary>
    [Theory]
    [InlineData("paint 1 1 hole", "4x3; slots:####/#.##/####")]
    [InlineData("paint 1 1 jelly2; paint 1 1 bomb1; paint 1 1 hole", "4x3; slots:####/#.##/####")]
    [InlineData("paint 0 1 wallV; paint 1 0 wallH; paint 1 1 hole", "4x3; slots:####/#.##/####")]
    [InlineData("paint 3 0 wallV; paint 0 2 wallH", "4x3")]
    [InlineData("paint 1 1 hole; paint 1 1 wallV; paint 0 1 wallV", "4x3; slots:####/#.##/####")]
    [InlineData("paint 0 0 wallV; paint 0 0 wallH", "4x3; wallsV:|.../..../....; wallsH:_.../..../....")]
    [InlineData("paint 1 1 hole; paint 1 1 bomb1", "4x3; bombs:..../.1../....")]
    [InlineData("paint 1 1 hole; paint 1 1 nochip", "4x3; chips:0000/0-00/0000")]
    [InlineData("paint 1 1 hole; paint 1 1 nojelly", "4x3; slots:####/#.##/####")]
    [InlineData("paint 0 0 bomb3; paint 0 0 block1", "4x3; blocks:1.../..../....")]
    [InlineData("paint 0 0 group4; paint 0 0 block2", "4x3; blocks:2.../..../....")]
    [InlineData("paint 0 0 block2; paint 0 0 group4", "4x3; chips:4000/0000/0000")]
    [InlineData("paint 0 0 block2; paint 0 0 nochip", "4x3; chips:-000/0000/0000; blocks:2.../..../....")]
    [InlineData("fill 0 0 jelly1", "4x3; jelly:1111/1111/1111")]
    [InlineData("paint 1 1 hole; fill 0 0 nochip", "4x3; slots:####/#.##/####; chips:----/-.--/----")]
    [InlineData("paint 1 1 hole; fill 1 1 jelly1", "4x3; jelly:..../.1../....")]
    [InlineData("paint 0 1 jelly1; paint 1 1 jelly1; paint 3 1 jelly1; fill 0 1 jelly3", "4x3; jelly:..../33.1/....")]
    [InlineData("paint 0 0 wallV; fill 1 0 jelly2", "4x3; jelly:2222/2222/2222; wallsV:|.../..../....")]
    [InlineData("rect 2 2 1 0 block3", "4x3; blocks:.33./.33./.33.")]
    [InlineData("rect -5 -5 9 9 hole", "4x3; slots:..../..../....")]
    [InlineData("paint 0 0 jelly2; paint 0 0 bomb1; erase 0 0", "4x3")]
    [InlineData("paint 0 0 jelly2; paint 0 0 bomb1; erase 0 0 Jelly", "4x3; bombs:1.../..../....")]
    [InlineData("paint 2 2 hole; erase 2 2", "4x3")]
    [InlineData("paint 0 0 jelly1; resize 2 2", "2x2; jelly:1./..")]
    [InlineData("paint 0 0 wallV; paint 0 0 wallH; resize 1 1", "1x1")]
    [InlineData("paint 3 2 jelly3; paint 0 0 jelly1; resize 2 2; resize 4 3", "4x3; jelly:1.../..../....")]
    [InlineData("resize 0 99", "1x12")]
    [InlineData("paint 9 9 hole; paint -1 0 hole", "4x3")]
    public void EditOperations(string script, string expected)
    {
        var doc = Plain();
        Run(doc, script);
        AssertBoard(doc, expected);
    }

    /// <summary>
    /// The last two numbers are the steps left to undo and to redo. In the final case the undo
    /// called inside the stroke has no effect, not even after "end": both jellies stay and two
    /// steps remain.
    /// </summary>
    [Theory]
    // a stroke is one step, however many cells it painted
    [InlineData("begin; paint 0 0 jelly1; paint 1 0 jelly1; paint 2 0 jelly1; end", "4x3; jelly:111./..../....", 1, 0)]
    [InlineData("begin; paint 0 0 jelly1; paint 1 0 jelly1; paint 2 0 jelly1; end; undo", "4x3", 0, 1)]
    [InlineData("begin; paint 0 0 jelly1; paint 1 0 jelly1; end; undo; redo", "4x3; jelly:11../..../....", 1, 0)]
    // what changes nothing is no step
    [InlineData("paint 0 0 jelly1; paint 0 0 jelly1; begin; end; moves 25; resize 4 3", "4x3; jelly:1.../..../....", 1, 0)]
    [InlineData("begin; paint 0 0 jelly1; erase 0 0; end", "4x3", 0, 0)]
    // a new edit ends what could be redone
    [InlineData("paint 0 0 jelly1; undo; paint 1 0 jelly2; redo", "4x3; jelly:.2../..../....", 1, 0)]
    [InlineData("paint 0 0 jelly1; moves 40; undo", "4x3; jelly:1.../..../....", 1, 1)]
    [InlineData("paint 0 0 jelly1; moves 40; undo; undo; redo; redo", "4x3; jelly:1.../..../....", 2, 0)]
    [InlineData("paint 3 2 block1; resize 2 2; undo", "4x3; blocks:..../..../...1", 1, 1)]
    [InlineData("fill 0 0 hole; rect 0 0 1 1 slot; undo; undo", "4x3", 0, 2)]
    // undo inside a stroke waits for its end
    [InlineData("paint 0 0 jelly1; begin; paint 1 0 jelly1; undo; end", "4x3; jelly:11../..../....", 2, 0)]
    public void UndoAndRedo(string script, string expected, int undoSteps, int redoSteps)
    {
        var doc = Plain();
        Run(doc, script);
        AssertBoard(doc, expected);
        // The board text leaves the settings out, so for the "moves 40" cases only these counts
        // show that the step was taken back or redone.
        Assert.Equal((undoSteps, redoSteps), (doc.UndoSteps, doc.RedoSteps));
    }

    [Fact]
    public void UndoWithoutALimitGoesBackToTheStart()
    {
        var doc = Plain();
        // One pass over the 12 cells takes 12 paints, and the jelly value moves on by one with the
        // next pass (1, 2, 3, 1...). A cell therefore gets a different value from the one it
        // holds, and all 5000 paints count as steps.
        for (int i = 0; i < 5000; i++) doc.Paint(i % 4, i / 4 % 3, PaletteItem.Jelly(i / 12 % 3 + 1));
        Assert.Equal(5000, doc.UndoSteps);
        doc.SetSettings(doc.Settings with { MoveCount = 7 });
        // Undo returns false once nothing is left, which ends the loop; Redo does the same below.
        while (doc.Undo()) { }
        Assert.Equal(new LevelState(4, 3), doc.State);
        while (doc.Redo()) { }
        Assert.Equal(7, doc.Settings.MoveCount);
        // Cell 3 2 is the twelfth of a pass, last painted at i = 4991: 4991 / 12 = 415, 415 % 3 =
        // 1, plus 1 gives 2.
        Assert.Equal(2, doc.State.Get(EditLayer.Jelly, 3, 2));
    }

    /// <summary>
    /// With no layer given, a bomb is picked before the jelly under it, and a bare slot or a hole
    /// gives the slot layer itself. Naming a layer reads that one, whatever else the cell holds.
    /// </summary>
    [Theory]
    [InlineData("", 1, 1, null, "Slots=1")]
    [InlineData("paint 1 1 hole", 1, 1, null, "Slots=0")]
    [InlineData("paint 1 1 jelly2; paint 1 1 bomb3", 1, 1, null, "Bombs=3")]
    [InlineData("paint 1 1 jelly2; paint 1 1 bomb3", 1, 1, EditLayer.Jelly, "Jelly=2")]
    [InlineData("paint 1 1 jelly2; paint 1 1 nochip", 1, 1, null, "Chips=-1")]
    [InlineData("paint 1 1 jelly2", 1, 1, null, "Jelly=2")]
    [InlineData("paint 1 1 wallH", 1, 1, null, "WallsH=1")]
    public void PickUpGivesWhatTheCellHolds(string script, int x, int r, EditLayer? layer, string expected)
    {
        var doc = Plain();
        Run(doc, script);
        var item = doc.PickUp(x, r, layer);
        Assert.Equal(expected, $"{item.Layer}={item.Value}");
        // and what was picked up paints the same cell again without a change
        Assert.False(doc.Paint(x, r, item));
    }

    /// <summary>
    /// Four calls make three changes: the second paint repeats the first and is silent. Undo raises
    /// Version like an edit does, so the number does not go back with the state.
    /// </summary>
    [Fact]
    public void VersionAndChangedFollowEveryChange()
    {
        var doc = Plain();
        int heard = 0;
        doc.Changed += () => heard++;
        doc.Paint(0, 0, PaletteItem.Jelly(1));
        doc.Paint(0, 0, PaletteItem.Jelly(1));
        doc.Undo();
        doc.Redo();
        Assert.Equal(3, heard);
        Assert.Equal(3, doc.Version);
    }
}
