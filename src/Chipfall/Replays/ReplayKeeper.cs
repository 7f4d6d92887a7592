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
    readonly AtomicFileStore store;

    /// <summary>The files written so far, newest last.</summary>
    public readonly List<string> written = new();

    public ReplayKeeper(Host host, int? start, string levelFolder, IDictionary<string, string> data)
    {
        this.host = host;
        recorder = new ReplayRecorder(host, start, levelFolder, data);
        if (!string.IsNullOrEmpty(host.Options.DataDir)) store = new AtomicFileStore(Path.Combine(host.Options.DataDir, Folder), () => host.WallClockUtc);
        recorder.LevelEnded += Write;
    }

    /// <summary>
    /// The bodies of the kept files of a data folder (not backups, temporaries or set-aside copies),
    /// as the game is about to read them; a damaged file is left where it is for the game to report.
    /// </summary>
    public static Dictionary<string, string> ReadData(string dataDir)
    {
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(dataDir) || !Directory.Exists(dataDir)) return data;
        var store = new AtomicFileStore(dataDir);
        foreach (var path in Directory.GetFiles(dataDir))
        {
            string name = Path.GetFileName(path);
            if (name.Contains('.')) continue;
            string body = store.Peek(name);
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

    void Write(Replay r)
    {
        if (store == null) return;
        var now = host.WallClockUtc;
        string stem = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-level" + r.level.ToString(CultureInfo.InvariantCulture) + "-" + r.end.outcome;
        string name = stem + Extension;
        for (int i = 2; File.Exists(store.PathOf(name)); i++) name = stem + "-" + i.ToString(CultureInfo.InvariantCulture) + Extension;
        if (!store.Write(name, r.ToJson())) return;
        written.Add(store.PathOf(name));
        Prune();
    }

    /// <summary>Deletes all but the newest replays; names start with their time, so name order is age order.</summary>
    void Prune()
    {
        try
        {
            var files = Directory.GetFiles(store.directory, "*" + Extension);
            if (files.Length <= Keep) return;
            Array.Sort(files, StringComparer.Ordinal);
            for (int i = 0; i < files.Length - Keep; i++)
            {
                File.Delete(files[i]);
                if (File.Exists(files[i] + ".bak")) File.Delete(files[i] + ".bak");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not clear old replays: " + e.Message);
        }
    }
}
