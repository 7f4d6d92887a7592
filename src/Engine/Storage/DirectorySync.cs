using System.Runtime.InteropServices;

namespace Chipfall.Engine.Storage;

/// <summary>
/// Flushes a folder's entries (a rename) to disk. .NET cannot open a directory as a stream,
/// so this goes to libc where there is one; elsewhere it quietly does nothing.
/// </summary>
static class DirectorySync
{
    const int O_RDONLY = 0;
    static bool unavailable = OperatingSystem.IsWindows();

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    static extern int Close(int fd);

    /// <summary>True when the folder was flushed; false where the platform does not allow it.</summary>
    public static bool Flush(string directory)
    {
        if (unavailable) return false;
        try
        {
            int fd = Open(directory, O_RDONLY);
            if (fd < 0) return false;
            try { return FSync(fd) == 0; }
            finally { Close(fd); }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            unavailable = true;
            return false;
        }
    }
}
