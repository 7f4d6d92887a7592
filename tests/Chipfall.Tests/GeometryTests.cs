// not yet annotated for nulls: its types read as oblivious until it is
#nullable disable
using Chipfall.Board;
using Xunit;

namespace Chipfall.Tests;

/// <summary>
/// Checks the board's geometry: the side helpers, the mapping from profile text to slots, the links
/// between neighbouring slots, and how holes and walls cut those links. Most tests write a small
/// board as rows of text, start it through BoardFixture and then read slots, links and scene
/// objects without stepping the host. Text rows run from the top down while board y runs upwards,
/// so on a board of height h, text row r is y = h - 1 - r. The last test moves a chip and checks
/// that the slots, the transforms and the field's chip array agree.
/// </summary>
public class GeometryTests
{
    /// <summary>
    /// The columns after the side are its x and y offset, its opposite, and its horizontal and
    /// vertical parts. A straight side has Side.Null for the part it lacks, while a diagonal splits
    /// into two: TopRight gives Right and Top. Values outside the enum, here 9 and -1, must act
    /// like Side.Null and not throw.
    /// </summary>
    [Theory]
    [InlineData(Side.Top, 0, 1, Side.Bottom, Side.Null, Side.Top)]
    [InlineData(Side.Bottom, 0, -1, Side.Top, Side.Null, Side.Bottom)]
    [InlineData(Side.Right, 1, 0, Side.Left, Side.Right, Side.Null)]
    [InlineData(Side.Left, -1, 0, Side.Right, Side.Left, Side.Null)]
    [InlineData(Side.TopRight, 1, 1, Side.BottomLeft, Side.Right, Side.Top)]
    [InlineData(Side.TopLeft, -1, 1, Side.BottomRight, Side.Left, Side.Top)]
    [InlineData(Side.BottomRight, 1, -1, Side.TopLeft, Side.Right, Side.Bottom)]
    [InlineData(Side.BottomLeft, -1, -1, Side.TopRight, Side.Left, Side.Bottom)]
    [InlineData(Side.Null, 0, 0, Side.Null, Side.Null, Side.Null)]
    [InlineData((Side)9, 0, 0, Side.Null, Side.Null, Side.Null)]
    [InlineData((Side)(-1), 0, 0, Side.Null, Side.Null, Side.Null)]
    public void Side_tables(Side s, int dx, int dy, Side mirror, Side horizontal, Side vertical)
    {
        Assert.Equal(dx, Utils.SideOffsetX(s));
        Assert.Equal(dy, Utils.SideOffsetY(s));
        Assert.Equal(mirror, Utils.MirrorSide(s));
        Assert.Equal(horizontal, Utils.SideHorizontal(s));
        Assert.Equal(vertical, Utils.SideVertical(s));
    }

    /// <summary>
    /// An index equal to the length is already outside, so "abc" with 3 comes back unchanged, as
    /// does index 0 on an empty string.
    /// </summary>
    [Theory]
    [InlineData("abc", 1, 'X', "aXc")]
    [InlineData("abc", 3, 'X', "abc")]
    [InlineData("abc", 7, 'X', "abc")]
    [InlineData("", 0, 'X', "")]
    public void StringReplaceAt_changes_one_character_inside_the_string(string value, int index, char c, string expected)
    {
        Assert.Equal(expected, Utils.StringReplaceAt(value, index, c));
    }

    /// <summary>
    /// The condition must hold without a break for longer than the delay; one false frame discards
    /// the time gathered so far.
    /// </summary>
    [Fact]
    public void WaitFor_counts_again_from_zero_after_a_false_frame()
    {
        var b = new BoardFixture();
        var probe = new Chipfall.Engine.Scene.GameObject("probe").AddComponent<Probe>();
        bool cond = true;
        int frames = 0;
        bool done = false;
        probe.Run(Waiting());
        System.Collections.IEnumerator Waiting()
        {
            yield return Utils.WaitFor(() => { frames++; return cond; }, 0.1f);
            done = true;
        }
        b.host.Step(4); // 4 true frames: 0.067 s held
        cond = false;
        b.host.Step();
        cond = true;
        // Were the first four frames still counted, ten frames or 0.167 s would have passed here
        // and the wait would be over.
        b.host.Step(6); // 6/60 = 0.1 s: not more than the delay yet
        Assert.False(done);
        b.host.Step(2);
        Assert.True(done);

        // true from the start with delay 0 ends one frame later
        done = false;
        probe.Run(Zero());
        System.Collections.IEnumerator Zero() { yield return Utils.WaitFor(() => true, 0f); done = true; }
        // Even with no delay the wait does not finish inside Run; it needs one host step.
        Assert.False(done);
        b.host.Step();
        Assert.True(done);
    }

