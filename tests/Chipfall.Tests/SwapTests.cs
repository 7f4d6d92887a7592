// not yet annotated for nulls: its types read as oblivious until it is
#nullable disable
using System.Numerics;
using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Engine.Drawing;
using Chipfall.Session;
using Xunit;

namespace Chipfall.Tests;

/// <summary>
/// Coordinates are (x, y) with y counted up from the bottom, so the last string of a board is row
/// 0. Each digit is a chip colour. Tests start a swap by a drag, by a chip's Swap or straight on
/// the animation assistant, then step the host until its swaping flag drops. Only then do slots,
/// positions, moves and events hold their final values, and session.animate must be back at zero or
/// the board would stay busy.
/// </summary>
public class SwapTests
{
    // bottom row: the 2 at (2,0) and the 1 at (3,0) swapped make 1 1 1 2
    static readonly string[] LineBoard = { "2323", "3232", "1121" };

    /// <summary>
    /// The digits 2 and 1 trade places at the right end of the bottom row, turning 1 1 2 1 into 1 1
    /// 1 2. The line is still on the board when the checks run, because nothing here resolves it.
    /// </summary>
    [Fact]
    public void A_swap_that_makes_a_line_stands_costs_one_move_and_marks_both_chips_newest()
    {
        var f = new InputFixture(LineBoard);
        var a = f.ChipAt(2, 0);
        var b = f.ChipAt(3, 0);
        // Taken from the two 1s that stay put, which complete the line. Both swapped chips must
        // end with higher movement numbers than these.
        int oldest = Math.Max(f.ChipAt(0, 0).movementID, f.ChipAt(1, 0).movementID);
        var before = f.Snapshot();

        f.Drag(2, 0, Side.Right);
        f.FinishSwap();

        Assert.Same(a, f.ChipAt(3, 0));
        Assert.Same(b, f.ChipAt(2, 0));
        Assert.True(f.IsOn(a, 3, 0));
        Assert.True(f.IsOn(b, 2, 0));
        Assert.Equal(before.moves - 1, f.Session.movesCount);
        Assert.Equal(before.events + 1, f.Session.eventCount);
        Assert.Equal(0, f.Session.animate);
        Assert.Equal(1, f.Shots("SwapSuccess"));
        Assert.Equal(0, f.Shots("SwapFailed"));
        // Both chips are renumbered, the dragged one first and its partner second, so the partner
        // ends with the highest number.
        Assert.True(oldest < a.movementID && a.movementID < b.movementID);
        Assert.Equal(b.id, f.board.field.chips[2, 0]);
        Assert.Equal(a.id, f.board.field.chips[3, 0]);
        // The match is asked for from the arriving chip's slot, and 3 counts that chip along with
        // the two 1s to its left.
        Assert.Equal(3, f.board.SlotAt(2, 0).slotForChip.MatchAnaliz().count);
    }

    /// <summary>
    /// The line covers x 0 to 3, so the bomb could stand on any of four slots. Only x = 2, where
    /// the dragged chip arrived, is right, and the bomb must keep the line's colour.
    /// </summary>
    [Fact]
    public void The_bomb_of_a_four_line_lands_where_the_dragged_chip_arrived()
    {
        // the 1 at (2,1) dragged down completes 1 1 1 1 on the bottom row
        var f = new InputFixture("23232", "34143", "11214");
        var moved = f.ChipAt(2, 1);
        int colour = moved.id;
        f.Drag(2, 1, Side.Bottom);
        f.FinishSwap();
        Assert.Same(moved, f.ChipAt(2, 0));

        // The swap leaves the line of four in place; the bomb appears only once the board is
        // resolved.
        f.board.ResolveAll();

        var bomb = f.ChipAt(2, 0);
        Assert.Equal("SimpleBomb", bomb.chipType);
        Assert.Equal(colour, bomb.id);
        Assert.Equal(0, f.Session.animate);
    }

