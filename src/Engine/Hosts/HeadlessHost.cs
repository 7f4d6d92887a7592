namespace Chipfall.Engine.Hosts;

/// <summary>A host without a window: fixed steps, scripted input. Tests and tools drive it.</summary>
public sealed class HeadlessHost : Host
{
    public HeadlessHost(HostOptions? options = null) : base(options ?? new HostOptions()) { }

    public void SetScreenSize(int width, int height) { ScreenWidth = width; ScreenHeight = height; }

    /// <summary>The window system put the window in or out of full screen by itself (a window manager's own key).</summary>
    public void FullscreenFromOutside(bool on) => Fullscreen = on;

    /// <summary>One frame.</summary>
    public void Step() => RunFrame(Options.FixedStep);

    public void Step(int frames) { for (int i = 0; i < frames; i++) Step(); }

    /// <summary>
    /// Frames until <paramref name="seconds"/> of game time have passed. While the game clock is
    /// stopped (time scale 0) real time counts instead, so this always ends.
    /// </summary>
    public void StepSeconds(float seconds)
    {
        double passed = 0;
        while (passed + 1e-6 < seconds)
        {
            Step();
            passed += Clock.deltaTime > 0 ? Clock.deltaTime : Clock.unscaledDeltaTime;
        }
    }

    /// <summary>Frames until the condition holds; throws after <paramref name="timeout"/> seconds (as StepSeconds counts them).</summary>
    public void StepUntil(Func<bool> condition, float timeout = 30f)
    {
        double passed = 0;
        while (!condition())
        {
            if (passed > timeout) throw new TimeoutException($"Condition not met within {timeout} s of game time");
            Step();
            passed += Clock.deltaTime > 0 ? Clock.deltaTime : Clock.unscaledDeltaTime;
        }
    }

    protected override void SampleInput() => Input.ApplyScripted();
}
