using Chipfall.Engine.Hosts;

namespace Chipfall.Engine;

/// <summary>The game's one seeded random source, reached through the running host.</summary>
public static class Rng
{
    [ThreadStatic] static RandomSource? fallback;

    public static RandomSource Source => Host.Current?.Random ?? (fallback ??= new RandomSource(0));

    public static int Range(int min, int maxExclusive) => Source.Range(min, maxExclusive);
    public static float Range(float min, float max) => Source.Range(min, max);
    public static float value => Source.Value;
}