    /// <summary>
    /// The top row's 2 and 3 at x 0 and 1 change places without lining up three of anything, so the
    /// swap must undo itself. It costs no move but still counts as one event.
    /// </summary>
    [Fact]
    public void A_swap_without_a_line_slides_there_and_back_in_about_twice_the_slide_and_costs_nothing()
    {
        var f = new InputFixture(LineBoard);
        var a = f.ChipAt(0, 2);
        var b = f.ChipAt(1, 2);
        float xA = f.PositionOf(0, 2).X, xB = f.PositionOf(1, 2).X;
        var before = f.Snapshot();

        var track = new List<(float a, float b)>();
        var pictureA = a.GetComponent<SpriteRenderer>();
        var pictureB = b.GetComponent<SpriteRenderer>();
        // The dragged chip is drawn above its partner only while the swap runs, so its own order
        // is kept here to check that it is restored.
        int order = pictureA.sortingOrder;
        f.Anim.SwapTwoItem(a, b);
        double start = f.host.Clock.time;
        while (f.Anim.swaping)
        {
            // Positions are recorded before each step, so the list follows the whole slide,
            // including the frame where the chips turn round.
            track.Add((a.transform.position.X, b.transform.position.X));
            Assert.True(pictureA.sortingOrder > pictureB.sortingOrder, "the dragged chip passes over its partner");
            f.host.Step();
        }
        float took = (float)(f.host.Clock.time - start);
        Assert.Equal(order, pictureA.sortingOrder);

        // forward: a moves steadily right onto b's place while b mirrors it; then both come back
        int turn = track.FindIndex(p => p.a == xB);
        // FindIndex gives -1 when the dragged chip never stands exactly on its partner's x, so
        // this check also fails for a slide that turns back early.
        Assert.True(turn > 5, "the slide takes several frames");
        for (int i = 1; i <= turn; i++) Assert.True(track[i].a > track[i - 1].a && track[i].b < track[i - 1].b);
        // Unlike the way out, the way back allows equal neighbours, since the chips may rest for a
        // frame at the turn or at the end.
        for (int i = turn + 1; i < track.Count; i++) Assert.True(track[i].a <= track[i - 1].a && track[i].b >= track[i - 1].b);
        // The chips mirror each other, so their x values must add up to the same sum in every
        // frame.
        for (int i = 0; i < track.Count; i++) Assert.Equal(xA + xB, track[i].a + track[i].b, 3);
        // Both slides together take about 0.42 s, which leaves roughly 0.19 to 0.23 s for each.
        Assert.InRange(took, 0.38f, 0.46f);

        Assert.Same(a, f.ChipAt(0, 2));
        Assert.Same(b, f.ChipAt(1, 2));
        Assert.True(f.IsOn(a, 0, 2));
        Assert.True(f.IsOn(b, 1, 2));
        Assert.Equal(before.moves, f.Session.movesCount);
        Assert.Equal(before.events + 1, f.Session.eventCount);
        Assert.Equal(0, f.Session.animate);
        Assert.Equal(1, f.Shots("SwapFailed"));
        Assert.Equal(0, f.Shots("SwapSuccess"));
        Assert.Equal(a.id, f.board.field.chips[0, 2]);
        Assert.Equal(b.id, f.board.field.chips[1, 2]);
    }

    /// <summary>
    /// This is the same pair that slides back in the test above. With forceSwap set, the missing
    /// line no longer matters: the chips stay exchanged, a move is charged and the success sound
    /// plays.
    /// </summary>
    [Fact]
    public void A_forced_swap_stands_without_a_line_and_is_charged()
    {
        var f = new InputFixture(LineBoard);
        var a = f.ChipAt(0, 2);
        int moves = f.Session.movesCount;
        f.Anim.forceSwap = true;
        f.Anim.SwapTwoItem(a, f.ChipAt(1, 2));
        f.FinishSwap();
        Assert.Same(a, f.ChipAt(1, 2));
        Assert.Equal(moves - 1, f.Session.movesCount);
        Assert.Equal(1, f.Shots("SwapSuccess"));
    }

    /// <summary>
    /// With a Timer target, zero moves left must not refuse the swap. The move is still subtracted,
    /// so the count goes from 0 to -1, and code that reads movesCount has to accept negative values
    /// here.
    /// </summary>
    [Fact]
    public void In_a_timed_level_only_the_clock_limits_swaps_and_moves_may_go_below_zero()
    {
        var p = BoardFixture.Profile(LineBoard);
        p.target = FieldTarget.Timer;
        var f = new InputFixture(p);
        f.Session.SetMoves(0);
        f.Session.timeLeft = 10f;
        f.Drag(2, 0, Side.Right);
        f.FinishSwap();
        Assert.Equal(-1, f.Session.movesCount);
        Assert.Equal(1, f.Shots("SwapSuccess"));
    }

