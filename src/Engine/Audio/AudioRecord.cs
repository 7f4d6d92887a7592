namespace Chipfall.Engine.Audio;

/// <summary>One clip started on a host: its name, the game time and whether it was a one-shot.</summary>
public readonly record struct AudioRecord(string clip, double time, bool oneShot);
