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
    public static string Find()
    {
        string given = Environment.GetEnvironmentVariable("CHIPFALL_FLOOR");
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
    public static FloorProgram Build(string project, string output, TextWriter errors)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "build", "-c", "Release", project, "-o", output, "-v", "q", "-nologo" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
        string said = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        string dll = Path.Combine(output, "Floor.dll");
        if (p.ExitCode == 0 && File.Exists(dll)) return new FloorProgram(dll);
        errors.WriteLine("bench: the floor did not build: " + said.Trim());
        return null;
    }

    /// <summary>Starts the floor for that long at that size; <see cref="Finish"/> waits for its figures.</summary>
    public Process Start(double seconds, int width, int height)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(seconds.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add($"{width}x{height}");
        return Process.Start(psi);
    }

    /// <summary>The floor's three figures once it has ended; -1 for any it did not print.</summary>
    public static Figures Finish(Process p)
    {
        string output = p.StandardOutput.ReadToEnd();
        _ = p.StandardError.ReadToEnd();
        p.WaitForExit();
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
        using var p = Start(seconds, width, height);
        return Finish(p);
    }
}
