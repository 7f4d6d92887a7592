using System.Globalization;
using Chipfall.Engine;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Storage;

namespace Chipfall.Replays;

/// <summary>
/// Keeps a replay of every level played in the window: in the data folder's "replays" folder,
/// written through the atomic store when the level ends, is left, or the window closes; the
/// newest <see cref="Keep"/> are kept.
/// </summary>
public sealed class ReplayKeeper
{
    public const string Folder = "replays";
    public const string Extension = ".replay";
    public const int Keep = 50;

    readonly Host host;
    readonly ReplayRecorder recorder;
    readonly AtomicFileStore? store;

    /// <summary>The files written so far, newest last.</summary>
    public readonly List<string> written = new();

    public ReplayKeeper(Host host, int? start, string levelFolder, IDictionary<string, string> data)
    {
        this.host = host;
        recorder = new ReplayRecorder(host, start, levelFolder, data);
        // a replay that cannot be saved is said here in one line, and not tried again: the next level's holds the whole game anyway
        if (!string.IsNullOrEmpty(host.Options.DataDir))
            store = new AtomicFileStore(Path.Combine(host.Options.DataDir, Folder), () => host.WallClockUtc) { LogsFailures = false, KeepsFailures = false };
        recorder.LevelEnded += Write;
    }

    /// <summary>
    /// The bodies of the kept files of a data folder (not backups, temporaries or set-aside copies),
    /// as the game is about to read them; a damaged file is left where it is for the game to report.
    /// </summary>
    public static Dictionary<string, string> ReadData(string? dataDir)
    {
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(dataDir) || !Directory.Exists(dataDir)) return data;
        var store = new AtomicFileStore(dataDir);
        foreach (var path in Directory.GetFiles(dataDir))
        {
            string name = Path.GetFileName(path);
            if (name.Contains('.')) continue;
            string? body = store.Peek(name);
            if (body != null) data[name] = body;
        }
        return data;
    }

    /// <summary>The window is closing: a level still being played is written as "closed".</summary>
    public void Close()
    {
        recorder.Finish("closed");
        recorder.Detach();
    }

    bool refusedSaid;

    /// <summary>
    /// Why the replays folder cannot be used: it must be a real folder inside the data folder (or
    /// not there yet, for the store to make). A link planted in its place is never written or deleted through.
    /// </summary>
    static string? Unfit(string folder)
    {
        try
        {
            var info = new DirectoryInfo(folder);
            if (info.LinkTarget != null) return "is a link, not a folder of the data folder's own";
            if (File.Exists(folder)) return "is a file, not a folder";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return "cannot be looked at: " + e.Message;
        }
    }

    /// <summary>True when replays may be written and cleared now; said once a run when not.</summary>
    bool FolderFit()
    {
        if (store == null) return false;
        string? why = Unfit(store.directory);
        if (why == null) return true;
        if (!refusedSaid) Log.Warning($"No replay is kept: {store.directory} {why}");
        refusedSaid = true;
        return false;
    }

    void Write(Replay r)
    {
        if (store == null || !FolderFit()) return;
        var now = host.WallClockUtc;
        string stem = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-level" + r.level.ToString(CultureInfo.InvariantCulture) + "-" + r.end.outcome;
        string name = stem + Extension;
        for (int i = 2; File.Exists(store.PathOf(name)); i++) name = stem + "-" + i.ToString(CultureInfo.InvariantCulture) + Extension;
        if (!store.Write(name, r.ToJson()))
        {
            Log.Warning($"The replay of level {r.level} could not be kept: {store.LastFailure}");
            return;
        }
        written.Add(store.PathOf(name));
        Prune();
    }

    static bool IsPlainFile(string path)
    {
        var info = new FileInfo(path);
        return info.Exists && info.LinkTarget == null;
    }

    /// <summary>Deletes all but the newest replays; names start with their time, so name order is age order.</summary>
    void Prune()
    {
        try
        {
            if (store == null || !FolderFit()) return;
            // only the replays themselves: what else someone put there stays
            var files = Array.FindAll(Directory.GetFiles(store.directory, "*" + Extension), IsPlainFile);
            if (files.Length <= Keep) return;
            Array.Sort(files, StringComparer.Ordinal);
            for (int i = 0; i < files.Length - Keep; i++)
            {
                File.Delete(files[i]);
                if (IsPlainFile(files[i] + ".bak")) File.Delete(files[i] + ".bak");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not clear old replays: " + e.Message);
        }
    }
}
