/*
 * Checks what a log entry records, how handlers receive entries and how many are kept. The static
 * Log calls end up in the current host's Logger, whose Entries list has the newest line last.
 */
using Xunit;

namespace Chipfall.Engine.Tests;

public class LogTests : HostTest
{
    [Fact]
    public void LinesCarryLevelTimeAndTheCallersStackTrace()
    {
        host.Step(6);
        Log.Warning("careful");
        var e = host.Logger.Entries[^1];
        Assert.Equal(LogLevel.Warning, e.level);
        Assert.Equal("careful", e.message);
        // Six steps make 0.1 seconds, so one headless step is a sixtieth of a second.
        Assert.Equal(0.1, e.time, 4);
        Assert.Contains(nameof(LinesCarryLevelTimeAndTheCallersStackTrace), e.stackTrace);
        Assert.DoesNotContain("Logger.Write", e.stackTrace);
    }

    [Fact]
    public void HandlersHearEveryLineAndAThrowingHandlerHarmsNothing()
    {
        var heard = new List<string>();
        // Added first, so the second handler hears a line only if this exception is contained.
        host.Logger.Received += _ => throw new InvalidOperationException("bad handler");
        host.Logger.Received += e => heard.Add(e.level + ":" + e.message);
        Log.Info("a");
        Log.Error("b");
        Log.Exception(new FormatException("c"));
        Log.Exception(null);
        Log.Info(null);
        Assert.Equal(new[] { "Info:a", "Error:b", "Exception:FormatException: c" }, heard.Take(3));
        // The null exception and the null message each still produce a line: 3 + 2.
        Assert.Equal(5, heard.Count);
    }

    [Fact]
    public void TheLogKeepsTheLatestLines()
    {
        for (int i = 0; i < Logger.Keep + 20; i++) Log.Info(i);
        Assert.Equal(Logger.Keep, host.Logger.Entries.Count);
        Assert.Equal((Logger.Keep + 19).ToString(), host.Logger.Entries[^1].message);
    }
}
