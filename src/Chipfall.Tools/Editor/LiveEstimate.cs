namespace Chipfall.Editor;

/// <summary>
/// The editor's estimate, live: once the level is valid and has not changed for half a second,
/// its plays start in the background; a change stops them. The window calls <see cref="Update"/>
/// every frame with its clock, and reads <see cref="Figures"/> and <see cref="Status"/>; nothing
/// here waits on the plays.
/// </summary>
public sealed class LiveEstimate : IDisposable
{
    public const double QuietSeconds = 0.5;

    /// <summary>Plays in a child process with the lab's collector (the window's way); false plays on threads of this process.</summary>
    public bool InChild { get; init; } = true;
    public int Runs { get; init; } = EstimatePlan.DefaultRuns;
    /// <summary>Games at a time; all cores but one when null.</summary>
    public int? Jobs { get; init; }

    readonly ChildStandby standby = new();
    List<string>? standbyArgs;
    int standbyNumber;
    string? standbyFolder;
    int seenVersion = -1, startedVersion = -1;
    LevelDocument? seenDoc;
    // the level the run plays
    LevelState? runState;
    int runNumber;
    string? runFolder;
    double changedAt;
    bool problems;

    /// <summary>The run of the level as it is now; null while it waits (or the level has problems).</summary>
    public EstimateRun? Run { get; private set; }
    /// <summary>The figures of the level as it is now, as far as its plays have come; null before they start.</summary>
    public EstimateFigures? Figures => Run?.Figures;

    /// <summary>One line on how the estimate stands.</summary>
    public string Status
    {
        get
        {
            if (problems) return "estimate: waiting for a level without problems";
            var run = Run;
            if (run == null) return "estimate: waiting for the level to rest";
            if (run.Failure != null) return "estimate: " + run.Failure;
            var f = run.Figures;
            int total = f.Runs * f.Bots.Count;
            return f.Complete ? $"estimate: {f.Plays} plays" : $"estimate: {f.Plays}/{total} plays";
        }
    }

    /// <summary>Each frame: notes a change (which stops the run of the old level) and starts a run once the level has rested.</summary>
    public void Update(LevelDocument doc, double now)
    {
        // the next child starts once this run is over: its start would take cores from the plays
        if (InChild && (Run == null || !Run.IsRunning)) KeepStandby(doc);
        if (doc != seenDoc || doc.Version != seenVersion)
        {
            bool same = Run != null && runState != null && doc.State.Equals(runState) && doc.Number == runNumber && doc.Folder == runFolder;
            seenDoc = doc;
            seenVersion = doc.Version;
            // a save, or edits undone back to the level being played, keep its run
            if (same) startedVersion = seenVersion;
            else
            {
                changedAt = now;
                startedVersion = -1;
                problems = false;
                Stop();
            }
        }
        if (Run != null || startedVersion == seenVersion || now - changedAt < QuietSeconds) return;
        startedVersion = seenVersion;
        var checks = doc.Checks;
        if (!checks.Ok || checks.Profile == null) { problems = true; return; }
        var plan = new EstimatePlan
        {
            Profile = checks.Profile, Text = doc.Text, Number = doc.Number, Folder = doc.Folder, Runs = Runs,
            Jobs = JobCount,
        };
        plan = plan with { Think = plan.CurveThink() };
        Run = EstimateRun.Start(plan, InChild, plan.FirstStarShare(), standby);
        runState = doc.State.Clone();
        runNumber = doc.Number;
        runFolder = doc.Folder;
    }

    int JobCount => Jobs ?? Math.Max(1, Environment.ProcessorCount - 1);

    // a child waits ready for the level's next estimate; it is started again once the last was taken
    void KeepStandby(LevelDocument doc)
    {
        if (standbyArgs == null || standbyNumber != doc.Number || standbyFolder != doc.Folder)
        {
            standbyNumber = doc.Number;
            standbyFolder = doc.Folder;
            standbyArgs = ChildEstimateRun.Arguments(new EstimatePlan { Profile = new Board.LevelProfile(), Text = "", Number = doc.Number, Folder = doc.Folder, Runs = Runs, Jobs = JobCount });
        }
        standby.Prepare(standbyArgs);
    }

    /// <summary>Puts the suggested stars on the level, one step of its history; false while there are none.</summary>
    public bool ApplyStars(LevelDocument doc)
    {
        var stars = Figures?.SuggestedStars;
        if (stars == null) return false;
        var (first, second, third) = stars.Value;
        return doc.SetSettings(doc.Settings with { FirstStarScore = first, SecondStarScore = second, ThirdStarScore = third });
    }

    /// <summary>Stops the run under way, without waiting for it.</summary>
    public void Stop()
    {
        Run?.Cancel();
        Run = null;
    }

    public void Dispose()
    {
        Stop();
        standby.Dispose();
    }
}
