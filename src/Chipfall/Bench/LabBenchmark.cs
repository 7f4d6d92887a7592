/*
 * Times bot plays of level 1 in two passes and yields the figures one by one. A first, untimed
 * play warms the code up; ten plays then run in a row on the calling thread for the cost,
 * allocation and step figures. The second pass hands `plays` jobs to a pool sized to the processor
 * count and yields the throughput. As Run is an iterator, each pass starts only when the caller
 * asks for its first figure.
 */
using Chipfall.Content;
using Chipfall.Lab;

namespace Chipfall.Bench;

/// <summary>
/// Bot plays of level 1 (30 moves, 9 × 9): plays per second on every core, the lab's figure.
/// </summary>
public sealed class LabBenchmark : IBenchmark
{
    public int plays = 1000;
    public string bot = "greedy";

#pragma warning disable RS0030 // wall time is what a benchmark measures
    public IEnumerable<BenchFigure> Run()
    {
        var library = LevelLibrary.Load();
        var profile = library.Get(1) ?? throw new InvalidOperationException("level 1 is missing");
        // one play in this process first, so the single-play figure is of compiled code
        new LabPlay { level = 1, seed = 1, botName = bot, profile = profile, levels = library.Levels }.Run();
        // The byte count covers the calling thread alone, while the collection counts are for the
        // whole process. The values read here are baselines, subtracted once the plays are done.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int gcs = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
        var one = System.Diagnostics.Stopwatch.StartNew();
        long steps = 0;
        const int serial = 10;
        // Fixed seeds, 100 to 109 here and from 1000 in the pool, give each run the same list of
        // plays.
        for (int i = 0; i < serial; i++) steps += new LabPlay { level = 1, seed = 100 + i, botName = bot, profile = profile, levels = library.Levels }.Run().steps;
        double perPlay = one.Elapsed.TotalMilliseconds / serial;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        gcs = GC.CollectionCount(0) - gcs;
        gen2 = GC.CollectionCount(2) - gen2;
        yield return new BenchFigure("lab.play", perPlay, "ms/play (one core)");
        yield return new BenchFigure("lab.alloc", bytes / 1024.0 / serial, $"KiB/play ({(double)gcs / serial:0.0} collections a play, {gen2} full in {serial} plays)");
        yield return new BenchFigure("lab.step", one.Elapsed.TotalMilliseconds * 1000.0 / steps, "µs/step");

        var jobs = new List<PlayJob>();
        for (int i = 0; i < plays; i++) jobs.Add(new PlayJob(1, 1000 + i, bot, false));
        // the cores the pool got: on a shared machine this, not the core count, bounds the figure
        var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        var all = System.Diagnostics.Stopwatch.StartNew();
        var results = PlayPool.Create(Environment.ProcessorCount).Run(jobs, library, null);
        double seconds = all.Elapsed.TotalSeconds;
        // Processor time summed over the process's threads: 40 s of it in 10 s of wall time reads
        // as 4.0 cores busy.
        double busy = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
        // The rate divides the results that came back, not the plays asked for.
        yield return new BenchFigure("lab.plays_per_second", results.Count / seconds, $"plays/s ({results.Count} plays, {Environment.ProcessorCount} cores, {seconds:0.0} s, {busy / seconds:0.0} cores busy)");
    }
#pragma warning restore RS0030
}
