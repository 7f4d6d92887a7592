/*
 * Checks how chips fall, slide, spawn and wobble on small boards, advancing the host frame by
 * frame. Session.gravity counts the chips in motion and Session.matching those being destroyed;
 * the tests read both to tell whether the board is at rest. Settle is run first wherever a test
 * needs a resting board, and the piece under test is picked up after it. A slot is in shadow when
 * a hole or an obstacle above it stops chips from dropping in, so it can only be filled from the
 * side.
 */
using System.Numerics;
using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Engine;
using Xunit;

namespace Chipfall.Tests;

public class GravityTests
{
    [Fact]
    public void A_chip_passes_empty_slots_without_stopping_and_lands_once_at_the_bottom()
    {
        // the top cell is a hole: no generator feeds the column
        var b = new BoardFixture().Start("#", ".", "-", "-", "-");
        // The hole is y = 4, so the chip starts at y = 3 with three empty slots below it.
        var chip = b.Piece(0, 3);
        Assert.Equal(1, b.Session.gravity);
        int landings = 0, frames = 0;
        bool wasMoving = chip.move;
        while (frames++ < 300 && !b.Session.CanIWait())
        {
            b.host.Step();
            // As long as gravity is above zero the chip must be moving, so a pause at a slot on
            // the way down fails here.
            Assert.True(chip.move || b.Session.gravity == 0);
            // A landing is a change from moving to resting between two frames.
            if (wasMoving && !chip.move) landings++;
            wasMoving = chip.move;
        }
        Assert.Equal(1, landings);
        Assert.Same(chip, b.ChipAt(0, 0));
        Assert.Null(b.ChipAt(0, 3));
        // Compared without tolerance: a landed chip must sit exactly on its slot.
        Assert.Equal(b.PositionOf(0, 0), chip.transform.position);
        Assert.Equal(b.Session.lastMovementId, chip.movementID);
        Assert.Equal(0, b.Session.gravity);
        Assert.Equal(-1, b.field.chips[0, 3]);
    }

    /// <summary>
    /// Text row 1 is y = 2, so the obstacle sits at (1, 2), right above the empty slot (1, 1).
    /// </summary>
    [Theory]
    [InlineData('B')]
    [InlineData('#')]
    public void The_slot_under_an_obstacle_is_in_shadow_and_filled_from_the_side(char obstacle)
    {
        string[] rows = { "...", "." + (obstacle == '#' ? '#' : '.') + ".", ".-.", "..." };
        string[] blocks = { "...", obstacle == 'B' ? ".1." : "...", "...", "..." };
        var b = new BoardFixture().Start(BoardFixture.Profile(rows, block: blocks));
        b.Settle();
        var above = b.ChipAt(1, 3);
        Assert.True(b.Cell(1, 1).GetShadow());
        Assert.False(b.Cell(0, 1).GetShadow());
        Assert.NotNull(b.ChipAt(1, 1));
        // Thirty more frames give a wrong late move time to show.
        b.host.Step(30);
        Assert.Same(above, b.ChipAt(1, 3)); // nothing falls into or through the obstacle
        Assert.False(b.Cell(1, 1).GetChipShadow()); // the chip over the obstacle does not count as waiting
    }

    /// <summary>
    /// A diagonal link alone is not enough for a slide; one of the two ways around the corner must
    /// be open as well.
    /// </summary>
    [Fact]
    public void No_slide_when_every_way_around_the_corner_is_walled()
    {
        string[] rows = { "...", ".#.", ".-.", "..." };
        // walls right of x = 0 and x = 1 on board rows 1 and 2: the diagonal links stay, the ways around do not
        string[] wallV = { "...", "||.", "||.", "..." };
        var b = new BoardFixture().Start(BoardFixture.Profile(rows, wallV: wallV));
        // Shows that the links exist, so the slot staying empty below is due to the blocked ways
        // and not to a missing link.
        Assert.Same(b.SlotAt(1, 1), b.Cell(0, 2)[Side.BottomRight]);
        Assert.Same(b.SlotAt(1, 1), b.Cell(2, 2)[Side.BottomLeft]);
        b.Settle();
        b.host.Step(30);
        Assert.Null(b.ChipAt(1, 1));
        Assert.Equal(0, b.Session.gravity);
    }

    /// <summary>
    /// The choice between the two diagonals is random by seed. With 40 fixed seeds about 20 left
    /// turns are expected, and 10 to 30 allows for chance while still catching a fixed preference.
    /// </summary>
    [Fact]
    public void A_chip_over_a_full_slot_takes_either_free_diagonal_about_half_the_time()
    {
        int left = 0, runs = 40;
        for (int seed = 1; seed <= runs; seed++)
        {
            // the side cells under holes are in shadow and unfed
            var b = new BoardFixture(seed).Start("#.#", "...", "...");
            b.Settle();
            b.Piece(0, 1).HideChip();
            b.Piece(2, 1).HideChip();
            var top = b.Piece(1, 2);
            b.host.Step();
            // The chip belongs to its new slot as soon as the slide begins, so one frame is enough
            // to see the side it chose.
            Assert.True(top.parentSlot == b.Cell(0, 1).slotForChip || top.parentSlot == b.Cell(2, 1).slotForChip);
            if (top.parentSlot == b.Cell(0, 1).slotForChip) left++;
            b.Settle();
            // The other side is filled as well, by a later chip from the generator above.
            Assert.NotNull(b.ChipAt(0, 1));
            Assert.NotNull(b.ChipAt(2, 1));
        }
        Assert.InRange(left, 10, 30);
    }

