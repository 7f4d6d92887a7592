/*
 * Measures bot plays of level 1 in two ways. Run first plays ten games one after another in this
 * process, for the time, allocation and step figures; RunReport then starts the lab's own report
 * in a child process and reads plays per second from the JSON it leaves. Run yields its figures as
 * it goes, so those of the serial plays are handed over before the child starts, and stand even if
 * it fails.
 */
using System.Globalization;
using System.Text.Json;
using Chipfall.Content;
using Chipfall.Lab;

namespace Chipfall.Bench;

/// <summary>
/// Bot plays of level 1 (30 moves, 9 × 9): plays per second on every core, the lab's figure.
/// </summary>
public sealed class LabBenchmark : IBenchmark
{
    /// <summary>
    /// Used by the child report only; the serial part has its own fixed count.
    /// </summary>
    public int plays = 1000;
    public string bot = "greedy";

#pragma warning disable RS0030 // wall time is what a benchmark measures
    public IEnumerable<BenchFigure> Run()
    {
        var library = LevelLibrary.Load();
        var profile = library.Get(1) ?? throw new InvalidOperationException("level 1 is missing");
        // one play in this process first, so the single-play figure is of compiled code
        new LabPlay { level = 1, seed = 1, botName = bot, profile = profile, levels = library.Map }.Run();
        // The byte count covers this thread, the collection counts the whole process; the count
        // for generation 0 includes the full collections too.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int gcs = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
        var one = System.Diagnostics.Stopwatch.StartNew();
        long steps = 0;
        const int serial = 10;
        // Seeds 100 to 109, the same on each run, so that two runs compare like plays.
        for (int i = 0; i < serial; i++) steps += new LabPlay { level = 1, seed = 100 + i, botName = bot, profile = profile, levels = library.Map }.Run().steps;
        double perPlay = one.Elapsed.TotalMilliseconds / serial;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        gcs = GC.CollectionCount(0) - gcs;
        gen2 = GC.CollectionCount(2) - gen2;
        yield return new BenchFigure("lab.play", perPlay, "ms/play (one core)");
        yield return new BenchFigure("lab.alloc", bytes / 1024.0 / serial, $"KiB/play ({(double)gcs / serial:0.0} collections a play, {gen2} full in {serial} plays)");
        yield return new BenchFigure("lab.step", one.Elapsed.TotalMilliseconds * 1000.0 / steps, "µs/step");

        // the report itself, as a player of the lab starts it: a child with the lab's collector, a game per core
        var (perSecond, seconds, busy, paused) = RunReport();
        yield return new BenchFigure("lab.plays_per_second", perSecond, $"plays/s ({plays} plays of `levels report`, {Environment.ProcessorCount} cores, {seconds:0.0} s, {busy:0.0} cores busy, {paused * 100:0} % of it waiting for the collector)");
    }
    /// <summary>Runs `levels report 1 --runs N --bot B` in a child and reads its timing.</summary>
    (double perSecond, double seconds, double busy, double paused) RunReport()
    {
        string folder = Directory.CreateTempSubdirectory("chipfall-bench-lab-").FullName;
        try
        {
            var psi = LabProcess.StartInfo(new[] { "levels", "report", "1", "--runs", plays.ToString(CultureInfo.InvariantCulture), "--bot", bot, "--out", folder });
            psi.RedirectStandardOutput = psi.RedirectStandardError = true;
            using var p = System.Diagnostics.Process.Start(psi) ?? throw new InvalidOperationException("the report could not be started");
            // Both pipes are read and thrown away: a child whose output nobody reads blocks once a
            // pipe is full, and WaitForExit would then never return.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"the report ended with exit code {p.ExitCode}");
            // Reached only after exit code 0; a missing timing property throws, which fails the
            // benchmark instead of giving a made-up figure.
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, LabReport.JsonFile)));
            var t = doc.RootElement.GetProperty("timing");
            return (t.GetProperty("playsPerSecond").GetDouble(), t.GetProperty("seconds").GetDouble(),
                t.GetProperty("coresBusy").GetDouble(), t.GetProperty("collectorPauseShare").GetDouble());
        }
        finally
        {
            // A folder that can't be deleted is left behind rather than costing the figures
            // already read.
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
#pragma warning restore RS0030
}
