using System.Text;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Storage;
using Xunit;

namespace Chipfall.Engine.Tests;

public class AtomicFileStoreTests : HostTest
{
    readonly StorageFolder dir = new();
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
        Assert.True(store.Write("data", body));
        Assert.Equal(body, store.Read("data"));
        Assert.Equal(new[] { "data" }, dir.Files());
        Assert.StartsWith(AtomicFileStore.Header + "\n", File.ReadAllText(dir["data"]));
    }

    [Fact]
    public void EachWriteKeepsThePreviousFileAsBackup()
    {
        store.Write("data", "first");
        store.Write("data", "second");
        store.Write("data", "third");
        Assert.Equal(new[] { "data", "data.bak" }, dir.Files());
        Assert.True(AtomicFileStore.TryDecode(File.ReadAllBytes(dir["data.bak"]), out var bak, out _));
        Assert.Equal("second", bak);
    }

    [Fact]
    public void NothingWrittenYetReadsAsNothingQuietly()
    {
        Assert.Null(store.Read("data"));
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
        store.Write("data", "old state");
        store.Write("data", "new state, a little longer");
        var bytes = File.ReadAllBytes(dir["data"]);
        int len = keep >= 0 ? keep : bytes.Length + keep;
        File.WriteAllBytes(dir["data"], bytes.AsSpan(0, len).ToArray());

        Assert.Equal("old state", store.Read("data"));
        Assert.Contains("data.corrupt-20260102030405", dir.Files());
        Assert.Contains(host.Logger.Entries, e => e.level == LogLevel.Error && e.message.Contains("data.corrupt-20260102030405"));
        Assert.Contains(host.Logger.Entries, e => e.level == LogLevel.Warning && e.message.Contains("backup"));
    }

    [Fact]
    public void AFlippedByteIsCaughtByTheChecksum()
    {
        store.Write("data", "old");
        store.Write("data", "value=1");
        var bytes = File.ReadAllBytes(dir["data"]);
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
        File.WriteAllBytes(dir["data.bak"], new byte[] { 0xff, 0xfe, 0 });

        Assert.Null(store.Read("data"));
        Assert.Equal(new[] { "data.bak.corrupt-20260102030405", "data.corrupt-20260102030405" }, dir.Files());
        Assert.Contains(host.Logger.Entries, e => e.level == LogLevel.Error && e.message.Contains("starting from empty"));

        Assert.True(store.Write("data", "fresh")); // and it carries on
        Assert.Equal("fresh", store.Read("data"));
    }

    [Fact]
    public void DamagedCopiesFromTheSameSecondGetTheirOwnNames()
    {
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
        var blocked = new AtomicFileStore(Path.Combine(dir["plain-file"], "sub"));
        Assert.Null(blocked.Read("data"));
        Assert.False(blocked.Write("data", "body"));
        Assert.Contains(host.Logger.Entries, e => e.level == LogLevel.Error && e.message.Contains("Could not save"));

        Directory.CreateDirectory(dir["data"]); // a folder where the file should be
        Assert.False(store.Write("data", "body"));
        Assert.Null(store.Read("data"));
    }

    [Fact]
    public void TheFolderIsFlushedWhereTheSystemAllows()
    {
        bool flushed = DirectorySync.Flush(dir.path);
        if (OperatingSystem.IsLinux()) Assert.True(flushed);
        Assert.False(DirectorySync.Flush(dir["no such folder"]));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    [InlineData("..")]
    public void FileNamesMustBePlain(string name) => Assert.Throws<ArgumentException>(() => store.PathOf(name));
}
