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

    static bool nativeTrimWorks = OperatingSystem.IsLinux();

    public static void Now()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, true, true);
        if (!nativeTrimWorks) return;
        try { MallocTrim(0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { nativeTrimWorks = false; }
    }
}
