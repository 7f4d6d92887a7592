// not yet annotated for nulls: its types read as oblivious until it is
#nullable disable
using System.Diagnostics;
using System.Globalization;
using Chipfall.Board;
using Chipfall.Cli;
using Chipfall.Engine.Desktop;
using Chipfall.Engine.Hosts;
using Chipfall.Session;
using Chipfall.UI;

namespace Chipfall.Bench;

/// <summary>
/// The real window: frames a second on the map and in level 10 while it cascades, and, in a
/// fresh game process, the time to the first frame and the resident memory after a minute in
/// level 10. Meant for a 1080 × 1920 screen under xvfb-run (software GL).
/// </summary>
public sealed class WindowBenchmark : IBenchmark
{
    public const int Width = 1080, Height = 1920, Level = 10;

    public double warmSeconds = 2, measureSeconds = 6, memorySeconds = 60;

#pragma warning disable RS0030 // wall time is what a benchmark measures
    public IEnumerable<BenchFigure> Run()
    {
        var figures = new List<BenchFigure>();
        // the child first, alone on the machine
        (double firstFrame, double rss) child;
        try { child = RunGameProcess(); }
        catch (InvalidOperationException) { child = RunGameProcess(); } // once more: a shared X server can refuse a client now and then
        var (firstFrame, rss) = child;
        var (map, level, growth) = MeasureFrames();
        figures.Add(new BenchFigure("render.map.fps", map.fps, "fps"));
        figures.Add(new BenchFigure("render.level.fps", level.fps, "fps"));
        // processor time of every thread (the GL driver's too) per frame: what a frame costs whatever the neighbours do
        figures.Add(new BenchFigure("render.map.cpu", map.cpuMs, "ms/frame"));
        figures.Add(new BenchFigure("render.level.cpu", level.cpuMs, "ms/frame"));
        figures.Add(new BenchFigure("startup.first_frame", firstFrame, "ms"));
        figures.Add(new BenchFigure("memory.level.rss", rss, "MB"));
        figures.Add(new BenchFigure("memory.levels.growth", growth, "MB"));
        return figures;
    }

