using System.Globalization;
using System.Text;
using System.Text.Json;
using Chipfall.Board;

namespace Chipfall.Lab;

/// <summary>
/// The figures of a set of plays, per level, and the files they are written to: report.json
/// (wall-clock figures only under "timing"), report.csv, plays.jsonl (every play, so shards can
/// be merged) and the plot.
/// </summary>
public sealed class LabReport
{
    public const string JsonFile = "report.json", CsvFile = "report.csv", PlotFile = "report.png", PlaysFile = "plays.jsonl";

    public string bot = "deep";
    public readonly List<LevelStats> levels = new();
    public readonly List<PlayResult> plays = new();
    /// <summary>Wall-clock figures: they differ from run to run, so they are kept apart.</summary>
    public readonly SortedDictionary<string, double> timing = new(StringComparer.Ordinal);

    static readonly JsonSerializerOptions playJson = new() { IncludeFields = true };
    static readonly CultureInfo ci = CultureInfo.InvariantCulture;

    /// <summary>The report of these plays: by level, each level's plays by seed.</summary>
    public static LabReport Of(string bot, IEnumerable<PlayResult> results)
    {
        var r = new LabReport { bot = bot };
        r.plays.AddRange(results);
        r.plays.Sort((a, b) => a.level != b.level ? a.level.CompareTo(b.level) : a.seed.CompareTo(b.seed));
        int i = 0;
        while (i < r.plays.Count)
        {
            int j = i;
            while (j < r.plays.Count && r.plays[j].level == r.plays[i].level) j++;
            r.levels.Add(LevelStats.Of(r.plays[i].level, r.plays[i].goal, r.plays.GetRange(i, j - i)));
            i = j;
        }
        return r;
    }

    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("bot", bot);
            w.WriteStartArray("levels");
            foreach (var s in levels)
            {
                w.WriteStartObject();
                w.WriteNumber("level", s.level);
                w.WriteString("goal", s.goal.ToString());
                w.WriteNumber("runs", s.runs);
                w.WriteNumber("wins", s.wins);
                w.WriteNumber("winRate", Math.Round(s.winRate, 4));
                w.WriteNumber("winRateLow", Math.Round(s.winRateLow, 4));
                w.WriteNumber("winRateHigh", Math.Round(s.winRateHigh, 4));
                w.WriteStartObject("score");
                w.WriteNumber("p5", s.scoreP5); w.WriteNumber("p50", s.scoreP50); w.WriteNumber("p95", s.scoreP95);
                w.WriteEndObject();
                w.WriteStartObject("leftWhenWon");
                w.WriteNumber("p50", s.leftP50); w.WriteNumber("best5", s.leftBest5); w.WriteNumber("best15", s.leftBest15);
                w.WriteEndObject();
                w.WriteNumber("shuffles", Math.Round(s.shuffles, 3));
                w.WriteNumber("bombs", Math.Round(s.bombs, 3));
                w.WriteNumber("combinations", Math.Round(s.combinations, 3));
                w.WriteStartArray("stars");
                foreach (int c in s.stars) w.WriteNumberValue(c);
                w.WriteEndArray();
                w.WriteNumber("faults", s.faults);
                w.WriteEndObject();
            }
            w.WriteEndArray();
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
        b.Append("level,goal,runs,wins,winRate,winRateLow,winRateHigh,scoreP5,scoreP50,scoreP95,leftWhenWonP50,leftWhenWonBest5,leftWhenWonBest15,shuffles,bombs,combinations,stars0,stars1,stars2,stars3,faults\n");
        foreach (var s in levels)
            b.Append(string.Create(ci, $"{s.level},{s.goal},{s.runs},{s.wins},{s.winRate:0.####},{s.winRateLow:0.####},{s.winRateHigh:0.####},{s.scoreP5},{s.scoreP50},{s.scoreP95},{s.leftP50},{s.leftBest5},{s.leftBest15},{s.shuffles:0.###},{s.bombs:0.###},{s.combinations:0.###},{s.stars[0]},{s.stars[1]},{s.stars[2]},{s.stars[3]},{s.faults}\n"));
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
