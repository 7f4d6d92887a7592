using Chipfall.Board;
using Chipfall.Engine.Scene;
using Chipfall.UI;
using Xunit;

namespace Chipfall.Tests;

/// <summary>
/// Frames of steady play allocate nothing. Counted on the test's own thread, and alone (see
/// <see cref="AloneCollection"/>): with other games running at once, the runtime's shared caches
/// grow as those games meet new types, and a growth lands on whichever thread misses first, so a
/// clean frame here could be charged a few kilobytes it never asked for.
/// </summary>
[Collection(AloneCollection.Name)]
public class SteadyFrameTests
{
    [Theory]
    [InlineData(FieldTarget.Score)]
    [InlineData(FieldTarget.Timer)]
    [InlineData(FieldTarget.Jelly)]
    public void A_running_session_allocates_nothing_while_the_board_rests(FieldTarget target)
    {
        var s = new SessionFixture().Play(SessionFixture.Level(target, new[] { "2345", "1121", "3456" }, moves: 5,
            seconds: 120, jelly: new[] { "....", "....", "1..." }));
        s.host.StepSeconds(8f); // settled, checked for a shuffle, hint shown
        Assert.True(s.Session.hintOrder > 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.host.Step(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_HUD_reads_its_numbers_without_allocating_in_steady_play()
    {
        var b = HudTests.Level(FieldTarget.Timer);
        b.Session.timeLeft = 50f;
        b.host.Step(30);
        // the components' own per-frame steps, called directly so only their cost is measured
        var steps = new Component[]
        {
            HudTests.Hud<ScoreCounter>(b), HudTests.Hud<ScoreBar>(b), HudTests.Hud<Chipfall.UI.Timer>(b),
        }.Select(c => c.GetType().GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .CreateDelegate<Action>(c)).ToArray();
        foreach (var s in steps) s();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // a label is written only when its number changes
        for (int i = 0; i < 10; i++) foreach (var s in steps) s();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
