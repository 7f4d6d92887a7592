// not yet annotated for nulls: its types read as oblivious until it is
#nullable disable
using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Session;
using Xunit;

namespace Chipfall.Tests;

public class MovesTests
{
    // Every cell has a fixed colour, so each board is known exactly. y = 0 is the bottom row.
    // Its one move: swap (2, 1) with (3, 1) and row 1 reads 1 1 1 2.
    static readonly string[] OneMove = { "2345", "1121", "3456" };

    /// <summary>
    /// The search also runs while chips are falling, so the board must be at rest before its moves
    /// can be compared with the rows as written.
    /// </summary>
    static BoardFixture Settled(LevelProfile p)
    {
        var b = new BoardFixture().Start(p);
        b.Settle();
        return b;
    }

    static (int, int, int, int) Cells(SessionAssistant.Move m) => (m.fromX, m.fromY, m.toX, m.toY);

    [Fact]
    public void The_one_swap_that_makes_a_line_is_found_with_its_solution_and_the_board_is_left_as_it_was()
    {
        var b = Settled(BoardFixture.Profile(OneMove));
        var before = Snapshot(b);
        var move = Assert.Single(b.Session.FindMoves());
        Assert.Equal((2, 1, 3, 1), Cells(move));
        Assert.Equal(3, move.potencial);
        var s = move.solution;
        Assert.NotNull(s);
        Assert.Equal((2, 1, true, false, 3), (s.x, s.y, s.h, s.v, s.count));
        Assert.Equal(before, Snapshot(b));
        Assert.Empty(b.Session.FindSolutions());
    }

    [Fact]
    public void No_move_is_offered_through_an_empty_cell()
    {
        // a line waits on the middle row; the cell beside its end has lost its chip and keeps that chip's id
        var b = Settled(BoardFixture.Profile(new[] { "2345", "1112", "3456" }));
        // The id left behind differs from that of the 1 beside it, so comparing colours alone
        // would not rule this pair out. The search has to notice that the chip itself is gone.
        int left = b.field.chips[3, 1];
        b.ChipAt(3, 1).HideChip();
        Assert.Null(b.ChipAt(3, 1));
        Assert.Equal(left, b.field.chips[3, 1]);

        // every real swap of a line chip breaks the line; only a "swap" with the empty cell would keep it
        Assert.Empty(b.Session.FindMoves());
    }

    [Theory]
    [InlineData("wall")]
    [InlineData("block")]
    public void A_wall_between_the_pair_or_a_block_in_it_leaves_no_move(string obstacle)
    {
        // Both obstacles hit the same pair: the wall stands between (2, 1) and (3, 1), the block
        // covers (3, 1).
        var p = obstacle == "wall"
            ? BoardFixture.Profile(OneMove, wallV: new[] { "....", "..|.", "...." })
            : BoardFixture.Profile(OneMove, block: new[] { "....", "...1", "...." });
        var b = Settled(p);
        Assert.Empty(b.Session.FindMoves());
    }

    [Fact]
    public void A_vertical_swap_counts_and_a_wall_under_the_upper_chip_stops_it()
    {
        // swap (1, 1) with (1, 2) and row 1 reads 1 1 1
        string[] rows = { "314", "121", "563" };
        var move = Assert.Single(Settled(BoardFixture.Profile(rows)).Session.FindMoves());
        Assert.Equal((1, 1, 1, 2), Cells(move));
        Assert.NotNull(move.solution);
        Assert.True(move.solution.h);
        Assert.Equal((1, 1), (move.solution.x, move.solution.y));

        var walled = Settled(BoardFixture.Profile(rows, wallH: new[] { "._.", "...", "..." }));
        Assert.Empty(walled.Session.FindMoves());
    }

