using System.Numerics;
using Chipfall.Chips;
using Chipfall.Engine.Drawing;
using Xunit;
using static Chipfall.Tests.BombFixture;

namespace Chipfall.Tests;

public class BombTests
{
    // five colour groups shifted by two each row: no line anywhere
    static readonly string[] Shifted = { "12345", "34512", "51234", "23451", "45123" };

    static string[] Power(int x, int y, char code, int w = 5, int h = 5)
    {
        var rows = new string[h];
        for (int r = 0; r < h; r++)
        {
            var row = new string('.', w).ToCharArray();
            if (h - 1 - r == y) row[x] = code;
            rows[r] = new string(row);
        }
        return rows;
    }

    [Theory]
    // a simple bomb: the eight cells around it, fewer in a corner
    [InlineData('2', 2, 2, 40, "ooooo|oxxxo|oxxxo|oxxxo|ooooo")]
    [InlineData('2', 0, 0, 15, "ooooo|ooooo|ooooo|xxooo|xxooo")]
    // a cross bomb: its row and its column
    [InlineData('1', 1, 3, 40, "oxooo|xxxxx|oxooo|oxooo|oxooo")]
    // a colour bomb: every piece of its colour, 10 points each
    [InlineData('3', 0, 4, 40, "xoooo|oooxo|oxooo|oooox|ooxoo")]
    public void A_bomb_destroys_its_pattern_three_tenths_after_it_goes_off(char code, int x, int y, int score, string expected)
    {
        var b = Settled(Shifted, Power(x, y, code));
        var before = Snapshot(b);
        var bomb = b.Piece(x, y);
        int score0 = b.Session.score;

        bomb.DestroyChip();
        b.host.StepSeconds(0.25f);
        Assert.Equal(1, Gone(before).Sum(r => r.Count(c => c == 'x'))); // only the bomb itself so far
        Assert.Equal(0, b.Session.score - score0);

        b.host.StepSeconds(0.1f);
        Assert.Equal(expected.Split('|'), Gone(before));
        Assert.Equal(score, b.Session.score - score0);
        var bubbles = new List<ScoreBubble>();
        b.host.Scene.FindAll(bubbles);
        int victims = expected.Count(c => c == 'x') - 1;
        Assert.Equal(victims, bubbles.Count);

        b.Settle();
        Assert.False(bomb.Alive);
        Assert.Equal((0, 0, 0), (b.Session.matching, b.Session.gravity, b.Session.animate));
        Assert.Equal(0, b.Errors);
    }

    public enum Overlap { TwoBlastsShareACell, ABombRefuses, AColourVictimIsAlreadyGoing }

    [Theory]
    [InlineData(Overlap.TwoBlastsShareACell, 16 * 5)]       // the shared column counts for each blast
    [InlineData(Overlap.ABombRefuses, 8 * 5)]               // the bomb born in this event stays and still scores its half
    [InlineData(Overlap.AColourVictimIsAlreadyGoing, 4 * 10)]
    public void Every_blast_credits_its_share_for_every_piece_it_hits(Overlap how, int points)
    {
        var power = how switch
        {
            Overlap.TwoBlastsShareACell => new[] { ".....", ".....", ".2.2.", ".....", "....." },
            Overlap.ABombRefuses => Power(1, 2, '2'),
            _ => Power(0, 4, '3'),
        };
        var b = Settled(Shifted, power);
        var before = Snapshot(b);
        Chip? born = null;
        if (how == Overlap.ABombRefuses)
        {
            b.Session.MatchingCounter();
            born = b.Fa.AddPowerup(2, 2, Powerup.SimpleBomb);
            b.host.Step();
        }
        int score0 = b.Session.score;
        switch (how)
        {
            case Overlap.TwoBlastsShareACell:
                b.Piece(1, 2).DestroyChip();
                b.Piece(3, 2).DestroyChip();
                b.host.StepSeconds(0.35f);
                Assert.Equal(new[] { "ooooo", "xxxxx", "xxxxx", "xxxxx", "ooooo" }, Gone(before));
                break;
            case Overlap.ABombRefuses:
                b.Piece(1, 2).DestroyChip();
                b.host.StepSeconds(0.35f);
                Assert.NotNull(born);
                Assert.True(born.Alive && !born.destroing);
                Assert.Same(born, b.ChipAt(2, 2));
                break;
            default:
                b.Piece(0, 4).DestroyChip();
                b.host.StepSeconds(0.25f);
                var victim = b.Piece(1, 2);
                victim.DestroyChip(); // on its way out, still in its slot when the colour bomb strikes
                b.host.StepSeconds(0.1f);
                Assert.True(victim.destroing);
                Assert.Equal(new[] { "xoooo", "oooxo", "oxooo", "oooox", "ooxoo" }, Gone(before));
                break;
        }
        Assert.Equal(points, b.Session.score - score0);
        b.Settle();
        Assert.Equal((0, 0, 0), (b.Session.matching, b.Session.gravity, b.Session.animate));
    }

