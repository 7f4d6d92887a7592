using System.Globalization;
using Chipfall.Board;

namespace Chipfall.Lab;

/// <summary>How one lab play ended.</summary>
public sealed class PlayResult
{
    public int level;
    public int seed;
    public string bot = "";
    public FieldTarget goal;
    public bool won;
    public int score;
    public int stars;
    /// <summary>Moves left at the end (moves goals), or whole seconds left (timer goals).</summary>
    public int left;
    /// <summary>The level's moves (or seconds on a timer level): what <see cref="left"/> is a share of.</summary>
    public int budget;
    public int shuffles, bombs, combinations;
    public int swaps;
    /// <summary>The play began with a stock of every booster, for the bot to use where they help.</summary>
    public bool boosters;
    /// <summary>Boosters the bot used (only with --boosters, and only those it has).</summary>
    public int boostersUsed;
    /// <summary>Game seconds the bot waited at rest before each swap.</summary>
    public float think;
    public int steps;
    /// <summary>Why the play counts as a fault (a stall, an error logged, no end); null for a clean play.</summary>
    public string? fault;
    /// <summary>Where the play's replay was written, if it was.</summary>
    public string? replay;

    /// <summary>The one line `levels play` prints.</summary>
    public override string ToString()
    {
        var ci = CultureInfo.InvariantCulture;
        string leftText = goal == FieldTarget.Timer ? left.ToString(ci) + " s left" : left.ToString(ci) + " moves left";
        string line = string.Format(ci, "level {0} seed {1} {2}: {3} score {4} stars {5} {6} shuffles {7} bombs {8} combinations {9} steps {10}",
            level, seed, bot, won ? "won" : "lost", score, stars, leftText, shuffles, bombs, combinations, steps);
        if (think > 0f) line += string.Format(ci, " think {0} s", think);
        if (boostersUsed > 0) line += string.Format(ci, " boosters {0}", boostersUsed);
        if (fault != null) line += " FAULT: " + fault + (replay != null ? " (replay " + replay + ")" : "");
        return line;
    }
}
