using System.Text.Json;

namespace Chipfall.Lab;

/// <summary>
/// The difficulty curve the levels are tuned to (Content/curve.json, beside the levels folder): the
/// tuning bot's win rate per level, the band it may stray within, and what deep must keep.
/// </summary>
public sealed class Curve
{
    public const string FileName = "curve.json";

    public string bot = "greedy";
    public int plays = 400;
    /// <summary>Points a level's win rate may stray from its target.</summary>
    public double tolerance = 6;
    /// <summary>The thinking time timer levels are measured with, in game seconds.</summary>
    public float timerThink = 1.5f;
    /// <summary>Levels to a band: each opens with a rest and closes with its hardest level.</summary>
    public int band = 5;
    public double deepMargin = 0.30, deepMarginLast = 0.15, deepWins = 0.90;
    /// <summary>Target win rates in per cent, level 1 first.</summary>
    public readonly List<double> winRates = new();

    /// <summary>The target of a level in per cent, or null past the table.</summary>
    public double? Target(int level) => level >= 1 && level <= winRates.Count ? winRates[level - 1] : null;

    public bool BandLast(int level) => band > 0 && level % band == 0;

    /// <summary>The share of its budget deep must keep (median of won plays) on this level.</summary>
    public double MarginFor(int level) => BandLast(level) ? deepMarginLast : deepMargin;

    /// <summary>The curve file beside a levels folder.</summary>
    public static string PathBeside(string levelFolder) => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(levelFolder).TrimEnd(Path.DirectorySeparatorChar)) ?? ".", FileName);

    /// <summary>The curve beside the levels folder; null when there is none or it cannot be read (<paramref name="problem"/> says why).</summary>
    public static Curve? Load(string levelFolder, out string? problem)
    {
        problem = null;
        string path = PathBeside(levelFolder);
        if (!File.Exists(path)) { problem = "no " + FileName + " beside " + levelFolder; return null; }
        try { return Parse(File.ReadAllText(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            problem = path + ": " + Content.LevelFileProblem.OneLine(e.Message, 200);
            return null;
        }
    }

    public static Curve Parse(string text)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        var c = new Curve
        {
            bot = root.GetProperty("bot").GetString() ?? "greedy",
            plays = root.GetProperty("plays").GetInt32(),
            tolerance = root.GetProperty("tolerance").GetDouble(),
            timerThink = root.GetProperty("timerThink").GetSingle(),
            band = root.GetProperty("band").GetInt32(),
            deepMargin = root.GetProperty("deepMargin").GetDouble(),
            deepMarginLast = root.GetProperty("deepMarginLast").GetDouble(),
            deepWins = root.GetProperty("deepWins").GetDouble(),
        };
        foreach (var v in root.GetProperty("winRates").EnumerateArray())
        {
            double rate = v.GetDouble();
            if (rate < 0 || rate > 100) throw new FormatException($"a target win rate is a per cent from 0 to 100, not {rate}");
            c.winRates.Add(rate);
        }
        return c;
    }
}