    [Theory]
    [InlineData(Powerup.SimpleBomb, "CreateBomb", "BombCrush", "SimpleBump")]
    [InlineData(Powerup.CrossBomb, "CreateCrossBomb", "CrossBombCrush", "CrossBump")]
    [InlineData(Powerup.ColorBomb, "CreateColorBomb", "ColorBombCrush", "ColorBump")]
    public void A_bomb_sounds_when_made_and_when_it_goes_off_and_holds_the_board_until_its_blast_is_over(Powerup kind, string create, string crush, string clip)
    {
        var b = Settled(Shifted);
        var bomb = b.Fa.AddPowerup(2, 2, kind);
        Assert.NotNull(bomb);
        Assert.Equal(1, Sounded(b, create));
        b.Settle();
        b.Session.MatchingCounter(); // the next event: the bomb no longer refuses

        bomb.DestroyChip();
        Assert.Equal(1, Sounded(b, crush));
        Assert.Equal(1, b.Session.matching);
        Assert.Null(b.ChipAt(2, 2)); // its slot is free at once
        Assert.True(bomb.Require<Animation>().IsPlaying(clip));

        b.host.StepSeconds(0.35f);
        Assert.True(b.Session.matching >= 1); // the bomb and its victims
        b.host.StepSeconds(0.1f);
        Assert.False(bomb.Require<BombKind>().matching); // 0.1 s after the blast
        UntilGone(b, bomb);
        b.Settle();
        Assert.Equal((0, 0), (b.Session.matching, b.Session.gravity));
    }

    [Fact]
    public void A_bomb_hit_by_a_blast_goes_off_with_its_own_pattern_three_tenths_later()
    {
        var power = new[] { ".....", ".....", "..21.", ".....", "....." };
        var b = Settled(Shifted, power);
        var before = Snapshot(b);
        b.Piece(2, 2).DestroyChip();

        b.host.StepSeconds(0.45f); // the simple bomb's blast has set off the cross bomb at (3, 2)
        Assert.Equal(new[] { "ooooo", "oxxxo", "oxxxo", "oxxxo", "ooooo" }, Gone(before));

        b.host.StepSeconds(0.25f);
        Assert.Equal(new[] { "oooxo", "oxxxo", "xxxxx", "oxxxo", "oooxo" }, Gone(before));
        b.Settle();
        Assert.Equal(0, b.Session.matching);
    }

    [Fact]
    public void A_bomb_born_in_this_event_survives_a_blast_of_the_same_event_and_goes_off_in_a_later_one()
    {
        // a line of four holding a simple bomb; the new bomb goes to the chip moved last, beside the old one
        var b = Settled(new[] { ".....", ".....", "1111." }, power: new[] { ".....", ".....", ".2..." });
        var old = b.Piece(1, 0);
        Assert.Equal("SimpleBomb", old.chipType);
        b.Piece(0, 0).movementID = 100000;
        var line = b.Cell(3, 0).slotForChip;
        Assert.NotNull(line);
        b.Session.MatchSolution(line.MatchAnaliz());
        var born = b.Piece(0, 0);
        Assert.Equal("SimpleBomb", born.chipType);
        Assert.NotSame(old, born);

        b.host.StepSeconds(0.35f); // the old bomb's blast reaches (0, 0)
        Assert.True(born.Alive);
        Assert.False(born.destroing);
        Assert.Same(born, b.ChipAt(0, 0));

        b.Settle();
        Assert.True(born.Alive);
        b.Session.MatchingCounter();
        born.DestroyChip();
        Assert.True(born.destroing);
        Assert.Null(born.parentSlot);
        UntilGone(b, born);
        b.Settle();
        Assert.Equal(0, b.Session.matching);
    }

