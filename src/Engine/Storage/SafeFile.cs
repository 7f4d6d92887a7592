using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Chipfall.Engine.Storage;

/// <summary>
/// Reads the game's own files (levels, saves) without trusting what sits at the path: only a
/// regular file is read, and never more than a limit, whatever length it reports. A link to a
/// device would otherwise read forever, and a FIFO would block the open until someone writes.
/// On Linux the file is opened without blocking and its type is checked on the open handle, so
/// nothing can be swapped in between; elsewhere the type is checked before opening.
/// </summary>
public static class SafeFile
{
    public enum Result { Read, Missing, Refused }

    const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000, O_PATH = 0x200000;
    const int AT_EMPTY_PATH = 0x1000;
    const uint STATX_TYPE = 1;
    const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFBLK = 0x6000, S_IFSOCK = 0xC000;
    const int ENOENT = 2, ENOTDIR = 20;
    // struct statx is laid out the same on every Linux architecture; stx_mode is a u16 at 28
    const int StatxSize = 256, StatxModeOffset = 28;

    static bool noLibc = !OperatingSystem.IsLinux();

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    static extern int Close(int fd);

    /// <summary>
    /// Reads the whole file at <paramref name="path"/> when it is a regular file of at most
    /// <paramref name="maxBytes"/> bytes. Missing: nothing there. Refused: anything else, with the
    /// reason in <paramref name="problem"/> (not a regular file, too big, unreadable).
    /// </summary>
    /// <para>With <paramref name="folder"/>, the file must really be in that folder: a link to a file
    /// elsewhere is refused (the folder's own path may pass through links).</para>
    public static Result TryRead(string path, int maxBytes, out byte[] bytes, out string problem, string? folder = null)
    {
        bytes = Array.Empty<byte>();
        problem = "";
        try
        {
            using var stream = OpenRegular(path, out var result, out problem);
            if (stream == null) return result;
            if (folder != null && Outside(stream, path, folder) is string elsewhere)
            {
                problem = $"is a link to {elsewhere}, outside its folder";
                return Result.Refused;
            }
            return ReadLimited(stream, maxBytes, out bytes, out problem) ? Result.Read : Result.Refused;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (e is FileNotFoundException or DirectoryNotFoundException) return Result.Missing;
            problem = "cannot be read: " + e.Message;
            return Result.Refused;
        }
    }

    /// <summary>
    /// Where the open file really is, when that is not directly in <paramref name="folder"/>; null
    /// when it is. On Linux the open handle is asked, so nothing swapped in after the open counts.
    /// </summary>
    static string? Outside(FileStream stream, string path, string folder)
    {
        string? real = null, home = null;
        if (!noLibc)
        {
            real = HandlePath((int)stream.SafeFileHandle.DangerousGetHandle());
            try
            {
                int dir = Open(folder, O_PATH | O_CLOEXEC);
                if (dir >= 0)
                {
                    home = HandlePath(dir);
                    Close(dir);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException) { }
        }
        real ??= RealPath(path);
        home ??= RealPath(folder);
        if (real == null || home == null) return null; // nothing to tell by: as before
        string? at = Path.GetDirectoryName(real);
        return at != null && string.Equals(Path.TrimEndingDirectorySeparator(at), Path.TrimEndingDirectorySeparator(home), StringComparison.Ordinal) ? null : real;
    }

    /// <summary>What an open descriptor is, as the kernel names it; null where it does not say.</summary>
    static string? HandlePath(int fd)
    {
        try { return new FileInfo("/proc/self/fd/" + fd.ToString(System.Globalization.CultureInfo.InvariantCulture)).LinkTarget; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The path with every link in it followed, or null when it cannot be told.</summary>
    static string? RealPath(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? parent = Path.GetDirectoryName(full);
            if (parent == null) return full; // the root
            string? realParent = RealPath(parent);
            if (realParent == null) return null;
            string here = Path.Combine(realParent, Path.GetFileName(full));
            for (int hops = 0; hops < 40; hops++)
            {
                var info = new FileInfo(here);
                string? target = info.Exists || Directory.Exists(here) ? info.LinkTarget : null;
                if (target == null) return here;
                here = Path.GetFullPath(target, Path.GetDirectoryName(here)!);
                // the target's own folders may be links too
                string? p = Path.GetDirectoryName(here);
                if (p != null && RealPath(p) is string rp) here = Path.Combine(rp, Path.GetFileName(here));
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    static FileStream? OpenRegular(string path, out Result result, out string problem)
    {
        result = Result.Refused;
        problem = "";
        if (string.IsNullOrEmpty(path)) { result = Result.Missing; return null; }
        if (!noLibc)
        {
            try { return OpenRegularLinux(path, out result, out problem); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
            {
                noLibc = true;
            }
        }
        if (!File.Exists(path))
        {
            if (Directory.Exists(path)) { problem = "is a folder, not a file"; return null; }
            result = Result.Missing;
            return null;
        }
        var attributes = File.GetAttributes(path);
        if ((attributes & FileAttributes.Device) != 0) { problem = "is a device, not a regular file"; return null; }
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
    }

    static FileStream? OpenRegularLinux(string path, out Result result, out string problem)
    {
        result = Result.Refused;
        problem = "";
        int fd = Open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == ENOENT || errno == ENOTDIR) { result = Result.Missing; return null; }
            problem = "cannot be opened: " + Marshal.GetPInvokeErrorMessage(errno);
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var buffer = new byte[StatxSize];
        if (Statx(fd, "", AT_EMPTY_PATH, STATX_TYPE, buffer) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            problem = "cannot be read: " + Marshal.GetPInvokeErrorMessage(errno);
            return null;
        }
        int type = BitConverter.ToUInt16(buffer, StatxModeOffset) & S_IFMT;
        if (type != S_IFREG)
        {
            handle.Dispose();
            problem = type switch
            {
                S_IFDIR => "is a folder, not a file",
                S_IFIFO => "is a pipe (FIFO), not a regular file",
                S_IFCHR or S_IFBLK => "is a device, not a regular file",
                S_IFSOCK => "is a socket, not a regular file",
                _ => "is not a regular file",
            };
            return null;
        }
        return new FileStream(handle, FileAccess.Read, 1);
    }

    /// <summary>
    /// Reads to the end, never more than one byte past the limit (to tell "exactly the limit" from
    /// "more"). The length the file reports sizes the buffer, so a small file costs its own size,
    /// but it is not trusted: a full buffer is followed by one more read, and grows when that finds more.
    /// </summary>
    static bool ReadLimited(Stream stream, int maxBytes, out byte[] bytes, out string problem)
    {
        problem = "";
        long reported = stream.CanSeek ? stream.Length : 0;
        var buffer = new byte[(int)Math.Clamp(reported, 0, maxBytes + 1L)];
        int total = 0;
        Span<byte> more = stackalloc byte[1];
        while (total <= maxBytes)
        {
            if (total == buffer.Length)
            {
                if (stream.Read(more) <= 0) break;
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, Math.Max(4096L, buffer.Length * 2L)));
                buffer[total++] = more[0];
                continue;
            }
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n <= 0) break;
            total += n;
        }
        if (total > maxBytes)
        {
            bytes = Array.Empty<byte>();
            problem = $"is bigger than the {maxBytes} bytes such a file may have";
            return false;
        }
        bytes = total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
        return true;
    }
}
