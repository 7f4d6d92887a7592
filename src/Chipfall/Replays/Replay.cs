using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Chipfall.Engine.Input;

namespace Chipfall.Replays;

/// <summary>
/// A recorded game: everything that went into it (game version, seed, screen size, the player's
/// data at the start, the level files, every input at its step) and checks of the board on the
/// way, so a re-run can say whether it played the same game. The README describes the format.
/// </summary>
public sealed class Replay
{
    public const string Format = "chipfall-replay";
    public const int FormatVersion = 1;
    /// <summary>Steps between two board checks.</summary>
    public const int DefaultCheckEvery = 60;
    /// <summary>The widest check interval a replay may ask for: a re-run's length must follow from the checks the file holds.</summary>
    public const int MaxCheckEvery = 3600;

    public string game = GameVersion;
    public int level;
    public string levelHash = "";
    /// <summary>Every level started during the recording, with its file's hash.</summary>
    public SortedDictionary<int, string> levels = new();
    public int seed;
    public int screenWidth, screenHeight;
    /// <summary>The level the game was started in (as --level does); null when it opened on the map.</summary>
    public int? start;
    /// <summary>The game opened its levels with goal cards and tips, as the player's window does.</summary>
    public bool story;
    /// <summary>The bodies of the data folder's files when the game started, by file name.</summary>
    public SortedDictionary<string, string> data = new(StringComparer.Ordinal);
    public int checkEvery = DefaultCheckEvery;
    /// <summary>A lab bot's thinking time before each swap, in game seconds; 0 (and not written) for a person's game.</summary>
    public float think;
    public List<InputEvent> inputs = new();
    public List<ReplayCheck> checks = new();
    public ReplayEnd end = new();

    public static string GameVersion
    {
        get
        {
            var a = typeof(Replay).Assembly;
            return a.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? a.GetName().Version?.ToString() ?? "0";
        }
    }

    static readonly CultureInfo ci = CultureInfo.InvariantCulture;

    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", FormatVersion);
            w.WriteString("game", game);
            w.WriteNumber("level", level);
            w.WriteString("levelHash", levelHash);
            w.WriteStartObject("levels");
            foreach (var kv in levels) w.WriteString(kv.Key.ToString(ci), kv.Value);
            w.WriteEndObject();
            w.WriteNumber("seed", seed);
            w.WriteStartArray("screen"); w.WriteNumberValue(screenWidth); w.WriteNumberValue(screenHeight); w.WriteEndArray();
            if (start is int s) w.WriteNumber("start", s); else w.WriteNull("start");
            w.WriteBoolean("story", story);
            w.WriteStartObject("data");
            foreach (var kv in data) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteNumber("checkEvery", checkEvery);
            if (think > 0f) w.WriteNumber("think", think);
            w.WriteStartArray("inputs");
            foreach (var e in inputs) w.WriteStringValue(Encode(e));
            w.WriteEndArray();
            w.WriteStartArray("checks");
            foreach (var c in checks)
                w.WriteStringValue(string.Create(ci, $"{c.step} {c.sum:x8} {c.score} {c.left} {(c.board.Length > 0 ? c.board : "-")}"));
            w.WriteEndArray();
            w.WriteStartObject("end");
            w.WriteString("outcome", end.outcome);
            w.WriteNumber("score", end.score);
            w.WriteNumber("stars", end.stars);
            w.WriteNumber("step", end.step);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>An input as "STEP KIND VALUES": p x y held (pointer), k key down, c char, s wheel, z w h (screen), f focus.</summary>
    static string Encode(InputEvent e) => e.kind switch
    {
        InputEventKind.Pointer => string.Create(ci, $"{e.step} p {e.a:R} {e.b:R} {(e.flag ? 1 : 0)}"),
        InputEventKind.Key => string.Create(ci, $"{e.step} k {(int)e.a} {(e.flag ? 1 : 0)}"),
        InputEventKind.Char => string.Create(ci, $"{e.step} c {(int)e.a}"),
        InputEventKind.Scroll => string.Create(ci, $"{e.step} s {e.a:R}"),
        InputEventKind.Size => string.Create(ci, $"{e.step} z {(int)e.a} {(int)e.b}"),
        _ => string.Create(ci, $"{e.step} f {(e.flag ? 1 : 0)}"),
    };

