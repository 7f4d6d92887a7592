using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Engine;
using Chipfall.Engine.Hosts;
using Chipfall.Session;
using Chipfall.UI;

namespace Chipfall.Tests;

/// <summary>
/// Plays a shipped level in the whole game scene: whenever the board reads still it asks the
/// chip of the best move to swap, the call a drag makes. A play that accepts no swap for a long
/// stretch while the level still runs is a stall.
/// </summary>
public sealed class GreedyPlayer : IDisposable
{
    public readonly HeadlessHost host;
    public readonly GameScene game;
    readonly string dir;

    public int swapsAsked, swapsTaken;
    public bool stalled;
    public string? outcome;

    readonly RandomSource thinking;
    readonly float maxThink;
    float still;
    float think;
    /// <summary>A fixed look in seconds instead of the seeded one, when 0 or more.</summary>
    public float fixedThink = -1f;

    /// <param name="maxThink">The longest the player looks at a still board before swapping (seeded per play).</param>
    public GreedyPlayer(int seed, float maxThink = 1.5f)
    {
        thinking = new RandomSource(seed * 7919 + 1);
        this.maxThink = maxThink;
        dir = Directory.CreateTempSubdirectory("chipfall-greedy-").FullName;
        host = new HeadlessHost(new HostOptions { Seed = seed, ScreenWidth = 1080, ScreenHeight = 1920, DataDir = dir, EchoLog = false });
        game = GameScene.Build(host);
        host.Step();
    }

    public SessionAssistant Session => Running.Session;

    public IEnumerable<LogEntry> Exceptions()
    {
        foreach (var e in host.Logger.Entries)
            if (e.level == LogLevel.Exception) yield return e;
    }

    /// <summary>Plays level <paramref name="level"/> to its end (declining every offer), or until it stalls.</summary>
    public GreedyPlayer Play(int level, float stallSeconds = 30f, float limitSeconds = 900f)
    {
        LevelButton.PlayLevel(level);
        double lastTaken = host.Clock.time, start = lastTaken;
        int lastEvents = -1;
        while (host.Clock.time - start < limitSeconds)
        {
            string page = Running.UI.currentPage;
            if (page == "YouWin" || page == "YouLose") { outcome = page; return this; }
            if (page == "NoMoreMoves" || page == "NoMoreTime") Session.Continue();
            else if (page == "Field" && Still())
            {
                if (still >= think) { TrySwap(); still = 0f; think = fixedThink >= 0 ? fixedThink : thinking.Range(0f, maxThink); }
                else still += host.Options.FixedStep;
            }
            else still = 0f;
            if (Session.eventCount != lastEvents) { lastEvents = Session.eventCount; lastTaken = host.Clock.time; }
            if (host.Clock.time - lastTaken > stallSeconds) { stalled = true; outcome = "stalled"; return this; }
            host.Step();
        }
        outcome = "unfinished";
        return this;
    }

    bool Still() => Session.isPlaying && Session.CanIWait() && !Running.Animation.swaping;

    void TrySwap()
    {
        var moves = Session.FindMoves();
        if (moves.Count == 0) return;
        var best = moves[0];
        for (int i = 1; i < moves.Count; i++)
            if (moves[i].potencial > best.potencial) best = moves[i];
        var chip = Running.Field.GetSlot(best.fromX, best.fromY)?.GetChip();
        if (chip == null) return;
        var side = best.toX > best.fromX ? Side.Right : best.toX < best.fromX ? Side.Left
            : best.toY > best.fromY ? Side.Top : Side.Bottom;
        swapsAsked++;
        chip.Swap(side);
        if (Running.Animation.swaping) swapsTaken++;
    }

    public override string ToString() =>
        $"{outcome}: {swapsTaken}/{swapsAsked} swaps, score {Session.score}, moves {Session.movesCount}, " +
        $"counters {Session.animate}/{Session.matching}/{Session.gravity}, swaping {Running.Animation.swaping}";

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
