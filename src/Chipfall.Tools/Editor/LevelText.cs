using System.Globalization;
using System.Text;
using System.Text.Json;
using Chipfall.Board;
using Chipfall.Content;

namespace Chipfall.Editor;

/// <summary>
/// Level text to a <see cref="LevelState"/> and back, in the shipped files' layout: the comment
/// first, one property a line in a fixed order, one row a line, trailing commas. The checker is
/// the game's (<see cref="LevelLoader"/>); reading here is lenient, so a broken file still opens
/// to be mended, and a mark the model cannot hold is noted and read as its layer's default.
/// </summary>
public static class LevelText
{
    static readonly JsonDocumentOptions options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 8 };

    /// <summary>The layers in the order the shipped files write them, with their property names.</summary>
    public static readonly (EditLayer layer, string name)[] Layers =
    {
        (EditLayer.Slots, LevelFile.Slots), (EditLayer.Chips, LevelFile.Chips), (EditLayer.Jelly, LevelFile.Jelly),
        (EditLayer.Blocks, LevelFile.Blocks), (EditLayer.Bombs, LevelFile.Bombs), (EditLayer.WallsV, LevelFile.WallsV),
        (EditLayer.WallsH, LevelFile.WallsH),
    };

    /// <summary>What reading level text gave: a state, the layers the text had, and what could not be kept.</summary>
    public sealed record Reading(LevelState? State, IReadOnlySet<EditLayer> Present, IReadOnlyList<string> Notes, string? Failure);

    /// <summary>Reads level text; <see cref="Reading.Failure"/> says why when it is not a level object at all.</summary>
    public static Reading Read(string text)
    {
        var notes = new List<string>();
        var present = new HashSet<EditLayer>();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, options); }
        catch (JsonException e) { return new Reading(null, present, notes, $"not readable JSON (line {(e.LineNumber ?? 0) + 1}): {LevelFileProblem.OneLine(e.Message, 120)}"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return new Reading(null, present, notes, "a level is a JSON object { ... }");
            var rows = new Dictionary<EditLayer, List<string?>>();
            foreach (var (layer, name) in Layers)
                if (root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Array)
                {
                    present.Add(layer);
                    var list = new List<string?>();
                    foreach (var row in e.EnumerateArray())
                    {
                        string? s = null;
                        if (row.ValueKind == JsonValueKind.String)
                            try { s = row.GetString(); }
                            catch (InvalidOperationException) { }
                        list.Add(s);
                    }
                    rows[layer] = list;
                }
            int width = Int(root, LevelFile.Width, 0), height = Int(root, LevelFile.Height, 0);
            // a size the board cannot have is taken from the rows, else cut to the largest board
            if (width < 1 || width > LevelState.MaxSize)
            {
                int w = rows.TryGetValue(EditLayer.Slots, out var sr) && sr.Count > 0 ? sr.Max(s => s?.Length ?? 0) : 9;
                notes.Add($"width {width} cannot be edited; read as {Math.Clamp(w, 1, LevelState.MaxSize)}");
                width = Math.Clamp(w, 1, LevelState.MaxSize);
            }
            if (height < 1 || height > LevelState.MaxSize)
            {
                int h = rows.TryGetValue(EditLayer.Slots, out var sr) && sr.Count > 0 ? sr.Count : 9;
                notes.Add($"height {height} cannot be edited; read as {Math.Clamp(h, 1, LevelState.MaxSize)}");
                height = Math.Clamp(h, 1, LevelState.MaxSize);
            }
            var state = new LevelState(width, height);
            var d = new LevelSettings();
            int Number(string name, int fallback)
            {
                if (root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v)) return v;
                notes.Add(e.ValueKind == JsonValueKind.Undefined ? $"{name} is missing: read as {fallback}" : $"{name} {LevelFileProblem.OneLine(e.GetRawText(), 30)} is not a whole number: read as {fallback}");
                return fallback;
            }
            state.Settings = new LevelSettings
            {
                LevelID = Number(LevelFile.LevelID, d.LevelID),
                Target = Goal(root, notes),
                ChipCount = Number(LevelFile.ChipCount, d.ChipCount),
                MoveCount = Number(LevelFile.MoveCount, d.MoveCount),
                Duraction = Number(LevelFile.Duraction, d.Duraction),
                FirstStarScore = Number(LevelFile.FirstStarScore, d.FirstStarScore),
                SecondStarScore = Number(LevelFile.SecondStarScore, d.SecondStarScore),
                ThirdStarScore = Number(LevelFile.ThirdStarScore, d.ThirdStarScore),
                Comment = HeadComment(text),
            };
            foreach (var (layer, name) in Layers)
            {
                if (!rows.TryGetValue(layer, out var list)) continue;
                if (list.Count != height) notes.Add($"{name} has {list.Count} rows, not {height}: {(list.Count < height ? "the missing ones" : "the ones past the board")} {(list.Count < height ? "read as " + (layer == EditLayer.Slots ? "holes" : "none") : "left out")}");
                for (int r = 0; r < height; r++)
                {
                    string? row = r < list.Count ? list[r] : null;
                    if (row != null && row.Length != width)
                        notes.Add($"{name} row {r + 1} has {row.Length} marks, not {width}: {(row.Length < width ? "the missing ones read as " + (layer == EditLayer.Slots ? "holes" : "none") : "the ones past the board left out")}");
                    else if (row == null && r < list.Count) notes.Add($"{name} row {r + 1} is not a string: read as {(layer == EditLayer.Slots ? "holes" : "none")}");
                    for (int x = 0; x < width; x++)
                    {
                        char c = row != null && x < row.Length ? row[x] : LevelFile.None;
                        if (!Decode(layer, c, out int v))
                        {
                            notes.Add($"{name} row {r + 1} col {x + 1}: {Shown(c)} read as {(layer == EditLayer.Slots ? "a slot" : "none")}");
                            v = PaletteItem.Default(layer);
                        }
                        state.Set(layer, x, r, v);
                    }
                }
            }
            return new Reading(state, present, notes, null);
        }
    }

    static string Shown(char c) => c < ' ' || c > '~' ? $"U+{(int)c:X4}" : $"'{c}'";

    static int Int(JsonElement root, string name, int fallback) =>
        root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? v : fallback;

    static FieldTarget Goal(JsonElement root, List<string> notes)
    {
        if (!root.TryGetProperty(LevelFile.Target, out var e)) return FieldTarget.Score;
        string? s = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        if (Enum.TryParse<FieldTarget>(s, false, out var goal) && Enum.IsDefined(goal) && s == goal.ToString()) return goal;
        notes.Add($"target {LevelFileProblem.OneLine(e.GetRawText(), 30)} read as Score");
        return FieldTarget.Score;
    }

    /// <summary>A file mark to a layer value; false for a mark the model does not hold.</summary>
    public static bool Decode(EditLayer layer, char c, out int value)
    {
        value = PaletteItem.Default(layer);
        switch (layer)
        {
            case EditLayer.Slots:
                if (c == LevelFile.Slot) { value = 1; return true; }
                if (c == LevelFile.None) { value = 0; return true; }
                return false;
            case EditLayer.Chips:
                // '.' is a hole's mark, and none on a hole is what '-' says there; on a slot the checker names it
                if (c == LevelFile.NoChip || c == LevelFile.NoChipAlt || c == LevelFile.None) { value = -1; return true; }
                if (c >= '0' && c <= '6') { value = c - '0'; return true; }
                return false;
            case EditLayer.WallsV:
            case EditLayer.WallsH:
                if (c == LevelFile.None) { value = 0; return true; }
                if (c == (layer == EditLayer.WallsV ? LevelFile.WallRight : LevelFile.WallUnder)) { value = 1; return true; }
                return false;
            default:
                // counts keep every digit, so the checker names the one past the pictures
                if (c == LevelFile.None) { value = 0; return true; }
                if (c >= '0' && c <= '9') { value = c - '0'; return true; }
                return false;
        }
    }

    /// <summary>A layer value as its file mark.</summary>
    public static char Encode(EditLayer layer, int value, bool slot) => layer switch
    {
        EditLayer.Slots => value == 1 ? LevelFile.Slot : LevelFile.None,
        EditLayer.Chips => value < 0 ? (slot ? LevelFile.NoChip : LevelFile.None) : (char)('0' + value),
        EditLayer.WallsV => value == 1 ? LevelFile.WallRight : LevelFile.None,
        EditLayer.WallsH => value == 1 ? LevelFile.WallUnder : LevelFile.None,
        _ => value == 0 ? LevelFile.None : (char)('0' + value),
    };

    /// <summary>
    /// The comment at the head of the text: every <c>//</c> line and <c>/* */</c> block before the
    /// first property, their marks and one space after them taken off, one line per line.
    /// </summary>
    public static string HeadComment(string text)
    {
        var lines = new List<string>();
        int i = 0, n = text.Length;
        if (i < n && text[i] == '\uFEFF') i++;
        bool brace = false;
        while (i < n)
        {
            char c = text[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (c == '{' && !brace) { brace = true; i++; continue; }
            if (c == '/' && i + 1 < n && text[i + 1] == '/')
            {
                int end = text.IndexOf('\n', i);
                if (end < 0) end = n;
                string line = text[(i + 2)..end].TrimEnd('\r');
                lines.Add(line.StartsWith(' ') ? line[1..] : line);
                i = end;
                continue;
            }
            if (c == '/' && i + 1 < n && text[i + 1] == '*')
            {
                int end = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                if (end < 0) end = n;
                foreach (var raw in text[(i + 2)..end].Split('\n'))
                {
                    string line = raw.TrimEnd('\r').Trim();
                    if (line.StartsWith('*')) line = line[1..].TrimStart();
                    lines.Add(line);
                }
                // the lines of a block's marks alone say nothing
                while (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
                i = Math.Min(n, end + 2);
                continue;
            }
            break;
        }
        return string.Join("\n", lines);
    }

    /// <summary>
    /// The level's text in the shipped layout. A layer is written when it holds anything but its
    /// default, or when the file it came from had it and it is still as it was there
    /// (<paramref name="original"/>, <paramref name="present"/>); so an edit leaves the rest as the author laid it out.
    /// </summary>
    public static string Write(LevelState state, LevelState? original = null, IReadOnlySet<EditLayer>? present = null)
    {
        var ci = CultureInfo.InvariantCulture;
        var s = state.Settings;
        var b = new StringBuilder(2048);
        b.Append("{\n");
        if (s.Comment.Length > 0)
            foreach (var raw in s.Comment.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n'))
            {
                b.Append(raw.Length == 0 ? "  //\n" : "  // " + raw + "\n");
            }
        void Number(string name, int v) => b.Append("  \"").Append(name).Append("\": ").Append(v.ToString(ci)).Append(",\n");
        Number(LevelFile.LevelID, s.LevelID);
        b.Append("  \"").Append(LevelFile.Target).Append("\": \"").Append(s.Target.ToString()).Append("\",\n");
        Number(LevelFile.Width, state.Width);
        Number(LevelFile.Height, state.Height);
        Number(LevelFile.ChipCount, s.ChipCount);
        Number(LevelFile.MoveCount, s.MoveCount);
        Number(LevelFile.Duraction, s.Duraction);
        Number(LevelFile.FirstStarScore, s.FirstStarScore);
        Number(LevelFile.SecondStarScore, s.SecondStarScore);
        Number(LevelFile.ThirdStarScore, s.ThirdStarScore);
        foreach (var (layer, name) in Layers)
        {
            bool kept = original != null && present != null && present.Contains(layer) && state.SameLayer(original, layer);
            if (layer != EditLayer.Slots && !kept && state.IsDefault(layer)) continue;
            b.Append("  \"").Append(name).Append("\": [\n");
            for (int r = 0; r < state.Height; r++)
            {
                b.Append("    \"");
                for (int x = 0; x < state.Width; x++) b.Append(Encode(layer, state.Get(layer, x, r), state.IsSlot(x, r)));
                b.Append("\",\n");
            }
            b.Append("  ],\n");
        }
        b.Append("}\n");
        return b.ToString();
    }
}
