/*
 * Spreads a batch of plays over up to `threads` background threads that draw job indexes from one
 * shared counter, so a thread that ends a short play takes the next job at once. Each result is
 * stored at its job's index, which keeps the returned list in job order whatever order the plays
 * finish in. Run blocks until the threads have ended.
 */
using Chipfall.Content;

namespace Chipfall.Lab;

/// <summary>Plays on threads of this process, one game each: every game keeps its state on its own host.</summary>
public sealed class ThreadPlayPool : PlayPool
{
    readonly int threads;

    public ThreadPlayPool(int threads) { this.threads = threads; }

    public override List<PlayResult> Run(IReadOnlyList<PlayJob> jobs, LevelLibrary library, Action<PlayResult>? done)
    {
        var results = new PlayResult[jobs.Count];
        // Starts at -1 so that the first increment hands out job 0; with 3 jobs, an increment that
        // gives 3 ends its thread.
        int next = -1;
        var gate = new object();
        var workers = new List<Thread>();
        for (int w = 0; w < Math.Min(threads, jobs.Count); w++)
        {
            var t = new Thread(() =>
            {
                while (true)
                {
                    if (cancel.IsCancellationRequested) break;
                    int i = Interlocked.Increment(ref next);
                    if (i >= jobs.Count) break;
                    PlayResult r;
                    try { r = Play(jobs[i], library); }
                    catch (Exception ex) { r = new PlayResult { level = jobs[i].level, seed = jobs[i].seed, bot = jobs[i].bot, fault = "the play threw " + ex.GetType().Name + ": " + ex.Message }; }
                    results[i] = r;
                    // Runs on the worker's thread; the lock lets one callback in at a time.
                    lock (gate) done?.Invoke(r);
                }
            }, 16 << 20)
            { IsBackground = true, Name = "lab player " + w };
            workers.Add(t);
            t.Start();
        }
        foreach (var t in workers) t.Join();
        var list = new List<PlayResult>(results.Length);
        // A cancel leaves null at the indexes that no thread took.
        foreach (var r in results) if (r != null) list.Add(r);
        return list;
    }
}
