// not yet annotated for nulls: its types read as oblivious until it is
#nullable disable
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Chipfall.Tests.Fuzz;

/// <summary>
/// Damage that keeps to the shape of JSON, so it gets past the parser to the code that reads the
/// values: wrong types, numbers at and past every bound, very long strings, deep nesting, fields
/// dropped, doubled or unknown, layer rows changed, and boards of odd sizes.
/// </summary>
public sealed class JsonMutator
{
    readonly Mutator m;

    public JsonMutator(Mutator m) { this.m = m; }

    /// <summary>
    /// Comments and trailing commas are let through on reading but do not survive the rewrite. The
    /// depth is far above the default of 64, so deeply nested input can be edited too.
    /// </summary>
    static readonly JsonDocumentOptions readOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 4096 };

    /// <summary>
    /// Kept as text and spliced in unparsed, so the spelling reaches the reader: 1E2, -0 and 12.0
    /// arrive as written here.
    /// </summary>
    static readonly string[] rawNumbers =
    {
        "0", "-1", "1", "2", "3", "6", "7", "11", "12", "13", "59", "60", "999", "1000", "5999", "6000", "2147483647", "2147483648", "-2147483648",
        "-2147483649", "4294967296", "1e400", "-1e400", "1e-400", "-0", "0.5", "1.0", "12.0", "1E2", "3e0", "99999999999999999999999999",
    };

    /// <summary>
    /// The last two are six plain characters starting with a backslash, not the characters they
    /// name. Callers that take [0] get just that backslash, and rely on no mark being empty.
    /// </summary>
    static readonly string[] marks = { ".", "#", "0", "1", "2", "3", "4", "6", "7", "9", "-", "x", "|", "_", "a", " ", "\u00e9", "\\u0000", "\\ud800" };

    /// <summary>The JSON text after one to a few structural edits; the text itself when it does not parse.</summary>
    public string Mutate(string json)
    {
        JsonNode root;
        try { root = JsonNode.Parse(json, documentOptions: readOptions); }
        catch (JsonException) { return json; }
        // The text "null" parses without error to a null node, which leaves nothing to edit.
        if (root == null) return json;
        // One edit in most cases, at most four: the extra draw is 0 to 3.
        int edits = 1 + (m.Chance(25) ? m.Next(4) : 0);
        var raw = new List<(string key, string text)>();
        try
        {
            // A null from Edit means the tree was changed in place, or not at all, so the root is
            // kept. This also keeps the root when the wrong value drawn for it is null.
            for (int e = 0; e < edits; e++) root = Edit(root, raw) ?? root;
        }
        // a doubled key or a lone surrogate in a name, read lazily by the node
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return json; }

        string text = root.ToJsonString(new JsonSerializerOptions { MaxDepth = 4096, WriteIndented = m.Chance(50), Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        // what a node cannot hold (a bare NaN, 1e400 as written, a doubled key) goes in as text
        foreach (var (key, value) in raw) text = Splice(text, key, value);
        return text;
    }

    /// <summary>
    /// Returns the new root only when the root itself was replaced. Cases 1 to 4 work on the fields
    /// of a root object and do nothing for another kind of root.
    /// </summary>
    JsonNode Edit(JsonNode root, List<(string, string)> raw)
    {
        var all = new List<JsonNode>();
        Collect(root, all);
        // named fields hold the bounds; the many items of long arrays would drown them
        var named = new List<JsonNode>();
        foreach (var n in all) if (n.Parent is JsonObject) named.Add(n);
        // The root has no parent, so it is never in named and can be hit only by the pick from
        // all. That list always holds at least the root.
        var node = named.Count > 0 && m.Chance(60) ? m.Pick(named) : m.Pick(all);
        switch (m.Next(12))
        {
            case 0: return Replace(root, node, WrongValue());
            case 1:
            {
                if (root is not JsonObject o || o.Count == 0) return null;
                var names = new List<string>();
                foreach (var kv in o) names.Add(kv.Key);
                o.Remove(m.Pick(names));
                return null;
            }
            case 2:
            {
                if (root is not JsonObject o || o.Count == 0) return null;
                var names = new List<string>();
                foreach (var kv in o) names.Add(kv.Key);
                // the same key twice, as text: a node cannot hold it
                string name = m.Pick(names);
                // The original field stays in the tree, so after splicing the new pair stands
                // before it: a width of 9 may become "width": 13, ..., "width": 9.
                raw.Add((name, "\"" + name + "\": " + (m.Chance(50) ? m.Pick(rawNumbers) : "\"Score\"")));
                return null;
            }
            case 3:
            {
                if (root is not JsonObject o) return null;
                // Set through the indexer, so drawing the same name twice overwrites the field
                // instead of throwing.
                o["unknown" + m.Next(3)] = 1;
                return null;
            }
            case 4:
            {
                // a value only text can hold (1e400 as written, 2147483648), in place of the one there
                if (root is not JsonObject o || o.Count == 0) return null;
                var names = new List<string>();
                foreach (var kv in o) names.Add(kv.Key);
                string name = m.Pick(names);
                // Removed first, so that the spliced pair is the one place where this name stands
                // in the root object, unless another edit doubles it.
                o.Remove(name);
                raw.Add((name, "\"" + name + "\": " + m.Pick(rawNumbers)));
                return null;
            }
            case 5: return Replace(root, node, JsonValue.Create(new string(m.Chance(50) ? '#' : 'a', m.Chance(50) ? 100_000 : 13)));
            // Usually 2 to 13 levels, otherwise 300 to 2299, to reach depth limits in the reader.
            case 6: return Replace(root, node, Nested(m.Chance(80) ? 2 + m.Next(12) : 300 + m.Next(2000)));
            case 7: return EditRow(all);
            case 8: return EditRows(all);
            case 9: return ResizeBoard(root);
            case 10:
            {
                // a value moved from one place to another
                var other = m.Pick(all);
                // The source stays where it is: a node can have only one parent, so a clone goes
                // in. The clone also lets a node be replaced by a copy of its own ancestor without
                // making a cycle.
                if (other == root || other == node) return null;
                return Replace(root, node, other.DeepClone());
            }
            default: return Replace(root, node, JsonValue.Create(NumberNear(node)));
        }
    }

    /// <summary>
    /// Lists a node before its children and leaves out JSON nulls, so a null field is never picked
    /// as a target. Enumerating an object is also where a doubled key in the input can throw, which
    /// Mutate catches.
    /// </summary>
    static void Collect(JsonNode n, List<JsonNode> all)
    {
        if (n == null) return;
        all.Add(n);
        if (n is JsonObject o) foreach (var kv in o) Collect(kv.Value, all);
        else if (n is JsonArray a) foreach (var x in a) Collect(x, all);
    }

    static JsonNode Replace(JsonNode root, JsonNode node, JsonNode with)
    {
        if (node == root) return with;
        var parent = node.Parent;
        if (parent is JsonObject o)
        {
            string key = null;
            // The node is matched by reference, as siblings may hold equal values. The key is only
            // noted here and set after the loop, because changing the object while enumerating it
            // would throw.
            foreach (var kv in o) if (ReferenceEquals(kv.Value, node)) { key = kv.Key; break; }
            if (key != null) o[key] = with;
        }
        else if (parent is JsonArray a)
        {
            int i = a.IndexOf(node);
            if (i >= 0) a[i] = with;
        }
        return null;
    }

    JsonNode WrongValue() => m.Next(9) switch
    {
        0 => JsonValue.Create("Score"),
        1 => JsonValue.Create(""),
        2 => JsonValue.Create(true),
        3 => null,
        4 => new JsonArray(),
        5 => new JsonObject(),
        6 => JsonValue.Create(m.Pick(marks)),
        7 => JsonValue.Create(1.5),
        _ => JsonValue.Create(m.Chance(50) ? long.MaxValue : long.MinValue),
    };

    /// <summary>
    /// A node that does not read as a long counts as 0. For 12 the first four cases give 13, 11,
    /// -12 and 12000; the fifth gives 2147483646 to 2147483648, with the cast keeping the sum in
    /// long; the last gives -5 to 14.
    /// </summary>
    long NumberNear(JsonNode node)
    {
        long v = node is JsonValue jv && jv.TryGetValue(out long l) ? l : 0;
        return m.Next(6) switch
        {
            0 => v + 1,
            1 => v - 1,
            2 => -v,
            3 => v * 1000,
            4 => int.MaxValue + (long)m.Next(3) - 1,
            _ => m.Next(20) - 5,
        };
    }

    /// <summary>
    /// Wraps from the inside out: depth 2 gives [[1]].
    /// </summary>
    static JsonNode Nested(int depth)
    {
        JsonNode n = JsonValue.Create(1);
        for (int i = 0; i < depth; i++) n = new JsonArray(n);
        return n;
    }

    JsonNode EditRow(List<JsonNode> all)
    {
        var rows = Strings(all);
        if (rows.Count == 0) return null;
        var row = m.Pick(rows);
        string s = row.GetValue<string>();
        var sb = new StringBuilder(s);
        // An empty row cannot lose or swap a character, so the guards send cases 0 and 2 to the
        // default, which makes it one character long. For other rows the default keeps the length
        // and repeats one character. A six-character mark makes a row longer than its neighbours.
        switch (m.Next(4))
        {
            case 0 when sb.Length > 0: sb.Remove(m.Next(sb.Length), 1); break;
            case 1: sb.Insert(m.Next(sb.Length + 1), m.Pick(marks)); break;
            case 2 when sb.Length > 0: { int i = m.Next(sb.Length); sb.Remove(i, 1).Insert(i, m.Pick(marks)); break; }
            default: sb.Clear().Append(m.Pick(marks)[0], Math.Max(1, s.Length)); break;
        }
        // No root is needed: Strings returns only items of arrays, so the row has a parent and is
        // never the root.
        Replace(null, row, JsonValue.Create(sb.ToString()));
        return null;
    }

    /// <summary>
    /// Takes strings that sit directly in an array, as layer rows do; a string that is the value of
    /// a named field is left out.
    /// </summary>
    static List<JsonNode> Strings(List<JsonNode> all)
    {
        var rows = new List<JsonNode>();
        foreach (var n in all)
            if (n is JsonValue v && v.GetValueKind() == JsonValueKind.String && n.Parent is JsonArray) rows.Add(n);
        return rows;
    }

    JsonNode EditRows(List<JsonNode> all)
    {
        var arrays = new List<JsonArray>();
        foreach (var n in all) if (n is JsonArray a && a.Count > 0) arrays.Add(a);
        if (arrays.Count == 0) return null;
        var arr = m.Pick(arrays);
        switch (m.Next(4))
        {
            case 0: arr.RemoveAt(m.Next(arr.Count)); break;
            case 1: arr.Insert(m.Next(arr.Count + 1), arr[m.Next(arr.Count)]?.DeepClone()); break;
            case 2: arr.Clear(); break;
            default:
            {
                // Both items are cloned because an attached node cannot be assigned to a second
                // place. When i equals j the content stays the same.
                int i = m.Next(arr.Count), j = m.Next(arr.Count);
                var a = arr[i]?.DeepClone();
                arr[i] = arr[j]?.DeepClone();
                arr[j] = a;
                break;
            }
        }
        return null;
    }

    /// <summary>A level's board made another size, its layers filled to fit: 0 × 0, 13 × 13, all holes or all slots.</summary>
    JsonNode ResizeBoard(JsonNode root)
    {
        if (root is not JsonObject o || !o.ContainsKey("width")) return null;
        // 1 and 12 are listed twice, so each is drawn twice as often as the other sizes.
        int[] sizes = { 0, 1, 2, 3, 12, 13, 1, 12 };
        int w = m.Pick(sizes), h = m.Chance(50) ? w : m.Pick(sizes);
        o["width"] = w;
        o["height"] = h;
        // '\0' marks a mixed board, drawn half the time, where each slot is decided on its own;
        // the other two values fill the whole layer.
        char slot = m.Next(4) switch { 0 => '.', 1 => '#', _ => '\0' };
        foreach (var name in new[] { "slots", "chips", "jelly", "blocks", "bombs", "wallsV", "wallsH" })
        {
            // Layers already there, and slots, are always rebuilt to the new size; an absent layer
            // is usually left absent.
            if (!o.ContainsKey(name) && name != "slots" && m.Chance(70)) continue;
            var rows = new JsonArray();
            // Height 0 gives an empty array, while width 0 with a height of 3 gives three empty
            // strings.
            for (int r = 0; r < h; r++)
            {
                var sb = new StringBuilder();
                for (int x = 0; x < w; x++)
                {
                    char c = name switch
                    {
                        "slots" => slot != '\0' ? slot : m.Chance(80) ? '#' : '.',
                        "chips" => m.Chance(80) ? '0' : m.Pick(marks)[0],
                        "wallsV" => m.Chance(10) ? '|' : '.',
                        "wallsH" => m.Chance(10) ? '_' : '.',
                        _ => m.Chance(80) ? '.' : (char)('0' + m.Next(5)),
                    };
                    sb.Append(c);
                }
                rows.Add(sb.ToString());
            }
            o[name] = rows;
        }
        return null;
    }

    /// <summary>Puts a "key": value pair in as text right after the object's opening brace (a doubled key when the key is there already).</summary>
    static string Splice(string text, string key, string pair)
    {
        if (pair == null) return text;
        // The first brace opens the root object when the root is one. If a later edit made the
        // root an array, the pair lands in whatever follows the first brace, and without a brace
        // it is dropped. Of several pairs, the last one queued ends up first.
        int brace = text.IndexOf('{');
        if (brace < 0) return text;
        return text.Substring(0, brace + 1) + pair + "," + text.Substring(brace + 1);
    }
}
