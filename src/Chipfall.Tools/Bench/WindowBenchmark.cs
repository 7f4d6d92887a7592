using System.Diagnostics;
using System.Globalization;
using Chipfall.Board;
using Chipfall.Cli;
using Chipfall.Engine.Desktop;
using Chipfall.Engine.Hosts;
using Chipfall.Lab;
using Chipfall.Session;
using Chipfall.UI;

namespace Chipfall.Bench;

/// <summary>
/// The real window, against the floor (see <see cref="FloorProgram"/>) measured in the same
/// minute: the game started in a fresh process on level 10 beside the floor for a minute (its
/// first frame and resident memory); frames a second on the map and in level 10 while it
/// cascades; the processor time of a frame painted whole, right after the floor's; the slowest
/// frames of a scripted run at the 60 fps cap; and the resident memory of ten minutes of bot play.
/// Meant for a 1080 × 1920 screen under xvfb-run (software GL).
/// </summary>
public sealed class WindowBenchmark : IBenchmark
{
    public const int Width = 1080, Height = 1920, Level = 10;

    public double warmSeconds = 2, measureSeconds = 6, memorySeconds = 60, fullSeconds = 10;
    /// <summary>The soak's length and its first sample; <c>CHIPFALL_SOAK_SECONDS</c> shortens it for a quick look.</summary>
    public double soakSeconds = SoakSecondsFromEnvironment(), soakBaseSeconds = 60;

    readonly TextWriter errors;
    FloorProgram? floor;

    public WindowBenchmark(TextWriter? errors = null) => this.errors = errors ?? TextWriter.Null;

