namespace Chipfall.Engine.Scene;

/// <summary>Waits t seconds of game time, or of real time.</summary>
public sealed class WaitSeconds : Wait
{
    public readonly float seconds;
    public readonly bool realTime;
    internal WaitSeconds(float seconds, bool realTime) { this.seconds = seconds; this.realTime = realTime; }
}
