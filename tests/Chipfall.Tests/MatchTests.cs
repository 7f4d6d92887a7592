/*
 * Checks how lines of equal chips are found, scored and turned into bombs on small boards drawn as
 * text. A test builds a board and lets it settle, then asks one holder for its line or the session
 * for every line, and hands a solution to MatchSolution. That call marks chips as destroying, adds
 * to the score and event count and may leave a bomb, all read straight afterwards. Rows are
 * written from the top down while y counts from the bottom, so the first string is the highest
 * row.
 */
using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Session;
using Xunit;

namespace Chipfall.Tests;

public class MatchTests
{
    /// <summary>
    /// Asks the holder at one cell for the line through its chip; null means there is none. A
    /// missing holder fails the test at once, so it can't pass for a missing line.
    /// </summary>
    static SessionAssistant.Solution? At(BoardFixture b, int x, int y)
    {
        var holder = b.Cell(x, y).slotForChip;
        Assert.NotNull(holder);
        return holder.MatchAnaliz();
    }

    static SessionAssistant.Solution Found(BoardFixture b, int x, int y)
    {
        var s = At(b, x, y);
        Assert.NotNull(s);
        return s;
    }

    /// <summary>
    /// Chips of a new board are still falling in, so the board is settled first; the cells then
    /// match the drawing.
    /// </summary>
    static BoardFixture Settled(params string[] rows)
    {
        var b = new BoardFixture().Start(rows);
        b.Settle();
        return b;
    }

    [Fact]
    public void A_line_of_three_with_a_single_vertical_neighbour_is_horizontal_only()
    {
        // The lone chip above the middle makes a vertical run of only two, one short of a line. It
        // still shows as posV = 1, but must not add to the count.
        var b = Settled(".....", "..1..", ".111.", ".....");
        var s = Found(b, 2, 1);
        Assert.True(s.h);
        Assert.False(s.v);
        Assert.Equal((1, 1, 1, 0), (s.posH, s.negH, s.posV, s.negV));
        Assert.Equal(3, s.count);
        Assert.Equal(3, s.potencial);
        Assert.Equal(b.Piece(2, 1).id, s.id);
        // Each chip of the line reports its own solution, so one line of three gives three.
        Assert.Equal(3, b.Session.FindSolutions().Count);
        Assert.Null(At(b, 2, 2));
        var neighbour = b.Piece(2, 2);
        b.Session.MatchSolution(s);
        Assert.False(neighbour.destroing); // neither counted nor destroyed
        Assert.True(b.Piece(1, 1).destroing && b.Piece(2, 1).destroing && b.Piece(3, 1).destroing);
    }

    [Fact]
    public void Holes_split_a_line_and_walls_do_not()
    {
        var b = Settled("11#11", ".....", ".....");
        Assert.Empty(b.Session.FindSolutions());

        // The wall stands between columns 0 and 1 of the top row. It cuts the link between the two
        // slots, yet the line still counts three chips across it.
        var p = BoardFixture.Profile(new[] { "111..", ".....", "....." }, wallV: new[] { "|....", ".....", "....." });
        var w = new BoardFixture().Start(p);
        w.Settle();
        Assert.Null(w.Cell(0, 2)[Side.Right]);
        Assert.Equal(3, Found(w, 1, 2).count);
    }

    [Fact]
    public void A_chip_on_its_way_out_ends_every_walk_and_its_solution_only_raises_the_event_count()
    {
        var b = Settled("1111.", ".....", ".....");
        // This solution is taken before its chip is destroyed, so by the time it is used it
        // describes a line that no longer exists.
        var stale = Found(b, 1, 2);
        Assert.Equal(4, stale.count);
        b.Piece(1, 2).DestroyChip();
        Assert.Null(At(b, 1, 2));
        Assert.Null(At(b, 0, 2)); // its walk to the right stops at once
        Assert.Null(At(b, 2, 2)); // one to the right, none to the left
        int events = b.Session.eventCount;
        b.Session.MatchSolution(stale);
        Assert.Equal(events + 1, b.Session.eventCount);
        Assert.Equal(0, b.Session.score);
        Assert.False(b.Piece(0, 2).destroing || b.Piece(2, 2).destroing || b.Piece(3, 2).destroing);
    }