    /// <summary>
    /// Two chips the combination table accepts take a different path from a plain swap: only the
    /// first slides, both are consumed, and mixStart receives their types and the second chip's
    /// slot.
    /// </summary>
    [Fact]
    public void Two_bombs_that_combine_do_not_swap_the_first_slides_onto_the_second_and_the_combination_starts_there()
    {
        var board = new BoardFixture();
        int tables = 0;
        var mixes = new List<(string a, string b, SlotForChip slot)>();
        // The hooks must be in place before Start, because the table is set up while the board
        // starts; the counter shows that this happens once.
        AnimationAssistant.mixInitialize = () => tables++;
        // Pairs with a SimpleChip are turned down, which leaves ordinary swaps on their usual
        // path.
        AnimationAssistant.mixContainsPair = (x, y) => x != "SimpleChip" && y != "SimpleChip";
        AnimationAssistant.mixStart = (x, y, s) => mixes.Add((x, y, s));
        var p = BoardFixture.Profile(new[] { "2323", "3232", "1234" }, power: new[] { "....", "....", "21.." });
        board.Start(p);
        board.Settle();
        Assert.Equal(1, tables);

        var a = board.ChipAt(0, 0);
        var b = board.ChipAt(1, 0);
        Assert.Equal(("SimpleBomb", "CrossBomb"), (a.chipType, b.chipType));
        // The slot is kept now because the chip is gone by the time the combination's place is
        // checked.
        var holder = b.parentSlot;
        var bAt = b.transform.position;
        int moves = board.Session.movesCount, events = board.Session.eventCount;

        Running.Animation.SwapTwoItem(a, b);
        while (Running.Animation.swaping)
        {
            Assert.Equal(bAt, b.transform.position);
            board.host.Step();
        }

        Assert.False(a.Alive);
        Assert.False(b.Alive);
        Assert.Null(holder.chip);
        Assert.Single(mixes);
        Assert.Equal(("SimpleBomb", "CrossBomb"), (mixes[0].a, mixes[0].b));
        Assert.Same(holder, mixes[0].slot);
        Assert.Equal(moves - 1, board.Session.movesCount);
        // The move is charged by the swap itself, but no event is counted; mixStart only records
        // its arguments here.
        Assert.Equal(events, board.Session.eventCount);
        Assert.Equal(0, board.Session.animate);
        // The prefix covers both SwapSuccess and SwapFailed, so a combination must play neither.
        Assert.DoesNotContain(board.host.AudioLog, r => r.clip != null && r.clip.StartsWith("Swap", StringComparison.Ordinal));
    }

    /// <summary>
    /// Starting a new board in mid-slide must end the old swap within a frame. If the swaping flag
    /// or the animate count survived, the new board would refuse the drag that follows.
    /// </summary>
    [Fact]
    public void A_board_rebuilt_under_a_swap_leaves_the_new_board_free_to_swap()
    {
        var f = new InputFixture(LineBoard);
        f.Anim.SwapTwoItem(f.ChipAt(0, 2), f.ChipAt(1, 2));
        f.host.Step(3);
        Assert.True(f.Anim.swaping);

        f.board.Start(BoardFixture.Profile(LineBoard));
        f.host.Step();
        Assert.False(f.Anim.swaping);
        Assert.Equal(0, f.Session.animate);

        f.board.Settle();
        int moves = f.Session.movesCount;
        f.Drag(2, 0, Side.Right);
        f.FinishSwap();
        Assert.Equal(moves - 1, f.Session.movesCount);
        Assert.Equal(0, f.Session.animate);
    }

    /// <summary>
    /// No frame is stepped, so everything must be done when the call returns. The chips are
    /// numbered last + 1 and last + 2, and the equal snapshots show that neither a move nor an
    /// event was counted.
    /// </summary>
    [Fact]
    public void The_instant_swap_exchanges_holders_and_places_at_once_without_charge()
    {
        var f = new InputFixture(LineBoard);
        var a = f.ChipAt(0, 2);
        var b = f.ChipAt(1, 2);
        var before = f.Snapshot();
        int last = f.Session.lastMovementId;

        f.Anim.SwapTwoItemNow(a, b);
        // Swapping a chip with itself or with null must do nothing; renumbering here would push
        // the chip past last + 1.
        f.Anim.SwapTwoItemNow(a, a);
        f.Anim.SwapTwoItemNow(a, null);

        Assert.Same(a, f.ChipAt(1, 2));
        Assert.Same(b, f.ChipAt(0, 2));
        Assert.True(f.IsOn(a, 1, 2));
        Assert.True(f.IsOn(b, 0, 2));
        Assert.Equal((last + 1, last + 2), (a.movementID, b.movementID));
        Assert.Equal(before, f.Snapshot());
        Assert.False(f.Anim.swaping);
    }
    /// <summary>
    /// Ways a swap can end early: an exception from the combination, its routines stopped, or its
    /// owner switched off. In each, the swaping flag and the animate count must still be released.
    /// </summary>
    public enum SwapEnd { Throws, Stopped, OwnerDeactivated }

