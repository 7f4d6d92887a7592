using System.Runtime.InteropServices;

namespace Chipfall.Engine.Desktop;

/// <summary>
/// The window system's own resize, as a window manager does it when the frame is dragged, and the
/// full screen a window manager keeps in the window's _NET_WM_STATE.
/// </summary>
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

    [LibraryImport(Lib, EntryPoint = "XInternAtom", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr InternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(Lib, EntryPoint = "XGetWindowProperty")]
    private static partial int GetWindowProperty(IntPtr display, IntPtr window, IntPtr property, nint offset, nint length, int delete,
        IntPtr requestedType, out IntPtr actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport(Lib, EntryPoint = "XSendEvent")]
    private static partial int SendEvent(IntPtr display, IntPtr window, int propagate, nint mask, byte* ev);

    const int XaAtom = 4, ClientMessage = 33;
    const nint SubstructureNotifyMask = 1 << 19, SubstructureRedirectMask = 1 << 20;

    /// <summary>True when the window manager holds the window in full screen (it says so in _NET_WM_STATE).</summary>
    public static bool InWindowManagerFullscreen(IntPtr display, IntPtr window)
    {
        IntPtr state = InternAtom(display, "_NET_WM_STATE", 1), full = InternAtom(display, "_NET_WM_STATE_FULLSCREEN", 1);
        if (state == IntPtr.Zero || full == IntPtr.Zero) return false;
        if (GetWindowProperty(display, window, state, 0, 64, 0, XaAtom, out _, out int format, out nuint items, out _, out var data) != 0)
            return false;
        bool found = false;
        // 32-bit items come as C longs
        if (format == 32 && data != IntPtr.Zero)
            for (nuint i = 0; i < items && !found; i++) found = ((IntPtr*)data)[i] == full;
        if (data != IntPtr.Zero) Free(data);
        return found;
    }

    /// <summary>Asks the window manager to take the window out of full screen, as a pager would.</summary>
    public static void LeaveWindowManagerFullscreen(IntPtr display, IntPtr window)
    {
        IntPtr state = InternAtom(display, "_NET_WM_STATE", 1), full = InternAtom(display, "_NET_WM_STATE_FULLSCREEN", 1);
        if (state == IntPtr.Zero || full == IntPtr.Zero) return;
        // an XClientMessageEvent: type, serial, send_event, display, window, message_type, format, then five longs
        var ev = stackalloc byte[192];
        new Span<byte>(ev, 192).Clear();
        *(int*)ev = ClientMessage;
        *(int*)(ev + 16) = 1;
        *(IntPtr*)(ev + 24) = display;
        *(IntPtr*)(ev + 32) = window;
        *(IntPtr*)(ev + 40) = state;
        *(int*)(ev + 48) = 32;
        var l = (IntPtr*)(ev + 56);
        l[0] = 0; // remove
        l[1] = full;
        l[3] = 1; // from an application
        SendEvent(display, DefaultRootWindow(display), 0, SubstructureNotifyMask | SubstructureRedirectMask, ev);
        Flush(display);
    }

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
