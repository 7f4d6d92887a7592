namespace Chipfall.Lab;

#pragma warning disable RS0030 // the lab reports how long it took; the game never sees this
/// <summary>
/// Wall time for the lab's timing figures and its time-left estimate; never for play, which
/// only knows steps.
/// </summary>
public sealed class WallTimer
{
    readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();

    public double Seconds => watch.Elapsed.TotalSeconds;
}
#pragma warning restore RS0030
