// not yet annotated for nulls: its types read as oblivious until it is
#nullable disable
using Chipfall.Board;
using Chipfall.Cli;
using Chipfall.Engine.Desktop;
using Chipfall.Engine.Scene;
using Chipfall.Services;
using Chipfall.Session;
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
        // step by step, so a failure says when it allocated and whether a collection ran then
        var allocated = new List<string>();
        for (int i = 0; i < 600; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            int collections = GC.CollectionCount(0);
            s.host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) allocated.Add($"step {i}: {bytes} bytes, {GC.CollectionCount(0) - collections} collections");
        }
        Assert.True(allocated.Count == 0, string.Join("; ", allocated));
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

    [DisplayFact]
    public void A_level_played_in_the_window_allocates_nothing_in_a_frame_that_grows_no_pool()
    {
        string data = Directory.CreateTempSubdirectory("chipfall-steady-").FullName;
        try
        {
            var launcher = new GameLauncher(new LaunchOptions { windowWidth = 360, windowHeight = 640, mute = true, seed = 11, dataDir = data }, TextWriter.Null);
            using var host = new DesktopHost(launcher.HostOptions());
            host.ReportsFirstFrame = false;
            host.TargetFps = 0; // one step a frame
            launcher.BuildContent(host, null, story: true);
            host.Run(() => host.FramesRun < 30);
            LevelButton.all[10].LoadLevel();
            host.Run(() => host.FramesRun < 60);
            if (Desktop.GoalCard.Showing) Running.GoalCard.Begin();
            var session = SessionAssistant.main;
            session.SetMoves(100_000);
            var ca = ContentAssistant.main;
            var anim = AnimationAssistant.main;
            var moves = new List<SessionAssistant.Move>();
            int turn = 0, growth = ca.PoolGrowth;
            long f = 0, before = 0;
            bool grewLast = false;
            var stray = new List<string>();
            // a swap at every rest, the score counting up, the board painted where it changed;
            // the first frames meet every path and stock the pools (see CascadeAllocationTests)
            host.Run(() =>
            {
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                bool grewNow = ca.PoolGrowth != growth;
                growth = ca.PoolGrowth;
                if (f > 1500 && !grewNow && !grewLast && bytes != 0 && stray.Count < 10) stray.Add($"frame {f}: {bytes} B");
                grewLast = grewNow;
                if (session.CanIWait() && session.isPlaying && !session.wait && !anim.swaping)
                {
                    session.FindMoves(moves);
                    if (moves.Count > 0)
                    {
                        var m = moves[turn++ % moves.Count];
                        var fa = FieldAssistant.main;
                        anim.SwapTwoItem(fa.GetSlot(m.fromX, m.fromY).GetChip(), fa.GetSlot(m.toX, m.toY).GetChip());
                    }
                }
                before = GC.GetAllocatedBytesForCurrentThread();
                return f++ < 4500;
            });
            Assert.True(stray.Count == 0, string.Join("\n", stray));
            Assert.True(turn > 200, $"{turn} moves made");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
