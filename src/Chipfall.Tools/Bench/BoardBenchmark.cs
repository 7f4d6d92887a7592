using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Engine.Hosts;
using Chipfall.Session;

namespace Chipfall.Bench;

/// <summary>
/// The board's frame cost at rest and while a long cascade resolves, what a resting frame
/// allocates, and the cost of one full match search.
/// </summary>
public sealed class BoardBenchmark : IBenchmark
{
    public int restFrames = 3000;
    public int cascadeFrames = 3000;
    public int cascadeWarmUp = 9000;
    public int searches = 5000;

    static LevelProfile FullBoard(int colors)
    {
        var p = new LevelProfile { width = 12, height = 12, chipCount = colors };
        return p;
    }

    static (HeadlessHost host, GameScene game) NewGame(int seed, int colors)
    {
        // as the game's window: no record of the sounds it plays
        var host = new HeadlessHost(new HostOptions { Seed = seed, ScreenWidth = 1080, ScreenHeight = 1920, EchoLog = false, RecordAudio = false });
        var game = GameScene.Build(host);
        game.StartLevel(FullBoard(colors));
        return (host, game);
    }

    static void SettleFor(HeadlessHost host, int restFrames, int limit = 20000)
    {
        int rest = 0;
        for (int i = 0; i < limit && rest < restFrames; i++)
        {
            host.Step();
            rest = SessionAssistant.main?.CanIWait() == true ? rest + 1 : 0;
        }
    }

    /// <summary>The match loop's inner step: resolve the best solution until none is left.</summary>
    static int ResolveMatches(SessionAssistant s)
    {
        int n = 0;
        while (s.CanIMatch())
        {
            var list = s.FindSolutions();
            if (list.Count == 0) break;
            var best = list[0];
            for (int i = 1; i < list.Count; i++) if (list[i].potencial > best.potencial) best = list[i];
            s.MatchSolution(best);
            n++;
        }
        return n;
    }

#pragma warning disable RS0030 // wall time is what a benchmark measures
    /// <summary>Runs the step for a while of wall time so the measured code is fully compiled.</summary>
    static void WarmUp(Action step, double milliseconds = 600)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.Elapsed.TotalMilliseconds < milliseconds) step();
    }

    /// <summary>
    /// Nanoseconds a call, the median of twenty batches: a short figure on a shared machine is
    /// mostly the neighbours' noise, which the median leaves out.
    /// </summary>
    static double MedianBatch(Action call, int calls)
    {
        const int Batches = 20;
        var means = new double[Batches];
        int per = Math.Max(1, calls / Batches);
        var sw = new System.Diagnostics.Stopwatch();
        for (int b = 0; b < Batches; b++)
        {
            sw.Restart();
            for (int i = 0; i < per; i++) call();
            sw.Stop();
            means[b] = sw.Elapsed.TotalMilliseconds * 1e6 / per;
        }
        Array.Sort(means);
        return (means[Batches / 2 - 1] + means[Batches / 2]) / 2;
    }

    public IEnumerable<BenchFigure> Run()
    {
        var figures = new List<BenchFigure>();

        // a settled six-colour board
        var (host, _) = NewGame(7, 6);
        SettleFor(host, 120);
        WarmUp(host.Step);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < restFrames; i++) host.Step();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        figures.Add(new BenchFigure("board.rest.frame", sw.Elapsed.TotalMilliseconds * 1e6 / restFrames, "ns/frame"));
        figures.Add(new BenchFigure("board.rest.alloc", bytes / (double)restFrames, "B/frame"));

        // one full search on the same board (no line on it)
        var session = SessionAssistant.main ?? throw new InvalidOperationException("the benchmark's game has no session");
        WarmUp(() => session.FindSolutions());
        sw.Restart();
        for (int i = 0; i < searches; i++) session.FindSolutions();
        sw.Stop();
        figures.Add(new BenchFigure("match.find", sw.Elapsed.TotalMilliseconds * 1e6 / searches, "ns"));

        // every possible move of that board, as the hint and the shuffle check ask for them
        var moves = new List<SessionAssistant.Move>();
        WarmUp(() => session.FindMoves(moves));
        figures.Add(new BenchFigure("moves.find", MedianBatch(() => session.FindMoves(moves), searches), "ns"));
        figures.Add(new BenchFigure("moves.count", moves.Count, "moves"));

        // a cascade: four colours, whole rows knocked out whenever the board rests; the game's
        // first frames compile the paths and stock the pools of pieces and effects, the frames
        // after them are measured
        var (cascadeHost, _) = NewGame(11, 4);
        SettleFor(cascadeHost, 10);
        int row = 0;
        Cascade(cascadeHost, cascadeWarmUp, ref row, out _, out _, out _);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Cascade(cascadeHost, cascadeFrames, ref row, out double nsPerFrame, out int resolved, out double allocPerFrame);
        figures.Add(new BenchFigure("board.cascade.frame", nsPerFrame, "ns/frame"));
        figures.Add(new BenchFigure("board.cascade.alloc", allocPerFrame, "B/frame"));
        figures.Add(new BenchFigure("board.cascade.matches", resolved, "matches"));
        return figures;
    }

    /// <summary>The scripted cascade; the allocation counts the game's frames only, not this loop's own searches.</summary>
    static void Cascade(HeadlessHost host, int frames, ref int row, out double nsPerFrame, out int resolved, out double allocPerFrame)
    {
        var session = SessionAssistant.main ?? throw new InvalidOperationException("the benchmark's game has no session");
        var fa = FieldAssistant.main ?? throw new InvalidOperationException("the benchmark's game has no board");
        resolved = 0;
        double ms = 0;
        var frameWatch = new System.Diagnostics.Stopwatch();
        long stepBytes = 0;
        for (int f = 0; f < frames; f++)
        {
            frameWatch.Restart();
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            stepBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            resolved += ResolveMatches(session);
            if (session.CanIWait())
            {
                row = (row + 5) % 12;
                for (int x = 0; x < 12; x++) fa.GetSlot(x, row)?.GetChip()?.DestroyChip();
            }
            frameWatch.Stop();
            ms += frameWatch.Elapsed.TotalMilliseconds;
        }
        nsPerFrame = ms * 1e6 / frames;
        allocPerFrame = stepBytes / (double)frames;
    }
#pragma warning restore RS0030
}