    static InputEvent Decode(string text)
    {
        var f = text.Split(' ');
        int step = int.Parse(f[0], ci);
        float F(int i) => float.Parse(f[i], NumberStyles.Float, ci);
        return f[1] switch
        {
            "p" => new InputEvent(step, InputEventKind.Pointer, F(2), F(3), f[4] == "1"),
            "k" => new InputEvent(step, InputEventKind.Key, F(2), 0, f[3] == "1"),
            "c" => new InputEvent(step, InputEventKind.Char, F(2), 0, false),
            "s" => new InputEvent(step, InputEventKind.Scroll, F(2), 0, false),
            "z" => new InputEvent(step, InputEventKind.Size, F(2), F(3), false),
            "f" => new InputEvent(step, InputEventKind.Focus, 0, 0, f[2] == "1"),
            _ => throw new FormatException($"unknown input kind '{f[1]}'"),
        };
    }

    /// <summary>Reads a replay; on failure <paramref name="problem"/> says why in one line and the result is null.</summary>
    public static Replay Parse(string text, out string problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || format.GetString() != Format)
            {
                problem = "not a Chipfall replay";
                return null;
            }
            int version = root.GetProperty("version").GetInt32();
            if (version != FormatVersion)
            {
                problem = $"the replay is in format version {version}; this game reads version {FormatVersion}";
                return null;
            }
            var r = new Replay
            {
                game = root.GetProperty("game").GetString() ?? "",
                level = root.GetProperty("level").GetInt32(),
                levelHash = root.GetProperty("levelHash").GetString() ?? "",
                seed = root.GetProperty("seed").GetInt32(),
                checkEvery = root.GetProperty("checkEvery").GetInt32(),
            };
            foreach (var p in root.GetProperty("levels").EnumerateObject()) r.levels[int.Parse(p.Name, ci)] = p.Value.GetString() ?? "";
            var screen = root.GetProperty("screen");
            r.screenWidth = screen[0].GetInt32();
            r.screenHeight = screen[1].GetInt32();
            var start = root.GetProperty("start");
            r.start = start.ValueKind == JsonValueKind.Null ? null : start.GetInt32();
            r.story = root.TryGetProperty("story", out var story) && story.ValueKind == JsonValueKind.True;
            if (root.TryGetProperty("think", out var think) && think.ValueKind == JsonValueKind.Number) r.think = think.GetSingle();
            foreach (var p in root.GetProperty("data").EnumerateObject()) r.data[p.Name] = p.Value.GetString() ?? "";
            foreach (var e in root.GetProperty("inputs").EnumerateArray()) r.inputs.Add(Decode(e.GetString() ?? ""));
            foreach (var e in root.GetProperty("checks").EnumerateArray())
            {
                var f = (e.GetString() ?? "").Split(' ');
                r.checks.Add(new ReplayCheck
                {
                    step = int.Parse(f[0], ci),
                    sum = uint.Parse(f[1], NumberStyles.HexNumber, ci),
                    score = int.Parse(f[2], ci),
                    left = int.Parse(f[3], ci),
                    board = f[4] == "-" ? "" : f[4],
                });
            }
            var end = root.GetProperty("end");
            r.end = new ReplayEnd
            {
                outcome = end.GetProperty("outcome").GetString() ?? "",
                score = end.GetProperty("score").GetInt32(),
                stars = end.GetProperty("stars").GetInt32(),
                step = end.GetProperty("step").GetInt32(),
            };
            if (r.screenWidth < 1 || r.screenHeight < 1 || r.end.step < 0 || r.checkEvery < 1 || r.checkEvery > MaxCheckEvery) { problem = "the replay's screen, step count or check interval is out of range"; return null; }
            // the recorder checks the board every checkEvery steps up to the end, so a damaged step
            // count cannot ask a re-run for days of steps that the file holds no checks for
            int last = 0;
            foreach (var c in r.checks)
            {
                if (c.step < last || c.step - last > r.checkEvery) { problem = $"the replay's board checks jump from step {last} to {c.step}"; return null; }
                last = c.step;
            }
            if (r.end.step - last > r.checkEvery) { problem = $"the replay's board checks stop at step {last}, but it runs to step {r.end.step}"; return null; }
            return r;
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or OverflowException or ArgumentException)
        {
            // the parser may quote much of the file
            problem = "the replay file is damaged: " + Content.LevelFileProblem.OneLine(e.Message, 200);
            return null;
        }
    }
}
