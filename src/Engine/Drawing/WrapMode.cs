namespace Chipfall.Engine.Drawing;

public enum WrapMode
{
    /// <summary>Plays to the end, then stops.</summary>
    Once,
    Loop,
    PingPong,
    /// <summary>Holds the last frame and keeps playing.</summary>
    ClampForever,
}
