using Chipfall.Content;

namespace Chipfall.Lab;

/// <summary>
/// Runs many plays and gives the results back in job order, whatever order they finished in:
/// one after another, or on threads, a game each (every game keeps its state on its own host).
/// </summary>
public abstract class PlayPool
{
    /// <summary>Where the replays of faulty plays are written; null keeps none.</summary>
    public string? faultFolder;
    /// <summary>The level a job plays when it is not the library's (the editor measures the level being edited); null plays the library's.</summary>
    public Func<PlayJob, Board.LevelProfile>? levelOf;
    /// <summary>Once cancelled no job starts; the plays under way end, and Run gives back those done, in job order.</summary>
    public CancellationToken cancel;

    public static PlayPool Create(int jobs, string? faultFolder = null)
    {
        PlayPool pool = jobs <= 1 ? new SerialPlayPool() : new ThreadPlayPool(jobs);
        pool.faultFolder = faultFolder;
        return pool;
    }

    /// <summary>Plays every job; <paramref name="done"/> hears of each result as it comes (from one thread at a time).</summary>
    public abstract List<PlayResult> Run(IReadOnlyList<PlayJob> jobs, LevelLibrary library, Action<PlayResult>? done);

    /// <summary>Plays one job with this pool's settings (its level, its fault folder).</summary>
    protected PlayResult Play(PlayJob job, LevelLibrary library) =>
        levelOf == null ? PlayOne(job, library, faultFolder) : PlayOne(job, levelOf(job), library, faultFolder);

    /// <summary>Plays one job in this process, writing its replay when it faults.</summary>
    public static PlayResult PlayOne(PlayJob job, LevelLibrary library, string? faultFolder) => PlayOne(job, library.Get(job.level), library, faultFolder);

    /// <summary>Plays one job of the given level in this process; <paramref name="library"/> (may be null) gives the map and the folder.</summary>
    public static PlayResult PlayOne(PlayJob job, Board.LevelProfile? profile, LevelLibrary? library, string? faultFolder)
    {
        if (profile == null) return new PlayResult { level = job.level, seed = job.seed, bot = job.bot, fault = "there is no such level" };
        var play = new LabPlay { level = job.level, seed = job.seed, botName = job.bot, boosters = job.boosters, think = job.think, profile = profile, levels = library?.Map, faultFolder = faultFolder, levelFolder = library?.Folder };
        return play.Run();
    }
}
