using System.Runtime.InteropServices;

namespace Chipfall.Engine.Storage;

/// <summary>A second name for a file (link(2)), where libc gives one; a link at the old name is linked itself, not followed.</summary>
static class HardLink
{
    static bool unavailable = OperatingSystem.IsWindows();

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    static extern int Link([MarshalAs(UnmanagedType.LPUTF8Str)] string oldPath, [MarshalAs(UnmanagedType.LPUTF8Str)] string newPath);

    /// <summary>True when <paramref name="newPath"/> now names the file at <paramref name="oldPath"/>; false where it could not be made.</summary>
    public static bool TryMake(string oldPath, string newPath)
    {
        if (unavailable) return false;
        try { return Link(oldPath, newPath) == 0; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            unavailable = true;
            return false;
        }
    }
}
