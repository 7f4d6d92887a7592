using System.Text;
using Chipfall.Content;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Input;
using Chipfall.Engine.Storage;

namespace Chipfall.Replays;

/// <summary>Reads replay files, checks they fit this game, and makes the host and data folder a re-run plays on (<see cref="Cli.GameLauncher.VerifyReplay"/>).</summary>
public static class ReplayRunner
{
    /// <summary>
    /// The largest replay read: a whole evening's session in the window stays well under it (an hour
    /// of constant mouse movement writes some 6 MiB), and reading one this size takes a few times its size in memory.
    /// </summary>
    public const int MaxFileBytes = 64 << 20;

    /// <summary>Reads a replay file, kept by the atomic store or plain; null with a one-line problem when it cannot be used.</summary>
    public static Replay? Load(string path, out string? problem)
    {
        // a link to a device or a FIFO given as a replay must not read forever or hang
        switch (SafeFile.TryRead(path, MaxFileBytes, out var bytes, out string why))
        {
            case SafeFile.Result.Missing: problem = $"{path}: no such file"; return null;
            case SafeFile.Result.Refused: problem = $"{path}: {why}"; return null;
        }
        // one of the store's files is whole or damaged, whatever its body looks like; a plain JSON file is read as it is
        ReadOnlyMemory<byte> json = bytes;
        if (AtomicFileStore.HasHeader(bytes))
        {
            if (!AtomicFileStore.TryDecodeBytes(bytes, out var body, out string? damage))
            {
                problem = $"{path}: the replay file is damaged ({Damage(damage)})";
                return null;
            }
            json = body;
        }
        var r = Replay.Parse(json, out problem);
        if (r == null) problem = $"{path}: {problem}";
        return r;
    }

    static string Damage(string problem) => problem switch
    {
        "checksum mismatch" => "its checksum does not match: bytes in it were changed",
        "cut short" => "it is cut short",
        "no header" => "its first line is damaged",
        _ when problem.StartsWith("body is", StringComparison.Ordinal) => "its length does not match: it was cut or added to",
        _ => problem,
    };

    /// <summary>Writes a replay through the atomic store (FILE's folder, its name); false when the disk refuses.</summary>
    public static bool Save(Replay r, string path)
    {
        string full = Path.GetFullPath(path);
        return new AtomicFileStore(Path.GetDirectoryName(full) ?? full).Write(Path.GetFileName(full), r.ToJson());
    }

    /// <summary>Why this game cannot re-run the replay (other rules, a changed or missing level file); null when it can.</summary>
    public static string? Mismatch(Replay r, string levelFolder)
    {
        if (r.rules != Replay.RulesVersion) return $"the replay was made under rules version {r.rules}; this game plays version {Replay.RulesVersion}";
        var hashes = new SortedDictionary<int, string>(r.levels);
        // the level's own hash, where the list lacks it, is checked too
        if (r.level > 0 && r.levelHash.Length > 0) hashes.TryAdd(r.level, r.levelHash);
        foreach (var kv in hashes)
        {
            string? now = LevelHash.Of(levelFolder, kv.Key);
            if (now == null) return $"the replay plays level {kv.Key}, which this game does not have";
            if (now != kv.Value) return $"the replay was made with another file for level {kv.Key} (sha256 {Short(kv.Value)}, now {Short(now)})";
        }
        return null;
    }

    static string Short(string hash) => hash.Length > 12 ? hash[..12] : hash;

    /// <summary>A fresh folder holding the data files the replay started with; null when it has none. The caller deletes it.</summary>
    public static string? PrepareData(Replay r)
    {
        return r.data.Count == 0 ? null : TemporaryData("chipfall-replay-", r.data);
    }

    /// <summary>A new temporary data folder holding <paramref name="data"/>'s files; <see cref="DeleteData"/> removes it.</summary>
    public static string TemporaryData(string prefix, IEnumerable<KeyValuePair<string, string>> data)
    {
        string dir = Directory.CreateTempSubdirectory(prefix).FullName;
        var store = new AtomicFileStore(dir);
        foreach (var kv in data)
        {
            try { store.Write(kv.Key, kv.Value); }
            catch (ArgumentException) { /* not a plain file name: the game never wrote it, so it never read it */ }
        }
        return dir;
    }

    public static void DeleteData(string? dir)
    {
        if (dir == null) return;
        try { Directory.Delete(dir, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a temporary folder left behind is harmless */ }
    }

    /// <summary>The host options that give the replay's game: its seed, its screen, its data.</summary>
    public static HostOptions Options(Replay r, string? dataDir) => new()
    {
        Seed = r.seed,
        ScreenWidth = r.screenWidth,
        ScreenHeight = r.screenHeight,
        DataDir = dataDir,
        Mute = true,
        EchoLog = false,
        WallClockUtc = () => DateTime.UnixEpoch,
        // the calendar the game met, counted on from its first step
        LocalStart = r.localStart,
        // the recorded screen, not the window the player's data remembers
        WindowGiven = true,
    };
}
