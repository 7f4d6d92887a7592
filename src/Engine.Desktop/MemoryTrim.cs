using System.Runtime;
using System.Runtime.InteropServices;

namespace Chipfall.Engine.Desktop;

/// <summary>
/// Gives back what start-up left behind: the managed garbage of painting and synthesising, and
/// the native heap's free pages (the GL driver's compiler and the art library free a lot once).
/// </summary>
static partial class MemoryTrim
{
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    const int TrimThreshold = -1; // glibc's M_TRIM_THRESHOLD

    static bool nativeTrimWorks = OperatingSystem.IsLinux();

    /// <summary>
    /// Has the native heaps give back their free tops as they go. glibc raises its trim threshold
    /// each time a big block is freed (up to 64 MB), and then never trims the heaps of other
    /// threads: free pages the art, fonts and driver threads left stay resident, some 2 MB, which
    /// malloc_trim does not reach. A fixed threshold keeps glibc's default and the trimming.
    /// </summary>
    public static void KeepHeapsTrimmed()
    {
        if (!nativeTrimWorks) return;
        try { MallOpt(TrimThreshold, 128 * 1024); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { nativeTrimWorks = false; }
    }

    public static void Now()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, true, true);
        if (!nativeTrimWorks) return;
        try { MallocTrim(0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { nativeTrimWorks = false; }
    }
}
