using System.Diagnostics;

namespace Chipfall.Lab;

/// <summary>
/// Starts this program again for the lab with the collector its plays want. Many games on threads
/// of one process build scenes all the time; under the background (concurrent) collector the young
/// generation stays small, so it is collected many times a second, every game waiting for each
/// collection. The blocking collector lets it grow to the cache's size: a few collections a second.
/// The collector is chosen when a process starts, and the window keeps the background one, so the
/// report runs its plays in a child started with it.
/// The child also skips the JIT's profiling tier: fifteen games share its counters, so the
/// instrumented code ran far slower than its own tier until the single compiler thread caught up,
/// a third of a ten-second report; the final code is as fast without the profile. Its young
/// generation may grow to 512 MB: each collection copies the fifteen scenes in play whatever its
/// size, so fewer collections stop the games for less time.
/// </summary>
public static class LabProcess
{
    const string Concurrent = "DOTNET_gcConcurrent";
    /// <summary>No profiling tier, calls counted for the final tier from the start, a young generation of up to 512 MB (a setting of the user's is kept).</summary>
    static readonly (string, string)[] tuning =
    {
        ("DOTNET_TieredPGO", "0"), ("DOTNET_TC_CallCountingDelayMs", "0"),
        ("DOTNET_GCgen0size", "0x20000000"), ("DOTNET_GCGen0MaxBudget", "0x20000000"),
    };

    /// <summary>True when this process was started with its collector chosen (by the lab or the user), so the lab keeps it.</summary>
    public static bool CollectorChosen
    {
        get
        {
            foreach (var prefix in new[] { "DOTNET_", "COMPlus_" })
                foreach (var name in new[] { "gcConcurrent", "gcServer", "GCgen0size" })
                    if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(prefix + name))) return true;
            return false;
        }
    }

    /// <summary>This program (its own launcher, or dotnet with its assembly) with <paramref name="args"/> and the lab's collector.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        string self = typeof(LabProcess).Assembly.Location;
        string exe = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo { UseShellExecute = false };
        // started by its own launcher: run that; else (dotnet, a test host) through dotnet with the assembly
        if (Path.GetFileNameWithoutExtension(exe) == Path.GetFileNameWithoutExtension(self)) psi.FileName = exe;
        else
        {
            psi.FileName = Path.GetFileNameWithoutExtension(exe) == "dotnet" ? exe : "dotnet";
            psi.ArgumentList.Add(self);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment[Concurrent] = "0";
        foreach (var (name, value) in tuning)
            if (string.IsNullOrEmpty(psi.Environment.TryGetValue(name, out var set) ? set : null)) psi.Environment[name] = value;
        return psi;
    }

    /// <summary>
    /// Runs the command again in a child with the lab's collector, on this terminal, and gives its
    /// exit code; null when this process already has its collector chosen or the child cannot start.
    /// </summary>
    public static int? RunAgain(string[] args)
    {
        if (CollectorChosen) return null;
        try
        {
            using var child = Process.Start(StartInfo(args));
            if (child == null) return null;
            child.WaitForExit();
            return child.ExitCode;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
