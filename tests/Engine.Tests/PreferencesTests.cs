/*
 * Drives the static Prefs calls through a HeadlessHost on a scratch folder and checks what ends up
 * in memory, in the log and on disk. A restart is played by disposing one host and starting
 * another on the same folder, so values pass between the two through files. Disposing a host saves
 * what is pending, and a save that replaces an older file leaves that one behind as prefs.bak; the
 * damage tests build on both. Prefs acts on the running host, so the using blocks within a test
 * follow one another and do not overlap.
 */
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Scene;
using Chipfall.Engine.Storage;
using Xunit;

namespace Chipfall.Engine.Tests;

public class PreferencesTests : IDisposable
{
    readonly StorageFolder dir = new();
    /// <summary>
    /// The fixed wall clock makes the names of set-aside copies predictable: this moment appears in
    /// them as 20260102030405.
    /// </summary>
    static readonly DateTime Stamp = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    HeadlessHost Start(string? dataDir = null) =>
        new(new HostOptions { Seed = 7, DataDir = dataDir ?? dir.path, EchoLog = false, WallClockUtc = () => Stamp });

    /// <summary>
    /// The host goes first because disposing it may still write to the folder, which is deleted
    /// after it.
    /// </summary>
    public void Dispose()
    {
        Host.Current?.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// Keys that would upset a text file of key, tab, value and newline, or a file name built from
    /// the key. The one spelled as a backslash and u0041 must come back as those six characters,
    /// not as the letter A.
    /// </summary>
    public static TheoryData<string> Keys => new()
    {
        "Best_Score_1", "", " ", "a=b", "tab\there", "new\nline", "cr\rreturn", "back\\slash", "\\u0041",
        "trailing\\", "ünïcødé", "😀 emoji", "\ud800 lone high", "lone low \udc00", "../../etc/passwd", "C:\\x", "nul\0char",
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void AnyKeySurvivesARestartAndNeverNamesAFile(string key)
    {
        using (var h = Start())
        {
            Prefs.SetInt(key, -123456);
            Prefs.SetInt("other", 5);
        }
        using (var h = Start())
        {
            Assert.Equal(-123456, Prefs.GetInt(key));
            Assert.True(Prefs.HasKey(key));
            Assert.Equal(5, h.Preferences.GetInt("other"));
            Assert.Equal(2, h.Preferences.Count);
            Assert.Empty(h.Logger.Entries);
        }
        // One entry shows two things: no key became a file, and no backup was made, since the
        // first save had nothing to replace and the second session changed nothing.
        Assert.Equal(new[] { "prefs" }, dir.Files());
    }

    [Fact]
    public void UnsetKeysReadAsTheDefaultAndDeletesStick()
    {
        using (var h = Start())
        {
            Assert.Equal(0, Prefs.GetInt("missing"));
            Assert.Equal(9, Prefs.GetInt("missing", 9));
            Assert.False(Prefs.HasKey("missing"));
            Prefs.SetInt("a", 1); Prefs.SetInt("b", 2); Prefs.SetInt("c", 3);
            // The step writes all three keys to disk, so the delete has to take b out of an
            // already saved file and not just out of memory.
            h.Step();
            Prefs.DeleteKey("b");
        }
        using (var h = Start())
        {
            Assert.False(Prefs.HasKey("b"));
            Assert.Equal(3, Prefs.GetInt("c"));
            Prefs.DeleteAll();
            Assert.False(Prefs.HasKey("a"));
        }
        using (var h = Start())
            Assert.Equal(0, h.Preferences.Count);
    }

    sealed class Scorer : Component
    {
        public int score;
        /// <summary>
        /// Sets the same key again in each frame while score is positive; a score of 0 keeps it
        /// silent.
        /// </summary>
        protected internal override void Update() { if (score > 0) Prefs.SetInt("Best_Score_1", score); }
    }

    [Fact]
    public void AChangeIsOnDiskAtTheEndOfItsFrame()
    {
        using var h = Start();
        var s = new GameObject("s").AddComponent<Scorer>();
        h.Step();
        Assert.False(File.Exists(dir["prefs"])); // nothing changed, nothing written

        s.score = 40;
        h.Step();
        Assert.False(h.Preferences.IsDirty);
        Assert.Equal(40, OnDisk("Best_Score_1"));

        long written = File.GetLastWriteTimeUtc(dir["prefs"]).Ticks;
        h.Step(5); // the same value again is no change
        Assert.Equal(written, File.GetLastWriteTimeUtc(dir["prefs"]).Ticks);
        // A backup would betray a second save even if the file time were too coarse to show one.
        Assert.False(File.Exists(dir["prefs.bak"]));

        // Silencing the scorer leaves the next key as the sole change, held in memory until the
        // step ends.
        s.score = 0;
        Prefs.SetInt("between frames", 1);
        Assert.Equal(0, OnDisk("between frames"));
        h.Step();
        Assert.Equal(1, OnDisk("between frames"));
    }

    /// <summary>
    /// Reads through a second store on the same folder, past the running host's memory. A key that
    /// is not in the file yet reads as 0.
    /// </summary>
    int OnDisk(string key) => new Preferences(new AtomicFileStore(dir.path)).GetInt(key);

    [Fact]
    public void ShutdownSavesWhatTheLastFrameDidNot()
    {
        using (var h = Start()) { h.Step(); Prefs.SetInt("Complete_3", 1); }
        using (var h = Start()) Assert.Equal(1, Prefs.GetInt("Complete_3"));
    }

    [Fact]
    public void ATornSaveLeavesExactlyTheOldOrTheNewState()
    {
        // The two sessions leave (2, 50) in prefs and (1, 100) in prefs.bak, so a mixed pair such
        // as (2, 100) would reveal a half-applied load.
        using (var h = Start()) { Prefs.SetInt("level", 1); Prefs.SetInt("seeds", 100); }
        using (var h = Start()) { Prefs.SetInt("level", 2); Prefs.SetInt("seeds", 50); }
        var whole = File.ReadAllBytes(dir["prefs"]);

        // Tries each possible torn length from 0 bytes up to one byte short of the whole file.
        for (int cut = 0; cut < whole.Length; cut++)
        {
            File.WriteAllBytes(dir["prefs"], whole.AsSpan(0, cut).ToArray());
            // The session below may replace the backup, so a copy is put by and moved back for the
            // next round.
            File.Copy(dir["prefs.bak"], dir["bak-copy"], true);
            using (var h = Start())
            {
                var state = (Prefs.GetInt("level"), Prefs.GetInt("seeds"));
                Assert.Equal((1, 100), state);
                Assert.Contains(h.Logger.Entries, e => e.level == LogLevel.Error && e.message.Contains("prefs.corrupt-"));
            }
            // The clock stands still, so the next round would want the same name for its set-aside
            // copy.
            foreach (var f in Directory.GetFiles(dir.path, "prefs.corrupt-*")) File.Delete(f);
            File.Move(dir["bak-copy"], dir["prefs.bak"], true);
        }

        // and a crash before the rename: the new state sits in the temporary file, the old one is kept
        File.WriteAllBytes(dir["prefs"], whole);
        // Just the first 20 bytes are written, as if the crash came in the middle of the temporary
        // file; its values 3 and 0 must not show up.
        File.WriteAllBytes(dir["prefs.tmp"], AtomicFileStore.Encode("level\t3\nseeds\t0\n").AsSpan(0, 20).ToArray());
        using (var h = Start()) Assert.Equal((2, 50), (Prefs.GetInt("level"), Prefs.GetInt("seeds")));
    }

    [Fact]
    public void ACorruptFileIsSetAsideReportedAndTheBackupUsed()
    {
        // Two sessions are needed: the second save turns the file with x = 1 into the backup that
        // is read below.
        using (var h = Start()) Prefs.SetInt("x", 1);
        using (var h = Start()) Prefs.SetInt("x", 2);
        File.WriteAllText(dir["prefs"], "not a prefs file at all");
        using (var h = Start())
        {
            Assert.Equal(1, Prefs.GetInt("x"));
            Assert.Contains(h.Logger.Entries, e => e.level == LogLevel.Error);
            Prefs.SetInt("x", 3);
        }
        Assert.Contains("prefs.corrupt-20260102030405", dir.Files());
        using (var h = Start()) Assert.Equal(3, Prefs.GetInt("x"));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsReportedOnceWhileItLastsAndPlayGoesOn()
    {
        // A plain file stands where a parent folder is needed, so the data folder cannot be
        // created.
        File.WriteAllText(dir["blocker"], "");
        using var h = Start(Path.Combine(dir["blocker"], "data"));
        Prefs.SetInt("a", 1);
        h.Step(10);
        Assert.Equal(1, Prefs.GetInt("a"));
        Assert.True(h.Preferences.IsDirty);
        Assert.Single(h.Logger.Entries, e => e.level == LogLevel.Error);

        // the same refusal again and again, on a change, a save or the last save: logged the once
        Prefs.SetInt("a", 2);
        h.Step(10);
        Assert.Single(h.Logger.Entries, e => e.level == LogLevel.Error);
        Assert.False(Prefs.Save());
        // The using declaration disposes the host again at the end of the test, so a second
        // Dispose has to be harmless.
        h.Dispose(); // one more try, not thrown
        Assert.Single(h.Logger.Entries, e => e.level == LogLevel.Error);
    }

    /// <summary>
    /// Each row gives the damage, the expected notice, the value x then has and the name of the
    /// kept copy. A restored x is 1, from the backup. With both damaged it is 2, which can come
    /// from the main file alone, because the backup has been overwritten.
    /// </summary>
    [Theory]
    [InlineData("none", null, 2, null)]
    [InlineData("file damaged", StoreNoticeKind.Restored, 1, "prefs.corrupt-20260102030405")]
    [InlineData("file missing", StoreNoticeKind.Restored, 1, null)]
    [InlineData("both damaged", StoreNoticeKind.PartlyLost, 2, "prefs.corrupt-20260102030405")]
    [InlineData("both unreadable", StoreNoticeKind.Lost, 0, "prefs.corrupt-20260102030405")]
    [InlineData("a line of the wrong type", StoreNoticeKind.PartlyLost, 2, "prefs.damaged-20260102030405")]
    public void WhatWasRestoredOrLostIsNoticedWithWhereTheDamagedCopyIs(string damage, StoreNoticeKind? kind, int x, string? keptAs)
    {
        using (var h = Start()) { Prefs.SetInt("x", 1); Prefs.SetInt("y", 5); }
        using (var h = Start()) Prefs.SetInt("x", 2);
        var bytes = File.ReadAllBytes(dir["prefs"]);
        switch (damage)
        {
            case "file damaged": bytes[^3] ^= 1; File.WriteAllBytes(dir["prefs"], bytes); break;
            case "file missing": File.Delete(dir["prefs"]); break;
            case "both damaged": bytes[^3] ^= 1; File.WriteAllBytes(dir["prefs"], bytes); File.WriteAllText(dir["prefs.bak"], "x"); break;
            case "both unreadable": File.WriteAllText(dir["prefs"], "?"); File.WriteAllText(dir["prefs.bak"], "?"); break;
            case "a line of the wrong type":
                // Encode makes a file that decodes properly, so the sole fault is that five is not
                // a number.
                File.WriteAllBytes(dir["prefs"], AtomicFileStore.Encode("x\t2\ny\tfive\n"));
                break;
        }
        using (var h = Start())
        {
            Assert.Equal(x, Prefs.GetInt("x"));
            Assert.NotNull(h.Store);
            var notices = h.Store.Notices;
            // Returning here still disposes the host, as the using block is left.
            if (kind == null) { Assert.Empty(notices); return; }
            var notice = Assert.Single(notices);
            Assert.Equal(("prefs", kind.Value, keptAs == null ? null : dir[keptAs]), (notice.file, notice.kind, notice.keptAs));
            if (keptAs != null) Assert.True(File.Exists(dir[keptAs]) || Directory.Exists(dir[keptAs]));
            // A new change makes the disposal write prefs again, so the copy is examined after the
            // main file has been replaced.
            Prefs.SetInt("z", 1);
        }
        if (damage == "a line of the wrong type")
        {
            // the unreadable line is gone from the file but kept in the copy
            Assert.True(AtomicFileStore.TryDecode(File.ReadAllBytes(dir["prefs.damaged-20260102030405"]), out var copy, out _));
            Assert.Contains("y\tfive", copy);
        }
    }

    [Fact]
    public void ARefusedSaveIsTriedAgainWhilePlayGoesOn()
    {
        using (var h = Start())
        {
            // A folder with the name of the file makes the write fail without touching
            // permissions.
            Directory.CreateDirectory(dir["prefs"]); // in the way of the first save
            Prefs.SetInt("a", 1);
            h.Step();
            Assert.NotNull(h.Store);
            Assert.Equal(1, h.Store.FailingSaves);
            Assert.True(h.Preferences.IsDirty);
            Directory.Delete(dir["prefs"]);
            // The loop ends as soon as a retry succeeds; 600 frames is a limit against running
            // forever, not the expected delay.
            for (int i = 0; i < 600 && h.Preferences.IsDirty; i++) h.Step();
            Assert.False(h.Preferences.IsDirty);
            Assert.Equal(0, h.Store.FailingSaves);
        }
        using (var h = Start()) Assert.Equal(1, Prefs.GetInt("a"));
    }

    [Fact]
    public void WithoutADataFolderValuesLiveInMemoryOnly()
    {
        using (var h = new HeadlessHost(new HostOptions { EchoLog = false }))
        {
            Assert.False(h.Preferences.IsPersistent);
            Prefs.SetInt("a", 1);
            h.Step();
            Assert.Equal(1, Prefs.GetInt("a"));
            // With nowhere to write, Save still reports success, unlike the refused folder, where
            // it returns false.
            Assert.True(Prefs.Save());
        }
        using (var h = new HeadlessHost(new HostOptions { EchoLog = false }))
            Assert.False(Prefs.HasKey("a"));
    }

    [Fact]
    public void ANullKeyIsRefusedQuietly()
    {
        using var h = Start();
        // what a caller that has no key gets: the keys are declared non-null, and null is refused
        Prefs.SetInt(null!, 1);
        Assert.Equal(4, Prefs.GetInt(null!, 4));
        Assert.False(Prefs.HasKey(null!));
        Prefs.DeleteKey(null!);
        // The four calls with a null key leave one error between them, not one each.
        Assert.Single(h.Logger.Entries, e => e.level == LogLevel.Error);
    }
}
