using System.Diagnostics;
using System.Globalization;

namespace Chipfall.Bench;

/// <summary>
/// The floor: the least a Raylib-cs window of the game's size costs on this machine, a small
/// program kept beside the repository (<c>shared/floor</c>, or where <c>CHIPFALL_FLOOR</c> says).
/// It is built once, then run beside or just before the game so that the window's figures are
/// given as ratios to it measured in the same minute.
/// </summary>
public sealed class FloorProgram
{
    public readonly record struct Figures(double firstFrame, double rss, double frameCpu);

    readonly string dll;

    FloorProgram(string dll) => this.dll = dll;

    /// <summary>The floor's project folder, or null where there is none to be found.</summary>
    public static string? Find()
    {
        string? given = Environment.GetEnvironmentVariable("CHIPFALL_FLOOR");
        if (!string.IsNullOrEmpty(given)) return File.Exists(Path.Combine(given, "Floor.csproj")) ? Path.GetFullPath(given) : null;
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                string at = Path.Combine(dir.FullName, "shared", "floor");
                if (File.Exists(Path.Combine(at, "Floor.csproj"))) return at;
            }
        return null;
    }

    /// <summary>Builds the floor (Release) into <paramref name="output"/>; null, with the reason on <paramref name="errors"/>, when it cannot.</summary>
    public static FloorProgram? Build(string project, string output, TextWriter errors)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "build", "-c", "Release", project, "-o", output, "-v", "q", "-nologo" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet could not be started");
        string said = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        string dll = Path.Combine(output, "Floor.dll");
        if (p.ExitCode == 0 && File.Exists(dll)) return new FloorProgram(dll);
        errors.WriteLine("bench: the floor did not build: " + said.Trim());
        return null;
    }

    /// <summary>A floor running: its lines as they come, and its process.</summary>
    public sealed class Running : IDisposable
    {
        public readonly Process process;
        readonly System.Collections.Concurrent.ConcurrentQueue<string> lines = new();
        readonly ManualResetEventSlim firstFrame = new();
        readonly TaskCompletionSource ended = new();

        internal Running(Process process)
        {
            this.process = process;
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) { ended.TrySetResult(); return; }
                lines.Enqueue(e.Data);
                if (e.Data.StartsWith("floor.first_frame:", StringComparison.Ordinal)) firstFrame.Set();
            };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        /// <summary>Waits until the floor has shown its first frame (or ended, or the time is up).</summary>
        public bool WaitFirstFrame(TimeSpan limit) => firstFrame.Wait(limit);

        public string Output
        {
            get
            {
                process.WaitForExit();
                ended.Task.Wait(TimeSpan.FromSeconds(5));
                return string.Join('\n', lines);
            }
        }

        public void Dispose()
        {
            if (!process.HasExited) { try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } process.WaitForExit(5000); }
            process.Dispose();
            firstFrame.Dispose();
        }
    }

    /// <summary>
    /// Starts the floor for that long at that size; <see cref="Finish"/> waits for its figures. It
    /// gets a display of its own where xvfb-run is at hand: on the game's, its window would take
    /// the focus, and the game pauses when it loses it.
    /// </summary>
    public Running Start(double seconds, int width, int height)
    {
        var psi = new ProcessStartInfo(XvfbRun ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (XvfbRun != null)
        {
            foreach (var a in new[] { "-a", "-s", $"-screen 0 {width}x{height}x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(seconds.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add($"{width}x{height}");
        return new Running(Process.Start(psi) ?? throw new InvalidOperationException("the floor program could not be started"));
    }

    static readonly string? XvfbRun = FindOnPath("xvfb-run");

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string at = Path.Combine(dir, name);
            if (File.Exists(at)) return at;
        }
        return null;
    }

    /// <summary>The floor's own process under the one started (xvfb-run and its shell stand between); the started one where none is found.</summary>
    public static int FloorProcessId(Process started)
    {
        var seen = new Queue<int>();
        seen.Enqueue(started.Id);
        while (seen.Count > 0)
        {
            int pid = seen.Dequeue();
            try
            {
                string cmd = File.ReadAllText($"/proc/{pid}/cmdline");
                if (cmd.Contains("Floor.dll", StringComparison.Ordinal) && !cmd.Contains("xvfb-run", StringComparison.Ordinal)) return pid;
                foreach (var task in Directory.GetDirectories($"/proc/{pid}/task"))
                {
                    string children = File.ReadAllText(Path.Combine(task, "children"));
                    foreach (var c in children.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                        if (int.TryParse(c, NumberStyles.Integer, CultureInfo.InvariantCulture, out int child)) seen.Enqueue(child);
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return started.Id;
    }

    /// <summary>The floor's three figures once it has ended; -1 for any it did not print.</summary>
    public static Figures Finish(Running run)
    {
        string output = run.Output;
        double Read(string name)
        {
            foreach (var line in output.Split('\n'))
            {
                if (!line.StartsWith(name + ":", StringComparison.Ordinal)) continue;
                var parts = line[(name.Length + 1)..].Trim().Split(' ');
                if (double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
            }
            return -1;
        }
        return new Figures(Read("floor.first_frame"), Read("floor.rss"), Read("floor.frame.cpu"));
    }

    public Figures Run(double seconds, int width, int height)
    {
        using var run = Start(seconds, width, height);
        return Finish(run);
    }
}
