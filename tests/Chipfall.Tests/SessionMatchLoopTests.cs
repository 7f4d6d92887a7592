using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Session;
using Xunit;

namespace Chipfall.Tests;

public class SessionMatchLoopTests
{
    // no goal routine: only the match loop, hints and shuffle act on the board
    static SessionFixture Loop(params string[] rows) =>
        new SessionFixture().Play(SessionFixture.Level((FieldTarget)7, rows, moves: 0, first: 0));

    [Fact]
    public void The_match_of_highest_potential_goes_first_so_a_T_leaves_its_cross_bomb()
    {
        var s = Loop("111..", ".1...", ".1...", ".....");
        s.host.StepUntil(() => s.Session.score > 0);
        // the shared chip's solution (five chips) went first; a line of three first would have left no bomb
        Assert.Equal(40, s.Session.score);
        var bomb = Assert.Single(s.Bombs());
        Assert.Equal("CrossBomb", bomb.chipType);
    }

    [Fact]
    public void Every_line_on_the_board_is_resolved_in_the_same_frame()
    {
        var s = Loop("111...", "......", "2222..", "......", "......");
        s.host.StepUntil(() => s.Session.score > 0);
        Assert.Equal(9 + 20, s.Session.score);
        Assert.Equal("SimpleBomb", Assert.Single(s.Bombs()).chipType);
    }

    [Fact]
    public void No_match_is_searched_while_a_swap_animates_and_the_search_waits_a_tenth_after()
    {
        var s = Loop("111..", ".....", ".....", ".....");
        var swap = s.Session.Hold(BoardCounter.Animate); // a swap in progress from the first frame
        s.host.StepSeconds(3f);
        Assert.Equal(0, s.Session.gravity); // the chips are in
        Assert.Equal(0, s.Session.score);

        swap.Release();
        s.host.StepSeconds(0.08f);
        Assert.Equal(0, s.Session.score);
        s.host.StepSeconds(0.1f);
        Assert.Equal(9, s.Session.score);
    }

    [Fact]
    public void The_loop_idles_while_the_session_is_not_playing()
    {
        var s = Loop("111..", ".....", ".....", ".....");
        var swap = s.Session.Hold(BoardCounter.Animate);
        s.host.StepSeconds(3f); // chips in, line ready
        s.Session.isPlaying = false;
        swap.Release();
        s.host.StepSeconds(3f);
        Assert.Equal(0, s.Session.score);
        s.Session.isPlaying = true;
        s.host.StepUntil(() => s.Session.score == 9, 1f);
    }
}