    [Fact]
    public void Profile_rows_map_top_down_and_slots_sit_centred_on_the_origin()
    {
        var rows = Enumerable.Repeat(".........", 9).ToArray();
        // Text row 0 is y = 8, so this hole is board (2, 8), and (2, 0) at the other end must
        // still exist.
        rows[0] = "..#......";
        var b = new BoardFixture().Start(rows);
        Assert.Null(b.SlotAt(2, 8));
        Assert.False(b.field.slots[2, 8]);
        Assert.NotNull(b.SlotAt(2, 0));
        // Slots lie 0.7 apart around the middle index 4, so x = 0 gives (0 - 4) * 0.7 = -2.8 and x
        // = 8 gives 2.8.
        Assert.Equal(-2.8f, b.PositionOf(0, 0).X, 4);
        Assert.Equal(-2.8f, b.PositionOf(0, 0).Y, 4);
        Assert.Equal(2.8f, b.PositionOf(8, 7).X, 4);
        Assert.Equal(0f, b.PositionOf(4, 4).Length(), 4);
        Assert.Equal("Slot_3x5", b.SlotAt(3, 5).name);
        Assert.Same(b.SlotAt(3, 5), b.Fa.slots["3x5"]);
        // Only the exact form of x, the letter x, then y finds a slot: the hole, padded numbers,
        // another separator, an index off the board and half keys must all be missing.
        foreach (var key in new[] { "2x8", "03x5", "3x05", "3-5", "9x0", "x5", "3x", "" }) Assert.False(b.Fa.slots.ContainsKey(key), key);
        // 9 * 9 cells less the one hole.
        Assert.Equal(80, b.Fa.slots.Count);
        Assert.Null(b.Fa.GetSlot(-1, 0));
        Assert.Null(b.Fa.GetSlot(9, 0));
        Assert.Null(b.Fa.GetNearSlot(0, 0, Side.Left));
    }

    /// <summary>
    /// Links that would leave the board or enter a hole are null, while a hole beside a diagonal
    /// does not cut it.
    /// </summary>
    [Fact]
    public void Corner_and_hole_links()
    {
        var rows = Enumerable.Repeat(".......", 7).ToArray();
        rows[3] = "...#..."; // board (3, 3)
        var b = new BoardFixture().Start(rows);
        var corner = b.SlotAt(0, 0);
        // The bottom-left slot keeps Top, Right and TopRight; its other five sides leave the
        // board.
        Assert.Equal(3, Utils.allSides.Count(s => corner[s] != null));
        Assert.Same(b.SlotAt(0, 1), corner[Side.Top]);
        Assert.Same(b.SlotAt(1, 1), corner[Side.TopRight]);
        Assert.Null(b.SlotAt(3, 2)[Side.Top]);
        Assert.Null(b.SlotAt(2, 4)[Side.BottomRight]);
        // This diagonal passes the hole at (3, 3) and stays, because its other way round, through
        // (4, 2), is open.
        Assert.Same(b.SlotAt(4, 3), b.SlotAt(3, 2)[Side.TopRight]);
    }

    /// <summary>
    /// A horizontal wall is stored under the slot below it and a vertical wall under the slot to
    /// its left. On this board of height 9, text row r of wallH is therefore y = 7 - r, while row r
    /// of wallV is y = 8 - r.
    /// </summary>
    [Fact]
    public void Wall_rows_use_their_own_offsets_and_cut_links_both_ways()
    {
        var rows = Enumerable.Repeat(".........", 9).ToArray();
        var wallH = Enumerable.Repeat(".........", 9).ToArray();
        var wallV = Enumerable.Repeat(".........", 9).ToArray();
        wallH[0] = "...._...."; // under profile (4, 0): between board (4, 8) and (4, 7)
        wallV[3] = "..|......"; // right of profile (2, 3) = board (2, 5)
        var b = new BoardFixture().Start(BoardFixture.Profile(rows, wallH: wallH, wallV: wallV));
        // wallH row 0 gives 7 - 0 = 7, and in the next line wallV row 3 gives 8 - 3 = 5.
        Assert.True(b.field.wallsH[4, 7]);
        Assert.True(b.field.wallsV[2, 5]);
        Assert.Null(b.SlotAt(4, 7)[Side.Top]);
        Assert.Null(b.SlotAt(4, 8)[Side.Bottom]);
        // Guards against an offset of one row: the link just below the walled one must remain.
        Assert.NotNull(b.SlotAt(4, 6)[Side.Top]);
        Assert.Null(b.SlotAt(2, 5)[Side.Right]);
        Assert.Null(b.SlotAt(3, 5)[Side.Left]);
        // one wall alone never cuts a diagonal
        Assert.NotNull(b.SlotAt(2, 5)[Side.TopRight]);
        Assert.NotNull(b.SlotAt(3, 6)[Side.BottomLeft]);
        Assert.NotNull(b.host.Scene.Find("WallH_4x7"));
        Assert.NotNull(b.host.Scene.Find("WallV_2x5"));
        var wall = b.host.Scene.Find("WallH_4x7").transform;
        // Half the slot spacing of 0.7 puts the wall on the edge shared by the two slots.
        Assert.Equal(b.PositionOf(4, 7).Y + 0.35f, wall.position.Y, 4);
        Assert.Equal(-90f, wall.rotation, 3);
        Assert.Equal(b.PositionOf(2, 5).X + 0.35f, b.host.Scene.Find("WallV_2x5").transform.position.X, 4);
    }

