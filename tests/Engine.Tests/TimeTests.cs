/*
 * Checks the game clock by stepping a headless host and reading the static Time values afterwards.
 * Tests that need their own frame length build a second host, and Time then answers for that one;
 * the others use the inherited host. Scaled, unscaled and real time are compared separately,
 * because the cap and the scale affect them differently.
 */
using Chipfall.Engine.Hosts;
using Xunit;

namespace Chipfall.Engine.Tests;

public class TimeTests : HostTest
{
    [Theory]
    [InlineData(1f / 60f, 1f, 1f / 60f, 1f / 60f)]
    [InlineData(1f / 60f, 0.5f, 1f / 120f, 1f / 60f)]
    [InlineData(1f / 60f, 0f, 0f, 1f / 60f)]
    [InlineData(1f, 1f, 1f / 3f, 1f / 3f)]    // a long stall is capped
    [InlineData(1f, 2f, 2f / 3f, 1f / 3f)]    // the cap comes before the scale
    [InlineData(-1f, 1f, 0f, 0f)]             // a clock that runs backwards counts as no time
    [InlineData(float.NaN, 1f, 0f, 0f)]
    [InlineData(float.PositiveInfinity, 1f, 0f, 0f)]
    public void DeltaTimeIsTheCappedStepTimesTheScale(float step, float scale, float delta, float unscaled)
    {
        using var h = new HeadlessHost(new HostOptions { FixedStep = step, EchoLog = false });
        Time.timeScale = scale;
        h.Step(3);
        Assert.Equal(delta, Time.deltaTime, 6);
        Assert.Equal(unscaled, Time.unscaledDeltaTime, 6);
        Assert.Equal(3 * delta, Time.time, 5);
        Assert.Equal(3 * unscaled, Time.unscaledTime, 5);
        // Real time is neither capped nor scaled: three steps of 1 second give 3 here but 1 in
        // unscaledTime. Negative and non-finite steps add nothing.
        Assert.Equal(step > 0 && float.IsFinite(step) ? 3 * step : 0, Time.realtimeSinceStartup, 5);
        Assert.Equal(3, Time.frameCount);
    }

    [Fact]
    public void MaximumDeltaTimeCanBeChanged()
    {
        using var h = new HeadlessHost(new HostOptions { FixedStep = 0.5f, EchoLog = false });
        Time.maximumDeltaTime = 0.1f;
        h.Step();
        Assert.Equal(0.1f, Time.deltaTime, 6);
        Assert.Equal(0.5f, Time.realtimeSinceStartup, 6);
    }

    [Fact]
    public void ANegativeOrInvalidTimeScaleIsZero()
    {
        foreach (float bad in new[] { -2f, float.NaN, float.PositiveInfinity })
        {
            Time.timeScale = bad;
            Assert.Equal(0, Time.timeScale);
        }
        // A bad scale stops game time only; unscaled time below still moves on by one frame of
        // 1/60.
        host.Clock.timeScale = float.NaN; // set past the guard
        host.Step();
        Assert.Equal(0, Time.time);
        Assert.Equal(1f / 60f, Time.unscaledTime, 6);
    }

    [Fact]
    public void StepSecondsCountsRealTimeWhileTheGameClockIsStopped()
    {
        Time.timeScale = 0;
        host.StepSeconds(0.5f);
        // Half a second at 1/60 per frame is 30 frames, counted although Time.time stands still.
        Assert.Equal(30, Time.frameCount);
        Assert.Equal(0, Time.time);
    }

    [Fact]
    public void StepUntilFailsAfterItsTimeout()
    {
        Assert.Throws<TimeoutException>(() => host.StepUntil(() => false, 0.5f));
        // The timeout is measured by stepping the game clock, so the wait ends on a frame boundary
        // at or just past 0.5.
        Assert.InRange(Time.time, 0.5f, 0.55f);
        int frames = 0;
        // The condition is asked again until it holds, here at the third call, and the method then
        // returns without throwing.
        host.StepUntil(() => ++frames == 3);
    }

    [Fact]
    public void LongSessionsDoNotDrift()
    {
        // 36,000 frames of 1/60 second must total 600 to two decimals; a small rounding error
        // repeated per frame could add up to more than that.
        host.Step(60 * 60 * 10); // ten minutes of frames
        Assert.Equal(600.0, Time.timeAsDouble, 2);
    }
}
