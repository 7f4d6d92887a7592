using Chipfall.Board;
using Chipfall.Engine.Hosts;
using Chipfall.Services;
using Chipfall.Session;
using Chipfall.UI;
using Xunit;

namespace Chipfall.Tests;

/// <summary>What a game frame allocates while a long seeded cascade runs, pieces and effects pooled.</summary>
[Collection(AloneCollection.Name)]
public class CascadeAllocationTests
{
    [Fact]
    public void A_long_seeded_cascade_allocates_nothing_in_a_frame_that_grows_no_pool()
    {
        // as the game's window: no record of the sounds
        var host = new HeadlessHost(new HostOptions { Seed = 11, ScreenWidth = 1080, ScreenHeight = 1920, EchoLog = false, RecordAudio = false });
        var game = GameScene.Build(host);
        game.StartLevel(new LevelProfile { width = 12, height = 12, chipCount = 4 });
        var score = host.Scene.FindFirst<ScoreCounter>();
        int moved = 0;
        var ca = ContentAssistant.main;
        const int WarmUp = 9000, Measured = 6000;
        int row = 0, resolved = 0, grew = 0, growth = 0;
        bool grewLast = false;
        var stray = new List<string>();
        for (int f = 0; f < WarmUp + Measured; f++)
        {
            int shown = score.current;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            if (f >= WarmUp && score.current != shown) moved++;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // the first frames stock the pools and meet every path once (the scene's lists and the
            // routines at their most); after them a frame allocates only when a pool grows (a copy
            // made, here or by the player's part since the last frame), and the frame after, in
            // which the new copy starts
            bool grewNow = ca.PoolGrowth != growth;
            growth = ca.PoolGrowth;
            bool growing = grewNow || grewLast;
            grewLast = grewNow;
            if (f >= WarmUp)
            {
                if (growing) grew++;
                else if (bytes != 0 && stray.Count < 10) stray.Add($"frame {f}: {bytes} B");
            }
            // the player's part, outside the measured frame
            int taken = PoolTests.PlayerPart(ref row);
            if (f >= WarmUp) resolved += taken;
        }
        Assert.True(stray.Count == 0, string.Join("\n", stray));
        Assert.True(resolved > 100, $"{resolved} matches: the cascade did not run");
        // the score label counted up in most of them: its number travels as characters
        Assert.True(moved > Measured / 2, $"the score moved in {moved} of {Measured} frames");
        Assert.True(grew < Measured / 100, $"the pools grew in {grew} of {Measured} frames");
    }
}
