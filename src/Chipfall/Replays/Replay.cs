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
    /// <summary>2: tied to <see cref="RulesVersion"/>, not to the build.</summary>
    public const int FormatVersion = 2;
    /// <summary>
    /// What decides play, as a number: raise it with any change that makes a recorded game play
    /// otherwise (the board, matching, gravity, boosters, scoring, the random draws, the screens'
    /// layout that input lands on), and record the stored replays under tests/ again. A replay
    /// re-runs where its rules version and its level files' hashes are this game's.
    /// </summary>
    public const int RulesVersion = 1;
    /// <summary>Steps between two board checks.</summary>
    public const int DefaultCheckEvery = 60;
    /// <summary>The widest check interval a replay may ask for: a re-run's length must follow from the checks the file holds.</summary>
    public const int MaxCheckEvery = 3600;

    /// <summary>The build that made it (for fault reports); play is tied to <see cref="rules"/>.</summary>
    public string game = GameVersion;
    public int rules = RulesVersion;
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
    /// <summary>The player's local time at the first step: what the calendar (the daily gift) read; null in replays made before it was kept.</summary>
    public DateTime? localStart;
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
    const string LocalStartFormat = "yyyy-MM-dd'T'HH:mm:ss.fffffff";

    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", FormatVersion);
            w.WriteString("game", game);
            w.WriteNumber("rules", rules);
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
            if (localStart is DateTime ls) w.WriteString("localStart", ls.ToString(LocalStartFormat, ci));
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

    /// <summary>A replay that cannot be read, said in the game's words.</summary>
    sealed class Refused(string message) : Exception(message);

    /// <summary>One input line; <paramref name="index"/> names it in the refusal.</summary>
    static InputEvent Decode(string text, int index)
    {
        var f = text.Split(' ');
        Refused Bad() => new($"the replay's input {index + 1} (\"{Content.LevelFileProblem.OneLine(text, 40)}\") cannot be read");
        if (f.Length < 2) throw Bad();
        int Count() => f[1] switch { "p" => 5, "k" or "z" => 4, "c" or "s" or "f" => 3, _ => throw Bad() };
        if (f.Length != Count() || !int.TryParse(f[0], NumberStyles.None, ci, out int step)) throw Bad();
        float F(int i) => float.TryParse(f[i], NumberStyles.Float, ci, out float v) && float.IsFinite(v) ? v : throw Bad();
        return f[1] switch
        {
            "p" => new InputEvent(step, InputEventKind.Pointer, F(2), F(3), f[4] == "1"),
            "k" => new InputEvent(step, InputEventKind.Key, F(2), 0, f[3] == "1"),
            "c" => new InputEvent(step, InputEventKind.Char, F(2), 0, false),
            "s" => new InputEvent(step, InputEventKind.Scroll, F(2), 0, false),
            "z" => new InputEvent(step, InputEventKind.Size, F(2), F(3), false),
            _ => new InputEvent(step, InputEventKind.Focus, 0, 0, f[2] == "1"),
        };
    }

    static ReplayCheck DecodeCheck(string text, int index)
    {
        var f = text.Split(' ');
        if (f.Length != 5 || !int.TryParse(f[0], NumberStyles.None, ci, out int step) || !uint.TryParse(f[1], NumberStyles.HexNumber, ci, out uint sum)
            || !int.TryParse(f[2], NumberStyles.AllowLeadingSign, ci, out int score) || !int.TryParse(f[3], NumberStyles.AllowLeadingSign, ci, out int left))
            throw new Refused($"the replay's board check {index + 1} (\"{Content.LevelFileProblem.OneLine(text, 40)}\") cannot be read");
        return new ReplayCheck { step = step, sum = sum, score = score, left = left, board = f[4] == "-" ? "" : f[4] };
    }

    static JsonElement Field(JsonElement o, string name, JsonValueKind kind)
    {
        if (!o.TryGetProperty(name, out var v)) throw new Refused($"the replay has no \"{name}\"");
        if (v.ValueKind != kind && !(kind == JsonValueKind.True && v.ValueKind == JsonValueKind.False))
            throw new Refused($"the replay's \"{name}\" is not {Kind(kind)}");
        return v;
    }

    static string Kind(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Number => "a number",
        JsonValueKind.String => "a text",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "a set of named values",
        _ => "true or false",
    };

    static int Int(JsonElement o, string name) =>
        Field(o, name, JsonValueKind.Number).TryGetInt32(out int v) ? v : throw new Refused($"the replay's \"{name}\" is not a whole number in range");

    static string Text(JsonElement o, string name) => Field(o, name, JsonValueKind.String).GetString() ?? "";

    static IEnumerable<string> Lines(JsonElement o, string name)
    {
        foreach (var e in Field(o, name, JsonValueKind.Array).EnumerateArray())
            yield return e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : throw new Refused($"the replay's \"{name}\" holds something other than text lines");
    }

    /// <summary>The screen a replay may ask for, each side: what --window allows.</summary>
    static bool SideFits(float side) => side >= Cli.CommandLine.MinWindowSide && side <= Cli.CommandLine.MaxWindowSide;

    /// <summary>Reads a replay; on failure <paramref name="problem"/> says why in one line and the result is null.</summary>
    public static Replay? Parse(string text, out string? problem) => Parse(Encoding.UTF8.GetBytes(text ?? ""), out problem);

    /// <summary>As <see cref="Parse(string, out string)"/>, from the file's UTF-8 bytes, which are read in place.</summary>
    public static Replay? Parse(ReadOnlyMemory<byte> utf8, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(utf8, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return Read(doc.RootElement);
        }
        catch (JsonException e)
        {
            // the parser's own words quote the file; the line is what helps
            problem = e.LineNumber is long line
                ? $"the replay file is damaged: it is not whole JSON (line {line + 1})"
                : "the replay file is damaged: it is not whole JSON";
        }
        catch (Refused e) { problem = e.Message; }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException or ArgumentException or DecoderFallbackException)
        {
            problem = "the replay file is damaged: a value in it cannot be read";
        }
        return null;
    }

    static Replay Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format)
            throw new Refused("not a Chipfall replay");
        int version = Int(root, "version");
        if (version != FormatVersion) throw new Refused($"the replay is in format version {version}; this game reads version {FormatVersion}");
        var r = new Replay
        {
            game = root.TryGetProperty("game", out var game) && game.ValueKind == JsonValueKind.String ? game.GetString() ?? "" : "",
            rules = Int(root, "rules"),
            level = Int(root, "level"),
            levelHash = Text(root, "levelHash"),
            seed = Int(root, "seed"),
            checkEvery = Int(root, "checkEvery"),
        };
        foreach (var p in Field(root, "levels", JsonValueKind.Object).EnumerateObject())
        {
            if (!int.TryParse(p.Name, NumberStyles.None, ci, out int n) || p.Value.ValueKind != JsonValueKind.String)
                throw new Refused($"the replay's \"levels\" names something other than a level and its hash (\"{Content.LevelFileProblem.OneLine(p.Name, 20)}\")");
            r.levels[n] = p.Value.GetString() ?? "";
        }
        // the level's hash is kept twice: a file whose copies disagree is damaged
        if (r.levels.TryGetValue(r.level, out var listed) && listed != r.levelHash)
            throw new Refused($"the replay's two hashes of level {r.level} differ");
        var screen = Field(root, "screen", JsonValueKind.Array);
        if (screen.GetArrayLength() != 2 || !screen[0].TryGetInt32(out r.screenWidth) || !screen[1].TryGetInt32(out r.screenHeight))
            throw new Refused("the replay's \"screen\" is not two whole numbers");
        if (!SideFits(r.screenWidth) || !SideFits(r.screenHeight))
            throw new Refused($"the replay's screen {r.screenWidth} x {r.screenHeight} is outside what a window can be ({Cli.CommandLine.MinWindowSide} to {Cli.CommandLine.MaxWindowSide} a side)");
        var start = root.TryGetProperty("start", out var st) ? st : default;
        r.start = start.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined ? null : Int(root, "start");
        r.story = root.TryGetProperty("story", out var story) && story.ValueKind == JsonValueKind.True;
        if (root.TryGetProperty("think", out var think) && think.ValueKind == JsonValueKind.Number) r.think = think.GetSingle();
        if (root.TryGetProperty("localStart", out var ls))
            r.localStart = ls.ValueKind == JsonValueKind.String && DateTime.TryParseExact(ls.GetString(), LocalStartFormat, ci, DateTimeStyles.None, out var when)
                ? when : throw new Refused("the replay's \"localStart\" is not a local date and time");
        foreach (var p in Field(root, "data", JsonValueKind.Object).EnumerateObject())
            r.data[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : throw new Refused($"the replay's data file \"{Content.LevelFileProblem.OneLine(p.Name, 20)}\" is not a text");
        int i = 0;
        float width = r.screenWidth, height = r.screenHeight;
        foreach (var line in Lines(root, "inputs"))
        {
            var e = Decode(line, i);
            // what the game is given stays on a screen a window can be: a far pointer or a huge size is a damaged file
            if (e.kind == InputEventKind.Size)
            {
                if (!SideFits(e.a) || !SideFits(e.b)) throw new Refused($"the replay's input {i + 1} sizes the screen {e.a} x {e.b}, outside what a window can be");
                (width, height) = (e.a, e.b);
            }
            else if (e.kind == InputEventKind.Pointer && (Math.Abs(e.a) > width + Cli.CommandLine.MaxWindowSide || Math.Abs(e.b) > height + Cli.CommandLine.MaxWindowSide))
                throw new Refused($"the replay's input {i + 1} puts the pointer at {e.a}, {e.b}, off any screen");
            r.inputs.Add(e);
            i++;
        }
        i = 0;
        foreach (var line in Lines(root, "checks")) r.checks.Add(DecodeCheck(line, i++));
        var end = Field(root, "end", JsonValueKind.Object);
        r.end = new ReplayEnd
        {
            outcome = Text(end, "outcome"),
            score = Int(end, "score"),
            stars = Int(end, "stars"),
            step = Int(end, "step"),
        };
        if (r.end.step < 0 || r.checkEvery < 1 || r.checkEvery > MaxCheckEvery) throw new Refused("the replay's step count or check interval is out of range");
        // the recorder checks the board every checkEvery steps up to the end, so a damaged step
        // count cannot ask a re-run for days of steps that the file holds no checks for
        int last = 0;
        foreach (var c in r.checks)
        {
            if (c.step < last || c.step - last > r.checkEvery) throw new Refused($"the replay's board checks jump from step {last} to {c.step}");
            last = c.step;
        }
        if (r.end.step - last > r.checkEvery) throw new Refused($"the replay's board checks stop at step {last}, but it runs to step {r.end.step}");
        return r;
    }
}
