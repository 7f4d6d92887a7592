using System.Globalization;
using System.Text;
using Chipfall.Board;
using Chipfall.Lab;

namespace Chipfall.Editor;

/// <summary>
/// The estimate's figures so far: per bot its plays, win rate with the 95 % (Wilson) interval,
/// the median moves (or seconds) left in won plays and the score percentiles (the lab's
/// <see cref="LevelStats"/>), and star scores suggested from the score distribution. Immutable:
/// the window reads the latest while the plays go on.
/// </summary>
public sealed class EstimateFigures
{
    /// <summary>One bot's figures; <see cref="LevelStats.runs"/> is its plays so far.</summary>
    public sealed record BotFigures(string Bot, LevelStats Stats);

    public FieldTarget Goal { get; }
    /// <summary>The plays each bot is to have at the end.</summary>
    public int Runs { get; }
    public IReadOnlyList<BotFigures> Bots { get; }
    /// <summary>Stars the plays suggest (first, second, third), or null until they tell.</summary>
    public (int First, int Second, int Third)? SuggestedStars { get; }
    /// <summary>The curve's win rate for this level (per cent) the first star is read at, on score and timer levels.</summary>
    public double FirstStarShare { get; }

    public int Plays => Bots.Sum(b => b.Stats.runs);
    public bool Complete => Bots.All(b => b.Stats.runs >= Runs);

    public EstimateFigures(FieldTarget goal, int runs, IReadOnlyList<BotFigures> bots, (int, int, int)? stars, double firstStarShare)
    {
        Goal = goal;
        Runs = runs;
        Bots = bots;
        SuggestedStars = stars;
        FirstStarShare = firstStarShare;
    }

    public BotFigures? Of(string bot) => Bots.FirstOrDefault(b => b.Bot == bot);

    /// <summary>
    /// The figures of these plays of the level. Stars are counted on the level's own star scores
    /// (the plays ran with a score level's early end lifted). <paramref name="firstStarShare"/> is
    /// the share of greedy's plays that should reach the first star (the curve's win rate for the level).
    /// </summary>
    public static EstimateFigures Of(LevelProfile level, int runs, IReadOnlyList<string> bots, IEnumerable<PlayResult> plays, double firstStarShare)
    {
        var byBot = bots.ToDictionary(b => b, _ => new List<PlayResult>());
        foreach (var p in plays)
        {
            if (!byBot.TryGetValue(p.bot, out var list)) continue;
            p.stars = p.won ? level.Stars(p.score) : 0;
            list.Add(p);
        }
        var figures = bots.Select(b => new BotFigures(b, LevelStats.Of(level.level, level.target, byBot[b]))).ToList();
        return new EstimateFigures(level.target, runs, figures, Suggest(level, byBot, firstStarShare), firstStarShare);
    }

    /// <summary>
    /// The lab's rule for the shipped levels: the second star is deep's median score, the third
    /// that of deep's best 15 %; the first is the score greedy reaches as often as the curve asks
    /// (a score or timer level is won there), or on a jelly level, where clearing the jelly is the
    /// win, the 2nd percentile of greedy's won plays. Rounded down to tens; null until both bots have plays.
    /// </summary>
    static (int, int, int)? Suggest(LevelProfile level, Dictionary<string, List<PlayResult>> byBot, double share)
    {
        if (!byBot.TryGetValue("greedy", out var greedy) || !byBot.TryGetValue("deep", out var deep) || greedy.Count == 0 || deep.Count == 0) return null;
        var deepScores = deep.Select(p => p.score).Order().ToList();
        int first;
        if (level.target == FieldTarget.Jelly)
        {
            var won = greedy.Where(p => p.won).Select(p => p.score).Order().ToList();
            if (won.Count == 0) won = deep.Where(p => p.won).Select(p => p.score).Order().ToList();
            if (won.Count == 0) return null;
            first = LevelStats.Percentile(won, 0.02);
        }
        else
        {
            // the k-th best score, k the plays the share asks for: that many reach it
            var scores = greedy.Select(p => p.score).Order().ToList();
            int k = (int)Math.Ceiling(Math.Clamp(share, 0, 100) / 100 * scores.Count);
            first = scores[Math.Clamp(scores.Count - k, 0, scores.Count - 1)];
        }
        int second = LevelStats.Percentile(deepScores, 0.50), third = LevelStats.Percentile(deepScores, 0.85);
        first = Math.Max(1, Tens(first));
        second = Math.Max(first, Tens(second));
        third = Math.Max(second, Tens(third));
        return (first, second, third);
    }

    static int Tens(int v) => v - v % 10;

    /// <summary>The figures as lines of text: what `levels estimate` prints and the editor shows.</summary>
    public string ToText()
    {
        var ci = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        string left = Goal == FieldTarget.Timer ? "seconds" : "moves";
        foreach (var bot in Bots)
        {
            var s = bot.Stats;
            b.Append(string.Create(ci, $"{bot.Bot}: {s.runs}/{Runs} plays, won {s.winRate * 100:0.#} % (95 % interval {s.winRateLow * 100:0.#}–{s.winRateHigh * 100:0.#} %), median {left} left when won {s.leftP50}, score p5 {s.scoreP5} p50 {s.scoreP50} p95 {s.scoreP95}"));
            if (s.faults > 0) b.Append(string.Create(ci, $", {s.faults} faults"));
            b.Append('\n');
        }
        if (SuggestedStars is { } stars)
            b.Append(string.Create(ci, $"suggested stars: {stars.First} {stars.Second} {stars.Third}\n"));
        return b.ToString();
    }
}
