/*
 * Checks when the board offers a hint and which chips it flashes. Each test starts a small
 * hand-made level in a SessionFixture, steps the headless host frame by frame and reads the
 * flashing cells back from the board. RestUntilHint measures the wait, and hintOrder tells for
 * which board event the last hint was given. A new event, raised by hand through MatchingCounter,
 * ends one hint and starts the wait for the next.
 */
using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Engine;
using Chipfall.Session;
using Xunit;

namespace Chipfall.Tests;

public class HintTests
{
    // one move: (2, 1) goes right and row 1 reads 1 1 1; the hint shows its partners and the chip that moves in
    static SessionFixture OneMove() =>
        new SessionFixture().Play(SessionFixture.Level((FieldTarget)7, new[] { "2345", "1121", "3456" }, moves: 0, first: 0));

    static List<(int, int)> FlashingCells(SessionFixture s)
    {
        var cells = new List<(int, int)>();
        for (int x = 0; x < s.board.field.width; x++)
            for (int y = 0; y < s.board.field.height; y++)
            {
                var c = s.ChipAt(x, y);
                if (c != null && s.Flashing(c)) cells.Add((x, y));
            }
        return cells;
    }

    /// <summary>Frames until a chip flashes; returns the seconds the board had been at rest by then.</summary>
    static float RestUntilHint(SessionFixture s, float timeout = 20f)
    {
        // The start moves to the current time on each busy frame, so only the last unbroken rest
        // counts. Rest from before the call is not included, and a caller that has already waited
        // must add it.
        float restSince = Time.time;
        s.host.StepUntil(() =>
        {
            if (!s.Session.CanIWait()) restSince = Time.time;
            return FlashingCells(s).Count > 0;
        }, timeout);
        return Time.time - restSince;
    }

    [Fact]
    public void After_five_seconds_of_rest_the_hint_flashes_the_partners_of_the_line_and_the_chip_that_moves_in()
    {
        var s = OneMove();
        float rested = RestUntilHint(s);
        Assert.InRange(rested, 5f, 5.1f);
        Assert.Equal(new[] { (0, 1), (1, 1), (3, 1) }, FlashingCells(s).OrderBy(c => c).ToArray());
        Assert.Equal(s.Session.eventCount, s.Session.hintOrder);
    }

    [Fact]
    public void One_hint_per_board_event_and_the_next_event_ends_the_flashing()
    {
        var s = OneMove();
        RestUntilHint(s);
        int order = s.Session.hintOrder;
        // Six seconds outlast the five-second wait, so a second hint for the same event would show
        // up here.
        s.host.StepSeconds(6f);
        Assert.Equal(order, s.Session.hintOrder);

        // a swap that is undone: the board moves for a moment, then the event count rises
        var swap = s.Session.Hold(BoardCounter.Animate);
        s.host.StepSeconds(0.2f);
        swap.Release();
        s.Session.MatchingCounter();
        s.host.StepSeconds(0.5f);
        Assert.Empty(FlashingCells(s));
        float rested = RestUntilHint(s);
        // The half second stepped above was rest too, but it came before the measuring began.
        Assert.InRange(rested + 0.5f, 5f, 5.1f);
        Assert.Equal(order + 1, s.Session.hintOrder);
    }

    [Fact]
    public void A_hint_between_two_bombs_without_a_line_flashes_the_pair()
    {
        // Colours 1 to 6 all differ, so no swap makes a line; the first power row is the top one,
        // which puts the pair at (0, 1) and (1, 1).
        var s = new SessionFixture().Play(SessionFixture.Level((FieldTarget)7, new[] { "123", "456" }, moves: 0, first: 0,
            power: new[] { "22.", "..." }));
        s.Settle();
        s.Session.ShowHint();
        Assert.Equal(new[] { (0, 1), (1, 1) }, FlashingCells(s).OrderBy(c => c).ToArray());
        Assert.Equal(0, s.board.Errors);
    }

    [Fact]
    public void No_hint_is_shown_during_the_offer_or_after_the_level()
    {
        var s = new SessionFixture().Play(SessionFixture.Level(FieldTarget.Score, new[] { "2345", "1121", "3456" }, moves: 1, first: 50));
        s.Settle();
        s.Session.SetMoves(0);
        s.StepUntilPage("NoMoreMoves");
        s.host.StepSeconds(8f);
        Assert.Empty(FlashingCells(s));
        Assert.Equal(0, s.Session.hintOrder);
    }
}
