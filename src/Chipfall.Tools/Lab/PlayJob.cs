namespace Chipfall.Lab;

/// <summary>One play to run: level, seed, bot, whether boosters may be used, the bot's thinking time before each swap.</summary>
public readonly record struct PlayJob(int level, int seed, string bot, bool boosters, float think = 0f);
