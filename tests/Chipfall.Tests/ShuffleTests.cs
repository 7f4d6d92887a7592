/*
 * Checks the session's shuffle, which steps in when a resting board has no move: the slots are
 * drawn together, the chips rearranged, and the slots put back. Tests either let the session start
 * it or run Shuffle as a routine, then step frames until it is done. Play is off while it runs, so
 * isPlaying marks its start and end. Except in the offer test, levels use goal value 7, which has
 * no goal routine, so no win or loss interrupts.
 */
using System.Numerics;
using Chipfall.Board;
using Chipfall.Engine;
using Chipfall.Engine.Scene;
using Xunit;

namespace Chipfall.Tests;

public class ShuffleTests
{
    // the board's one line-making swap is across a wall, so it has no move
    static LevelProfile Walled(FieldTarget target = (FieldTarget)7) =>
        SessionFixture.Level(target, new[] { "2345", "1121", "3456" }, moves: 5, first: 0,
            wallV: new[] { "....", "..|.", "...." });

    /// <summary>
    /// The values are copies of the positions, so they keep the starting places while each key's
    /// transform tells where its slot is now.
    /// </summary>
    static Dictionary<Slot, Vector3> Places(SessionFixture s)
    {
        var slots = new List<Slot>();
        s.host.Scene.FindAll(slots);
        return slots.ToDictionary(x => x, x => x.transform.position);
    }

    [Fact]
    public void A_board_without_moves_is_gathered_shuffled_into_one_with_a_move_and_no_line_and_spread_again()
    {
        var s = new SessionFixture().Play(Walled());
        Assert.Empty(s.Session.FindMoves());
        var places = Places(s);
        // Sorted ids, with -1 for a cell without a chip, leave out where each chip lies: a shuffle
        // may move chips but must not replace any.
        var ids = Enumerable.Range(0, 4).SelectMany(x => Enumerable.Range(0, 3).Select(y => s.ChipAt(x, y)?.id ?? -1)).OrderBy(i => i).ToArray();

        s.host.StepUntil(() => !s.Session.isPlaying, 10f);
        float gatheredFarthest = float.MaxValue;
        s.host.StepUntil(() =>
        {
            // The farthest slot's distance from the origin, at its smallest over the frames, tells
            // how tightly the whole board was gathered.
            gatheredFarthest = Math.Min(gatheredFarthest, places.Keys.Max(k => k.transform.position.Length()));
            return s.Session.isPlaying;
        }, 10f);

        Assert.True(gatheredFarthest < 0.01f, "the board gathered to within " + gatheredFarthest);
        Assert.All(places, p => Assert.Equal(p.Value, p.Key.transform.position));
        Assert.NotEmpty(s.Session.FindMoves());
        Assert.Empty(s.Session.FindSolutions());
        Assert.Equal(ids, Enumerable.Range(0, 4).SelectMany(x => Enumerable.Range(0, 3).Select(y => s.ChipAt(x, y)?.id ?? -1)).OrderBy(i => i).ToArray());
        s.host.StepSeconds(2f);
        Assert.Equal(0, s.Session.score); // nothing to resolve after a shuffle
        Assert.True(s.Session.shuffleOrder > 1);
    }

    [Fact]
    public void The_shuffle_check_waits_a_second_of_rest_and_runs_once_per_event()
    {
        // These are Walled's chips without the wall: swapping the last two of 1121 gives 1112, so
        // a move exists and no shuffle is needed.
        var s = new SessionFixture().Play(SessionFixture.Level((FieldTarget)7, new[] { "2345", "1121", "3456" }, moves: 5, first: 0));
        float restSince = 0f;
        s.host.StepUntil(() =>
        {
            // Overwritten on each busy frame, so it ends as the last moment before the board came
            // to rest.
            if (!s.Session.CanIWait()) restSince = Time.time;
            return s.Session.shuffleOrder > 0;
        });
        Assert.InRange(Time.time - restSince, 1f, 1.1f);
        int events = s.Session.eventCount;
        s.host.StepSeconds(3f);
        Assert.Equal(events, s.Session.eventCount); // a board with a move is left alone
        Assert.Equal(events, s.Session.shuffleOrder);
    }

    [Fact]
    public void A_forced_shuffle_of_a_board_with_moves_runs_a_pass_and_plays_on()
    {
        var s = new SessionFixture().Play(SessionFixture.Level((FieldTarget)7,
            new[] { "......", "......", "......", "......", "......" }, moves: 5, first: 0, colors: 4));
        s.Settle();
        // This outlasts the one-second wait, so the automatic check is over before the events are
        // counted.
        s.host.StepSeconds(1.5f);
        int events = s.Session.eventCount;
        // The routine runs up to its first pause at once, so play is off before any frame is
        // stepped.
        var r = s.Session.StartRoutine(s.Session.Shuffle(true));
        Assert.False(s.Session.isPlaying);
        s.host.StepUntil(() => r.IsDone, 10f);
        Assert.True(s.Session.eventCount > events);
        Assert.True(s.Session.isPlaying);
        Assert.NotEmpty(s.Session.FindMoves());
        Assert.Empty(s.Session.FindSolutions());
    }

    [Fact]
    public void A_board_that_can_never_be_played_gives_up_the_shuffle_with_a_warning_instead_of_hanging()
    {
        // two by two: no line of three fits, so no move can ever exist
        var s = new SessionFixture().Play(SessionFixture.Level((FieldTarget)7, new[] { "12", "21" }, moves: 5, first: 0));
        s.Settle();
        var r = s.Session.StartRoutine(s.Session.Shuffle(false));
        s.host.StepUntil(() => r.IsDone, 20f);
        Assert.True(s.Session.isPlaying);
        Assert.Contains(s.host.Logger.Entries, e => e.level == LogLevel.Warning);
    }

    [Fact]
    public void A_shuffle_wanted_at_the_offer_waits_and_follows_paid_extra_moves()
    {
        var p = Walled(FieldTarget.Score);
        // Walled asks for 0 points, which would win as soon as the moves are gone; 50 brings the
        // level to the offer instead.
        p.firstStarScore = 50;
        var s = new SessionFixture().Play(p);
        s.Session.SetMoves(0); // out of moves before the board first rests
        s.StepUntilPage("NoMoreMoves");
        s.host.StepSeconds(3f);
        Assert.Empty(s.Session.FindMoves()); // no shuffle while the offer waits
        s.Session.GrantExtraMoves();
        s.host.StepUntil(() => s.Session.FindMoves().Count > 0 && s.Session.isPlaying, 10f);
    }
    [Fact]
    public void A_shuffle_stopped_half_way_puts_the_board_back_and_into_play()
    {
        var s = new SessionFixture().Play(Walled());
        var places = Places(s);
        var shuffle = s.Session.StartRoutine(s.Session.Shuffle(true));
        s.host.Step(5); // the slots are on their way in
        Assert.False(s.Session.isPlaying);
        // At least one slot must be out of place, or the comparison after the stop would prove
        // nothing.
        Assert.Contains(places, p => p.Value != p.Key.transform.position);

        // No frame is stepped after this, so stopping the routine must itself restore the slots
        // and isPlaying.
        s.Session.StopRoutine(shuffle);

        Assert.True(s.Session.isPlaying);
        Assert.All(places, p => Assert.Equal(p.Value, p.Key.transform.position));
    }
}