    [Fact]
    public void Generators_work_on_the_top_row_only_spawn_above_their_slot_and_wait_between_chips()
    {
        var b = new BoardFixture().Start("-", "-", "-");
        var top = b.Cell(0, 2);
        b.host.Step();
        Assert.Null(b.Cell(0, 1).GetComponent<SlotGenerator>());
        Assert.Null(b.Cell(0, 0).GetComponent<SlotGenerator>());
        Assert.NotNull(top.GetComponent<SlotGenerator>());
        var first = top.GetChip();
        Assert.NotNull(first);
        // In its first frame the new chip is still at its spawn point, 0.2 above the slot, with
        // its starting speed.
        Assert.Equal(top.transform.position + new Vector3(0, 0.2f, 0), first.transform.position);
        Assert.Equal(1f, first.velocity);

        // take each new chip away at once: spawns then come exactly one delay apart (to a frame)
        var times = new List<double>();
        for (int i = 0; i < 200; i++)
        {
            var c = top.GetChip();
            // A hidden chip may still be in the slot on the next frame; skipping it keeps one
            // spawn from being recorded twice.
            if (c != null && !c.destroing)
            {
                times.Add(Time.timeAsDouble);
                c.HideChip();
            }
            b.host.Step();
        }
        // 200 frames are about 3.3 s, enough for some twenty spawns at 0.15 s each.
        Assert.True(times.Count > 10);
        // The delay is only noticed on a frame, so a gap may run over by up to 1/60 s but never
        // fall short.
        for (int i = 1; i < times.Count; i++)
            Assert.InRange(times[i] - times[i - 1], 0.15 - 1e-4, 0.15 + 1 / 60.0 + 1e-4);
        // Chips taken away before they landed must also give back their count in gravity.
        Assert.Equal(0, b.Session.gravity);
    }

    [Fact]
    public void Under_a_top_row_hole_the_column_has_no_generator_and_is_in_shadow()
    {
        // Slot (0, 1) starts empty under the hole at (0, 2), and being below the top row it gets
        // no generator of its own.
        var b = new BoardFixture().Start("#..", "-..", "...");
        b.Settle();
        Assert.True(b.Cell(0, 1).GetShadow());
        Assert.Null(b.Cell(0, 1).GetComponent<SlotGenerator>());
        Assert.NotNull(b.ChipAt(0, 1)); // fed by a slide
    }

    /// <summary>
    /// While matching is above zero nothing falls or spawns: the dying chip keeps its slot, and the
    /// column moves down only after that slot is released.
    /// </summary>
    [Fact]
    public void Resting_chips_and_generators_hold_still_while_a_chip_is_destroyed()
    {
        var b = new BoardFixture().Start("...", "...", "...");
        b.Settle();
        var above = b.Piece(1, 1);
        var dying = b.Piece(1, 0);
        dying.DestroyChip();
        Assert.Equal(1, b.Session.matching);
        // Five frames are 0.083 s, within the time the chip takes to die.
        b.host.Step(5);
        Assert.Same(dying, b.ChipAt(1, 0));
        Assert.Equal(b.PositionOf(1, 1), above.transform.position);
        b.host.StepUntil(() => b.ChipAt(1, 0) != dying, 1f);
        Assert.Equal(0, b.Session.matching);
        Assert.True(Time.time >= 0.1f);
        b.Settle();
        Assert.Same(above, b.ChipAt(1, 0));
        Assert.False(dying.Alive);
        Assert.NotNull(b.ChipAt(1, 2));
    }

    [Fact]
    public void A_wobble_counts_as_motion_and_ends_exactly_on_the_rest_point()
    {
        var b = new BoardFixture().Start("...", "...", "...");
        b.Settle();
        var c = b.Piece(1, 1);
        // Setting impuls pushes a resting chip off its point without changing its slot.
        c.impuls = new Vector3(3f, 1f, 0f);
        b.host.Step();
        Assert.Equal(1, b.Session.gravity);
        Assert.True(c.move);
        Assert.NotEqual(b.PositionOf(1, 1), c.transform.position);
        b.Settle();
        // Exact equality matters here, as a leftover offset would add up over many wobbles.
        Assert.Equal(b.PositionOf(1, 1), c.transform.position);
        Assert.Equal(Vector3.Zero, c.impuls);
        Assert.Equal(-1f, c.impulsParent.Z);
        Assert.False(c.move);
    }


}
