using System.Text;
using Chipfall.Board;
using Chipfall.Engine;
using Chipfall.Engine.Hosts;
using Chipfall.Session;
using Chipfall.UI;
using Xunit;

namespace Chipfall.Tests;

/// <summary>
/// Games stepped on their own threads keep to themselves: four played at once, each on its
/// thread, end exactly as the same four played one at a time.
/// </summary>
public class ParallelGamesTests
{
    // seed and shipped level of each game: every goal, four to six colours, boards of 5 to 12 cells across
    static readonly (int seed, int level)[] games = { (3, 5), (5, 6), (8, 8), (13, 10) };

    const int Swaps = 10;

    /// <summary>
    /// Plays a level from the map with a fixed rule for the swaps: the k-th swap takes the k-th
    /// possible move, wrapping. <paramref name="meet"/> runs before each swap, so threaded games
    /// can be made to play their swaps side by side.
    /// </summary>
    static string Play(int seed, int level, Action? meet = null)
    {
        using var host = new HeadlessHost(new HostOptions { Seed = seed, ScreenWidth = 1080, ScreenHeight = 1920, EchoLog = false });
        GameScene.Build(host);
        host.Step();
        LevelButton.all[level].LoadLevel();
        var session = Running.Session;
        var trace = new StringBuilder();
        for (int k = 0; k < Swaps; k++)
        {
            host.StepUntil(() => !session.isPlaying || (session.CanIWait() && !Running.Animation.swaping));
            if (!session.isPlaying) break;
            var moves = session.FindMoves();
            if (moves.Count == 0) break;
            meet?.Invoke();
            var m = moves[k % moves.Count];
            var fa = Running.Field;
            var from = fa.GetSlot(m.fromX, m.fromY)?.GetChip();
            Assert.NotNull(from);
            Running.Animation.SwapTwoItem(from, fa.GetSlot(m.toX, m.toY)?.GetChip());
            host.Step();
            trace.Append($"{m.fromX},{m.fromY}>{m.toX},{m.toY} ");
        }
        host.StepSeconds(3f);
        trace.Append($"| score {session.score} moves {session.movesCount} frame {Time.frameCount} |");
        var f = Running.Field;
        Assert.NotNull(f.field);
        for (int y = 0; y < f.field.height; y++)
        {
            trace.Append(' ');
            for (int x = 0; x < f.field.width; x++)
            {
                var slot = f.GetSlot(x, y);
                var chip = slot?.GetChip();
                trace.Append(slot == null ? "#" : chip == null ? "-" : chip.chipType[0] + chip.id.ToString());
                if (slot?.GetJelly() is { } jelly) trace.Append('j').Append(jelly.level);
                if (slot?.GetBlock() is { } block) trace.Append('b').Append(block.level);
                trace.Append(' ');
            }
        }
        int errors = host.Logger.Entries.Count(e => e.level >= LogLevel.Error);
        return trace.Append("| errors ").Append(errors).ToString();
    }

    [Fact]
    [Trait("Category", Category.Slow)]
    public void Four_games_on_four_threads_play_as_each_would_alone()
    {
        var alone = games.Select(g => Play(g.seed, g.level)).ToArray();

        var together = new string[games.Length];
        var failures = new Exception[games.Length];
        using var meet = new Barrier(games.Length);
        var threads = new Thread[games.Length];
        for (int i = 0; i < games.Length; i++)
        {
            int n = i;
            threads[n] = new Thread(() =>
            {
                try { together[n] = Play(games[n].seed, games[n].level, () => meet.SignalAndWait()); }
                catch (Exception ex) { failures[n] = ex; }
                finally { meet.RemoveParticipant(); }
            });
            threads[n].Start();
        }
        foreach (var t in threads) t.Join();

        for (int i = 0; i < games.Length; i++)
        {
            Assert.Null(failures[i]);
            Assert.Equal(alone[i], together[i]);
        }
        // the games really played: each scored, and no two ended alike
        Assert.All(alone, a => Assert.DoesNotContain("score 0 ", a));
        Assert.Equal(games.Length, alone.Distinct().Count());
    }
}