    static double SoakSecondsFromEnvironment()
    {
        string? s = Environment.GetEnvironmentVariable("CHIPFALL_SOAK_SECONDS");
        return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : 600;
    }

#pragma warning disable RS0030 // wall time is what a benchmark measures
    public IEnumerable<BenchFigure> Run()
    {
        var figures = new List<BenchFigure>();
        string floorOut = Directory.CreateTempSubdirectory("chipfall-floor-").FullName;
        try
        {
            string? project = FloorProgram.Find();
            if (project == null) errors.WriteLine("bench: no floor program found (shared/floor, or CHIPFALL_FLOOR): the figures come without their ratios");
            else floor = FloorProgram.Build(project, floorOut, errors);

            if (Only is "frames" or "soak") { MeasureWindow(figures); return figures; }
            // the child and the floor side by side, for the same minute, the machine otherwise left to them
            StartupAndMemory start;
            try { start = RunGameProcess(); }
            catch (InvalidOperationException) { start = RunGameProcess(); } // once more: a shared X server can refuse a client now and then
            if (start.floor is { } f)
            {
                figures.Add(new BenchFigure("floor.first_frame", f.firstFrame, "ms"));
                figures.Add(new BenchFigure("floor.rss", f.rss, "MB"));
            }
            figures.Add(new BenchFigure("startup.first_frame", start.firstFrame, "ms"));
            if (start.floor is { firstFrame: > 0 } ff) figures.Add(new BenchFigure("startup.first_frame.ratio", start.firstFrame / ff.firstFrame, "x floor"));
            figures.Add(new BenchFigure("memory.level.rss", start.rss, "MB"));
            if (start.floor is { rss: > 0 } fr) figures.Add(new BenchFigure("memory.level.over_floor", start.rss - fr.rss, "MB"));
            figures.Add(new BenchFigure("memory.first_start.rss", start.firstStartRss, "MB"));

            if (Only != "minute") MeasureWindow(figures);
        }
        finally
        {
            try { Directory.Delete(floorOut, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return figures;
    }

    /// <summary><c>CHIPFALL_BENCH_ONLY=frames</c>: only the figures of the window this process opens (a quick look while working on the painting); <c>minute</c>: only the game's minute beside the floor; <c>soak</c>: only the soak.</summary>
    static string? Only => Environment.GetEnvironmentVariable("CHIPFALL_BENCH_ONLY");

    readonly record struct StartupAndMemory(double firstFrame, double rss, double firstStartRss, FloorProgram.Figures? floor);

    void MeasureWindow(List<BenchFigure> figures)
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
            if (Only == "soak")
            {
                host.TargetFps = 60;
                figures.Add(new BenchFigure("memory.soak.rss", Soak(host, out int n, out int asked), "MB"));
                figures.Add(new BenchFigure("memory.soak.levels", n, "levels"));
                figures.Add(new BenchFigure("memory.soak.swaps", asked, "swaps"));
                return;
            }
            var map = FramesPerSecond(host, null);

            if (!LevelButton.all.TryGetValue(Level, out var button)) throw new InvalidOperationException($"the map has no level {Level}");
            Start(button);
            var knock = new Knocker(button);
            var level = FramesPerSecond(host, knock.Step);
            figures.Add(new BenchFigure("render.map.fps", map.fps, "fps"));
            figures.Add(new BenchFigure("render.level.fps", level.fps, "fps"));
            // processor time of every thread (the GL driver's too) per frame: what a frame costs whatever the neighbours do
            figures.Add(new BenchFigure("render.map.cpu", map.cpuMs, "ms/frame"));
            figures.Add(new BenchFigure("render.level.cpu", level.cpuMs, "ms/frame"));

            // the whole window every frame at the floor's rate, just after the floor did the same
            var floorFrame = floor?.Run(fullSeconds, Width, Height);
            host.TargetFps = 60;
            host.PaintWhole = true;
            var full = FramesPerSecond(host, knock.Step, fullSeconds);
            host.PaintWhole = false;
            if (floorFrame is { } fl) figures.Add(new BenchFigure("floor.frame.cpu", fl.frameCpu, "ms/frame"));
            figures.Add(new BenchFigure("render.full.cpu", full.cpuMs, "ms/frame"));
            if (floorFrame is { frameCpu: > 0 } fc) figures.Add(new BenchFigure("render.full.ratio", full.cpuMs / fc.frameCpu, "x floor"));

            if (Only == "frames") return;
            var (p99, worst) = ScriptedFrames(host, knock);
            figures.Add(new BenchFigure("render.frame.p99", p99, "ms"));
            figures.Add(new BenchFigure("render.frame.max", worst, "ms"));

            host.TargetFps = 0;
            figures.Add(new BenchFigure("memory.levels.growth", LevelsGrowth(host), "MB"));

            host.TargetFps = 60;
            figures.Add(new BenchFigure("memory.soak.rss", Soak(host, out int started, out int swaps), "MB"));
            // that the bot played: levels started and swaps asked for
            figures.Add(new BenchFigure("memory.soak.levels", started, "levels"));
            figures.Add(new BenchFigure("memory.soak.swaps", swaps, "swaps"));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Knocks whole rows out whenever the board rests, so it keeps falling and refilling; starts the level again once it is over.</summary>
    sealed class Knocker(LevelButton button)
    {
        int row;

        public void Step()
        {
            var session = SessionAssistant.main;
            if (session == null || !session.CanIWait()) return;
            if (!session.isPlaying) { Start(button); return; }
            row = (row + 5) % 12;
            for (int x = 0; x < 12; x++) FieldAssistant.main?.GetSlot(x, row)?.GetChip()?.DestroyChip();
        }
    }

    /// <summary>Starts a level as its button does and takes the goal card away, as a click on it would.</summary>
    static void Start(LevelButton button)
    {
        button.LoadLevel();
        if (Desktop.GoalCard.Showing) Desktop.GoalCard.main?.Begin();
    }

    static List<LevelButton> Playable()
    {
        var numbers = new List<int>(LevelButton.all.Keys);
        numbers.Sort();
        var buttons = new List<LevelButton>();
        foreach (int n in numbers)
            if (LevelButton.all.TryGetValue(n, out var b) && b.Alive && b.Playable) buttons.Add(b);
        return buttons;
    }

    /// <summary>
    /// At the 60 fps cap: twenty level starts, each cascading a second and left for the map, whose
    /// page is turned each time, and the store opened every fifth. The 99th percentile and the
    /// slowest of the frames' own work (what must fit in a frame, the wait for the rate left out).
    /// </summary>
    static (double p99, double worst) ScriptedFrames(DesktopHost host, Knocker knock)
    {
        host.TargetFps = 60;
        var levels = Playable();
        var pager = host.Scene.FindFirst<LevelMapPager>();
        var times = new List<double>(8192);
        var script = new List<(int frames, Action act, bool cascade)>();
        for (int i = 0; i < 20; i++)
        {
            var b = levels[i * 7 % levels.Count];
            script.Add((60, () => Start(b), true));
            script.Add((45, () => SessionAssistant.main?.Quit(), false));
            int turn = i;
            script.Add((20, () => { if (turn % 2 == 0) pager?.Next(); else pager?.Previous(); }, false));
            if (i % 5 == 4)
            {
                script.Add((30, () => UIServer.main?.ShowPage("Store"), false));
                script.Add((20, () => UIServer.main?.ShowPage("LevelList"), false));
            }
        }
        // a second of the map first: what the frames before left behind is not this run's
        int step = -1, left = 60;
        bool first = true;
        host.Run(() =>
        {
            if (!first) times.Add(host.LastFrameMilliseconds);
            first = false;
            if (--left > 0)
            {
                if (step >= 0 && script[step].cascade) knock.Step();
                return true;
            }
            if (++step == script.Count) return false;
            left = script[step].frames;
            script[step].act();
            return true;
        });
        // the first second was the warm-up
        times.RemoveRange(0, Math.Min(times.Count, 59));
        times.Sort();
        if (times.Count == 0) return (0, 0);
        return (times[Math.Min(times.Count - 1, (int)Math.Ceiling(times.Count * 0.99) - 1)], times[^1]);
    }

    /// <summary>
    /// Resident memory gained over a second pass through every level (a few frames each), after a
    /// first pass has made everything a level can need: what still grows then grows per level.
    /// </summary>
    static double LevelsGrowth(DesktopHost host)
    {
        var levels = Playable();
        double after = 0, before = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var b in levels)
            {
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

    /// <summary>
    /// A bot plays every level in turn in the window at the 60 fps cap, as a player would leave it
    /// running: resident memory at the end less what it was a minute in.
    /// </summary>
    double Soak(DesktopHost host, out int started, out int swaps)
    {
        var levels = Playable();
        var model = new BoardModel();
        var refused = new List<BotMove>();
        var bot = Bot.Create("greedy", 7) ?? throw new InvalidOperationException("no greedy bot");
        int next = 0, levelFrames = 0, away = 0, wait = 0, fingerprint = 0, asked = 0;
        LevelButton? playing = null;
        var clock = Stopwatch.StartNew();
        double atBase = -1;
        void NextLevel()
        {
            playing = levels[next++ % levels.Count];
            Start(playing);
            levelFrames = away = wait = 0;
            refused.Clear();
        }
        NextLevel();
        host.Run(() =>
        {
            double t = clock.Elapsed.TotalSeconds;
            if (atBase < 0 && t >= soakBaseSeconds) atBase = SettledMegabytes();
            if (t >= soakSeconds) return false;
            levelFrames++;
            var s = SessionAssistant.main;
            string page = UIServer.main?.currentPage ?? "";
            if (Desktop.GoalCard.Showing) Desktop.GoalCard.main?.Begin();
            // an end panel or an offer: a moment to show it, then the next level
            if (s == null || !s.isPlaying || page != "Field") { if (++away > 120) NextLevel(); return true; }
            away = 0;
            if (levelFrames > 60 * 90) { NextLevel(); return true; }
            if (++wait < 20 || !s.CanIWait() || AnimationAssistant.main == null || AnimationAssistant.main.swaping) return true;
            wait = 0;
            if (!model.Read(FieldAssistant.main)) return true;
            // a swap refused holds for the board it was tried on
            int seen = model.Fingerprint();
            if (seen != fingerprint) { fingerprint = seen; refused.Clear(); }
            if (playing?.profile is not { } profile) return true;
            var move = bot.Choose(model, profile.target, refused);
            if (move is not { } m) return true;
            refused.Add(m);
            FieldAssistant.main?.GetSlot(m.x, m.y)?.GetChip()?.Swap(m.side);
            asked++;
            return true;
        });
        started = next;
        swaps = asked;
        if (atBase < 0) atBase = SettledMegabytes();
        return SettledMegabytes() - atBase;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    /// <summary>
    /// Resident memory once garbage is collected and the native heap's free pages are given back,
    /// as the window does after start-up: the soak's two samples count what is still held, not what
    /// the earlier parts of this run (or a collection not yet due) left lying about.
    /// </summary>
    static double SettledMegabytes()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, true, true);
        GC.WaitForPendingFinalizers();
        try { MallocTrim(0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        return ResidentMegabytes(Environment.ProcessId);
    }

    (double fps, double cpuMs) FramesPerSecond(DesktopHost host, Action? eachFrame, double seconds = 0)
    {
        if (seconds <= 0) seconds = measureSeconds;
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
            if (measuring && clock.Elapsed.TotalSeconds >= seconds) return false;
            frames++;
            return true;
        });
        // the last call stopped the loop without a frame
        double elapsed = clock.Elapsed.TotalSeconds;
        self.Refresh();
        double cpu = (self.TotalProcessorTime - cpu0).TotalMilliseconds;
        return measuring && frames > 1 ? ((frames - 1) / elapsed, cpu / (frames - 1)) : (0, 0);
    }

    ProcessStartInfo GameProcess(string data, params string[] more)
    {
        // the player's own executable, built beside the tools: its memory is the game's, not the tools'
        string game = typeof(GameLauncher).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(game);
        foreach (var a in new[] { "--window", $"{Width}x{Height}", "--mute", "--seed", "7", "--data-dir", data, "--level", Level.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        foreach (var a in more) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>
    /// Starts the game on level 10 twice: once as a player's first start (which paints the
    /// pictures and keeps them), then, beside the floor, as every later start: its first-frame
    /// line, and the resident memory of both a minute later.
    /// </summary>
    StartupAndMemory RunGameProcess()
    {
        string data = Directory.CreateTempSubdirectory("chipfall-bench-").FullName;
        try
        {
            double firstStart = GameMinute(data, 3, null, out _, out _);
            double rss = GameMinute(data, memorySeconds, floor, out double firstFrame, out var floorFigures);
            return new StartupAndMemory(firstFrame, rss, firstStart, floorFigures);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>One run of the game for that long, the floor beside it if given; the game's resident memory at the end.</summary>
    double GameMinute(string data, double seconds, FloorProgram? beside, out double firstFrame, out FloorProgram.Figures? floorFigures)
    {
        firstFrame = -1;
        floorFigures = null;
        double ms = -1;
        var seen = new ManualResetEventSlim();
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var p = new Process { StartInfo = GameProcess(data) };
        p.ErrorDataReceived += (_, e) =>
        {
            const string Mark = "first frame after ";
            if (e.Data != null && said.Count < 20) said.Enqueue(e.Data);
            int at = e.Data?.IndexOf(Mark, StringComparison.Ordinal) ?? -1;
            if (at < 0) return;
            // a mark was found, so there is a line
            var rest = e.Data![(at + Mark.Length)..].Split(' ')[0];
            if (double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) { ms = v; seen.Set(); }
        };
        p.OutputDataReceived += (_, _) => { };
        // the floor a little longer than the game, so both are sampled while they run; the game
        // starts once the floor shows its first frame, so neither start waits on the other
        using var f = beside?.Start(seconds + 8, Width, Height);
        f?.WaitFirstFrame(TimeSpan.FromSeconds(30));
        try
        {
            p.Start();
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            if (!seen.Wait(TimeSpan.FromSeconds(60)) || p.HasExited)
                throw new InvalidOperationException("the game process showed no first frame: " + string.Join(" | ", said));
            firstFrame = ms;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds && !p.HasExited) p.WaitForExit(250);
            if (p.HasExited) throw new InvalidOperationException($"the game process stopped early (exit code {p.ExitCode})");
            double rss = ResidentMegabytes(p.Id);
            if (f != null)
            {
                // sampled the same way in the same moment; its first frame from its own line
                double floorRss = f.process.HasExited ? -1 : ResidentMegabytes(FloorProgram.FloorProcessId(f.process));
                var printed = FloorProgram.Finish(f);
                floorFigures = printed with { rss = floorRss };
            }
            return rss;
        }
        finally
        {
            if (!p.HasExited) { p.Kill(); p.WaitForExit(5000); }
        }
    }
#pragma warning restore RS0030

    /// <summary>VmRSS of a process in MB (10⁶ bytes, as the floor gives it; Linux); -1 where /proc does not tell.</summary>
    public static double ResidentMegabytes(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (!line.StartsWith("VmRSS:", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return double.Parse(parts[1], CultureInfo.InvariantCulture) * 1024.0 / 1e6;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return -1;
    }
}
