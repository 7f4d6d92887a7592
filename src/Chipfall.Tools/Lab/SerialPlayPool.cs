/*
 * Plays jobs in list order on the caller's thread, so results[i] belongs to jobs[i] and done runs
 * between plays.
 */
using Chipfall.Content;

namespace Chipfall.Lab;

/// <summary>Plays the jobs one after another in this process.</summary>
public sealed class SerialPlayPool : PlayPool
{
    public override List<PlayResult> Run(IReadOnlyList<PlayJob> jobs, LevelLibrary library, Action<PlayResult>? done)
    {
        var results = new List<PlayResult>(jobs.Count);
        foreach (var job in jobs)
        {
            // Checked before each play: a cancelled run returns the results so far, without
            // throwing.
            if (cancel.IsCancellationRequested) break;
            var r = Play(job, library);
            results.Add(r);
            done?.Invoke(r);
        }
        return results;
    }
}
