using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Chipfall.Engine.Hosts;

namespace Chipfall.Engine.Storage;

/// <summary>
/// Small text files kept so that a crash or power cut leaves exactly the old or the new content:
/// each write goes to a temporary file in the same folder, is flushed to disk, renamed over the
/// old file (which stays as <c>.bak</c>), and the folder is flushed. Every file carries a header
/// and a trailer with the body's length and CRC-32, so a torn or damaged file is recognised; it
/// is then set aside as <c>name.corrupt-yyyyMMddHHmmss</c>, the backup is tried, else the caller
/// starts from nothing. Nothing here throws over the files' contents or the disk.
/// </summary>
public sealed class AtomicFileStore
{
    public const string Header = "chipfall-store 1";
    const string TrailerTag = "end ";

    static readonly UTF8Encoding strictUtf8 = new(false, true);

    public readonly string directory;
    readonly Func<DateTime> utcNow;
    // files whose damaged copy could not be set aside: their next write must not turn it into the backup
    readonly HashSet<string> damagedInPlace = new(StringComparer.Ordinal);

    /// <param name="utcNow">Names the set-aside copies; the running host's wall clock by default.</param>
    public AtomicFileStore(string directory, Func<DateTime>? utcNow = null)
    {
        if (string.IsNullOrEmpty(directory)) throw new ArgumentException("A store needs a folder", nameof(directory));
        this.directory = Path.GetFullPath(directory);
        this.utcNow = utcNow ?? DefaultClock;
    }

    static DateTime DefaultClock() => Host.Current?.WallClockUtc ?? DateTime.UnixEpoch;

    /// <summary>The full path of a kept file. Names are the game's own, never user text.</summary>
    public string PathOf(string name)
    {
        if (string.IsNullOrEmpty(name) || name == "." || name == ".."
            || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains('/') || name.Contains('\\'))
            throw new ArgumentException($"Not a plain file name: \"{name}\"", nameof(name));
        return Path.Combine(directory, name);
    }

    public string BackupPathOf(string name) => PathOf(name) + ".bak";
    public string TempPathOf(string name) => PathOf(name) + ".tmp";

    // ---- writing ------------------------------------------------------------------------

    /// <summary>Replaces the file's content atomically. False, with an error logged, when the disk refuses.</summary>
    public bool Write(string name, string body)
    {
        string path = PathOf(name), tmp = TempPathOf(name);
        try
        {
            Directory.CreateDirectory(directory);
            byte[] bytes = Encode(body ?? "");
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            if (File.Exists(path) && !damagedInPlace.Contains(name))
                File.Replace(tmp, path, BackupPathOf(name), ignoreMetadataErrors: true);
            else
                File.Move(tmp, path, overwrite: true);
            damagedInPlace.Remove(name);
            DirectorySync.Flush(directory);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"Could not save {path}: {ex.GetType().Name}: {ex.Message}");
            TryDelete(tmp);
            return false;
        }
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception) { /* a stale temporary file is harmless: the next write replaces it */ }
    }

    // ---- reading ------------------------------------------------------------------------

    enum Outcome { Missing, Whole, Damaged }

    /// <summary>
    /// The file's content, or its backup's when the file is missing or damaged, or null when
    /// neither holds anything usable. Damaged copies are set aside and reported.
    /// </summary>
    public string? Read(string name)
    {
        string path = PathOf(name), bak = BackupPathOf(name);
        var main = Load(path, out string? body, out string? problem);
        if (main == Outcome.Whole) { damagedInPlace.Remove(name); return body; }
        if (main == Outcome.Damaged && !SetAside(path, problem ?? "unreadable")) damagedInPlace.Add(name);

        var backup = Load(bak, out body, out string? bakProblem);
        if (backup == Outcome.Whole)
        {
            Log.Warning(main == Outcome.Missing
                ? $"{path} is missing; using its backup {bak}"
                : $"Using the backup {bak} instead of the damaged {path}");
            return body;
        }
        if (backup == Outcome.Damaged) SetAside(bak, bakProblem ?? "unreadable");
        if (main == Outcome.Damaged || backup == Outcome.Damaged)
            Log.Error($"Nothing usable in {path} or its backup; starting from empty");
        return null;
    }

    static Outcome Load(string path, out string? body, out string? problem)
    {
        body = null; problem = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return Outcome.Missing;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex)
        {
            problem = $"{ex.GetType().Name}: {ex.Message}";
            return Outcome.Damaged;
        }
        return TryDecode(bytes, out body, out problem) ? Outcome.Whole : Outcome.Damaged;
    }

    bool SetAside(string path, string problem)
    {
        string stamp = SafeNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string target = path + ".corrupt-" + stamp;
        try
        {
            for (int n = 1; File.Exists(target) || Directory.Exists(target); n++) target = path + ".corrupt-" + stamp + "-" + n;
            File.Move(path, target);
            Log.Error($"{path} is unreadable ({problem}); kept aside as {target}");
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"{path} is unreadable ({problem}) and could not be set aside: {ex.GetType().Name}: {ex.Message}");
            return false;
        }
    }

    DateTime SafeNow()
    {
        try { return utcNow(); }
        catch (Exception) { return DateTime.UnixEpoch; }
    }

    // ---- format -------------------------------------------------------------------------

    /// <summary>Header line, the body, then "end &lt;byte length&gt; &lt;crc32 hex&gt;".</summary>
    public static byte[] Encode(string body)
    {
        byte[] b = Encoding.UTF8.GetBytes(body);
        string trailer = "\n" + TrailerTag + b.Length.ToString(CultureInfo.InvariantCulture) + " "
            + Crc32.Compute(b).ToString("x8", CultureInfo.InvariantCulture) + "\n";
        byte[] head = Encoding.ASCII.GetBytes(Header + "\n");
        byte[] tail = Encoding.ASCII.GetBytes(trailer);
        var all = new byte[head.Length + b.Length + tail.Length];
        head.CopyTo(all, 0);
        b.CopyTo(all, head.Length);
        tail.CopyTo(all, head.Length + b.Length);
        return all;
    }

    public static bool TryDecode(byte[] bytes, [NotNullWhen(true)] out string? body, [NotNullWhen(false)] out string? problem)
    {
        body = null;
        int headLen = Header.Length + 1;
        if (bytes.Length < headLen || Encoding.ASCII.GetString(bytes, 0, Header.Length) != Header || bytes[Header.Length] != (byte)'\n')
        {
            problem = "no header";
            return false;
        }
        if (bytes[^1] != (byte)'\n') { problem = "cut short"; return false; }
        int lastLine = Array.LastIndexOf(bytes, (byte)'\n', bytes.Length - 2) + 1;
        if (lastLine <= headLen) { problem = "cut short"; return false; }
        string trailer = Encoding.ASCII.GetString(bytes, lastLine, bytes.Length - 1 - lastLine);
        string[] parts = trailer.Split(' ');
        if (parts.Length != 3 || parts[0] + " " != TrailerTag
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int length)
            || !uint.TryParse(parts[2], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint crc))
        {
            problem = "cut short";
            return false;
        }
        int bodyLen = lastLine - 1 - headLen;
        if (bodyLen != length) { problem = $"body is {bodyLen} bytes, expected {length}"; return false; }
        var span = new ReadOnlySpan<byte>(bytes, headLen, bodyLen);
        if (Crc32.Compute(span) != crc) { problem = "checksum mismatch"; return false; }
        try { body = strictUtf8.GetString(span); }
        catch (DecoderFallbackException) { problem = "not UTF-8"; return false; }
        problem = null;
        return true;
    }
}
