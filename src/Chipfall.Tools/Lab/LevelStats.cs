using Chipfall.Board;

namespace Chipfall.Lab;

/// <summary>One level's figures over its plays.</summary>
public sealed class LevelStats
{
    public int level;
    public string bot = "";
    public FieldTarget goal;
    /// <summary>The level's moves or seconds, as its plays had them (0 when they did not say).</summary>
    public int budget;
    /// <summary>The plays' thinking time before each swap.</summary>
    public float think;
    public int runs, wins;
    public double winRate, winRateLow, winRateHigh;
    public int scoreP5, scoreP50, scoreP95;
    /// <summary>Moves (or seconds) left in won plays: the median, and what the best 5 % and 15 % of won plays kept.</summary>
    public int leftP50, leftBest5, leftBest15;
    /// <summary>Means per play.</summary>
    public double shuffles, bombs, combinations;
    public readonly int[] stars = new int[4];
    public int faults;

    /// <summary>
    /// The same seeds played again with a stock of boosters (levels report --boosters): how many,
    /// how many of them won, and the boosters they used per play. The figures above are the plays
    /// without boosters.
    /// </summary>
    public int boosterRuns, boosterWins;
    public double boostersPerPlay;
    public double BoosterWinRate => boosterRuns > 0 ? (double)boosterWins / boosterRuns : 0;

    /// <summary>A share of the budget: what the median won play kept, and the best 15 % and 5 % (0 without a budget).</summary>
    public double Margin => Share(leftP50);
    public double MarginBest15 => Share(leftBest15);
    public double MarginBest5 => Share(leftBest5);
    double Share(int left) => budget > 0 ? (double)left / budget : 0;

    public static LevelStats Of(int level, FieldTarget goal, IReadOnlyList<PlayResult> plays)
    {
        var s = new LevelStats { level = level, goal = goal };
        if (plays.Count > 0) { s.bot = plays[0].bot; s.budget = plays[0].budget; s.think = plays[0].think; }
        long used = 0;
        foreach (var p in plays)
        {
            if (!p.boosters) { s.runs++; continue; }
            s.boosterRuns++;
            if (p.won) s.boosterWins++;
            used += p.boostersUsed;
        }
        if (s.boosterRuns > 0) s.boostersPerPlay = (double)used / s.boosterRuns;
        var scores = new List<int>();
        var left = new List<int>();
        long shuffles = 0, bombs = 0, combinations = 0;
        foreach (var p in plays)
        {
            if (p.fault != null) s.faults++;
            if (p.boosters) continue;
            if (p.won) { s.wins++; left.Add(p.left); }
            scores.Add(p.score);
            shuffles += p.shuffles; bombs += p.bombs; combinations += p.combinations;
            s.stars[Math.Clamp(p.stars, 0, 3)]++;
        }
        if (s.runs > 0)
        {
            s.winRate = (double)s.wins / s.runs;
            (s.winRateLow, s.winRateHigh) = Wilson(s.wins, s.runs);
            s.shuffles = (double)shuffles / s.runs;
            s.bombs = (double)bombs / s.runs;
            s.combinations = (double)combinations / s.runs;
        }
        scores.Sort();
        left.Sort();
        s.scoreP5 = Percentile(scores, 0.05);
        s.scoreP50 = Percentile(scores, 0.50);
        s.scoreP95 = Percentile(scores, 0.95);
        s.leftP50 = Percentile(left, 0.50);
        s.leftBest5 = Percentile(left, 0.95);
        s.leftBest15 = Percentile(left, 0.85);
        return s;
    }

    /// <summary>The nearest-rank percentile of sorted values; 0 for none.</summary>
    public static int Percentile(List<int> sorted, double q)
    {
        if (sorted.Count == 0) return 0;
        int rank = (int)Math.Ceiling(q * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    /// <summary>The 95 % Wilson score interval of a win rate: sound at 0 and at every play won.</summary>
    public static (double low, double high) Wilson(int wins, int runs)
    {
        if (runs == 0) return (0, 1);
        const double z = 1.959963984540054;
        double p = (double)wins / runs, z2 = z * z;
        double centre = (p + z2 / (2 * runs)) / (1 + z2 / runs);
        double half = z * Math.Sqrt(p * (1 - p) / runs + z2 / (4.0 * runs * runs)) / (1 + z2 / runs);
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }
}
