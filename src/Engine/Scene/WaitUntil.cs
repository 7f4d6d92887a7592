namespace Chipfall.Engine.Scene;

/// <summary>Waits, a frame at a time, until the condition holds.</summary>
public sealed class WaitUntil : Wait
{
    public readonly Func<bool> condition;
    internal WaitUntil(Func<bool> condition) { this.condition = condition ?? throw new ArgumentNullException(nameof(condition)); }
}
