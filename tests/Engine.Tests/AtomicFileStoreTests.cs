/*
 * Runs AtomicFileStore against real temporary folders: a body is written, the files on disk are
 * then damaged, replaced or blocked by hand, and the test checks what Read or Peek gives, which
 * files are left and what the host logged. xunit builds a new instance for each case, so the
 * folder and the store start fresh. Tests that expect a fallback write twice first, because the
 * first write leaves no backup. The store takes its time from a fixed clock, which makes the names
 * of damaged files set aside predictable.
 */
using System.Text;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Storage;
using Xunit;

namespace Chipfall.Engine.Tests;

public class AtomicFileStoreTests : HostTest
{
    readonly StorageFolder dir = new();
    /// <summary>
    /// Appears in the names of set-aside files as year to second, here 20260102030405, so the tests
    /// can expect literal names.
    /// </summary>
    static readonly DateTime Stamp = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    readonly AtomicFileStore store;

    public AtomicFileStoreTests() { store = new AtomicFileStore(dir.path, () => Stamp); }

    public override void Dispose() { base.Dispose(); dir.Dispose(); }

    [Theory]
    [InlineData("")]
    [InlineData("one line")]
    [InlineData("lines\nand\nmore\n")]
    [InlineData("end 3 00000000\n")] // a body that looks like a trailer
    [InlineData("ünïcødé 😀")]
    public void WhatIsWrittenReadsBack(string body)
    {
        // The body that resembles a trailer must come back whole, so reading may not stop at the
        // first line that looks like the end.
        Assert.True(store.Write("data", body));
        Assert.Equal(body, store.Read("data"));
        // A first write has nothing to keep, so there is no backup, and the temporary file must be
        // gone as well.
        Assert.Equal(new[] { "data" }, dir.Files());
        Assert.StartsWith(AtomicFileStore.Header + "\n", File.ReadAllText(dir["data"]));
    }

    [Fact]
    public void EachWriteKeepsThePreviousFileAsBackup()
    {
        store.Write("data", "first");
        store.Write("data", "second");
        store.Write("data", "third");
        // One generation is kept: the third write replaces the backup "first" with "second", and
        // no further files pile up.
        Assert.Equal(new[] { "data", "data.bak" }, dir.Files());
        Assert.True(AtomicFileStore.TryDecode(File.ReadAllBytes(dir["data.bak"]), out var bak, out _));
        Assert.Equal("second", bak);
    }

    [Fact]
    public void NothingWrittenYetReadsAsNothingQuietly()
    {
        Assert.Null(store.Read("data"));
        // A missing file is the normal first start, so it must not log the error that a damaged
        // file does.
        Assert.Empty(host.Logger.Entries);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(17)]
    [InlineData(-1)]   // only the last newline lost
    [InlineData(-3)]
    [InlineData(-12)]
    public void AFileCutShortIsSetAsideAndTheBackupUsed(int keep)
    {
        // The second write turns this body into data.bak, the whole copy that the read falls back
        // on.
        store.Write("data", "old state");
        store.Write("data", "new state, a little longer");
        var bytes = File.ReadAllBytes(dir["data"]);
        // A negative keep counts from the end: -3 drops the last three bytes. Zero leaves an empty
        // file, which must count as damaged and not as an empty body.
        int len = keep >= 0 ? keep : bytes.Length + keep;
        File.WriteAllBytes(dir["data"], bytes.AsSpan(0, len).ToArray());

        Assert.Equal("old state", store.Read("data"));
        Assert.Contains("data.corrupt-20260102030405", dir.Files());
        // Two entries are expected: an error that names the file set aside, and a warning that the
        // backup was used.
        Assert.Contains(host.Logger.Entries, e => e.level == LogLevel.Error && e.message.Contains("data.corrupt-20260102030405"));
        Assert.Contains(host.Logger.Entries, e => e.level == LogLevel.Warning && e.message.Contains("backup"));
    }

    [Fact]
    public void AFlippedByteIsCaughtByTheChecksum()
    {
        store.Write("data", "old");
        store.Write("data", "value=1");
        var bytes = File.ReadAllBytes(dir["data"]);
        // The text before the digit is ASCII, so its byte count is the offset of the "1" in the
        // file. Turning it into "7" keeps the length and the layout, which leaves only the
        // checksum to tell.
        int at = Encoding.ASCII.GetByteCount(AtomicFileStore.Header + "\nvalue=");
        bytes[at] = (byte)'7';
        File.WriteAllBytes(dir["data"], bytes);
        Assert.Equal("old", store.Read("data"));
    }