    [Fact]
    public void A_swap_lining_up_both_cells_sums_their_potentials_and_keeps_the_first_cell_unless_the_second_is_better()
    {
        // both columns line up by three: equal, the first cell's solution stays
        var even = Assert.Single(Settled(BoardFixture.Profile(new[] { "12", "21", "12" })).Session.FindMoves());
        Assert.Equal((0, 1, 1, 1), Cells(even));
        Assert.Equal(6, even.potencial);
        Assert.NotNull(even.solution);
        Assert.Equal(0, even.solution.x);

        // the second column lines up by four: its solution wins; (1, 0)-(1, 1) makes a three in that column too
        var moves = Settled(BoardFixture.Profile(new[] { "12", "12", "21", "32" })).Session.FindMoves();
        Assert.Equal(2, moves.Count);
        var both = moves.Single(m => Cells(m) == (0, 1, 1, 1));
        Assert.Equal(7, both.potencial);
        Assert.NotNull(both.solution);
        Assert.Equal((1, 4), (both.solution.x, both.solution.count));
        var single = moves.Single(m => Cells(m) == (1, 0, 1, 1));
        Assert.NotNull(single.solution);
        Assert.Equal((1, 1, 3), (single.solution.x, single.solution.y, single.solution.count));
    }

    [Theory]
    [InlineData(new[] { "123", "456" }, true)]
    [InlineData(new[] { "113", "456" }, false)]
    public void Two_bombs_side_by_side_are_a_move_unless_they_share_a_colour(string[] rows, bool move)
    {
        var b = Settled(BoardFixture.Profile(rows, power: new[] { "22.", "..." }));
        var moves = b.Session.FindMoves();
        if (!move)
        {
            Assert.Empty(moves);
            return;
        }
        var m = Assert.Single(moves);
        Assert.Equal((0, 1, 1, 1), Cells(m));
        // A pair of bombs counts without any line, so code that reads a move must allow for a null
        // solution and a potential of 0.
        Assert.Null(m.solution);
        Assert.Equal(0, m.potencial);
    }

    [Fact]
    public void There_are_no_moves_before_a_level_nor_once_its_board_is_removed()
    {
        var b = new BoardFixture();
        Assert.Empty(b.Session.FindMoves());
        b.Start(OneMove);
        b.Settle();
        Assert.Single(b.Session.FindMoves());
        b.Fa.RemoveField();
        Assert.Empty(b.Session.FindMoves());
        b.Session.ShowHint(); // and a hint does nothing
        Assert.Equal(0, b.Errors);
    }

    [Fact]
    public void A_logical_swap_twice_restores_the_holders_and_the_colour_layer()
    {
        var b = Settled(BoardFixture.Profile(OneMove));
        var before = Snapshot(b);
        var m = new SessionAssistant.Move { fromX = 0, fromY = 0, toX = 0, toY = 1 };
        Chip a = b.ChipAt(0, 0), c = b.ChipAt(0, 1);
        b.Session.AnalizSwap(m);
        Assert.Same(c, b.ChipAt(0, 0));
        Assert.Same(a, b.ChipAt(0, 1));
        Assert.Equal((c.id, a.id), (b.field.chips[0, 0], b.field.chips[0, 1]));
        Assert.Equal(a.transform.position, b.PositionOf(0, 0)); // nothing moved on screen
        b.Session.AnalizSwap(m);
        Assert.Equal(before, Snapshot(b));
        Assert.Same(b.SlotAt(0, 0).slotForChip, a.parentSlot);
    }

    /// <summary>
    /// Writes for each cell the id of its chip or a dash, the number in the colour array, and
    /// whether the chip's parent link points at this cell's holder. Comparing two such strings
    /// catches a swap that was undone in one of these places but not in another.
    /// </summary>
    static string Snapshot(BoardFixture b)
    {
        var sb = new System.Text.StringBuilder();
        for (int y = 0; y < b.field.height; y++)
            for (int x = 0; x < b.field.width; x++)
            {
                var c = b.ChipAt(x, y);
                sb.Append(c == null ? "-" : c.id.ToString()).Append(b.field.chips[x, y]).Append(c?.parentSlot == b.SlotAt(x, y).slotForChip).Append(' ');
            }
        return sb.ToString();
    }
}
