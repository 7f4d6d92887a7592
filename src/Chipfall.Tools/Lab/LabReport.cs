using System.Globalization;
using System.Text;
using System.Text.Json;
using Chipfall.Board;

namespace Chipfall.Lab;

/// <summary>
/// The figures of a set of plays, per bot and level, and the files they are written to: report.json
/// (wall-clock figures only under "timing"), report.csv, plays.jsonl (every play, so shards can
/// be merged) and the plot.
/// </summary>
public sealed class LabReport
{
    public const string JsonFile = "report.json", CsvFile = "report.csv", PlotFile = "report.png", PlaysFile = "plays.jsonl";
    /// <summary>The bot whose wins stand in for a new player's in the estimate.</summary>
    public const string WeakBot = "random";

    /// <summary>The bots played, in the order they were asked for.</summary>
    public readonly List<string> bots = new();
    /// <summary>The bots as one name: "greedy", or "random,greedy,deep".</summary>
    public string bot => string.Join(",", bots);
    /// <summary>Every bot's levels, bot by bot, each bot's by level.</summary>
    public readonly List<LevelStats> levels = new();
    public readonly List<PlayResult> plays = new();
    /// <summary>The runs that made the report, one "i/n of RUN" for each shard (a whole run is 1/1).</summary>
    public readonly List<ReportShard> shards = new();
    /// <summary>The target curve, when the levels have one: the table shows each level's distance from it.</summary>
    public Curve? curve;
    /// <summary>Wall-clock figures: they differ from run to run, so they are kept apart.</summary>
    public readonly SortedDictionary<string, double> timing = new(StringComparer.Ordinal);

    static readonly JsonSerializerOptions playJson = new() { IncludeFields = true };
    static readonly CultureInfo ci = CultureInfo.InvariantCulture;

    /// <summary>The report of one bot's plays.</summary>
    public static LabReport Of(string bot, IEnumerable<PlayResult> results) => Of(new[] { bot }, results);

