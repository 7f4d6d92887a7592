/*
 * Turns the text of one level file into a filled level profile and a list of problems. Load reads
 * the bytes and hands their text to Run, while Parse starts at Run with text it is given. Run
 * parses the JSON, tests its strings, gathers the known properties in a dictionary, then has
 * ReadNumbers and ReadLayers check and copy them. That order matters: layers are measured against
 * the width and height read before them, blocks and slots must be decoded before chips, bombs and
 * walls, and the playability checks come last. Problems pile up in one shared list, and a layer
 * that could not be decoded stays null so that later checks pass over it instead of reporting
 * follow-on faults.
 */
using System.Text;
using System.Text.Json;
using Chipfall.Board;
using Chipfall.Content.Art;
using Chipfall.Engine.Storage;

namespace Chipfall.Content;

/// <summary>
/// Reads one level file into a <see cref="LevelProfile"/> and checks every bound the board relies on.
/// It never throws over a bad file: every fault becomes a <see cref="LevelFileProblem"/>.
/// </summary>
public sealed class LevelLoader
{
    /// <summary>
    /// Nesting past eight levels makes the parser throw, which Run reports as a "json" problem; a
    /// level itself needs two, the object and a layer's array. EveryStringReadable repeats these
    /// settings for its own reader, so change both together.
    /// </summary>
    static readonly JsonDocumentOptions jsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 8,
    };

    readonly string file;
    /// <summary>
    /// 0 when the file name stands for no level number.
    /// </summary>
    readonly int number;
    /// <summary>
    /// False for a name such as "draft.json"; the levelID is then not compared with the file name.
    /// </summary>
    readonly bool numbered;
    readonly List<LevelFileProblem> problems = new();
    /// <summary>
    /// Filled step by step, also when problems turn up, so what it holds is complete only if the
    /// problem list stays empty.
    /// </summary>
    readonly LevelProfile profile = new();
    /// <summary>
    /// The first value of each known property. The elements belong to the JsonDocument opened in
    /// Run and cannot be read once that is disposed.
    /// </summary>
    readonly Dictionary<string, JsonElement> values = new();
    /// <summary>
    /// sizeOk means width and height are both in range, without which ReadLayers decodes nothing;
    /// targetOk means the goal was recognised, so rules that depend on the goal may be applied.
    /// </summary>
    bool sizeOk, targetOk;

    // Decoded layers in profile coordinates; a null layer could not be read.
    bool[,]? slots;
    /// <summary>
    /// Layer counts per cell. A layer absent from the file is all zeros, which differs from null.
    /// </summary>
    int[,]? blocks;
    /// <summary>
    /// -1 for no starting chip, 0 for a random colour, 1 to 6 for a fixed colour group.
    /// </summary>
    int[,]? chips;
    int[,]? jelly;

    LevelLoader(string file)
    {
        this.file = file;
        numbered = LevelFile.TryNumber(file, out number);
    }

    /// <summary>Loads and checks the level file at <paramref name="path"/>; with <paramref name="folder"/>, only a file really in that folder (not a link to one elsewhere).</summary>
    public static LevelLoaderResult Load(string path, string? folder = null)
    {
        string name = Path.GetFileName(path ?? "");
        var loader = new LevelLoader(name);
        string? text = loader.ReadFile(path ?? "", folder);
        // A null text means ReadFile has already recorded why, so the result carries that one
        // problem and nothing is parsed.
        if (text != null) loader.Run(text);
        return loader.Result();
    }

    /// <summary>Checks level text as if it had been read from a file called <paramref name="fileName"/>.</summary>
    public static LevelLoaderResult Parse(string text, string fileName)
    {
        var loader = new LevelLoader(fileName ?? "");
        // Null text becomes an empty one, which is not valid JSON and so comes back as a "json"
        // problem.
        loader.Run(text ?? "");
        return loader.Result();
    }

    /// <summary>
    /// 0 can stand for "no number" because TryNumber refuses any name that starts with 0.
    /// </summary>
    LevelLoaderResult Result() => new(file, numbered ? number : 0, profile, problems);

    void Problem(string field, string message, int x = -1, int r = -1) =>
        problems.Add(new LevelFileProblem(file, field, message, x, r));

    /// <summary>
    /// The second argument makes invalid bytes throw. By default they would silently turn into
    /// replacement characters and show up later as puzzling marks in a row.
    /// </summary>
    static readonly UTF8Encoding strictUtf8 = new(false, true);

    string? ReadFile(string path, string? folder)
    {
        // The size limit is passed along so that a huge file is refused rather than read. Results
        // other than Missing and Refused go on to the decoding below.
        switch (SafeFile.TryRead(path, LevelFile.MaxBytes, out var bytes, out string why, folder))
        {
            case SafeFile.Result.Missing:
                Problem("file", "no such file");
                return null;
            case SafeFile.Result.Refused:
                Problem("file", why);
                return null;
        }
        try
        {
            // The reader consumes a leading byte order mark, which the JSON parser would otherwise
            // reject as an invalid first character.
            using var reader = new StreamReader(new MemoryStream(bytes, false), strictUtf8, true);
            return reader.ReadToEnd();
        }
        catch (DecoderFallbackException e)
        {
            Problem("file", "cannot be read: " + e.Message);
            return null;
        }
    }

    void Run(string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, jsonOptions);
        }
        catch (JsonException e)
        {
            string message = e.Message;
            // The parser's message ends with its own zero-based line and position; that tail is
            // cut off because the problem text below gives them counted from 1.
            int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) message = message.Substring(0, cut);
            // the parser quotes what it could not read, which may be half the file
            int quoted = message.StartsWith('\'') ? message.IndexOf("' is ", 1, StringComparison.Ordinal) : -1;
            // Shortens just the quoted part to 30 characters and keeps the explanation. The slice
            // from quoted onward begins with the closing quote, so only the opening one is added
            // back.
            if (quoted > 0) message = "'" + LevelFileProblem.OneLine(message[1..quoted], 30) + message[quoted..];
            message = LevelFileProblem.OneLine(message, 200);
            Problem("json", $"line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {message}");
            return;
        }
        // All reading of values has to happen inside this block, because the stored elements die
        // with the document.
        using (doc)
        {
            // Must come before the properties are enumerated: asking for a name that holds a lone
            // surrogate escape throws an InvalidOperationException, which nothing here catches.
            if (!EveryStringReadable(text)) return;
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Problem("json", "a level is a JSON object { ... }, not " + Describe(doc.RootElement.ValueKind));
                return;
            }
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                // Names are matched exactly, upper and lower case included. An unknown property is
                // reported but not stored, and for a repeated one the first value stays and is
                // still checked.
                if (Array.IndexOf(LevelFile.Properties, property.Name) < 0)
                    Problem(property.Name, "unknown property; a level has " + string.Join(", ", LevelFile.Properties));
                else if (!values.TryAdd(property.Name, property.Value))
                    Problem(property.Name, "appears more than once");
            }
            // Numbers go first because the layers need the width, height, colour count and goal.
            ReadNumbers();
            ReadLayers();
        }
    }

    /// <summary>
    /// A lone surrogate escape ("\ud800") is valid JSON but no string can hold it, and reading one
    /// throws. Every name and string is tried first, so each such escape is one problem naming its
    /// field (row) and place, and nothing later reads a string that cannot be read.
    /// </summary>
    bool EveryStringReadable(string text)
    {
        // The reader works on bytes, so every offset below is a byte offset into this array.
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = jsonOptions.MaxDepth,
        });
        // inRows is true while the reader is inside an array that is the direct value of a
        // top-level property; row is then the index of the current item, or -1 before the first.
        bool ok = true, inRows = false;
        string field = "json";
        int row = -1;
        try
        {
            while (reader.Read())
            {
                var token = reader.TokenType;
                // An opening bracket is counted at the depth outside it, so a layer's array starts
                // at depth 1 and its items are at depth 2. In "slots": ["#.", 5, "##"] the items
                // are rows 0, 1 and 2; the misplaced number counts too, which keeps the index
                // equal to the one Rows reports.
                int depth = reader.CurrentDepth;
                // A name that cannot be decoded is shown by its raw bytes, escape included, so the
                // problem can still name its field.
                if (token == JsonTokenType.PropertyName && depth == 1)
                    field = Readable(ref reader) ? reader.GetString() ?? "" : Encoding.UTF8.GetString(reader.ValueSpan);
                // the items of a top-level array are the rows of a layer
                if (depth == 1) { inRows = token == JsonTokenType.StartArray; row = -1; }
                else if (inRows && depth == 2 && token is not (JsonTokenType.EndArray or JsonTokenType.EndObject)) row++;
                if (token is JsonTokenType.PropertyName or JsonTokenType.String && !Readable(ref reader))
                {
                    // The token starts at its opening quote, hence the 1. A string whose quote is
                    // byte 10, with the escape three bytes into its content, gives 14.
                    long at = reader.TokenStartIndex + 1 + LoneSurrogateAt(reader.ValueSpan);
                    int line = 1, lineStart = 0;
                    for (int i = 0; i < at; i++) if (utf8[i] == '\n') { line++; lineStart = i + 1; }
                    string escape = Encoding.ASCII.GetString(utf8, (int)at, Math.Min(6, utf8.Length - (int)at));
                    Problem(field, $"line {line}, position {at - lineStart + 1}: {escape} is half of a surrogate pair with no other half, so it stands for no character",
                        -1, inRows && depth == 2 ? row : -1);
                    // The scan goes on, so each bad string is reported in one run, though just for
                    // its first bad escape.
                    ok = false;
                }
            }
        }
        catch (JsonException) { /* the document parsed, so the reader agrees; nothing more to find */ }
        return ok;
    }

    static bool Readable(ref Utf8JsonReader reader)
    {
        // A string without a backslash holds no escape and needs no trial. For the others the
        // decoding itself is the test and its result is thrown away.
        if (!reader.ValueIsEscaped) return true;
        try { reader.GetString(); return true; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>Offset of the first lone surrogate escape in a raw (escaped) JSON string.</summary>
    static int LoneSurrogateAt(ReadOnlySpan<byte> raw)
    {
        for (int i = 0; i < raw.Length; i++)
        {
            if (raw[i] != '\\') continue;
            if (i + 1 < raw.Length && raw[i + 1] != 'u') { i++; continue; }
            if (!Hex4(raw, i + 2, out int unit)) continue;
            if (unit >= 0xD800 && unit <= 0xDBFF && raw.Length >= i + 12 && raw[i + 6] == '\\' && raw[i + 7] == 'u'
                && Hex4(raw, i + 8, out int low) && low >= 0xDC00 && low <= 0xDFFF)
            {
                i += 11;
                continue;
            }
            // What arrives here is a high half without its partner or a low half on its own. Other
            // units are ordinary characters, and the 5 below plus the loop's step passes their six
            // bytes.
            if (unit >= 0xD800 && unit <= 0xDFFF) return i;
            i += 5;
        }
        // With no lone half found, the position falls back to the start of the string.
        return 0;
    }

    /// <summary>
    /// Reads four hex digits, most significant first: "00e9" gives 14 * 16 + 9 = 233. It answers
    /// false when fewer than four bytes are left or one is no hex digit, and value is then not
    /// usable.
    /// </summary>
    static bool Hex4(ReadOnlySpan<byte> raw, int at, out int value)
    {
        value = 0;
        if (at + 4 > raw.Length) return false;
        for (int k = 0; k < 4; k++)
        {
            int d = HexDigit(raw[at + k]);
            if (d < 0) return false;
            value = value * 16 + d;
        }
        return true;
    }

    static int HexDigit(byte b) => b >= '0' && b <= '9' ? b - '0' : b >= 'a' && b <= 'f' ? b - 'a' + 10 : b >= 'A' && b <= 'F' ? b - 'A' + 10 : -1;

    /// <summary>A value as the file wrote it, short and on one line.</summary>
    static string Shown(JsonElement e) => LevelFileProblem.OneLine(e.GetRawText(), 40);

    static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "an object",
    };

    /// <summary>
    /// Each false return has added one problem, so callers need not report again. value is 0 in
    /// that case, which is why they test the return before applying further rules.
    /// </summary>
    bool TryInt(string name, out int value)
    {
        value = 0;
        if (!values.TryGetValue(name, out var e))
        {
            Problem(name, "missing");
            return false;
        }
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out value))
        {
            // Picks the wording: "12" in quotes is the wrong kind, 3000000000 is whole but beyond
            // an int and so "far too big", and 12.5 is not a whole number.
            string why = e.ValueKind != JsonValueKind.Number ? $"must be a whole number, not {Describe(e.ValueKind)}"
                : e.TryGetDouble(out double d) && Math.Abs(d) >= int.MaxValue && Math.Floor(d) == d ? $"{Shown(e)} is far too big"
                : $"{Shown(e)} is not a whole number";
            Problem(name, why);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Both bounds are inclusive, and why is a unit appended to the message. An out-of-range number
    /// is still handed out in value, so go by the return.
    /// </summary>
    bool IntInRange(string name, int min, int max, string why, out int value)
    {
        if (!TryInt(name, out value)) return false;
        if (value >= min && value <= max) return true;
        Problem(name, $"{value} is outside {min}..{max}{why}");
        return false;
    }

    /// <summary>
    /// The spelling must match exactly, so "score" is refused. goal is Score after a refusal as
    /// well, which makes the return value the only sign of success.
    /// </summary>
    static bool TryGoal(JsonElement e, out FieldTarget goal)
    {
        goal = FieldTarget.Score;
        if (e.ValueKind != JsonValueKind.String) return false;
        switch (e.GetString())
        {
            case "Score": goal = FieldTarget.Score; return true;
            case "Timer": goal = FieldTarget.Timer; return true;
            case "Jelly": goal = FieldTarget.Jelly; return true;
            default: return false;
        }
    }

    void ReadNumbers()
    {
        if (TryInt(LevelFile.LevelID, out int id))
        {
            if (id < 1) Problem(LevelFile.LevelID, $"{id} must be 1 or more");
            else if (numbered && id != number) Problem(LevelFile.LevelID, $"{id} does not match the file name, which says level {number}");
            // Stored even if it was just reported as wrong; the level number below comes from the
            // file name, not from this id.
            profile.levelID = id;
        }
        profile.level = numbered ? number : 0;

        bool wOk = IntInRange(LevelFile.Width, 1, LevelProfile.maxSize, " (columns)", out int w);
        bool hOk = IntInRange(LevelFile.Height, 1, LevelProfile.maxSize, " (rows)", out int h);
        // Both sides are read before they are combined, so a file with a bad width and a bad
        // height gets a problem for each.
        sizeOk = wOk && hOk;
        // The layers take their row count and row length from these two, so they are set together
        // or not at all.
        if (sizeOk) { profile.width = w; profile.height = h; }

        if (IntInRange(LevelFile.ChipCount, LevelFile.MinColours, LevelFile.MaxColours, " (colours)", out int colours)) profile.chipCount = colours;

        // The goal is read ahead of moves and seconds because it decides the least value of both.
        if (!values.TryGetValue(LevelFile.Target, out var t)) Problem(LevelFile.Target, "missing");
        else if (TryGoal(t, out var goal))
        {
            profile.target = goal;
            targetOk = true;
        }
        else Problem(LevelFile.Target, $"{Shown(t)} is not a goal: use \"Score\", \"Timer\" or \"Jelly\"");

        // Stays false for an unreadable goal, so that one fault does not also demand a second or a
        // move.
        bool timed = targetOk && profile.target == FieldTarget.Timer;
        if (TryInt(LevelFile.MoveCount, out int moves))
        {
            // A moveCount of 0 passes for a Timer level or an unknown goal but is reported for
            // Score and Jelly.
            int least = targetOk && !timed ? 1 : 0;
            if (moves < least) Problem(LevelFile.MoveCount, least == 1 ? $"{moves}: a {profile.target} level needs at least 1 move" : $"{moves} must not be negative");
            else if (moves > LevelFile.MaxMoves) Problem(LevelFile.MoveCount, $"{moves} is more than the {LevelFile.MaxMoves} moves the top bar can show");
            else profile.moveCount = moves;
        }
        if (TryInt(LevelFile.Duraction, out int seconds))
        {
            // The mirror of the rule for moves: 0 seconds is fine unless the goal is Timer.
            int least = timed ? 1 : 0;
            if (seconds < least) Problem(LevelFile.Duraction, least == 1 ? $"{seconds}: a Timer level needs at least 1 second" : $"{seconds} must not be negative");
            else if (seconds > LevelFile.MaxSeconds) Problem(LevelFile.Duraction, $"{seconds} is more than the {LevelFile.MaxSeconds} seconds (99:59) the top bar's clock can show");
            else profile.duraction = seconds;
        }

        bool s1 = TryInt(LevelFile.FirstStarScore, out int first);
        bool s2 = TryInt(LevelFile.SecondStarScore, out int second);
        bool s3 = TryInt(LevelFile.ThirdStarScore, out int third);
        // A score below 1 also clears its flag, so it is not reported again by the comparisons.
        // For 500, 0, 900 there is one problem, about the second score. Equal scores are allowed.
        if (s1 && first < 1) { Problem(LevelFile.FirstStarScore, $"{first} must be 1 or more"); s1 = false; }
        if (s2 && second < 1) { Problem(LevelFile.SecondStarScore, $"{second} must be 1 or more"); s2 = false; }
        if (s3 && third < 1) { Problem(LevelFile.ThirdStarScore, $"{third} must be 1 or more"); s3 = false; }
        if (s1 && s2 && second < first) Problem(LevelFile.SecondStarScore, $"{second} is less than firstStarScore {first}");
        if (s2 && s3 && third < second) Problem(LevelFile.ThirdStarScore, $"{third} is less than secondStarScore {second}");
        profile.firstStarScore = first;
        profile.secondStarScore = second;
        profile.thirdStarScore = third;
    }

    /// <summary>The rows of a layer, or null when it is absent; a row of the wrong length comes back null.</summary>
    string[]? Rows(string name, bool required, out bool present)
    {
        // Callers tell two nulls apart by this flag: not present means the layer was left out,
        // while present with a null result means it was unusable and already reported.
        present = values.TryGetValue(name, out var e);
        if (!present)
        {
            if (required) Problem(name, "missing");
            return null;
        }
        if (e.ValueKind != JsonValueKind.Array)
        {
            Problem(name, $"must be an array of {profile.height} strings, one per row, not {Describe(e.ValueKind)}");
            return null;
        }
        int count = e.GetArrayLength();
        if (count != profile.height)
        {
            Problem(name, $"has {count} rows, but height is {profile.height}");
            return null;
        }
        // Entries start as null and are filled by good rows only. r advances past bad rows too, so
        // an index remains the row number in the file.
        var rows = new string[count];
        int r = 0;
        foreach (var row in e.EnumerateArray())
        {
            if (row.ValueKind != JsonValueKind.String)
                Problem(name, $"must be a string of {profile.width} characters, not {Describe(row.ValueKind)}", -1, r);
            else
            {
                // an element of the string kind reads as a string
                string s = row.GetString()!;
                if (s.Length != profile.width)
                    Problem(name, $"has {s.Length} characters, but width is {profile.width}", -1, r);
                else rows[r] = s;
            }
            r++;
        }
        return rows;
    }

    static string Show(char c) => c < ' ' || c == 127 ? $"\\u{(int)c:X4}" : "'" + c + "'";

    void ReadLayers()
    {
        if (!sizeOk)
        {
            // Without a size no row can be checked; the size problem already says why.
            if (!values.ContainsKey(LevelFile.Slots)) Problem(LevelFile.Slots, "missing");
            return;
        }
        int w = profile.width, h = profile.height;

        var slotRows = Rows(LevelFile.Slots, true, out _);
        // False as soon as one row had the wrong kind or length. The other rows are still examined
        // below, so one pass reports their marks as well.
        bool slotsOk = slotRows != null && Array.IndexOf(slotRows, null) < 0;
        if (slotRows != null)
        {
            var s = new bool[w, h];
            for (int r = 0; r < h; r++)
            {
                if (slotRows[r] == null) continue;
                for (int x = 0; x < w; x++)
                {
                    char c = slotRows[r][x];
                    if (c == LevelFile.Slot) s[x, r] = true;
                    else if (c != LevelFile.None)
                    {
                        Problem(LevelFile.Slots, $"{Show(c)} is not a slots mark: use # for a slot or . for a hole", x, r);
                        slotsOk = false;
                    }
                }
            }
            // The grid is published only when complete. A partly read one would make real slots
            // look like holes and raise false problems in the other layers.
            if (slotsOk) slots = s;
        }
        if (slots != null)
        {
            int count = 0, top = 0;
            for (int x = 0; x < w; x++)
            {
                // Row 0 is the top of the board. A board without slots gets just the first of the
                // two messages below.
                if (slots[x, 0]) top++;
                for (int r = 0; r < h; r++) if (slots[x, r]) count++;
            }
            if (count == 0) Problem(LevelFile.Slots, "the board has no slot at all");
            else if (top == 0) Problem(LevelFile.Slots, "the top row has no slot: new chips only appear in the top row, so nothing would refill the board", -1, 0);
        }

        // Has to follow slots, which tell where the holes are, and precede chips and bombs, which
        // are not allowed on block cells.
        blocks = ReadLayerCounts(LevelFile.Blocks, "block");
        chips = ReadChips();
        jelly = ReadLayerCounts(LevelFile.Jelly, "jelly");
        ReadBombs();
        ReadWalls(LevelFile.WallsV, LevelFile.WallRight, true);
        ReadWalls(LevelFile.WallsH, LevelFile.WallUnder, false);

        if (slots != null)
        {
            for (int x = 0; x < w; x++)
                for (int r = 0; r < h; r++)
                    profile.SetSlot(x, r, slots[x, r]);
        }
        // An absent jelly layer is all zeros and fails here, while an unreadable one is null and
        // has been reported already.
        if (targetOk && profile.target == FieldTarget.Jelly && jelly != null && slots != null)
        {
            bool any = false;
            for (int x = 0; x < w && !any; x++)
                for (int r = 0; r < h && !any; r++)
                    any = slots[x, r] && jelly[x, r] > 0;
            if (!any) Problem(LevelFile.Jelly, "a Jelly goal needs at least one jelly on a slot");
        }
        if (slots != null && blocks != null && chips != null) CheckStartingColours();
        // Runs after ReadWalls because it asks the profile which swaps a wall prevents.
        if (slots != null && blocks != null) CheckRoomForAMove();
    }

    /// <summary>
    /// Boards on which a level could never end: three colours on many slots, whose cascades go on
    /// for ever; too few chips for a shuffle to make three of a colour; and no room for a move, where
    /// the shuffle would look for ever. A move needs three cells that hold chips in a row or column,
    /// with a fourth beside one of them that can be swapped in (not across a wall).
    /// </summary>
    void CheckRoomForAMove()
    {
        if (slots == null) return;
        int w = profile.width, h = profile.height, cells = 0, slotCount = 0;
        for (int x = 0; x < w; x++)
            for (int r = 0; r < h; r++)
            {
                if (HoldsChip(x, r)) cells++;
                if (slots[x, r]) slotCount++;
            }
        // The key test avoids blaming chipCount in a file that lacks it, where the profile still
        // has its initial value. All slots count, those under blocks too: with three colours 48
        // pass and 49 are reported.
        if (values.ContainsKey(LevelFile.ChipCount) && profile.chipCount == LevelFile.MinColours && slotCount > LevelFile.MostSlotsForFewestColours)
            Problem(LevelFile.ChipCount, $"{LevelFile.MinColours} colours on {slotCount} slots: refills on so many keep making lines, and a cascade may never end; use more colours or at most {LevelFile.MostSlotsForFewestColours} slots");
        // the starting colours and the refills' need not be the same ones, so all six may be on the
        // board; with two chips or fewer of every colour no shuffle can ever give a line
        int least = 2 * LevelFile.MaxColours + 1;
        // Six colours can share 12 cells with two chips each, so the 13th is the first that forces
        // three of one colour. Returning here spares the author a second message about the same
        // small board.
        if (cells < least)
        {
            Problem(LevelFile.Slots, $"{cells} cells hold chips at the start, fewer than {least}: such a board may hold at most two chips of each colour, and then no shuffle can give it a move");
            return;
        }
        for (int x = 0; x < w; x++)
            for (int r = 0; r < h; r++)
                for (int d = 0; d < 2; d++)
                {
                    // d = 0 looks along the row and d = 1 down the column, with (x, r) as the left
                    // or top end of the three cells.
                    int dx = 1 - d, dr = d;
                    if (!HoldsChip(x, r) || !HoldsChip(x + dx, r + dr) || !HoldsChip(x + 2 * dx, r + 2 * dr)) continue;
                    // One possible swap is enough to accept the board, so the search ends with the
                    // first.
                    for (int i = 0; i < 3; i++)
                        if (CanSwapIn(x + i * dx, r + i * dr, x, r, dx, dr)) return;
                }
        Problem(LevelFile.Slots, "no swap on this board can ever make a line: a line needs three cells with chips in a row or column and a fourth beside one of them to swap in");
    }

    /// <summary>
    /// Coordinates off the board answer false, so callers need no edge checks. Starting chip codes
    /// are left out on purpose of the count: a slot marked '-' begins empty but gets filled.
    /// </summary>
    bool HoldsChip(int x, int r) => x >= 0 && r >= 0 && x < profile.width && r < profile.height && slots != null && blocks != null && slots[x, r] && blocks[x, r] == 0;

    /// <summary>Whether a chip beside the line's cell (cx, cr), off the line, can be swapped into it.</summary>
    bool CanSwapIn(int cx, int cr, int x, int r, int dx, int dr)
    {
        for (int k = 0; k < 4; k++)
        {
            // k runs through the right, left, lower and upper neighbour.
            int nx = cx + (k == 0 ? 1 : k == 1 ? -1 : 0), nr = cr + (k == 2 ? 1 : k == 3 ? -1 : 0);
            if (!HoldsChip(nx, nr)) continue;
            // Swapping two cells of the line with each other brings in no new chip, so neighbours
            // on the line do not count.
            bool onLine = dx == 1 ? nr == r && nx >= x && nx <= x + 2 : nx == x && nr >= r && nr <= r + 2;
            if (onLine) continue;
            // A wall is stored with the cell to its left or above it, hence the smaller
            // coordinate: between columns 3 and 4 it is asked for at column 3.
            bool walled = nr == cr ? profile.GetWallV(Math.Min(nx, cx), cr) : profile.GetWallH(cx, Math.Min(nr, cr));
            if (!walled) return true;
        }
        return false;
    }

    /// <summary>
    /// False when slots could not be read, so a fault there does not turn into hole problems in
    /// other layers. HasBlock does the same for blocks.
    /// </summary>
    bool IsHole(int x, int r) => slots != null && !slots[x, r];
    bool HasBlock(int x, int r) => blocks != null && blocks[x, r] > 0;

    /// <summary>
    /// Decodes blocks or jelly. An absent layer gives zeros, one bad cell or row makes the result
    /// null, and the profile is written only once the entire layer is good.
    /// </summary>
    int[,]? ReadLayerCounts(string name, string what)
    {
        int w = profile.width, h = profile.height;
        var layer = new int[w, h];
        var rows = Rows(name, false, out bool present);
        if (!present) return layer;
        if (rows == null) return null;
        bool ok = true;
        for (int r = 0; r < h; r++)
        {
            // Carries on after a bad row, so that the marks in the remaining rows are checked in
            // the same run.
            if (rows[r] == null) { ok = false; continue; }
            for (int x = 0; x < w; x++)
            {
                char c = rows[r][x];
                int n;
                if (c == LevelFile.None) n = 0;
                else if (c >= '0' && c <= '9') n = c - '0';
                else
                {
                    Problem(name, $"{Show(c)} is not a {name} mark: use . for none or a layer count 1-{BoardArt.MaxLayers}", x, r);
                    ok = false;
                    continue;
                }
                // Digits up to 9 are accepted as marks above so that one beyond the limit gets
                // this more exact message.
                if (n > BoardArt.MaxLayers)
                {
                    Problem(name, $"'{c}' is more than the {BoardArt.MaxLayers} layers the {what} pictures show", x, r);
                    ok = false;
                    continue;
                }
                if (n > 0 && IsHole(x, r))
                {
                    Problem(name, $"'{c}' puts {what} on a hole, where nothing is built", x, r);
                    ok = false;
                    continue;
                }
                layer[x, r] = n;
            }
        }
        if (!ok) return null;
        // The two layers share all rules but the setter; any name other than blocks writes jelly.
        var set = name == LevelFile.Blocks ? (Action<int, int, int>)profile.SetBlock : profile.SetJelly;
        for (int x = 0; x < w; x++)
            for (int r = 0; r < h; r++)
                set(x, r, layer[x, r]);
        return layer;
    }

    int[,]? ReadChips()
    {
        int w = profile.width, h = profile.height;
        // Zeros mean a random colour, so a file without a chips layer starts with random chips.
        var layer = new int[w, h];
        var rows = Rows(LevelFile.Chips, false, out bool present);
        if (!present) return layer;
        if (rows == null) return null;
        bool ok = true;
        for (int r = 0; r < h; r++)
        {
            if (rows[r] == null) { ok = false; continue; }
            for (int x = 0; x < w; x++)
            {
                char c = rows[r][x];
                int code;
                if (c == LevelFile.NoChip || c == LevelFile.NoChipAlt) code = -1;
                else if (c >= '0' && c <= '6') code = c - '0';
                else if (c == LevelFile.None)
                {
                    // The hole mark must agree with slots. With slots unreadable there is nothing
                    // to compare, and the mark passes.
                    if (slots != null && slots[x, r])
                    {
                        Problem(LevelFile.Chips, "'.' marks a hole, but slots has a slot here (use - for a slot that starts empty)", x, r);
                        ok = false;
                    }
                    layer[x, r] = -1;
                    continue;
                }
                else
                {
                    Problem(LevelFile.Chips, c >= '7' && c <= '9'
                        ? $"'{c}' is not a chip code: colour groups run from 1 to 6"
                        : $"{Show(c)} is not a chips mark: use 0 (random colour), 1-6 (a fixed colour group), - (no chip) or . (hole)", x, r);
                    ok = false;
                    continue;
                }
                // Applies to fixed groups only: 0 and '-' may stand on a hole or a block, since
                // they ask for no particular colour there.
                if (code > 0 && IsHole(x, r))
                {
                    Problem(LevelFile.Chips, $"'{c}' fixes the colour of a chip on a hole", x, r);
                    ok = false;
                    continue;
                }
                if (code > 0 && HasBlock(x, r))
                {
                    Problem(LevelFile.Chips, $"'{c}' fixes the colour of a chip on a block cell, which never gets a starting chip", x, r);
                    ok = false;
                    continue;
                }
                layer[x, r] = code;
            }
        }
        if (!ok) return null;
        for (int x = 0; x < w; x++)
            for (int r = 0; r < h; r++)
                profile.SetChip(x, r, layer[x, r]);
        return layer;
    }

    void ReadBombs()
    {
        int w = profile.width, h = profile.height;
        var rows = Rows(LevelFile.Bombs, false, out _);
        // Absent and unusable rows need no distinction here, as no decoded bomb layer is kept;
        // good marks go straight into the profile even when others are bad.
        if (rows == null) return;
        for (int r = 0; r < h; r++)
        {
            if (rows[r] == null) continue;
            for (int x = 0; x < w; x++)
            {
                char c = rows[r][x];
                if (c == LevelFile.None || c == '0') continue;
                if (c < '1' || c > '3')
                {
                    Problem(LevelFile.Bombs, $"{Show(c)} is not a bomb code: use . for none, 1 cross bomb, 2 simple bomb, 3 colour bomb", x, r);
                    continue;
                }
                // The digits 1 to 3 are the profile's own bomb codes, so the last branch stores
                // the digit's value unchanged.
                if (IsHole(x, r)) Problem(LevelFile.Bombs, $"'{c}' puts a bomb on a hole", x, r);
                else if (HasBlock(x, r)) Problem(LevelFile.Bombs, $"'{c}' puts a bomb on a block cell, which holds no chip", x, r);
                else profile.SetPowerup(x, r, c - '0');
            }
        }
    }

    void ReadWalls(string name, char mark, bool vertical)
    {
        int w = profile.width, h = profile.height;
        var rows = Rows(name, false, out _);
        if (rows == null) return;
        for (int r = 0; r < h; r++)
        {
            if (rows[r] == null) continue;
            for (int x = 0; x < w; x++)
            {
                char c = rows[r][x];
                if (c == LevelFile.None) continue;
                if (c != mark)
                {
                    Problem(name, $"{Show(c)} is not a {name} mark: use {mark} for a wall {(vertical ? "on the right of" : "under")} the cell or . for none", x, r);
                    continue;
                }
                // The cell on the far side of the wall: one to the right for wallsV, one below for
                // wallsH.
                int ax = vertical ? x + 1 : x, ar = vertical ? r : r + 1;
                // The edge tests must come before the hole test on the far cell. For the last
                // column of a board 9 wide, ax is 9, and looking that up would run outside the
                // slots array.
                if (vertical && x == w - 1) Problem(name, "a wall on the right of the last column has nothing across it", x, r);
                else if (!vertical && r == h - 1) Problem(name, "a wall under the bottom row has nothing across it", x, r);
                else if (IsHole(x, r)) Problem(name, "a wall on a hole cuts nothing", x, r);
                else if (IsHole(ax, ar)) Problem(name, $"the cell {(vertical ? "to the right" : "below")} is a hole, so this wall cuts nothing", x, r);
                else if (vertical) profile.SetWallV(x, r, true);
                else profile.SetWallH(x, r, true);
            }
        }
    }

    /// <summary>
    /// Catches starting boards the colour rule cannot honour: a random cell fenced by fixed groups
    /// that use up every colour, and a fixed group that forms a line on its own.
    /// </summary>
    void CheckStartingColours()
    {
        int w = profile.width, h = profile.height, colours = profile.chipCount;
        for (int x = 0; x < w; x++)
            for (int r = 0; r < h; r++)
            {
                // Code is 0 just for a random chip; fixed, blocked, empty and missing cells are
                // passed over.
                if (Code(x, r) != 0) continue;
                int mask = 0;
                mask |= GroupBit(x - 1, r, colours) | GroupBit(x + 1, r, colours) | GroupBit(x, r - 1, colours) | GroupBit(x, r + 1, colours);
                // One bit per colour. With 3 colours the full mask is 7, and neighbours of groups
                // 1, 2, 3 and 1 give 1 | 2 | 4 | 1 = 7. Four neighbours set at most four bits, so
                // five or six colours cannot trigger this.
                if (mask == (1 << colours) - 1)
                    Problem(LevelFile.Chips, $"this random chip touches fixed groups of all {colours} colours, so no colour is left for it", x, r);
            }

        for (int r = 0; r < h; r++)
            for (int x = 0; x < w; x++)
            {
                int k = Code(x, r);
                if (k <= 0) continue;
                // Requiring a different cell before the run reports it once, at its first cell:
                // group 2 in columns 1 to 4 is named at column 1 and not again at 2.
                if (x + 2 < w && Code(x + 1, r) == k && Code(x + 2, r) == k && (x == 0 || Code(x - 1, r) != k))
                    Problem(LevelFile.Chips, $"group {k} makes a ready line across this row at the start", x, r);
                if (r + 2 < h && Code(x, r + 1) == k && Code(x, r + 2) == k && (r == 0 || Code(x, r - 1) != k))
                    Problem(LevelFile.Chips, $"group {k} makes a ready line down this column at the start", x, r);
            }
    }

    /// <summary>The chip code a cell starts with: -1 where no chip is made (hole, block, empty start).</summary>
    int Code(int x, int r)
    {
        // Off-board cells answer -1, which lets the colour check ask for all four neighbours of an
        // edge cell.
        if (x < 0 || r < 0 || x >= profile.width || r >= profile.height) return -1;
        if (slots == null || blocks == null || chips == null || !slots[x, r] || blocks[x, r] > 0) return -1;
        return chips[x, r];
    }

    int GroupBit(int x, int r, int colours)
    {
        int k = Code(x, r);
        // Group 3 gives bit value 4. A group above the level's colour count gives 0, since it
        // takes none of the colours that a random chip may get.
        return k >= 1 && k <= colours ? 1 << (k - 1) : 0;
    }
}
