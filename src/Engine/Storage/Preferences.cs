using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Chipfall.Engine.Storage;

/// <summary>
/// Integers by string key, 0 when unset, kept in one file of an <see cref="AtomicFileStore"/>
/// (or only in memory without one). A change marks the set dirty; the host saves it after the
/// frame in which it changed and on shutdown, so a crash loses at most that frame.
/// </summary>
public sealed class Preferences
{
    public const string DefaultFileName = "prefs";

    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    readonly AtomicFileStore? store;
    readonly string fileName;
    bool dirty;
    // after a failed save, wait for the next change (or an explicit Save) instead of retrying every frame
    bool holdUntilChange;

    /// <summary>Preferences kept in memory only.</summary>
    public Preferences() : this(null) { }

    public Preferences(AtomicFileStore? store, string fileName = DefaultFileName)
    {
        this.store = store;
        this.fileName = fileName ?? DefaultFileName;
        if (store != null) Open(store);
    }

    /// <summary>Reads the kept values and tells the store's notices when any were restored or lost.</summary>
    void Open(AtomicFileStore store)
    {
        string? body = store.Read(fileName, out var source, out string? keptAs);
        int bad = Load(body);
        if (bad > 0)
        {
            string read = source == StoreSource.Backup ? store.BackupPathOf(fileName) : store.PathOf(fileName);
            Log.Warning($"Preferences: skipped {bad} unreadable line(s) in {read}");
            // the next save leaves those lines out, so they are kept elsewhere first
            if (source != StoreSource.Salvaged) keptAs = store.KeepCopy(read, $"{bad} line(s) could not be read") ?? keptAs;
        }
        var kind = source switch
        {
            StoreSource.Salvaged => values.Count > 0 ? StoreNoticeKind.PartlyLost : StoreNoticeKind.Lost,
            _ when bad > 0 => StoreNoticeKind.PartlyLost,
            StoreSource.Backup => StoreNoticeKind.Restored,
            _ => (StoreNoticeKind?)null,
        };
        if (kind == null) return;
        store.Report(new StoreNotice(fileName, kind.Value, keptAs));
        // what was restored lives only in memory now (the damaged file was set aside): written at
        // once, so the next run reads it whole; a damaged copy that could not be moved stays untouched
        if (keptAs != store.PathOf(fileName))
        {
            dirty = true;
            Save();
        }
    }

    public bool IsPersistent => store != null;
    public bool IsDirty => dirty;
    public int Count => values.Count;
    public AtomicFileStore? Store => store;

    public int GetInt(string key, int defaultValue = 0) =>
        key != null && values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (key == null) { Log.Error("Preferences.SetInt needs a key"); return; }
        if (values.TryGetValue(key, out int old) && old == value) return;
        values[key] = value;
        MarkDirty();
    }

    public bool HasKey(string key) => key != null && values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (key != null && values.Remove(key)) MarkDirty();
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        MarkDirty();
    }

    void MarkDirty() { dirty = true; holdUntilChange = false; }

    /// <summary>Writes pending changes now. False when the disk refused them (the store logged why); they stay pending.</summary>
    public bool Save()
    {
        if (!dirty) return true;
        if (store == null) { dirty = false; return true; }
        if (store.Write(fileName, Serialize()))
        {
            dirty = false;
            holdUntilChange = false;
            return true;
        }
        holdUntilChange = true;
        return false;
    }

    /// <summary>The host's after-frame hook.</summary>
    internal void EndFrame()
    {
        if (dirty && !holdUntilChange) Save();
        if (store == null) return;
        // the store tries refused saves again (this file's and the other kept files')
        store.Tick();
        if (dirty && holdUntilChange && !store.IsRefused(fileName)) { dirty = false; holdUntilChange = false; }
    }

    // ---- file body: one "key<TAB>value" line per entry, keys escaped, sorted ----------------

    string Serialize()
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        var sb = new StringBuilder();
        foreach (var k in keys)
        {
            Escape(k, sb);
            sb.Append('\t').Append(values[k].ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Takes every readable line; answers how many could not be read.</summary>
    int Load(string? body)
    {
        values.Clear();
        if (string.IsNullOrEmpty(body)) return 0;
        int bad = 0;
        foreach (var line in body.Split('\n'))
        {
            if (line.Length == 0) continue;
            int tab = line.LastIndexOf('\t');
            if (tab < 0 || !TryUnescape(line.AsSpan(0, tab), out string? key)
                || !int.TryParse(line.AsSpan(tab + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
            {
                bad++;
                continue;
            }
            values[key] = v;
        }
        return bad;
    }

    /// <summary>Backslash escapes for the backslash, control characters and unpaired surrogates, so any key survives the file.</summary>
    internal static void Escape(string key, StringBuilder sb)
    {
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            if (c == '\\') { sb.Append("\\\\"); continue; }
            if (char.IsHighSurrogate(c) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1]))
            {
                sb.Append(c).Append(key[++i]);
                continue;
            }
            if (c < ' ' || c == '\u007f' || char.IsSurrogate(c))
            {
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                continue;
            }
            sb.Append(c);
        }
    }

    internal static bool TryUnescape(ReadOnlySpan<char> s, [NotNullWhen(true)] out string? key)
    {
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c != '\\') { sb.Append(c); continue; }
            if (i + 1 < s.Length && s[i + 1] == '\\') { sb.Append('\\'); i++; continue; }
            if (i + 5 < s.Length && s[i + 1] == 'u'
                && int.TryParse(s.Slice(i + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
            {
                sb.Append((char)code);
                i += 5;
                continue;
            }
            key = null;
            return false;
        }
        key = sb.ToString();
        return true;
    }
}