    [Theory]
    [InlineData(SwapEnd.Throws)]
    [InlineData(SwapEnd.Stopped)]
    [InlineData(SwapEnd.OwnerDeactivated)]
    public void A_swap_that_fails_or_is_stopped_gives_the_board_back_and_play_goes_on(SwapEnd how)
    {
        var board = new BoardFixture();
        // Only this case needs a combination that throws; the other two are cut off during the
        // slide, before any combination could begin.
        if (how == SwapEnd.Throws)
        {
            AnimationAssistant.mixContainsPair = (x, y) => x != "SimpleChip" && y != "SimpleChip";
            AnimationAssistant.mixStart = (x, y, s) => throw new InvalidOperationException("combination failed");
        }
        board.Start(BoardFixture.Profile(new[] { "2323", "3232", "1121" }, power: new[] { "12..", "....", "...." }));
        board.Settle();
        var anim = AnimationAssistant.main;
        var session = board.Session;
        var a = board.ChipAt(0, 2);
        var b = board.ChipAt(1, 2);
        a.Swap(Side.Right);
        Assert.True(anim.swaping);
        board.host.Step(4); // mid-slide
        // The throwing case has to run on until the slide reaches the combination, while the
        // others end at once. The owner is switched on again straight away, since the last part of
        // the test needs it to run another swap.
        switch (how)
        {
            case SwapEnd.Throws: board.host.StepUntil(() => !anim.swaping, 2f); break;
            case SwapEnd.Stopped: anim.StopAllRoutines(); break;
            case SwapEnd.OwnerDeactivated: anim.gameObject.SetActive(false); anim.gameObject.SetActive(true); break;
        }

        Assert.False(anim.swaping);
        Assert.Equal(0, session.animate);
        // The host logs an exception from a routine instead of letting it out of Step, so the
        // failure is looked for in the log.
        var failures = board.host.Logger.Entries.Where(e => e.level == Engine.LogLevel.Exception).ToList();
        if (how == SwapEnd.Throws)
        {
            var e = Assert.Single(failures);
            Assert.Contains("combination failed", e.message);
            Assert.Contains("AnimationAssistant.SwapRun", e.stackTrace);
        }
        else
        {
            Assert.Empty(failures);
            Assert.True(a.Alive && b.Alive);
        }

        // the next swap is taken and stands: the 2 at (2,0) and the 1 at (3,0) make 1 1 1
        board.Settle();
        // Read afresh, so that whatever the broken swap charged does not count against the next
        // one.
        int moves = session.movesCount;
        board.ChipAt(2, 0).Swap(Side.Right);
        Assert.True(anim.swaping);
        board.host.StepUntil(() => !anim.swaping, 2f);
        Assert.Equal(moves - 1, session.movesCount);
        Assert.Equal(0, session.animate);
    }

    [Fact]
    public void A_swap_asked_for_as_a_waiting_line_is_due_keeps_the_line_waiting_until_the_swap_ends()
    {
        // the line 1 1 1 on the bottom row waits a tenth of a second of rest before it goes;
        // the swap of its last chip with the 4 beside it makes no line and slides back
        var rows = new[] { "23232", "34343", "11145" };
        // A first run of the same level counts the frames until the line scores. The second run
        // can then stop exactly one frame earlier without a fixed number that would break when the
        // timing changes. The limit of 600 keeps the loop finite.
        int due = 0;
        {
            var dry = new SessionFixture().Play(SessionFixture.Level((FieldTarget)7, rows, moves: 10, first: 0));
            while (dry.Session.score == 0 && due < 600) { dry.host.Step(); due++; }
        }
        var s = new SessionFixture().Play(SessionFixture.Level((FieldTarget)7, rows, moves: 10, first: 0));
        s.host.Step(due - 1);
        Assert.Equal(0, s.Session.score);
        var moving = s.ChipAt(2, 0);
        int events = s.Session.eventCount;
        moving.Swap(Side.Right); // between frames, as the line's wait would end on the next
        var anim = AnimationAssistant.main;
        Assert.True(anim.swaping);
        s.host.StepUntil(() => !anim.swaping, 2f);

        Assert.DoesNotContain(s.host.Logger.Entries, e => e.level == Engine.LogLevel.Exception);
        Assert.Equal(0, s.Session.score); // the line waited for the swap
        Assert.Equal(events + 1, s.Session.eventCount);
        Assert.Same(moving, s.ChipAt(2, 0));
        // Once the swap has ended, the line must still go by itself within a second and score its
        // 9 points.
        s.host.StepUntil(() => s.Session.score == 9, 1f);
        s.Settle();
        Assert.Equal((0, 0, 0), (s.Session.animate, s.Session.matching, s.Session.gravity));
    }
}