    [Fact]
    public void Blocks_lose_one_layer_per_event_and_jelly_one_per_hit()
    {
        // a simple bomb at (1, 2) and a cross bomb at (2, 0) both reach the block at (2, 2)
        var block = new[] { "....3", ".....", "..3..", ".....", "3...." };
        var power = new[] { ".....", ".....", ".2...", ".....", "..1.." };
        var jelly = new[] { ".....", ".....", "22...", ".....", "..2.." };
        var b = Settled(Shifted, power, block, jelly);
        b.Piece(1, 2).DestroyChip();
        b.Piece(2, 0).DestroyChip();
        b.host.StepSeconds(1f);
        b.Settle();
        Assert.Equal(2, b.Fa.GetBlock(2, 2)?.level); // hit twice in one event
        Assert.Equal(2, b.Fa.GetBlock(0, 0)?.level); // the cross bomb's row
        Assert.Equal(3, b.Fa.GetBlock(4, 4)?.level); // out of reach
        Assert.Equal(1, b.Fa.GetJelly(1, 2)?.level); // under the simple bomb
        Assert.Equal(1, b.Fa.GetJelly(0, 2)?.level); // under a neighbour
        Assert.Null(b.Fa.GetJelly(2, 0)); // under the cross bomb: hit at its blast and again once it is gone

        b.Session.MatchingCounter();
        var next = b.Fa.AddPowerup(2, 3, Powerup.SimpleBomb);
        Assert.NotNull(next);
        b.Session.MatchingCounter();
        next.DestroyChip();
        UntilGone(b, next);
        Assert.Equal(1, b.Fa.GetBlock(2, 2)?.level);
        Assert.Equal(0, b.Errors);
    }

    [Fact]
    public void A_colour_bomb_victim_hits_the_blocks_beside_it()
    {
        var block = new[] { ".....", "....2", ".....", ".....", "2...." };
        var b = Settled(Shifted, Power(0, 4, '3'), block);
        b.Piece(0, 4).DestroyChip();
        b.host.StepSeconds(0.4f);
        Assert.Equal(1, b.Fa.GetBlock(4, 3)?.level); // beside the victim at (3, 3)
        Assert.Equal(2, b.Fa.GetBlock(0, 0)?.level); // beside no victim
    }

    [Theory]
    [InlineData(1.5f, 9.375f)]
    [InlineData(0f, 0f)]
    [InlineData(3f, 0f)]
    [InlineData(3.01f, 0f)]
    public void Explode_pushes_away_by_the_offset_fading_quadratically_to_the_rim(float distance, float push)
    {
        var b = Settled(Shifted);
        var c = b.Piece(2, 2);
        c.impuls = Vector3.Zero;
        BombPush.Explode(c.transform.position - new Vector3(distance, 0f, 0f), 3f, 25f);
        Assert.Equal(push, c.impuls.X, 4);
        Assert.Equal(0f, c.impuls.Y, 4);
    }
    [Theory]
    [InlineData('.', 0.05f)]  // a chip while it holds its slot
    [InlineData('.', 0.15f)]  // a chip shrinking out of its slot
    [InlineData('2', 0.1f)]   // a bomb on its fuse
    [InlineData('1', 0.35f)]  // a bomb after its blast
    [InlineData('3', 0.2f)]   // a colour bomb before its victims go
    public void A_destruction_stopped_half_way_gives_the_board_back_and_takes_its_piece_away(char code, float after)
    {
        var b = Settled(Shifted, Power(2, 2, code));
        var piece = b.Piece(2, 2);
        var kind = piece.Require<ChipKind>();
        piece.DestroyChip();
        b.host.StepSeconds(after);
        Assert.True(piece.Alive);
        Assert.True(b.Session.matching > 0 || code == '.', "the piece holds the board while it goes");

        kind.StopAllRoutines();

        Assert.False(piece.Alive);
        Assert.False(kind.matching);
        b.Settle();
        Assert.Equal((0, 0, 0), (b.Session.matching, b.Session.gravity, b.Session.animate));
        Assert.NotNull(b.ChipAt(2, 2)); // refilled
        Assert.Equal(0, b.Errors);
    }


}
