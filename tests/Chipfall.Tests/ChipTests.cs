/*
 * Checks single chips and the session's counters on a 3 by 3 board: scoring, removal, when a chip
 * may match, hint flashing and presses cast from the screen. Settled builds the board and lets it
 * come to rest, so a test begins with its slots filled and the counters at 0. The tests then act
 * on a chip or take a hold on a counter, step the host by set times and read the state in between.
 * The step lengths are chosen to fall just before or after a change, so they depend on the clip
 * lengths and delays of the game.
 */
using Chipfall.Chips;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Input;
using Chipfall.Session;
using Xunit;

namespace Chipfall.Tests;

public class ChipTests
{
    static BoardFixture Settled()
    {
        var b = new BoardFixture().Start("...", "...", "...");
        b.Settle();
        return b;
    }

    // the boards here are built whole: a missing part is a failure of its own
    static T Present<T>(T? part) where T : class
    {
        Assert.NotNull(part);
        return part;
    }

    [Theory]
    [InlineData(0.5f, 2, 5)]
    [InlineData(0.25f, 0, 2)]  // 2.5 goes to the even 2
    [InlineData(0.35f, 5, 4)]  // 3.5 goes to the even 4
    [InlineData(1f, 6, 0)]     // no such colour: nothing
    [InlineData(1f, -1, 0)]
    public void SetScore_rounds_halves_to_even_and_shows_a_bubble_in_the_chip_colour(float share, int id, int expected)
    {
        var b = Settled();
        var c = Present(b.ChipAt(1, 1));
        c.id = id;
        // A full share is worth ten points, so 0.25 gives 2.5 and rounds to 2, while 0.35 gives
        // 3.5 and rounds to 4. An id outside 0 to 5 scores nothing.
        c.SetScore(share);
        Assert.Equal(expected, b.Session.score);
        var bubbles = b.host.Scene.FindAll(new List<ScoreBubble>());
        if (id < 0 || id > 5) { Assert.Empty(bubbles); return; }
        var bubble = Assert.Single(bubbles);
        b.host.Step(); // first run: number and colour are in before the bubble is drawn
        var text = Present(bubble.text);
        Assert.Equal(expected.ToString(), text.text);
        Assert.Equal(ScoreBubble.colors[id].r, text.color.r);
        Assert.Equal(c.transform.position, bubble.transform.position);
        b.host.StepSeconds(1.2f);
        Assert.False(bubble.Alive); // gone when its clip ends
    }

    [Fact]
    public void A_destroyed_chip_frees_its_slot_after_a_tenth_and_goes_when_its_clip_ends()
    {
        var b = Settled();
        var c = Present(b.ChipAt(1, 0));
        var holder = Present(c.parentSlot);
        // The first call starts the removal and takes one count of matching. The repeat must not
        // take another, and HideChip must not cut the clip short.
        c.DestroyChip();
        c.DestroyChip();
        c.HideChip();
        Assert.Equal(1, b.Session.matching);
        Assert.True(Present(c.GetComponent<Animation>()).IsPlaying("Minimizing"));
        // 0.09 s lies just before the tenth at which the slot is freed; the next 0.03 s brings the
        // total to 0.12, just past it.
        b.host.StepSeconds(0.09f);
        Assert.Same(c, holder.chip);
        b.host.StepSeconds(0.03f);
        Assert.Null(c.parentSlot);
        // Not asserted to be null, because another chip may already have taken the freed slot.
        Assert.NotSame(c, holder.chip);
        Assert.Equal(0, b.Session.matching);
        Assert.True(c.Alive); // still shrinking
        b.host.StepSeconds(0.3f);
        Assert.False(c.Alive);

        var hidden = Present(b.ChipAt(2, 2));
        // On a chip that is not being destroyed, HideChip removes it at once and without the
        // matching count; a DestroyChip after that must change nothing.
        hidden.HideChip();
        Assert.False(hidden.Alive);
        hidden.DestroyChip();
        Assert.Equal(0, b.Session.matching);
        b.Settle();
        Assert.Equal(0, b.Session.gravity);
    }

    [Fact]
    public void While_anything_falls_a_chip_beside_an_open_hole_or_off_its_slot_does_not_match()
    {
        var b = Settled();
        var c = Present(b.ChipAt(1, 1));
        c.transform.position += new System.Numerics.Vector3(0.2f, 0, 0);
        Assert.True(c.IsMatcheble()); // nothing falls: position does not matter
        // A hold on gravity stands in for a falling chip, so the rules for a moving board can be
        // tested while the chips stay still.
        var falling = b.Session.Hold(BoardCounter.Gravity);
        Assert.False(c.IsMatcheble());
        c.transform.position = b.PositionOf(1, 1);
        Assert.True(c.IsMatcheble());
        Present(b.ChipAt(1, 0)).HideChip(); // open gravity slot below, not in shadow
        Assert.False(c.IsMatcheble());
        // This chip is not beside the hole at (1,0), so it may still match while something falls.
        Assert.True(Present(b.ChipAt(0, 2)).IsMatcheble());
        // The hole is still open, but with nothing falling it no longer matters.
        falling.Release();
        Assert.True(c.IsMatcheble());
        c.destroing = true;
        Assert.False(c.IsMatcheble());
    }

