/*
 * Forwards each read and write to the current host's GameClock, or to an idle clock kept per
 * thread when there is no host, so callers need no null check.
 */
using Chipfall.Engine.Hosts;

namespace Chipfall.Engine;

/// <summary>The running host's clocks, Unity-style: deltaTime is scaled and capped.</summary>
public static class Time
{
    /// <summary>
    /// Created on demand in Clock, because a thread-static initializer would run on one thread
    /// only.
    /// </summary>
    [ThreadStatic] static GameClock? idle;
    static GameClock Clock => Host.Current?.Clock ?? (idle ??= new GameClock());

    public static float deltaTime => Clock.deltaTime;
    public static float unscaledDeltaTime => Clock.unscaledDeltaTime;
    public static float time => (float)Clock.time;
    public static double timeAsDouble => Clock.time;
    public static float unscaledTime => (float)Clock.unscaledTime;
    public static float realtimeSinceStartup => (float)Clock.realtimeSinceStartup;
    public static int frameCount => Clock.frameCount;

    public static float timeScale
    {
        get => Clock.timeScale;
        // NaN fails the comparison and infinity fails IsFinite, so both become 0, as negatives do.
        set => Clock.timeScale = value > 0 && float.IsFinite(value) ? value : 0;
    }

    public static float maximumDeltaTime
    {
        get => Clock.maximumDeltaTime;
        set => Clock.maximumDeltaTime = value;
    }
}
