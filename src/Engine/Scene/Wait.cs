namespace Chipfall.Engine.Scene;

/// <summary>
/// Waits a frame routine can yield. Every wait is reusable: the deadline is taken when the
/// routine yields it, so a routine that loops can cache one instance and allocate nothing.
/// Yield null to wait one frame.
/// </summary>
public abstract class Wait
{
    internal Wait() { }

    public static WaitSeconds Seconds(float t) => new(t, false);
    public static WaitSeconds RealSeconds(float t) => new(t, true);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}