    [Theory]
    [InlineData(3, 9, null)]
    [InlineData(4, 20, "SimpleBomb")]
    [InlineData(5, 40, "ColorBomb")]
    [InlineData(6, 78, "ColorBomb")]
    [InlineData(7, 161, "ColorBomb")]
    [InlineData(8, 320, "ColorBomb")]
    public void A_straight_line_scores_by_its_length_and_leaves_its_bomb(int n, int score, string? bomb)
    {
        // The row is padded to eight cells, so every length is tried on a board of the same width.
        var row = new string('1', n) + new string('.', 8 - n);
        var b = Settled(row, "........", "........");
        // The colour is read before the match, because the bomb must inherit it from chips that
        // are about to go.
        int id = b.Piece(0, 2).id;
        var list = b.Session.FindSolutions();
        Assert.Equal(n, list.Count);
        Assert.All(list, s => Assert.Equal(n, s.count));
        int events = b.Session.eventCount;
        b.Session.MatchSolution(list[0]);
        Assert.Equal(events + 1, b.Session.eventCount);
        Assert.Equal(score, b.Session.score);
        var bubbles = new List<ScoreBubble>();
        // One score bubble appears for each chip in the line.
        Assert.Equal(n, b.host.Scene.FindAll(bubbles).Count);
        var left = new List<Chip>();
        b.host.Scene.FindAll(left);
        var bombs = left.Where(c => c.chipType != "SimpleChip").ToList();
        if (bomb == null) Assert.Empty(bombs);
        else
        {
            var only = Assert.Single(bombs);
            Assert.Equal(bomb, only.chipType);
            Assert.Equal(id, only.id);
        }
        b.Settle();
        Assert.Equal(0, b.Session.matching);
        Assert.Equal(0, b.Session.gravity);
    }

    [Fact]
    public void The_bomb_goes_to_the_most_recently_moved_chip_first_walked_on_a_tie()
    {
        var b = Settled("1111", "....", "....");
        // All four chips start level at 5, then the one at x = 2 gets 9. The match is asked for at
        // x = 1, so the bomb's place must follow the higher movementID, not the cell that was
        // asked.
        for (int x = 0; x < 4; x++) b.Piece(x, 2).movementID = 5;
        b.Piece(2, 2).movementID = 9;
        b.Session.MatchSolution(At(b, 1, 2));
        var bomb = b.Piece(2, 2);
        Assert.Equal("SimpleBomb", bomb.chipType);
        Assert.Equal(b.PositionOf(2, 2), bomb.transform.position);

        var t = Settled("1111", "....", "....");
        for (int x = 0; x < 4; x++) t.Piece(x, 2).movementID = 5;
        t.Session.MatchSolution(At(t, 1, 2)); // centre (1, 2) only wins when strictly newer: right walk first
        Assert.Equal("SimpleBomb", t.Piece(2, 2).chipType);

        var c = Settled("1111", "....", "....");
        for (int x = 0; x < 4; x++) c.Piece(x, 2).movementID = 5;
        // At 6 against 5 the centre is strictly newer, so it beats the chip that won the tie
        // above.
        c.Piece(1, 2).movementID = 6;
        c.Session.MatchSolution(At(c, 1, 2));
        Assert.Equal("SimpleBomb", c.Piece(1, 2).chipType);
    }

    [Theory]
    [InlineData(new[] { "1....", "1....", "111..", "....." }, 0, 1)] // L, corner shared
    [InlineData(new[] { "111..", ".1...", ".1...", "....." }, 1, 3)] // T
    [InlineData(new[] { ".1...", "111..", ".1...", "....." }, 1, 2)] // cross
    public void Two_crossing_lines_leave_a_cross_bomb_at_the_shared_chip(string[] rows, int x, int y)
    {
        var b = Settled(rows);
        var list = b.Session.FindSolutions();
        // Chips on the arms report only their own straight line of three. The shared chip reports
        // both lines and so has the highest potential.
        var best = list.OrderByDescending(s => s.potencial).First();
        Assert.Equal((x, y), (best.x, best.y));
        Assert.True(best.h && best.v);
        // Three across and three down share one chip: 3 + 3 - 1 = 5.
        Assert.Equal(5, best.count);
        // Every chip of the colour gets 1 and the shared one then gets 2, which makes it the
        // newest and fixes where the bomb lands.
        foreach (var c in Enumerable.Range(0, 5).SelectMany(i => Enumerable.Range(0, 4).Select(j => b.ChipAt(i, j))))
            if (c != null && c.id == best.id) c.movementID = 1;
        b.Piece(x, y).movementID = 2;
        b.Session.MatchSolution(best);
        Assert.Equal(40, b.Session.score);
        Assert.Equal("CrossBomb", b.Piece(x, y).chipType);
        // the other solutions of those chips are spent
        Assert.All(list.Where(s => s != best), s => Assert.Null(At(b, s.x, s.y)));
        Assert.Equal(0, b.ResolveAll());
    }

    [Fact]
    public void Starting_bombs_weigh_in_the_potential()
    {
        var p = BoardFixture.Profile(new[] { "111.", "....", "...." }, power: new[] { "3.2.", "....", "...." });
        // The digits in power put a bomb of kind 3 at x = 0 and one of kind 2 at x = 2. They weigh
        // 30 and 12, and the plain chip between them 1, so the line's potential is 43. Kinds
        // outside 0 to 3, tried here with 4 and -1, weigh nothing.
        var b = new BoardFixture().Start(p);
        b.Settle();
        var s = Found(b, 1, 2);
        Assert.Equal(30 + 1 + 12, s.potencial);
        Assert.Equal(new[] { 1, 7, 12, 30, 0, 0 }, new[] { 0, 1, 2, 3, 4, -1 }.Select(Chip.GetPotencial));
    }


}
