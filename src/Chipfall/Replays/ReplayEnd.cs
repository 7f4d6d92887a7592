namespace Chipfall.Replays;

/// <summary>How the recorded level ended: "won", "lost", "left" (back to the map or restarted) or "closed" (the window).</summary>
public sealed class ReplayEnd
{
    public string outcome = "closed";
    public int score;
    public int stars;
    /// <summary>Steps run when the replay was written.</summary>
    public int step;
}
