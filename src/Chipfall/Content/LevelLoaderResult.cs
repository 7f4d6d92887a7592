using System.Diagnostics.CodeAnalysis;
using Chipfall.Board;

namespace Chipfall.Content;

/// <summary>What loading one level file gave: a profile, or the problems that keep it out of the game.</summary>
public sealed class LevelLoaderResult
{
    /// <summary>File name without folders, as used in problem lines.</summary>
    public readonly string File;
    /// <summary>Level number taken from the file name ("7.json" is 7), or 0 when the name is not a number.</summary>
    public readonly int Number;
    /// <summary>The level; null whenever there is any problem, so a half-checked level never reaches a board.</summary>
    public readonly LevelProfile? Profile;
    public readonly IReadOnlyList<LevelFileProblem> Problems;

    public LevelLoaderResult(string file, int number, LevelProfile profile, IReadOnlyList<LevelFileProblem> problems)
    {
        File = file;
        Number = number;
        Problems = problems;
        Profile = problems.Count == 0 ? profile : null;
    }

    [MemberNotNullWhen(true, nameof(Profile))]
    public bool Ok => Profile != null;
}
