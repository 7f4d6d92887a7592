using Chipfall.Board;
using Chipfall.Engine.Hosts;
using Chipfall.Services;
using Chipfall.Session;
using Chipfall.UI;
using Xunit;

namespace Chipfall.Tests;

/// <summary>What a game frame allocates in long seeded plays, pieces and effects pooled, the HUD counting.</summary>
[Collection(AloneCollection.Name)]
public class CascadeAllocationTests
{
    const int WarmUp = 9000, Measured = 6000;

    static HeadlessHost Game(int colours, int moves = 25)
    {
        // as the game's window: no record of the sounds
        var host = new HeadlessHost(new HostOptions { Seed = 11, ScreenWidth = 1080, ScreenHeight = 1920, EchoLog = false, RecordAudio = false });
        var game = GameScene.Build(host);
        game.StartLevel(new LevelProfile { width = 12, height = 12, chipCount = colours, moveCount = moves });
        return host;
    }

    /// <summary>
    /// Steps the game with the player's part between frames (what it returns is counted with the
    /// frame). The first frames stock the pools and meet every path once (the scene's lists and
    /// the routines at their most); after them a frame allocates only when a pool grows (a copy
    /// made, here or by the player's part since the last frame), and the frame after, in which the
    /// new copy starts. Every other frame must allocate nothing at all.
    /// </summary>
    static void Play(HeadlessHost host, Func<bool, long> player, out int scoreMoved)
    {
        var ca = Running.Content;
        var score = host.Scene.FindFirst<ScoreCounter>();
        Assert.NotNull(score);
        int grew = 0, growth = 0;
        bool grewLast = false;
        long carried = 0;
        scoreMoved = 0;
        var stray = new List<string>();
        for (int f = 0; f < WarmUp + Measured; f++)
        {
            int shown = score.current;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before + carried;
            if (f >= WarmUp && score.current != shown) scoreMoved++;
            bool grewNow = ca.PoolGrowth != growth;
            growth = ca.PoolGrowth;
            bool growing = grewNow || grewLast;
            grewLast = grewNow;
            if (f >= WarmUp)
            {
                if (growing) grew++;
                else if (bytes != 0 && stray.Count < 10) stray.Add($"frame {f}: {bytes} B");
            }
            carried = player(f >= WarmUp);
        }
        Assert.True(stray.Count == 0, string.Join("\n", stray));
        Assert.True(grew < Measured / 100, $"the pools grew in {grew} of {Measured} frames");
    }

    [Fact]
    public void A_long_seeded_cascade_allocates_nothing_in_a_frame_that_grows_no_pool()
    {
        var host = Game(4);
        int row = 0, resolved = 0;
        // the player's part is the test's own: not counted
        Play(host, measured => { int taken = PoolTests.PlayerPart(ref row); if (measured) resolved += taken; return 0; }, out int scoreMoved);
        Assert.True(resolved > 100, $"{resolved} matches: the cascade did not run");
        // the score label counted up in most of them: its number travels as characters
        Assert.True(scoreMoved > Measured / 2, $"the score moved in {scoreMoved} of {Measured} frames");
    }

    [Fact]
    public void Moves_played_one_after_another_allocate_nothing_once_the_pools_are_stocked()
    {
        var host = Game(6, moves: 100_000);
        var session = Running.Session;
        var anim = Running.Animation;
        var moves = new List<SessionAssistant.Move>();
        int turn = 0, made = 0;
        // a swap at every rest, the hint's way of finding it aside; the swap itself is counted
        Play(host, measured =>
        {
            if (!session.CanIWait() || !session.isPlaying || session.wait || anim.swaping) return 0;
            session.FindMoves(moves);
            if (moves.Count == 0) return 0;
            var m = moves[turn++ % moves.Count];
            var fa = Running.Field;
            // a move found on the board has a chip on its first cell
            var a = fa.GetSlot(m.fromX, m.fromY)?.GetChip();
            Assert.NotNull(a);
            var b = fa.GetSlot(m.toX, m.toY)?.GetChip();
            long before = GC.GetAllocatedBytesForCurrentThread();
            anim.SwapTwoItem(a, b);
            if (measured) made++;
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }, out _);
        Assert.True(made > 200, $"{made} moves made");
    }
}
