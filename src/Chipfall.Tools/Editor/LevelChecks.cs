using Chipfall.Board;
using Chipfall.Content;

namespace Chipfall.Editor;

/// <summary>
/// What the game's level checker says of a level's text (the checks `levels check` runs on a
/// file): its problems, each with its cell where it has one, and the profile when there are none.
/// </summary>
public sealed class LevelChecks
{
    public IReadOnlyList<LevelFileProblem> Problems { get; }
    /// <summary>The level as the game would play it; null while there is any problem.</summary>
    public LevelProfile? Profile { get; }
    public bool Ok => Problems.Count == 0;

    LevelChecks(LevelLoaderResult result)
    {
        Problems = result.Problems;
        Profile = result.Profile;
    }

    public static LevelChecks Run(string text, string fileName) => new(LevelLoader.Parse(text, fileName));

    /// <summary>The problems on one cell, for marking it.</summary>
    public IEnumerable<LevelFileProblem> At(int x, int r)
    {
        foreach (var p in Problems)
            if (p.X == x && p.R == r) yield return p;
    }

    /// <summary>A problem in plain words: what it is about, where, and why.</summary>
    public static string Plain(LevelFileProblem p)
    {
        string what = p.Field switch
        {
            LevelFile.Slots => "slots",
            LevelFile.Chips => "chips",
            LevelFile.Jelly => "jelly",
            LevelFile.Blocks => "blocks",
            LevelFile.Bombs => "bombs",
            LevelFile.WallsV => "walls on the right",
            LevelFile.WallsH => "walls under",
            LevelFile.ChipCount => "colours",
            LevelFile.MoveCount => "moves",
            LevelFile.Duraction => "seconds",
            LevelFile.FirstStarScore => "first star",
            LevelFile.SecondStarScore => "second star",
            LevelFile.ThirdStarScore => "third star",
            LevelFile.Target => "goal",
            LevelFile.LevelID => "level number",
            _ => p.Field,
        };
        if (p.HasCell) return $"{what}, row {p.R + 1} column {p.X + 1}: {p.Message}";
        if (p.R >= 0) return $"{what}, row {p.R + 1}: {p.Message}";
        return $"{what}: {p.Message}";
    }
}