    /// <summary>The report of these plays: bot by bot (in the order given, then any others by name), each by level, each level's plays by seed.</summary>
    public static LabReport Of(IReadOnlyList<string> bots, IEnumerable<PlayResult> results)
    {
        var r = new LabReport();
        r.plays.AddRange(results);
        foreach (var b in bots) if (!r.bots.Contains(b)) r.bots.Add(b);
        var others = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var p in r.plays) if (p.bot != null && !r.bots.Contains(p.bot)) others.Add(p.bot);
        r.bots.AddRange(others);
        int Order(PlayResult p) => p.bot == null ? -1 : r.bots.IndexOf(p.bot);
        r.plays.Sort((a, b) => Order(a) != Order(b) ? Order(a).CompareTo(Order(b)) : a.level != b.level ? a.level.CompareTo(b.level) : a.seed != b.seed ? a.seed.CompareTo(b.seed) : a.boosters.CompareTo(b.boosters));
        int i = 0;
        while (i < r.plays.Count)
        {
            int j = i;
            while (j < r.plays.Count && r.plays[j].level == r.plays[i].level && r.plays[j].bot == r.plays[i].bot) j++;
            r.levels.Add(LevelStats.Of(r.plays[i].level, r.plays[i].goal, r.plays.GetRange(i, j - i)));
            i = j;
        }
        return r;
    }

    /// <summary>One bot's figures for a level, or null.</summary>
    public LevelStats? Get(string bot, int level)
    {
        foreach (var s in levels) if (s.bot == bot && s.level == level) return s;
        return null;
    }

    public IEnumerable<LevelStats> Of(string bot)
    {
        foreach (var s in levels) if (s.bot == bot) yield return s;
    }

    /// <summary>The level's distance from the curve in points (positive: easier than the target), when this bot is the curve's.</summary>
    public double? FromTarget(LevelStats s) => curve != null && s.bot == curve.bot && curve.Target(s.level) is double t ? s.winRate * 100 - t : null;

    /// <summary>
    /// What bot play-testing offers in place of players: the best 5 % and 15 % of deep's won plays and
    /// its median, as shares of the budget, and the weak bot's win rate. They are combined into an
    /// estimated first-try pass rate: the weak bot's win rate, raised towards deep's by deep's mean
    /// margin (a level deep wins with room to spare is one a person can learn within one try). No
    /// person's play went into it: its weights are a guess until players' replays calibrate them.
    /// </summary>
    public sealed record Estimate(int level, double deepWinRate, double deepMargin, double deepBest15, double deepBest5, double weakWinRate, double passRate);

    public List<Estimate> Estimates()
    {
        var list = new List<Estimate>();
        foreach (var d in Of("deep"))
        {
            var weak = Get(WeakBot, d.level);
            if (weak == null || d.budget <= 0) continue;
            double m = Math.Clamp((d.Margin + d.MarginBest15 + d.MarginBest5) / 3, 0, 1);
            double pass = weak.winRate + (d.winRate - weak.winRate) * m;
            list.Add(new Estimate(d.level, d.winRate, d.Margin, d.MarginBest15, d.MarginBest5, weak.winRate, Math.Clamp(pass, 0, 1)));
        }
        return list;
    }

    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("bot", bot);
            w.WriteStartArray("shards");
            foreach (var s in shards) w.WriteStringValue(s.ToString());
            w.WriteEndArray();
            w.WriteStartArray("levels");
            foreach (var s in levels)
            {
                w.WriteStartObject();
                w.WriteNumber("level", s.level);
                w.WriteString("bot", s.bot);
                w.WriteString("goal", s.goal.ToString());
                w.WriteNumber("budget", s.budget);
                w.WriteNumber("think", Math.Round(s.think, 3));
                w.WriteNumber("runs", s.runs);
                w.WriteNumber("wins", s.wins);
                w.WriteNumber("winRate", Math.Round(s.winRate, 4));
                w.WriteNumber("winRateLow", Math.Round(s.winRateLow, 4));
                w.WriteNumber("winRateHigh", Math.Round(s.winRateHigh, 4));
                if (curve != null && s.bot == curve.bot && curve.Target(s.level) is double target)
                {
                    w.WriteNumber("target", Math.Round(target / 100, 4));
                    w.WriteNumber("fromTarget", Math.Round(s.winRate - target / 100, 4));
                }
                w.WriteStartObject("score");
                w.WriteNumber("p5", s.scoreP5); w.WriteNumber("p50", s.scoreP50); w.WriteNumber("p95", s.scoreP95);
                w.WriteEndObject();
                w.WriteStartObject("leftWhenWon");
                w.WriteNumber("p50", s.leftP50); w.WriteNumber("best5", s.leftBest5); w.WriteNumber("best15", s.leftBest15);
                w.WriteEndObject();
                w.WriteStartObject("margin");
                w.WriteNumber("p50", Math.Round(s.Margin, 4)); w.WriteNumber("best5", Math.Round(s.MarginBest5, 4)); w.WriteNumber("best15", Math.Round(s.MarginBest15, 4));
                w.WriteEndObject();
                w.WriteNumber("shuffles", Math.Round(s.shuffles, 3));
                w.WriteNumber("bombs", Math.Round(s.bombs, 3));
                w.WriteNumber("combinations", Math.Round(s.combinations, 3));
                if (s.boosterRuns > 0)
                {
                    w.WriteStartObject("withBoosters");
                    w.WriteNumber("runs", s.boosterRuns);
                    w.WriteNumber("wins", s.boosterWins);
                    w.WriteNumber("winRate", Math.Round(s.BoosterWinRate, 4));
                    w.WriteNumber("boostersPerPlay", Math.Round(s.boostersPerPlay, 3));
                    w.WriteEndObject();
                }
                w.WriteStartArray("stars");
                foreach (int c in s.stars) w.WriteNumberValue(c);
                w.WriteEndArray();
                w.WriteNumber("faults", s.faults);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            var estimates = Estimates();
            if (estimates.Count > 0)
            {
                w.WriteStartObject("estimate");
                w.WriteString("note", "estimated first-try pass rate from bot play alone; not calibrated on people");
                w.WriteStartArray("levels");
                foreach (var e in estimates)
                {
                    w.WriteStartObject();
                    w.WriteNumber("level", e.level);
                    w.WriteNumber("deepWinRate", Math.Round(e.deepWinRate, 4));
                    w.WriteNumber("deepMargin", Math.Round(e.deepMargin, 4));
                    w.WriteNumber("deepBest15", Math.Round(e.deepBest15, 4));
                    w.WriteNumber("deepBest5", Math.Round(e.deepBest5, 4));
                    w.WriteNumber("weakWinRate", Math.Round(e.weakWinRate, 4));
                    w.WriteNumber("estimatedFirstTryPassRate", Math.Round(e.passRate, 4));
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteStartObject("timing");
            foreach (var kv in timing) w.WriteNumber(kv.Key, Math.Round(kv.Value, 3));
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    public string ToCsv()
    {
        var b = new StringBuilder();
        b.Append("level,goal,runs,wins,winRate,winRateLow,winRateHigh,scoreP5,scoreP50,scoreP95,leftWhenWonP50,leftWhenWonBest5,leftWhenWonBest15,shuffles,bombs,combinations,stars0,stars1,stars2,stars3,faults,bot,budget,think,target,boosterRuns,boosterWinRate,boostersPerPlay\n");
        foreach (var s in levels)
        {
            string target = curve != null && s.bot == curve.bot && curve.Target(s.level) is double t ? (t / 100).ToString("0.####", ci) : "";
            b.Append(string.Create(ci, $"{s.level},{s.goal},{s.runs},{s.wins},{s.winRate:0.####},{s.winRateLow:0.####},{s.winRateHigh:0.####},{s.scoreP5},{s.scoreP50},{s.scoreP95},{s.leftP50},{s.leftBest5},{s.leftBest15},{s.shuffles:0.###},{s.bombs:0.###},{s.combinations:0.###},{s.stars[0]},{s.stars[1]},{s.stars[2]},{s.stars[3]},{s.faults},{s.bot},{s.budget},{s.think:0.###},{target},{s.boosterRuns},{s.BoosterWinRate:0.####},{s.boostersPerPlay:0.###}\n"));
        }
        return b.ToString();
    }

    public string PlaysToJsonLines()
    {
        var b = new StringBuilder();
        foreach (var p in plays) b.Append(PlayLine(p)).Append('\n');
        return b.ToString();
    }

    /// <summary>One play as its line of plays.jsonl.</summary>
    public static string PlayLine(PlayResult p) => JsonSerializer.Serialize(p, playJson);

    public static List<PlayResult> ReadPlays(string text)
    {
        var list = new List<PlayResult>();
        foreach (var line in text.Split('\n'))
            if (line.Length > 0) list.Add(JsonSerializer.Deserialize<PlayResult>(line, playJson) ?? throw new FormatException("an empty play line"));
        return list;
    }

    /// <summary>The shards a report folder says it holds; empty when its report.json says none (an older report) or is missing.</summary>
    public static List<ReportShard> ReadShards(string folder)
    {
        var list = new List<ReportShard>();
        string path = Path.Combine(folder, JsonFile);
        if (!File.Exists(path)) return list;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("shards", out var shards) && shards.ValueKind == JsonValueKind.Array)
                foreach (var s in shards.EnumerateArray())
                    if (s.ValueKind == JsonValueKind.String && ReportShard.Parse(s.GetString() ?? "") is ReportShard shard) list.Add(shard);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { }
        return list;
    }

    /// <summary>Writes the report's files into the folder (made if missing).</summary>
    public void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, JsonFile), ToJson());
        File.WriteAllText(Path.Combine(folder, CsvFile), ToCsv());
        File.WriteAllText(Path.Combine(folder, PlaysFile), PlaysToJsonLines());
        ReportPlot.Save(this, Path.Combine(folder, PlotFile));
    }
}