    /// <summary>
    /// A diagonal is lost when both walls that meet at its corner belong to the same slot, here the
    /// top and right walls of (2, 5).
    /// </summary>
    [Fact]
    public void Two_walls_at_one_corner_cut_that_diagonal_only()
    {
        var rows = Enumerable.Repeat(".........", 9).ToArray();
        var wallH = Enumerable.Repeat(".........", 9).ToArray();
        var wallV = Enumerable.Repeat(".........", 9).ToArray();
        wallV[3] = "..|......"; // right of board (2, 5)
        wallH[2] = ".._......"; // under profile (2, 2) = top of board (2, 5)
        var b = new BoardFixture().Start(BoardFixture.Profile(rows, wallH: wallH, wallV: wallV));
        // The link is cut from both ends, although neither wall touches (3, 6) itself.
        Assert.Null(b.SlotAt(2, 5)[Side.TopRight]);
        Assert.Null(b.SlotAt(3, 6)[Side.BottomLeft]);
        Assert.NotNull(b.SlotAt(2, 5)[Side.TopLeft]);
        Assert.NotNull(b.SlotAt(2, 5)[Side.BottomRight]);
        // the neighbours' own masks hold one wall each: their diagonals through that corner stay
        Assert.NotNull(b.SlotAt(2, 6)[Side.BottomRight]);
        Assert.NotNull(b.SlotAt(3, 5)[Side.TopLeft]);
    }

    /// <summary>
    /// A wall needs a slot on both sides. One that borders a hole takes itself out of the scene,
    /// and the links of the slots near it stay as they were.
    /// </summary>
    [Fact]
    public void A_wall_beside_a_hole_removes_itself_and_cuts_nothing()
    {
        // board (1, 2) is a hole; a vertical wall points into it from (0, 2), a horizontal one from (1, 1) below it,
        // and a horizontal wall between (1, 1) and (1, 0) has slots on both sides
        var p = BoardFixture.Profile(new[] { ".#.", "...", "..." },
            wallV: new[] { "|..", "...", "..." },
            wallH: new[] { "._.", "._.", "..." });
        var b = new BoardFixture().Start(p);
        // On this board of height 3, wallV row 0 is y = 2 and wallH row 0 is y = 1, so these two
        // walls border the hole at (1, 2).
        Assert.Null(b.host.Scene.Find("WallV_0x2"));
        Assert.Null(b.host.Scene.Find("WallH_1x1"));
        // The control case: wallH row 1 is y = 0, with slots above and below, so this wall stays
        // and cuts the link both ways.
        Assert.NotNull(b.host.Scene.Find("WallH_1x0"));
        Assert.NotNull(b.SlotAt(0, 2)[Side.Bottom]);
        Assert.NotNull(b.SlotAt(1, 1)[Side.Right]);
        Assert.NotNull(b.SlotAt(1, 1)[Side.Left]);
        Assert.Null(b.SlotAt(1, 1)[Side.Bottom]);
        Assert.Null(b.SlotAt(1, 0)[Side.Top]);
        // Walls that remove themselves must not be reported as errors.
        Assert.Equal(0, b.Errors);
    }

    /// <summary>
    /// A chip's place is recorded in its parentSlot, its transform's parent and field.chips;
    /// SetChip has to change them together and empty the slot it came from.
    /// </summary>
    [Fact]
    public void SetChip_moves_a_chip_between_holders_and_rewrites_the_mirror()
    {
        // The dash leaves slot (1, 1) without a chip, so it can receive the one from (0, 1).
        var b = new BoardFixture().Start(".-", "..");
        var a = b.SlotAt(0, 1);
        var target = b.SlotAt(1, 1);
        var chip = a.GetChip();
        Assert.Null(target.GetChip());
        target.SetChip(chip);
        Assert.Null(a.GetChip());
        Assert.Same(chip, target.GetChip());
        Assert.Same(target.slotForChip, chip.parentSlot);
        // In field.chips, -1 marks a cell without a chip.
        Assert.Equal(-1, b.field.chips[0, 1]);
        Assert.Equal(chip.id, b.field.chips[1, 1]);
        Assert.Same(target.transform, chip.transform.parent);

        // putting a chip back into its own holder keeps it there
        target.slotForChip.SetChip(chip);
        Assert.Same(chip, target.GetChip());
        Assert.Equal(chip.id, b.field.chips[1, 1]);
    }
}
