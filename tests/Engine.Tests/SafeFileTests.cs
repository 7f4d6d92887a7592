/*
 * Checks SafeFile.TryRead against real files in a scratch StorageFolder: which sizes it reads,
 * which it refuses and how much memory a read takes. Both tests pass a path and a byte limit, then
 * judge the result, the bytes and the problem text. The second test ends with a Linux kernel file
 * whose reported length does not match its content, so other systems return before that part.
 */
using Chipfall.Engine.Storage;
using Xunit;

namespace Chipfall.Engine.Tests;

[Collection(AloneCollection.Name)]
public class SafeFileTests
{
    const int Limit = 100_000;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(1000)]
    [InlineData(70_000)]  // past the old first buffer
    [InlineData(Limit)]
    [InlineData(Limit + 1)]
    [InlineData(3 * Limit)]
    public void A_regular_file_is_read_whole_up_to_the_limit_and_refused_past_it(int size)
    {
        using var folder = new StorageFolder();
        var content = new byte[size];
        // 31 is odd, so the pattern runs through all 256 byte values before it repeats, and
        // content shifted by a few bytes fails the comparison.
        for (int i = 0; i < size; i++) content[i] = (byte)(i * 31 + 7);
        File.WriteAllBytes(folder["f"], content);
        var result = SafeFile.TryRead(folder["f"], Limit, out var bytes, out string problem);
        if (size <= Limit)
        {
            Assert.Equal(SafeFile.Result.Read, result);
            Assert.Equal(content, bytes);
        }
        else
        {
            Assert.Equal(SafeFile.Result.Refused, result);
            Assert.Empty(bytes);
            Assert.Contains("bigger than the 100000 bytes", problem);
        }
    }

    [Fact]
    public void A_small_file_costs_about_its_own_size_and_a_length_reported_short_is_not_trusted()
    {
        using var folder = new StorageFolder();
        File.WriteAllBytes(folder["small"], new byte[1000]);
        // An unmeasured first read, so one-off allocations of a first call stay out of the count
        // below.
        SafeFile.TryRead(folder["small"], Limit, out _, out _);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(SafeFile.Result.Read, SafeFile.TryRead(folder["small"], Limit, out var bytes, out _));
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(1000, bytes.Length);
        // The bound is far below Limit, so a buffer sized by the limit rather than by the file
        // would fail here.
        Assert.True(spent < 8 * 1024, $"{spent} bytes allocated to read 1000");

        // the kernel's own files are regular and say they are empty, yet hold text
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(SafeFile.Result.Read, SafeFile.TryRead("/proc/self/status", Limit, out var status, out _));
        Assert.Contains("Pid:", System.Text.Encoding.ASCII.GetString(status));
        Assert.Equal(SafeFile.Result.Refused, SafeFile.TryRead("/proc/self/status", 10, out _, out string problem));
        Assert.Contains("bigger than the 10 bytes", problem);
    }
}
