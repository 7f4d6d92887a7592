namespace Chipfall.Session;

/// <summary>The three counts that say whether the board is at rest; all three at 0 means it is.</summary>
public enum BoardCounter { Animate, Matching, Gravity }
