using Chipfall.Lab;

namespace Chipfall.Editor;

/// <summary>
/// One estimate under way in the background. Plays come in on the run's own threads; the figures
/// are made again after each and published whole, so the window reads <see cref="Figures"/>
/// without waiting on anything. <see cref="Cancel"/> never blocks: the run stops its plays (or
/// its child process) and <see cref="Stopped"/> completes once no thread of it is left.
/// </summary>
public abstract class EstimateRun
{
    public EstimatePlan Plan { get; }
    readonly List<PlayResult> plays = new();
    readonly object gate = new();
    readonly TaskCompletionSource stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly double firstStarShare;
    volatile EstimateFigures figures;
    volatile string? failure;

    protected readonly CancellationTokenSource cancel = new();

    protected EstimateRun(EstimatePlan plan, double firstStarShare)
    {
        Plan = plan;
        this.firstStarShare = firstStarShare;
        figures = EstimateFigures.Of(plan.Profile, plan.Runs, plan.Bots, Array.Empty<PlayResult>(), firstStarShare);
    }

    /// <summary>The figures of the plays so far.</summary>
    public EstimateFigures Figures => figures;
    /// <summary>Why the run ended before its plays were done (a child that could not start or failed); null otherwise.</summary>
    public string? Failure => failure;
    public bool Cancelled => cancel.IsCancellationRequested;
    /// <summary>Completes when the run has ended, its threads and any child gone.</summary>
    public Task Stopped => stopped.Task;
    public bool IsRunning => !stopped.Task.IsCompleted;

    /// <summary>Stops the run; returns at once.</summary>
    public void Cancel()
    {
        if (cancel.IsCancellationRequested) return;
        cancel.Cancel();
        OnCancel();
    }

    protected virtual void OnCancel() { }

    /// <summary>Takes one play in (from any thread); a cancelled run takes no more.</summary>
    protected void Add(PlayResult play)
    {
        if (cancel.IsCancellationRequested) return;
        lock (gate)
        {
            plays.Add(play);
            figures = EstimateFigures.Of(Plan.Profile, Plan.Runs, Plan.Bots, plays, firstStarShare);
        }
    }

    protected void Fail(string why) => failure ??= why;

    protected void Finish() => stopped.TrySetResult();

    /// <summary>
    /// Starts an estimate: in a child process with the lab's collector when <paramref name="child"/>
    /// (the window's own collector and frames stay untouched), else on threads of this process.
    /// </summary>
    public static EstimateRun Start(EstimatePlan plan, bool child, double firstStarShare, ChildStandby? standby = null)
    {
        EstimateRun run = child ? new ChildEstimateRun(plan, firstStarShare, standby) : new PoolEstimateRun(plan, firstStarShare);
        run.Begin();
        return run;
    }

    protected abstract void Begin();
}
