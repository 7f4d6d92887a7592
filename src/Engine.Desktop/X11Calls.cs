using System.Runtime.InteropServices;

namespace Chipfall.Engine.Desktop;

/// <summary>The window system's own resize, as a window manager does it when the frame is dragged.</summary>
static unsafe partial class X11Calls
{
    const string Lib = "libX11.so.6";

    [LibraryImport(Lib, EntryPoint = "XResizeWindow")]
    public static partial int ResizeWindow(IntPtr display, IntPtr window, uint width, uint height);

    [LibraryImport(Lib, EntryPoint = "XFlush")]
    public static partial int Flush(IntPtr display);

    [LibraryImport(Lib, EntryPoint = "XDefaultRootWindow")]
    private static partial IntPtr DefaultRootWindow(IntPtr display);

    [LibraryImport(Lib, EntryPoint = "XQueryTree")]
    private static partial int QueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr* children, out uint count);

    [LibraryImport(Lib, EntryPoint = "XFetchName")]
    private static partial int FetchName(IntPtr display, IntPtr window, out IntPtr name);

    [LibraryImport(Lib, EntryPoint = "XFree")]
    private static partial int Free(IntPtr data);

    /// <summary>The top-level window of that title (raylib does not say which its own is); zero when there is none.</summary>
    public static IntPtr FindWindow(IntPtr display, string title)
    {
        IntPtr found = IntPtr.Zero;
        if (QueryTree(display, DefaultRootWindow(display), out _, out _, out var children, out uint count) == 0) return found;
        for (uint i = 0; i < count && found == IntPtr.Zero; i++)
        {
            if (FetchName(display, children[i], out var name) == 0 || name == IntPtr.Zero) continue;
            if (Marshal.PtrToStringAnsi(name) == title) found = children[i];
            Free(name);
        }
        if (children != null) Free((IntPtr)children);
        return found;
    }
}