    [Fact]
    public void WithBothCopiesDamagedItStartsEmptyAndSetsBothAside()
    {
        store.Write("data", "a");
        store.Write("data", "b");
        File.WriteAllText(dir["data"], "garbage");
        // Bytes 0xff and 0xfe occur nowhere in valid UTF-8, so this copy cannot even be read as
        // text.
        File.WriteAllBytes(dir["data.bak"], new byte[] { 0xff, 0xfe, 0 });

        Assert.Null(store.Read("data"));
        // Both files were moved, not copied: the names data and data.bak are free again for the
        // next write.
        Assert.Equal(new[] { "data.bak.corrupt-20260102030405", "data.corrupt-20260102030405" }, dir.Files());
        Assert.Contains(host.Logger.Entries, e => e.level == LogLevel.Error && e.message.Contains("starting from empty"));

        Assert.True(store.Write("data", "fresh")); // and it carries on
        Assert.Equal("fresh", store.Read("data"));
    }

    [Fact]
    public void DamagedCopiesFromTheSameSecondGetTheirOwnNames()
    {
        // Each read moves the torn file away, so the next round can plant a new one. The clock
        // stands still, so all three want the same name, and the later ones get -1 and -2 instead
        // of replacing the first.
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(dir["data"], "torn " + i);
            store.Read("data");
        }
        Assert.Equal(new[] { "data.corrupt-20260102030405", "data.corrupt-20260102030405-1", "data.corrupt-20260102030405-2" }, dir.Files());
    }

    [Fact]
    public void ALeftoverTemporaryFileChangesNothingAndIsReplacedByTheNextWrite()
    {
        store.Write("data", "committed");
        // The content is whole and would decode, yet it must be ignored: a save counts only once
        // it has been renamed into place.
        File.WriteAllBytes(dir["data.tmp"], AtomicFileStore.Encode("never renamed")); // crash before the rename
        Assert.Equal("committed", store.Read("data"));
        File.WriteAllText(dir["data.tmp"], "chipfall-sto"); // crash while writing it
        Assert.Equal("committed", store.Read("data"));

        Assert.True(store.Write("data", "next"));
        Assert.Equal("next", store.Read("data"));
        Assert.Equal(new[] { "data", "data.bak" }, dir.Files());
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsReportedNotThrown()
    {
        File.WriteAllText(dir["plain-file"], "x");
        // The parent of this folder is a regular file, so the folder can be neither found nor
        // created.
        var blocked = new AtomicFileStore(Path.Combine(dir["plain-file"], "sub"));
        Assert.Null(blocked.Read("data"));
        Assert.False(blocked.Write("data", "body"));
        Assert.Contains(host.Logger.Entries, e => e.level == LogLevel.Error && e.message.Contains("Could not save"));

        Directory.CreateDirectory(dir["data"]); // a folder where the file should be
        // The store's own folder is fine here; it is the final name that is taken by a folder, and
        // this too must come back as false.
        Assert.False(store.Write("data", "body"));
        Assert.Null(store.Read("data"));
    }

    [Fact]
    public void TheFolderIsFlushedWhereTheSystemAllows()
    {
        bool flushed = DirectorySync.Flush(dir.path);
        // Success is demanded on Linux only; elsewhere the result is left open. A missing folder
        // must give false on each system, without an exception.
        if (OperatingSystem.IsLinux()) Assert.True(flushed);
        Assert.False(DirectorySync.Flush(dir["no such folder"]));
    }

    [Fact]
    public void ASaveNeverWritesThroughALink()
    {
        using var outside = new StorageFolder();
        File.WriteAllText(outside["target"], "precious");
        // Gives the next save a file to back up, so that it has to deal with both planted links.
        store.Write("data", "first");
        File.CreateSymbolicLink(dir["data.tmp"], outside["target"]); // planted where the next save begins
        File.CreateSymbolicLink(dir["data.bak"], outside["target"]);

        Assert.True(store.Write("data", "second"));
        // Had the save opened either link for writing, the text outside would have changed.
        Assert.Equal("precious", File.ReadAllText(outside["target"]));
        Assert.Equal("second", store.Read("data"));
        Assert.Equal(new[] { "data", "data.bak" }, dir.Files());
        // LinkTarget is null for an ordinary file, so the link was replaced by a real backup.
        Assert.Null(new FileInfo(dir["data.bak"]).LinkTarget);

        File.Delete(dir["data"]);
        File.CreateSymbolicLink(dir["data"], outside["target"]); // the file itself a link: replaced, not followed
        Assert.True(store.Write("data", "third"));
        Assert.Equal("precious", File.ReadAllText(outside["target"]));
        Assert.Equal("third", store.Read("data"));
    }

    [Fact]
    public void AFileReachedThroughLinksThatStaysInItsFolderIsRead()
    {
        using var real = new StorageFolder();
        var other = new AtomicFileStore(real.path, () => Stamp);
        other.Write("data", "kept");
        // Links are not refused as such: what counts is that the target lies in the store's own
        // folder. A link that leads outside is set aside in
        // WhatIsNotASmallRegularFileIsSetAsideUnread.
        File.CreateSymbolicLink(real["alias"], real["data"]); // a link beside its target
        // the folder itself reached through a link, as a data folder moved to another disk is
        string linked = dir["linked"];
        Directory.CreateSymbolicLink(linked, real.path);
        var through = new AtomicFileStore(linked, () => Stamp);
        Assert.Equal("kept", through.Read("data"));
        // This path crosses two links, first the folder and then the file, and still ends beside
        // its target.
        Assert.Equal("kept", through.Read("alias"));
    }

    [Fact]
    public void AWholeBackupIsInPlaceAtEveryMomentOfASave()
    {
        // a kill at any moment must find the backup there: another thread looks as fast as it can while saves go on
        store.Write("data", "first");
        // The backup exists only from this write on. Without it the watcher would count a missing
        // file before the first save of the loop.
        store.Write("data", "second");
        int missing = 0, looks = 0;
        bool done = false;
        var watcher = new Thread(() =>
        {
            // The volatile read, paired with the volatile write below, makes sure the loop sees
            // the flag change and ends.
            while (!Volatile.Read(ref done))
            {
                // Both counters are touched by this thread alone and read after Join, so they need
                // no lock.
                looks++;
                if (!File.Exists(dir["data.bak"])) missing++;
            }
        })
        { IsBackground = true };
        watcher.Start();
        for (int i = 0; i < 400; i++) Assert.True(store.Write("data", "save " + i));
        Volatile.Write(ref done, true);
        watcher.Join();
        // Zero missing proves nothing if the watcher never got to look.
        Assert.True(looks > 0);
        Assert.Equal(0, missing);
        Assert.True(AtomicFileStore.TryDecode(File.ReadAllBytes(dir["data.bak"]), out var bak, out _));
        // The loop writes "save 0" to "save 399"; the last is in data, so the backup holds the one
        // before it.
        Assert.Equal("save 398", bak);
        Assert.Equal(new[] { "data", "data.bak" }, dir.Files());
    }

    /// <summary>
    /// Each name is also a case in the switch of the test below, so a new entry needs a case there.
    /// </summary>
    public static TheoryData<string> NotFiles => new() { "link to /dev/zero", "fifo", "folder", "too big", "link to a file elsewhere" };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void WhatIsNotASmallRegularFileIsSetAsideUnread(string kind)
    {
        // Other systems try only the oversized file; the remaining cases return at once and count
        // as passed.
        if (!OperatingSystem.IsLinux() && kind != "too big") return;
        using var outside = new StorageFolder();
        store.Write("data", "old state");
        store.Write("data", "new state");
        File.Delete(dir["data"]);
        switch (kind)
        {
            case "link to /dev/zero": File.CreateSymbolicLink(dir["data"], "/dev/zero"); break;
            case "fifo": Assert.Equal(0, Fifo.Make(dir["data"])); break;
            case "folder": Directory.CreateDirectory(dir["data"]); break;
            // One byte above the limit, the smallest size that must be refused.
            case "too big": File.WriteAllBytes(dir["data"], new byte[AtomicFileStore.MaxFileBytes + 1]); break;
            case "link to a file elsewhere":
                // a whole store file, planted outside: what it says must not become the player's
                File.WriteAllBytes(outside["planted"], AtomicFileStore.Encode("planted state"));
                File.CreateSymbolicLink(dir["data"], outside["planted"]);
                break;
        }
        // a read that blocked on the pipe or read the device forever would never come back
        string? got = null;
        // The read gets a thread of its own so that a hang fails the test after a minute. As a
        // background thread it does not keep the process alive either.
        var reader = new Thread(() => got = store.Read("data")) { IsBackground = true };
        reader.Start();
        Assert.True(reader.Join(TimeSpan.FromMinutes(1)), "the read did not come back");
        Assert.Equal("old state", got);
        Assert.Contains("data.corrupt-20260102030405", dir.Files());
        Assert.True(store.Write("data", "after")); // and saving works again
        Assert.Equal("after", store.Read("data"));
    }

    [Theory]
    [InlineData("whole", "a\t1\nb\t2\n")]
    [InlineData("cut", "a\t1\n")] // the backup
    [InlineData("both cut", "a\t1\n")] // the whole lines the newer copy still holds
    [InlineData("none", null)]
    public void APeekGivesWhatAReadWouldAndTouchesNothing(string damage, string? expected)
    {
        if (damage != "none")
        {
            store.Write("data", "a\t1\n");
            store.Write("data", "a\t1\nb\t2\n");
        }
        // EndsWith matches "cut" and "both cut", so the newer copy is damaged in both cases; the
        // next line adds the backup for the second.
        if (damage.EndsWith("cut")) File.WriteAllBytes(dir["data"], File.ReadAllBytes(dir["data"])[..^20]);
        if (damage == "both cut") File.WriteAllBytes(dir["data.bak"], File.ReadAllBytes(dir["data.bak"])[..^20]);
        // Taken after the damage is done, so that any difference later comes from Peek alone.
        var files = dir.Files();
        int logged = host.Logger.Entries.Count;

        Assert.Equal(expected, store.Peek("data"));
        Assert.Equal(files, dir.Files());
        Assert.Equal(logged, host.Logger.Entries.Count);
        Assert.Empty(store.Notices);
        // Read has to come last: it may move damaged files and log, which would spoil the checks
        // on Peek.
        Assert.Equal(expected, store.Read("data"));
    }

    [Theory]
    [InlineData("flip", "a\t1\nb\t2\nc\t3\n")]
    [InlineData("cut", "a\t1\nb\t2\n")] // the line cut in half is not kept
    [InlineData("foreign", null)]
    public void WithNoWholeCopyTheLinesStillReadableAreKept(string damage, string? expected)
    {
        store.Write("data", "a\t1\nb\t2\nc\t3\n");
        var bytes = File.ReadAllBytes(dir["data"]);
        // The flip changes one bit of the checksum, so all three lines are intact. The cut ends
        // after "c" and its tab, so that line has no newline and is dropped. The foreign bytes
        // carry no header, so nothing is taken from them, although they look like a good line.
        bytes = damage switch
        {
            "flip" => bytes.Select((b, i) => i == bytes.Length - 3 ? (byte)(b ^ 1) : b).ToArray(), // in the checksum
            "cut" => bytes.AsSpan(0, Encoding.ASCII.GetByteCount(AtomicFileStore.Header + "\na\t1\nb\t2\nc\t")).ToArray(),
            _ => Encoding.ASCII.GetBytes("a\t1\n"),
        };
        File.WriteAllBytes(dir["data"], bytes);

        // There was only one write, so no backup can answer in place of the damaged file.
        Assert.Equal(expected, store.Read("data", out var source, out var keptAs));
        // The source says Salvaged even where no line could be kept and the body is null.
        Assert.Equal(StoreSource.Salvaged, source);
        Assert.Equal(dir["data.corrupt-20260102030405"], keptAs);
    }

    /// <summary>What the player reads of a refused save: plain words, never the system's own text.</summary>
    [Theory]
    [InlineData(28, "the disk is full")]
    [InlineData(122, "the disk is full")]
    [InlineData(30, "the disk can only be read")]
    [InlineData(5, "the disk refused to write")]
    public void ARefusedSaveIsToldInPlainWords(int errno, string expected)
    {
        // The message speaks of a full disk in each case while the expected words differ, so the
        // number has to decide and not the text. The path in it must not show up either.
        var system = new IOException("No space left on device : '/home/someone/.local/share/chipfall/prefs.tmp'", errno);
        Assert.Equal(expected, AtomicFileStore.PlainReason(system, null));
        Assert.Equal("the data folder cannot be written to", AtomicFileStore.PlainReason(new UnauthorizedAccessException("Access to the path '/x' is denied."), null));
        // The second argument names the folder that blocks the file; the calls above pass null
        // because nothing is in the way.
        Assert.Equal("a folder named prefs.tmp is in the way", AtomicFileStore.PlainReason(new IOException("Is a directory"), "prefs.tmp"));
    }

    [Fact]
    public void ARefusedSaveIsKeptAndTriedAgainUntilItGoesThrough()
    {
        Directory.CreateDirectory(dir["data"]); // a folder where the file should be
        int version = store.Version;
        Assert.False(store.Write("data", "body"));
        Assert.Equal(1, store.FailingSaves);
        Assert.Contains("a folder named data", store.SaveFailure);
        // A refused save moves Version on too, although nothing reached the disk.
        Assert.NotEqual(version, store.Version);

        for (int i = 0; i < 2000; i++) store.Tick(); // still in the way: tried, refused again
        Assert.True(store.IsRefused("data"));
        // told once, not on every try
        Assert.Single(host.Logger.Entries, e => e.level == LogLevel.Error && e.message.Contains("Could not save"));
        Directory.Delete(dir["data"]);
        // A retry is not due on each tick, so the loop allows up to 600 and stops as soon as the
        // save has gone through.
        for (int i = 0; i < 600 && store.IsRefused("data"); i++) store.Tick();

        Assert.Equal(0, store.FailingSaves);
        Assert.Null(store.SaveFailure);
        // Write was not called again: the store held on to the refused body and saved it from
        // Tick.
        Assert.Equal("body", store.Read("data"));
    }

    /// <summary>
    /// A separator or a step to the parent could lead out of the store's folder, so PathOf throws
    /// instead of returning a path.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    [InlineData("..")]
    public void FileNamesMustBePlain(string name) => Assert.Throws<ArgumentException>(() => store.PathOf(name));
}
