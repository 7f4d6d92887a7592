/*
 * Spreads the jobs over child processes, with one thread in this process driving each child. The
 * threads draw job indices from a shared counter, and each result goes into the slot of its job,
 * which keeps job order. The gate lock covers the done callback and the first exception. Run joins
 * every thread before it throws that exception or fills the empty slots and returns.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Chipfall.Content;

namespace Chipfall.Lab;

/// <summary>
/// Worker processes ("levels worker"), each playing one job at a time: a job line goes to its
/// input, a result line comes back, and it gets the next job then.
/// </summary>
public sealed class ProcessPlayPool : PlayPool
{
    readonly int workers;

    public ProcessPlayPool(int workers) { this.workers = workers; }

    public override List<PlayResult> Run(IReadOnlyList<PlayJob> jobs, LevelLibrary library, Action<PlayResult> done)
    {
        var results = new PlayResult[jobs.Count];
        // Increment returns the raised value, so starting at -1 makes the first job index 0.
        int next = -1;
        var gate = new object();
        // Never more workers than jobs; with no jobs, none start and the list is empty.
        int n = Math.Min(workers, jobs.Count);
        var threads = new List<Thread>();
        Exception failure = null;
        for (int w = 0; w < n; w++)
        {
            var t = new Thread(() =>
            {
                // An exception escaping a thread would end the whole process, so the first is kept
                // and thrown again after the joins. That includes one thrown by done.
                try
                {
                    using var p = Start(library.Folder);
                    while (true)
                    {
                        int i = Interlocked.Increment(ref next);
                        if (i >= jobs.Count) break;
                        var j = jobs[i];
                        p.StandardInput.WriteLine(WorkerProtocol.JobLine(j, faultFolder));
                        p.StandardInput.Flush();
                        string line = p.StandardOutput.ReadLine();
                        var r = line != null ? WorkerProtocol.ReadResult(line) : null;
                        r ??= new PlayResult { level = j.level, seed = j.seed, bot = j.bot, fault = "the worker process ended: " + p.StandardError.ReadToEnd().Trim() };
                        results[i] = r;
                        lock (gate) done?.Invoke(r);
                        // A null line means the worker's output closed. Its job already has a
                        // fault result, and the remaining jobs go to the other threads.
                        if (line == null) break;
                    }
                    p.StandardInput.Close();
                    p.WaitForExit();
                }
                catch (Exception ex) { lock (gate) failure ??= ex; }
            })
            { IsBackground = true, Name = "lab worker " + w };
            threads.Add(t);
            t.Start();
        }
        foreach (var t in threads) t.Join();
        if (failure != null) throw new InvalidOperationException("a lab worker failed: " + failure.Message, failure);
        // Slots are still empty here only if every worker ended before the jobs ran out.
        for (int i = 0; i < results.Length; i++)
            results[i] ??= new PlayResult { level = jobs[i].level, seed = jobs[i].seed, bot = jobs[i].bot, fault = "not played: its worker ended early" };
        return new List<PlayResult>(results);
    }

    static Process Start(string levelFolder)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The worker is this same program, started again; without a known path, dotnet runs the
        // assembly.
        string exe = Environment.ProcessPath ?? "dotnet";
        psi.FileName = exe;
        // run through the dotnet host: the assembly comes first
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(LabPlay).Assembly.Location);
        psi.ArgumentList.Add("levels");
        psi.ArgumentList.Add("worker");
        psi.ArgumentList.Add(levelFolder);
        return Process.Start(psi) ?? throw new InvalidOperationException("could not start a lab worker");
    }
}
