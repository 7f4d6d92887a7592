namespace Chipfall.Engine;

/// <summary>A host's clocks. Sums are kept in double so long sessions do not drift.</summary>
public sealed class GameClock
{
    public float timeScale = 1f;
    public float maximumDeltaTime = 1f / 3f;

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public double time { get; private set; }
    public double unscaledTime { get; private set; }
    public double realtimeSinceStartup { get; private set; }
    public int frameCount { get; private set; }

    internal void BeginFrame(float realStep)
    {
        // a clock that stalls, runs backwards or reports garbage counts as no time
        if (!(realStep > 0) || float.IsInfinity(realStep)) realStep = 0;
        realtimeSinceStartup += realStep;
        float capped = realStep > maximumDeltaTime ? maximumDeltaTime : realStep;
        unscaledDeltaTime = capped;
        deltaTime = capped * (timeScale > 0 && float.IsFinite(timeScale) ? timeScale : 0);
    }

    internal void EndFrame()
    {
        time += deltaTime;
        unscaledTime += unscaledDeltaTime;
        frameCount++;
    }
}