    [Fact]
    public void Hint_flashing_runs_until_the_event_moves_on_then_finishes_its_cycle()
    {
        var b = Settled();
        var c = Present(b.ChipAt(1, 1));
        var anim = Present(c.GetComponent<Animation>());
        // The flashing is tied to the event count passed here and goes on for as long as the
        // session's count stays the same.
        c.Flashing(b.Session.eventCount);
        Assert.True(anim.IsPlaying("Flashing"));
        b.host.StepSeconds(1.3f); // mid-cycle (0.8 s a cycle)
        Assert.True(anim.IsPlaying("Flashing"));
        b.Session.MatchingCounter();
        b.host.Step();
        var state = Present(anim["Flashing"]);
        Assert.True(state.time % state.length > 0.1f);
        Assert.True(anim.IsPlaying("Flashing"));
        // The clip was about 0.5 s into a cycle of 0.8 s, so some 0.3 s were left; 0.45 s is
        // enough to finish it but too short for another full cycle.
        b.host.StepSeconds(0.45f);
        Assert.False(anim.IsPlaying("Flashing"));
    }

    [Fact]
    public void Session_state_predicates_and_reset()
    {
        var b = Settled();
        var s = b.Session;
        int id = s.GetMovementID();
        Assert.Equal(id + 1, s.GetMovementID());
        var falls = new[] { s.Hold(BoardCounter.Gravity), s.Hold(BoardCounter.Gravity) };
        var swap = s.Hold(BoardCounter.Animate);
        Assert.Equal((2, 1, 0), (s.gravity, s.animate, s.matching));
        // Falls may start beside other falls and a swap. A blast stops them, as seen below, though
        // it does not stop further matching.
        Assert.True(s.CanIGravity());
        Assert.False(s.CanIMatch());
        Assert.False(s.CanIAnimate());
        Assert.False(s.CanIWait());
        foreach (var h in falls) h.Release();
        swap.Release();
        swap.Release(); // given back once only
        var blast = s.Hold(BoardCounter.Matching);
        blast.Take(); // taken once only
        Assert.Equal((0, 0, 1), (s.gravity, s.animate, s.matching));
        Assert.False(s.CanIGravity());
        Assert.True(s.CanIMatch());
        blast.Dispose();
        Assert.True(s.CanIGravity() && s.CanIMatch() && s.CanIAnimate() && s.CanIWait());

        Running.Level.moveCount = 30;
        s.SetScore(50); s.MatchingCounter(); s.isPlaying = false; s.timeLeft = 4f;
        var left = s.Hold(BoardCounter.Animate); // an activity of the old board, still running
        // The id must outlive the reset, as must timeLeft, while the score, the counters and the
        // event count go back to 0 and the moves come from the level.
        int last = s.lastMovementId;
        SessionAssistant.Reset();
        Assert.Equal((30, 0, 0, 0, 0, 0), (s.movesCount, s.score, s.animate, s.matching, s.gravity, s.eventCount));
        var next = s.Hold(BoardCounter.Animate);
        left.Release(); // gives nothing back to the new board
        // If the old hold still counted, this would be 0 while a new activity is running, and the
        // board would look free too early.
        Assert.Equal(1, s.animate);
        next.Release();
        Assert.Equal(0, s.animate);
        Assert.True(s.isPlaying);
        Assert.Equal(4f, s.timeLeft);
        Assert.Equal(last, s.lastMovementId);
        Assert.Equal(30, s.GetMovesCount());
    }

    [Fact]
    public void A_screen_press_on_a_settled_chip_casts_to_that_chip()
    {
        var b = Settled();
        var cam = Running.Camera;
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                var screen = cam.WorldToScreenPoint(b.PositionOf(x, y));
                var hit = Physics2D.RaycastScreen(screen, cam);
                // The round trip from world to screen and back by ray must end at the same chip,
                // for all nine cells.
                Assert.Same(b.ChipAt(x, y), hit?.GetComponent<Chip>());
            }
        // the gap between two slots hits nothing
        var between = (b.PositionOf(0, 0) + b.PositionOf(1, 0)) / 2f;
        Assert.Null(Physics2D.Raycast(new System.Numerics.Vector2(between.X, between.Y)));
    }
}
