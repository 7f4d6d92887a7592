namespace Chipfall.Engine.Desktop;

/// <summary>The window could not be opened (no display, no GL). The message is meant for the player.</summary>
public sealed class DesktopUnavailableException : Exception
{
    public DesktopUnavailableException(string message) : base(message) { }
}
