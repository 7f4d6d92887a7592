using Chipfall.Content;

namespace Chipfall.Editor;

/// <summary>How a save went: written, refused over the level's problems, or failed on the disk.</summary>
public sealed record SaveResult(bool Ok, string Path, IReadOnlyList<LevelFileProblem> Problems, string? Failure)
{
    public static SaveResult Saved(string path) => new(true, path, Array.Empty<LevelFileProblem>(), null);
    public static SaveResult Refused(string path, IReadOnlyList<LevelFileProblem> problems) => new(false, path, problems, null);
    public static SaveResult Failed(string path, string why) => new(false, path, Array.Empty<LevelFileProblem>(), why);

    /// <summary>One line for the status bar: where it went, or what must change first.</summary>
    public string Message => Ok ? $"saved {Path}"
        : Failure != null ? $"not saved: {Failure}"
        : $"not saved: {Problems.Count} problem{(Problems.Count == 1 ? "" : "s")} to mend first" + (Problems.Count > 0 ? ": " + LevelChecks.Plain(Problems[0]) : "");
}