/// <summary>One shard of a report run: "2/3 of greedy, 400 runs, levels 1-40, think 0".</summary>
public readonly record struct ReportShard(int index, int count, string run)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{index}/{count} of {run}");

    public static ReportShard? Parse(string text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        int slash = text.IndexOf('/'), of = text.IndexOf(" of ", StringComparison.Ordinal);
        if (slash <= 0 || of <= slash) return null;
        if (!int.TryParse(text[..slash], NumberStyles.None, CultureInfo.InvariantCulture, out int i)
            || !int.TryParse(text[(slash + 1)..of], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || i < 1 || i > n) return null;
        return new ReportShard(i, n, text[(of + 4)..]);
    }

    /// <summary>What identifies a run, so that its shards can be matched: bots, runs, levels, thinking time, boosters.</summary>
    public static string Describe(IReadOnlyList<string> bots, int runs, IReadOnlyList<int> levels, float think, bool boosters)
    {
        var sorted = new List<int>(levels);
        sorted.Sort();
        var b = new StringBuilder();
        b.Append(string.Join(",", bots)).Append(string.Create(CultureInfo.InvariantCulture, $", {runs} runs, levels "));
        for (int i = 0; i < sorted.Count;)
        {
            int j = i;
            while (j + 1 < sorted.Count && sorted[j + 1] == sorted[j] + 1) j++;
            if (i > 0) b.Append(' ');
            b.Append(sorted[i].ToString(CultureInfo.InvariantCulture));
            if (j > i) b.Append('-').Append(sorted[j].ToString(CultureInfo.InvariantCulture));
            i = j + 1;
        }
        b.Append(string.Create(CultureInfo.InvariantCulture, $", think {think:0.###}"));
        if (boosters) b.Append(", boosters");
        return b.ToString();
    }
}
