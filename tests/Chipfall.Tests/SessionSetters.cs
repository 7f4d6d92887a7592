using Chipfall.Session;

namespace Chipfall.Tests;

/// <summary>Puts a session's numbers where a test needs them, through the session's own operations.</summary>
public static class SessionSetters
{
    public static void SetScore(this SessionAssistant s, int value) => s.AddScore(value - s.score);

    public static void SetMoves(this SessionAssistant s, int value) => s.AddMoves(value - s.movesCount);
}
