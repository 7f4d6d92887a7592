using Chipfall.Engine.Hosts;

namespace Chipfall.Engine;

/// <summary>The game's one seeded random source, reached through the running host.</summary>
public static class Rng
{
    static readonly RandomSource fallback = new(0);

    public static RandomSource Source => Host.Current?.Random ?? fallback;

    public static int Range(int min, int maxExclusive) => Source.Range(min, maxExclusive);
    public static float Range(float min, float max) => Source.Range(min, max);
    public static float value => Source.Value;
}
