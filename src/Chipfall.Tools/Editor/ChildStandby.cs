using System.Diagnostics;
using Chipfall.Lab;

namespace Chipfall.Editor;

/// <summary>
/// A child for the next estimate, started ahead and waiting for its level on its input: the
/// process start and the compiling of the plays happen while the designer edits, not after the
/// level has rested. One is kept for one command line; another command line replaces it.
/// </summary>
public sealed class ChildStandby : IDisposable
{
    readonly object gate = new();
    Task<Process?>? starting;
    List<string>? args;
    bool disposed;
    // children that ended before they were taken: after a few, no more are started
    int lost;
    const int MostLost = 3;

    /// <summary>Has a child started for <paramref name="wanted"/> (in the background); returns at once.</summary>
    public void Prepare(List<string> wanted)
    {
        lock (gate)
        {
            if (disposed || lost >= MostLost) return;
            if (starting != null && args != null && (ReferenceEquals(args, wanted) || args.SequenceEqual(wanted)))
            {
                if (!Exited(starting)) return;
                lost++;
            }
            DiscardLocked();
            args = wanted;
            starting = Task.Run(() => Start(wanted));
        }
    }

    /// <summary>The child waiting for <paramref name="wanted"/>, now the caller's (waits for it to have started); null when there is none.</summary>
    public Process? Take(List<string> wanted)
    {
        Task<Process?>? task;
        lock (gate)
        {
            if (starting == null || args == null || !args.SequenceEqual(wanted)) return null;
            task = starting;
            starting = null;
            args = null;
        }
        var p = task.GetAwaiter().GetResult();
        if (p != null && !HasExited(p)) { lost = 0; return p; }
        p?.Dispose();
        return null;
    }

    static bool Exited(Task<Process?> t) => t.IsCompleted && (t.Result == null || HasExited(t.Result));

    static bool HasExited(Process p)
    {
        try { return p.HasExited; }
        catch (InvalidOperationException) { return true; }
    }

    /// <summary>The child for an estimate: its input, output and errors taken by the caller.</summary>
    public static Process? Start(List<string> args)
    {
        var psi = LabProcess.StartInfo(args);
        psi.RedirectStandardInput = true;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        try { return Process.Start(psi); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException) { return null; }
    }

    void DiscardLocked()
    {
        var t = starting;
        starting = null;
        args = null;
        t?.ContinueWith(done => Kill(done.Result), TaskScheduler.Default);
    }

    /// <summary>Ends a child and lets go of it.</summary>
    public static void Kill(Process? p)
    {
        if (p == null) return;
        try { if (!p.HasExited) p.Kill(entireProcessTree: true); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { /* it ended on its own */ }
        try { p.WaitForExit(); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        p.Dispose();
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            DiscardLocked();
        }
    }
}
