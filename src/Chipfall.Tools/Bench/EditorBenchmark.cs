using System.Diagnostics;
using Chipfall.Content;
using Chipfall.Editor;

namespace Chipfall.Bench;

/// <summary>
/// The editor's live estimate of level 1 (9 × 9), as the window runs it: an edit, then the
/// window's frames calling <see cref="LiveEstimate.Update"/>, until greedy and deep each have 200
/// plays. The figure is the seconds from the edit, the half second of rest included.
/// </summary>
public sealed class EditorBenchmark : IBenchmark
{
    public int edits = 3;

#pragma warning disable RS0030 // wall time is what a benchmark measures, and the frames wait on it
    public IEnumerable<BenchFigure> Run()
    {
        var doc = LevelDocument.Open(1, LevelLibrary.DefaultFolder, out var failure) ?? throw new InvalidOperationException(failure);
        var seconds = new List<double>();
        var firstPlay = new List<double>();
        using var live = new LiveEstimate();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < edits; i++)
        {
            // an edit that keeps the level valid: a jelly here and there on a score level
            doc.Paint(i % 9, 4, PaletteItem.Jelly(1 + i % 3));
            double edited = clock.Elapsed.TotalSeconds, first = double.NaN;
            while (true)
            {
                live.Update(doc, clock.Elapsed.TotalSeconds);
                var f = live.Figures;
                if (f != null && f.Plays > 0 && double.IsNaN(first)) first = clock.Elapsed.TotalSeconds - edited;
                if (f != null && f.Complete) break;
                if (live.Run?.Failure is string why) throw new InvalidOperationException(why);
                if (clock.Elapsed.TotalSeconds - edited > 300) throw new TimeoutException("the estimate did not end in 5 minutes");
                Thread.Sleep(16);
            }
            seconds.Add(clock.Elapsed.TotalSeconds - edited);
            firstPlay.Add(first);
        }
        string load = "";
        try { load = ", load average " + File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* not Linux: no load figure */ }
        seconds.Sort();
        firstPlay.Sort();
        double median = seconds[seconds.Count / 2];
        yield return new BenchFigure("editor.estimate", median,
            $"s from an edit to 200 greedy and 200 deep plays of level 1 (median of {edits}: {seconds[0]:0.0}–{seconds[^1]:0.0} s; the first play after {firstPlay[firstPlay.Count / 2]:0.0} s{load}; goal: 5)");
    }
#pragma warning restore RS0030
}
