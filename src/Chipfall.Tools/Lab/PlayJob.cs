namespace Chipfall.Lab;

/// <summary>One play to run: level, seed, bot, whether boosters may be used.</summary>
public readonly record struct PlayJob(int level, int seed, string bot, bool boosters);
