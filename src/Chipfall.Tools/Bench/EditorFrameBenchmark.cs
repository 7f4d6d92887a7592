using System.Diagnostics;
using Chipfall.Cli;
using Chipfall.Content;
using Chipfall.Editor;
using Chipfall.Engine.Desktop;

namespace Chipfall.Bench;

/// <summary>
/// The editor's window while its estimate plays in the background: level 1 (9 × 9) open at
/// 1920 × 1080, an edit every few seconds (which stops the plays and starts new ones half a
/// second later), frames as fast as they come, one step each. The figures are the frame times
/// of the frames drawn while plays ran: at or under 16.7 ms the window keeps its 60 a second.
/// </summary>
public sealed class EditorFrameBenchmark : IBenchmark
{
    public const int Width = 1920, Height = 1080, Level = 1;
    public double warmSeconds = 2, measureSeconds = 10, editEvery = 2.5;

#pragma warning disable RS0030 // wall time is what a benchmark measures
    public IEnumerable<BenchFigure> Run()
    {
        string levels = Directory.CreateTempSubdirectory("chipfall-bench-levels-").FullName;
        string data = Directory.CreateTempSubdirectory("chipfall-bench-").FullName;
        try
        {
            foreach (var f in Directory.GetFiles(LevelLibrary.DefaultFolder, "*.json")) File.Copy(f, Path.Combine(levels, Path.GetFileName(f)));
            var library = LevelLibrary.Load(levels);
            var launcher = new GameLauncher(new LaunchOptions { windowWidth = Width, windowHeight = Height, mute = true, seed = 7, dataDir = data, editor = true, levelsDir = levels }, TextWriter.Null);
            using var host = new DesktopHost(launcher.HostOptions());
            host.ReportsFirstFrame = false;
            host.TargetFps = 0;
            // the pictures keep their pixels: the window benchmark after this one opens a window of its own and uploads them again
            var game = launcher.BuildContent(host, null, story: true, library.Map);
            var editor = new LevelEditor(levels) { openNumber = Level };
            editor.Built(game, library);
            try
            {
                var clock = Stopwatch.StartNew();
                var times = new List<double>(8192);
                double last = 0, lastEdit = 0;
                int edits = 0, plays = 0, seen = 0;
                host.Run(() =>
                {
                    double now = clock.Elapsed.TotalMilliseconds;
                    double frame = now - last;
                    last = now;
                    var doc = editor.Document!;
                    var estimate = editor.Estimate;
                    if (now - lastEdit >= editEvery * 1000)
                    {
                        // an edit the level stays valid with: jelly on a cell of the middle row, thicker each time
                        doc.Paint(edits % 9, 4, PaletteItem.Jelly(1 + edits % 3));
                        edits++;
                        lastEdit = now;
                    }
                    bool playing = estimate?.Run != null && estimate.Figures is { Complete: false };
                    if (now >= warmSeconds * 1000 && playing) times.Add(frame);
                    if (estimate?.Figures is { } fig && fig.Plays > seen) { plays += fig.Plays - seen; seen = fig.Plays; }
                    if (estimate?.Figures == null) seen = 0;
                    return now < (warmSeconds + measureSeconds) * 1000;
                });
                if (times.Count < 60) throw new InvalidOperationException($"only {times.Count} frames were drawn while the estimate played" + (editor.Estimate?.Run?.Failure is string why ? ": " + why : ""));
                times.Sort();
                return new[]
                {
                    new BenchFigure("editor.frame", Percentile(times, 0.99), "ms p99"),
                    new BenchFigure("editor.frame.p50", Percentile(times, 0.50), "ms"),
                    // the frames of the edits themselves: the board drawn again, the checks run
                    new BenchFigure("editor.frame.max", times[^1], "ms"),
                    new BenchFigure("editor.frame.count", times.Count, "frames"),
                    new BenchFigure("editor.frame.plays", plays, "plays"),
                };
            }
            finally { editor.Closing(); }
        }
        finally
        {
            foreach (var d in new[] { levels, data })
                try { Directory.Delete(d, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
#pragma warning restore RS0030

    static double Percentile(List<double> sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];
}
