namespace Chipfall.Session;

/// <summary>How a level ended: its number, the score it ended on and whether it was won.</summary>
public readonly record struct LevelOutcome(int level, int score, bool won);
