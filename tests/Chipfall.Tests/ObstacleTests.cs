using Chipfall.Board;
using Chipfall.Chips;
using Xunit;

namespace Chipfall.Tests;

public class ObstacleTests
{
    // the boards here are built whole: a missing part is a failure of its own
    static T Present<T>(T? part) where T : class
    {
        Assert.NotNull(part);
        return part;
    }

    [Fact]
    public void Jelly_loses_a_layer_per_hit_and_shows_a_burst_each_time()
    {
        var p = BoardFixture.Profile(new[] { "...", "...", "..." }, jelly: new[] { "...", ".3.", "..." });
        var b = new BoardFixture().Start(p);
        b.Settle();
        var jelly = Present(b.Fa.GetJelly(1, 1));
        Assert.Equal(3, jelly.level);
        Assert.Equal(3, b.field.jellies[1, 1]);
        var bursts = new List<ParticleEffect>();
        b.Fa.JellyCrush(1, 1);
        b.Fa.JellyCrush(1, 1);
        Assert.Equal(1, jelly.level);
        b.host.Step();
        Assert.Same(Present(jelly.sprites)[0], Present(jelly.sr).sprite);
        b.Fa.JellyCrush(1, 1);
        Assert.False(jelly.Alive);
        Assert.Null(b.Fa.GetJelly(1, 1));
        Assert.Null(Present(b.SlotAt(1, 1)).jelly);
        Assert.Equal(3, b.host.Scene.FindAll(bursts).Count);
        Assert.Equal(3, b.field.jellies[1, 1]); // the start layers are not written back
        b.Fa.JellyCrush(1, 1); // nothing there: nothing happens, nothing is reported
        b.Fa.JellyCrush(7, 7);
        Assert.Equal(3, b.host.Scene.FindAll(bursts).Count);
        Assert.Equal(0, b.Errors);
        b.host.StepSeconds(1f);
        Assert.Empty(b.host.Scene.FindAll(bursts)); // bursts remove themselves
    }

    [Fact]
    public void A_block_loses_one_layer_per_event_then_rejoins_gravity_and_is_refilled()
    {
        var p = BoardFixture.Profile(new[] { "...", "...", "...", "..." }, block: new[] { "...", ".2.", "...", "..." });
        var b = new BoardFixture().Start(p);
        b.Settle();
        var block = Present(b.Fa.GetBlock(1, 2));
        Assert.Equal(0, block.eventCountBorn); // made before the build raised the count to 1: the first hit counts
        b.Fa.BlockCrush(1, 1, true); // from below, through radius
        b.Fa.BlockCrush(1, 2, false);
        b.Fa.BlockCrush(0, 2, true);
        Assert.Equal(1, block.level);
        Assert.Equal(1, b.field.blocks[1, 2]);
        Assert.True(Present(block.GetComponent<Chipfall.Engine.Drawing.Animation>()).IsPlaying("BlockCrush"));
        Assert.True(Present(b.SlotAt(1, 1)).GetShadow());

        b.Session.MatchingCounter();
        b.Fa.BlockCrush(2, 2, false); // another cell, no radius: misses
        Assert.Equal(1, block.level);
        b.Fa.BlockCrush(1, 2, false);
        Assert.False(block.Alive);
        Assert.Null(b.Fa.GetBlock(1, 2));
        Assert.Equal(0, b.field.blocks[1, 2]);
        Assert.True(Present(b.SlotAt(1, 2)).gravity);
        Assert.False(Present(b.SlotAt(1, 1)).GetShadow());
        var above = b.ChipAt(1, 3);
        b.Settle();
        Assert.Same(above, b.ChipAt(1, 2));
        Assert.NotNull(b.ChipAt(1, 3));
    }

    [Fact]
    public void A_match_hits_a_neighbouring_block_once_however_many_of_its_chips_touch_it()
    {
        // a line of three above a two-layer block: two of the chips touch it (one above, the centre too)
        var p = BoardFixture.Profile(new[] { "111", "...", "..." }, block: new[] { "...", ".2.", "..." });
        var b = new BoardFixture().Start(p);
        b.Settle();
        var block = Present(b.Fa.GetBlock(1, 1));
        b.Session.MatchSolution(Present(b.SlotAt(0, 2)?.slotForChip).MatchAnaliz());
        Assert.Equal(1, block.level);
        Assert.Equal(1, b.field.blocks[1, 1]);
    }
}
