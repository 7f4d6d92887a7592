namespace Chipfall.Board;

/// <summary>A level's goal.</summary>
public enum FieldTarget { Score = 0, Timer = 1, Jelly = 2 }
