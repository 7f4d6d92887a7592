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

    /// <summary>A kept file is a few kilobytes; anything bigger is not one of ours and is not read.</summary>
    public const int MaxFileBytes = 1 << 20;
    // frames between tries of a save the disk refused, doubling up to the cap
    const int FirstRetryFrames = 300, MaxRetryFrames = 3600;

    /// <summary>What was found damaged or missing and what was done about it, oldest first, for the player to hear of.</summary>
    public readonly List<StoreNotice> Notices = new();
    // name -> body of a save the disk refused; tried again from Tick until it goes through
    readonly Dictionary<string, string> failedSaves = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> failureReasons = new(StringComparer.Ordinal);
    int retryIn, retryEvery = FirstRetryFrames;

    /// <summary>Rises whenever a notice is added or a save starts or stops failing, so a view redraws only then.</summary>
    public int Version { get; private set; }
    /// <summary>How many kept files the disk is refusing right now.</summary>
    public int FailingSaves => failedSaves.Count;
    /// <summary>The names of the files the disk is refusing right now.</summary>
    public IReadOnlyCollection<string> FailingFiles => failureReasons.Keys;

    /// <summary>Why the first refused file could not be saved (a plain reason), or null when every save went through.</summary>
    public string? SaveFailure
    {
        get
        {
            foreach (var reason in failureReasons.Values) return reason;
            return null;
        }
    }

    public void Report(StoreNotice notice)
    {
        Notices.Add(notice);
        Version++;
        KeepUnseen();
    }

    /// <summary>
    /// The notices the player has not been shown yet, kept beside the files they are about: a run
    /// that never showed them (one started in a level and closed there) leaves them to the next.
    /// </summary>
    public const string UnseenFile = "notices";
    bool unseenKept;

    void KeepUnseen()
    {
        var body = new StringBuilder();
        foreach (var n in Notices) body.Append(n.file).Append('\t').Append(n.kind).Append('\t').Append(n.keptAs).Append('\n');
        unseenKept = true;
        Write(UnseenFile, body.ToString());
    }

    /// <summary>Takes in the notices an earlier run left unseen; before this run's own are reported.</summary>
    public void LoadUnseen()
    {
        string? body = Read(UnseenFile);
        if (string.IsNullOrEmpty(body)) return;
        var earlier = new List<StoreNotice>();
        foreach (var line in body.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = line.Split('\t');
            // a line this game did not write is dropped: it is only a message
            if (f.Length == 3 && f[0].Length > 0 && Enum.TryParse<StoreNoticeKind>(f[1], out var kind) && Enum.IsDefined(kind))
                earlier.Add(new StoreNotice(f[0], kind, f[2].Length > 0 ? f[2] : null));
        }
        if (earlier.Count == 0) return;
        Notices.AddRange(earlier);
        unseenKept = true;
        Version++;
    }

    /// <summary>The player has been shown the notices: no later run tells them again.</summary>
    public void NoticesSeen()
    {
        if (!unseenKept) return;
        unseenKept = false;
        if (failedSaves.Remove(UnseenFile)) { failureReasons.Remove(UnseenFile); Version++; }
        TryDelete(PathOf(UnseenFile));
        TryDelete(BackupPathOf(UnseenFile));
        DirectorySync.Flush(directory);
    }

    // ---- writing ------------------------------------------------------------------------

    /// <summary>
    /// Replaces the file's content atomically. False, with an error logged, when the disk refuses;
    /// the store then keeps the content and tries again from <see cref="Tick"/> until it goes through.
    /// </summary>
    public bool Write(string name, string body)
    {
        string path = PathOf(name), tmp = TempPathOf(name);
        body ??= "";
        try
        {
            // a damaged file that could not be set aside must not become the backup
            bool keep = !damagedInPlace.Contains(name);
            AtomicFile.Replace(path, Encode(body), () => { if (keep && File.Exists(path)) KeepBackup(name); });
            damagedInPlace.Remove(name);
            Saved(name);
            return true;
        }
        catch (Exception ex)
        {
            TryDelete(tmp);
            if (KeepsFailures)
            {
                // once for each way a file fails, not on every retry
                if (Refused(name, body, ex) && LogsFailures) Log.Error($"Could not save {path}: {ex.GetType().Name}: {ex.Message}");
            }
            else
            {
                if (LogsFailures) Log.Error($"Could not save {path}: {ex.GetType().Name}: {ex.Message}");
                LastFailure = Reason(name, ex);
            }
            return false;
        }
    }

    /// <summary>
    /// Replaces a file that can be made again (a cache) with these bytes, as a whole or not at all:
    /// written beside it under a name of this process's own and renamed over it. Not flushed to
    /// disk and no backup kept: its reader must recognise a torn copy and make it again. False
    /// (logged) when the disk refuses; nothing is retried.
    /// </summary>
    public bool WriteBytes(string name, ReadOnlySpan<byte> bytes)
    {
        string path = PathOf(name), tmp = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            Directory.CreateDirectory(directory);
            if (File.Exists(tmp) || IsLink(tmp)) File.Delete(tmp);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None)) fs.Write(bytes);
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning($"Could not save {path}: {ex.GetType().Name}: {ex.Message}");
            TryDelete(tmp);
            return false;
        }
    }

    /// <summary>
    /// The file as it is now becomes the backup. It gets a second name first, which is then renamed
    /// over the old backup: a backup is in place at every moment, however the process is stopped.
    /// </summary>
    void KeepBackup(string name)
    {
        string path = PathOf(name), next = BackupPathOf(name) + ".tmp";
        if (File.Exists(next) || IsLink(next)) File.Delete(next);
        if (!HardLink.TryMake(path, next))
        {
            // where the disk has no second names: a copy, on disk before it takes the backup's place
            File.Copy(path, next);
            using var copy = new FileStream(next, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            copy.Flush(true);
        }
        File.Move(next, BackupPathOf(name), overwrite: true);
    }

    static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception) { return false; }
    }

    void Saved(string name)
    {
        if (!failedSaves.Remove(name)) return;
        failureReasons.Remove(name);
        if (failedSaves.Count == 0) retryEvery = FirstRetryFrames;
        Version++;
    }

    /// <summary>Whether a refused save is logged here (else its caller says it, in its own words).</summary>
    public bool LogsFailures { get; init; } = true;
    /// <summary>Whether a refused save is kept and tried again from <see cref="Tick"/> (else it is dropped, and <see cref="LastFailure"/> says why).</summary>
    public bool KeepsFailures { get; init; } = true;
    /// <summary>Why the last dropped save failed, in plain words; only where <see cref="KeepsFailures"/> is off.</summary>
    public string? LastFailure { get; private set; }

    string Reason(string name, Exception ex)
    {
        return ex switch
        {
            UnauthorizedAccessException => $"the folder {directory} cannot be written to",
            IOException when Directory.Exists(PathOf(name)) => $"a folder named {name} in {directory} is in the way",
            IOException when Directory.Exists(TempPathOf(name)) => $"a folder named {name}.tmp in {directory} is in the way",
            DirectoryNotFoundException => $"the folder {directory} cannot be made",
            _ => $"writing {PathOf(name)} failed ({ex.Message.TrimEnd('.')})",
        };
    }

    /// <summary>Keeps the refused save for a retry; true when the file was not failing, or failed another way before.</summary>
    bool Refused(string name, string body, Exception ex)
    {
        string reason = PlainReason(ex, Directory.Exists(PathOf(name)) ? name : Directory.Exists(TempPathOf(name)) ? name + ".tmp" : null);
        bool known = failedSaves.ContainsKey(name);
        bool changed = !known || failureReasons[name] != reason;
        failedSaves[name] = body;
        if (changed) Version++;
        failureReasons[name] = reason;
        if (!known && failedSaves.Count == 1) retryIn = retryEvery;
        return changed;
    }

    // the system's numbers for a full disk, a disk quota used up and a read-only disk
    const int NoSpace = 28, QuotaUsed = 122, ReadOnlyDisk = 30;

    /// <summary>
    /// Why a save failed, in the player's words and short enough for a strip on screen: the log
    /// keeps the path and the system's own text. <paramref name="inTheWay"/> names a folder found
    /// where the file or its temporary goes.
    /// </summary>
    internal static string PlainReason(Exception ex, string? inTheWay) => ex switch
    {
        UnauthorizedAccessException => "the data folder cannot be written to",
        IOException when inTheWay != null => $"a folder named {inTheWay} is in the way",
        DirectoryNotFoundException => "the data folder cannot be made",
        IOException { HResult: NoSpace or QuotaUsed } => "the disk is full",
        IOException { HResult: ReadOnlyDisk } => "the disk can only be read",
        _ => "the disk refused to write",
    };

    /// <summary>
    /// The host's after-frame hook (through its preferences): tries the refused saves again now and
    /// then, backing off while the disk keeps refusing.
    /// </summary>
    public void Tick()
    {
        if (failedSaves.Count == 0 || --retryIn > 0) return;
        var names = new List<string>(failedSaves.Keys);
        foreach (var name in names) Write(name, failedSaves[name]);
        if (failedSaves.Count == 0) return;
        retryEvery = Math.Min(MaxRetryFrames, retryEvery * 2);
        retryIn = retryEvery;
    }

    /// <summary>True while a save of that file is waiting to be tried again.</summary>
    public bool IsRefused(string name) => failedSaves.ContainsKey(name);

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception) { /* a stale temporary file is harmless: the next write replaces it */ }
    }

    // ---- reading ------------------------------------------------------------------------

    enum Outcome { Missing, Whole, Damaged }

    /// <summary>
    /// The file's content, or its backup's when the file is missing or damaged, or what can still
    /// be read of a damaged copy when neither is whole, or null when there is nothing at all.
    /// Damaged copies are set aside and reported.
    /// </summary>
    public string? Read(string name) => Read(name, out _, out _);

    /// <summary>As <see cref="Read(string)"/>, saying where the content came from and where a damaged copy is kept (null when none was).</summary>
    public string? Read(string name, out StoreSource source, out string? keptAs)
    {
        string path = PathOf(name), bak = BackupPathOf(name);
        keptAs = null;
        var main = Load(path, out string? body, out string? problem, out byte[]? mainRaw);
        if (main == Outcome.Whole) { damagedInPlace.Remove(name); source = StoreSource.File; return body; }
        if (main == Outcome.Damaged)
        {
            keptAs = SetAside(path, problem ?? "unreadable");
            if (keptAs == null) { damagedInPlace.Add(name); keptAs = path; }
        }

        var backup = Load(bak, out body, out string? bakProblem, out byte[]? bakRaw);
        if (backup == Outcome.Whole)
        {
            Log.Warning(main == Outcome.Missing
                ? $"{path} is missing; using its backup {bak}"
                : $"Using the backup {bak} instead of the damaged {path}");
            source = StoreSource.Backup;
            return body;
        }
        if (backup == Outcome.Damaged)
        {
            string? bakKept = SetAside(bak, bakProblem ?? "unreadable");
            keptAs ??= bakKept ?? bak;
        }
        if (main == Outcome.Damaged || backup == Outcome.Damaged)
        {
            // the newest copy that is not a foreign file gives what it still holds
            string? salvaged = Salvage(mainRaw) ?? Salvage(bakRaw);
            Log.Error(!string.IsNullOrEmpty(salvaged)
                ? $"Nothing whole in {path} or its backup; keeping what can still be read"
                : $"Nothing usable in {path} or its backup; starting from empty");
            source = StoreSource.Salvaged;
            return salvaged;
        }
        source = StoreSource.None;
        return null;
    }

    /// <summary>
    /// What <see cref="Read(string)"/> would give, with nothing set aside, logged or reported: a
    /// look at the files before the game opens them, which must still find the damage to tell of.
    /// </summary>
    public string? Peek(string name)
    {
        var main = Load(PathOf(name), out string? body, out _, out byte[]? mainRaw);
        if (main == Outcome.Whole) return body;
        var backup = Load(BackupPathOf(name), out body, out _, out byte[]? bakRaw);
        if (backup == Outcome.Whole) return body;
        if (main == Outcome.Damaged || backup == Outcome.Damaged) return Salvage(mainRaw) ?? Salvage(bakRaw);
        return null;
    }

    Outcome Load(string path, out string? body, out string? problem, out byte[]? raw)
    {
        body = null; problem = null; raw = null;
        // only what is really in the folder: a planted link to a file elsewhere counts as damaged
        switch (SafeFile.TryRead(path, MaxFileBytes, out var bytes, out string why, directory))
        {
            case SafeFile.Result.Missing: return Outcome.Missing;
            case SafeFile.Result.Refused: problem = why; return Outcome.Damaged;
        }
        raw = bytes;
        return TryDecode(bytes, out body, out problem) ? Outcome.Whole : Outcome.Damaged;
    }

    /// <summary>
    /// What can still be read of a damaged copy of one of our files: the body's whole lines, header
    /// and trailer dropped, bytes that are not UTF-8 replaced. Null for a file that is not ours.
    /// </summary>
    public static string? Salvage(byte[]? bytes)
    {
        if (bytes == null || bytes.Length <= Header.Length || Encoding.ASCII.GetString(bytes, 0, Header.Length) != Header) return null;
        string text = Encoding.UTF8.GetString(bytes, Header.Length, bytes.Length - Header.Length);
        int first = text.IndexOf('\n');
        if (first < 0) return null;
        int end = text.LastIndexOf('\n') + 1; // a line cut short at the end is not whole
        string body = text.Substring(first + 1, Math.Max(0, end - first - 1));
        int trailer = body.LastIndexOf("\n" + TrailerTag, StringComparison.Ordinal);
        if (trailer >= 0) body = body.Substring(0, trailer); // the newline before the trailer is the format's own
        else if (body.StartsWith(TrailerTag, StringComparison.Ordinal)) body = "";
        return body;
    }

    /// <summary>Keeps a copy of one of the store's files as it is now, beside it, before its content is changed; the copy's path, or null.</summary>
    public string? KeepCopy(string path, string why)
    {
        string target = FreeName(path + ".damaged-");
        try
        {
            File.Copy(path, target);
            Log.Warning($"{path}: {why}; a copy is kept as {target}");
            return target;
        }
        catch (Exception ex)
        {
            Log.Error($"{path}: {why}, and no copy could be kept: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }

    string FreeName(string prefix)
    {
        string stamp = SafeNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string target = prefix + stamp;
        for (int n = 1; File.Exists(target) || Directory.Exists(target) || IsLink(target); n++) target = prefix + stamp + "-" + n;
        return target;
    }

    /// <summary>Moves a damaged copy out of the way; its new path, or null when it could not be moved.</summary>
    string? SetAside(string path, string problem)
    {
        try
        {
            string target = FreeName(path + ".corrupt-");
            if (Directory.Exists(path) && !IsLink(path)) Directory.Move(path, target);
            else File.Move(path, target);
            Log.Error($"{path} is unreadable ({problem}); kept aside as {target}");
            return target;
        }
        catch (Exception ex)
        {
            Log.Error($"{path} is unreadable ({problem}) and could not be set aside: {ex.GetType().Name}: {ex.Message}");
            return null;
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
        if (!TryDecodeBytes(bytes, out var span, out problem)) return false;
        try { body = strictUtf8.GetString(span); }
        catch (DecoderFallbackException) { problem = "not UTF-8"; return false; }
        return true;
    }

    /// <summary>True when the bytes start with the store's header line (whole or not): a file of ours, not a plain one.</summary>
    public static bool HasHeader(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= Header.Length && Encoding.ASCII.GetString(bytes[..Header.Length]) == Header;

    /// <summary>As <see cref="TryDecode"/>, giving the body's bytes in place (a big file is not copied into a string).</summary>
    public static bool TryDecodeBytes(byte[] bytes, out ArraySegment<byte> body, [NotNullWhen(false)] out string? problem)
    {
        body = default;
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
        body = new ArraySegment<byte>(bytes, headLen, bodyLen);
        problem = null;
        return true;
    }
}
