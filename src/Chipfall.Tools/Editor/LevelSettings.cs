using Chipfall.Board;

namespace Chipfall.Editor;

/// <summary>
/// A level's numbers and its comment, as the settings panel edits them; the board's size and
/// cells are the state's. Setting them is one step of the undo history.
/// </summary>
public sealed record LevelSettings
{
    public int LevelID { get; init; } = 1;
    public FieldTarget Target { get; init; } = FieldTarget.Score;
    public int ChipCount { get; init; } = 5;
    /// <summary>Moves for Score and Jelly levels (the file's <c>moveCount</c>).</summary>
    public int MoveCount { get; init; } = 25;
    /// <summary>Seconds for Timer levels (the file's <c>duraction</c>).</summary>
    public int Duraction { get; init; } = 100;
    public int FirstStarScore { get; init; } = 1000;
    public int SecondStarScore { get; init; } = 2000;
    public int ThirdStarScore { get; init; } = 3000;
    /// <summary>The comment at the head of the file, one line per line, without the comment marks; "" for none.</summary>
    public string Comment { get; init; } = "";
}
