namespace Chipfall.Chips;

/// <summary>Bomb kind. Level files code their starting bombs differently (1 cross, 2 simple, 3 colour).</summary>
public enum Powerup { SimpleBomb = 0, CrossBomb = 1, ColorBomb = 2 }