    ((double fps, double cpuMs) map, (double fps, double cpuMs) level, double growth) MeasureFrames()
    {
        string data = Directory.CreateTempSubdirectory("chipfall-bench-").FullName;
        try
        {
            var options = new LaunchOptions { windowWidth = Width, windowHeight = Height, mute = true, seed = 7, dataDir = data };
            var launcher = new GameLauncher(options, TextWriter.Null);
            using var host = new DesktopHost(launcher.HostOptions());
            // this window opens after the child's minute: the start's time is the child's line
            host.ReportsFirstFrame = false;
            host.TargetFps = 0;
            host.ReleaseUploadedPixels = true; // as the game's own window does
            launcher.BuildContent(host, null);
            var map = FramesPerSecond(host, null);

            if (!LevelButton.all.TryGetValue(Level, out var button)) throw new InvalidOperationException($"the map has no level {Level}");
            Start(button);
            int row = 0;
            void Knock()
            {
                var session = SessionAssistant.main;
                if (session == null || !session.CanIWait()) return;
                if (!session.isPlaying) { Start(button); return; }
                // whole rows out whenever the board rests, so it keeps falling and refilling
                row = (row + 5) % 12;
                for (int x = 0; x < 12; x++) FieldAssistant.main?.GetSlot(x, row)?.GetChip()?.DestroyChip();
            }
            var level = FramesPerSecond(host, Knock);
            return (map, level, LevelsGrowth(host));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Starts a level as its button does and takes the goal card away, as a click on it would.</summary>
    static void Start(LevelButton button)
    {
        button.LoadLevel();
        if (Desktop.GoalCard.Showing) Desktop.GoalCard.main.Begin();
    }

    /// <summary>
    /// Resident memory gained over a second pass through every level (a few frames each), after a
    /// first pass has made everything a level can need: what still grows then grows per level.
    /// </summary>
    static double LevelsGrowth(DesktopHost host)
    {
        var numbers = new List<int>(LevelButton.all.Keys);
        numbers.Sort();
        double after = 0, before = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (int n in numbers)
            {
                if (!LevelButton.all.TryGetValue(n, out var b) || !b.Alive || !b.Playable) continue;
                Start(b);
                long frames = 0;
                host.Run(() => ++frames <= 20);
            }
            GC.Collect();
            GC.WaitForPendingFinalizers();
            if (pass == 0) before = ResidentMegabytes(Environment.ProcessId);
            else after = ResidentMegabytes(Environment.ProcessId);
        }
        return after - before;
    }

    (double fps, double cpuMs) FramesPerSecond(DesktopHost host, Action eachFrame)
    {
        var clock = Stopwatch.StartNew();
        long frames = 0;
        bool measuring = false;
        using var self = Process.GetCurrentProcess();
        var cpu0 = TimeSpan.Zero;
        host.Run(() =>
        {
            eachFrame?.Invoke();
            if (!measuring && clock.Elapsed.TotalSeconds >= warmSeconds)
            {
                measuring = true; frames = 0; clock.Restart();
                self.Refresh();
                cpu0 = self.TotalProcessorTime;
            }
            if (measuring && clock.Elapsed.TotalSeconds >= measureSeconds) return false;
            frames++;
            return true;
        });
        // the last call stopped the loop without a frame
        double seconds = clock.Elapsed.TotalSeconds;
        self.Refresh();
        double cpu = (self.TotalProcessorTime - cpu0).TotalMilliseconds;
        return measuring && frames > 1 ? ((frames - 1) / seconds, cpu / (frames - 1)) : (0, 0);
    }

    /// <summary>Starts the game on level 10, reads its first-frame line, samples its memory a minute later and stops it.</summary>
    (double firstFrame, double rss) RunGameProcess()
    {
        string data = Directory.CreateTempSubdirectory("chipfall-bench-").FullName;
        var psi = new ProcessStartInfo(Environment.ProcessPath) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") psi.ArgumentList.Add(typeof(WindowBenchmark).Assembly.Location);
        foreach (var a in new[] { "--window", $"{Width}x{Height}", "--mute", "--seed", "7", "--data-dir", data, "--level", Level.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        double firstFrame = -1;
        var seen = new ManualResetEventSlim();
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var p = new Process { StartInfo = psi };
        p.ErrorDataReceived += (_, e) =>
        {
            const string Mark = "first frame after ";
            if (e.Data != null && said.Count < 20) said.Enqueue(e.Data);
            int at = e.Data?.IndexOf(Mark, StringComparison.Ordinal) ?? -1;
            if (at < 0) return;
            var rest = e.Data[(at + Mark.Length)..].Split(' ')[0];
            if (double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out var ms)) { firstFrame = ms; seen.Set(); }
        };
        p.OutputDataReceived += (_, _) => { };
        try
        {
            p.Start();
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            if (!seen.Wait(TimeSpan.FromSeconds(60)) || p.HasExited)
                throw new InvalidOperationException("the game process showed no first frame: " + string.Join(" | ", said));
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < memorySeconds && !p.HasExited) p.WaitForExit(250);
            if (p.HasExited) throw new InvalidOperationException($"the game process stopped early (exit code {p.ExitCode})");
            double rss = ResidentMegabytes(p.Id);
            return (firstFrame, rss);
        }
        finally
        {
            if (!p.HasExited) { p.Kill(); p.WaitForExit(5000); }
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
#pragma warning restore RS0030

    /// <summary>VmRSS of a process in MB (Linux); -1 where /proc does not tell.</summary>
    public static double ResidentMegabytes(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (!line.StartsWith("VmRSS:", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return double.Parse(parts[1], CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return -1;
    }
}
