using System.Runtime.InteropServices;

namespace Chipfall.Engine.Desktop;

/// <summary>
/// Checks that a window can open before raylib tries: its InitWindow does not stop when GLFW
/// fails, and the first GL call then crashes the process. The raylib build shipped here speaks
/// X11 only, so an X display with GLX is what it needs.
/// </summary>
static unsafe class DisplayProbe
{
    /// <summary>Null when a window can open, else why not, in words for the player.</summary>
    public static string Problem()
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY");
        string wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland)
                ? "no display to open the window on (DISPLAY and WAYLAND_DISPLAY are not set); run it in a desktop session or under xvfb-run"
                : "the window needs an X display and DISPLAY is not set (on Wayland, turn on XWayland)";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openPtr)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closePtr))
            return "the X11 client library (libX11.so.6) is not installed";
        var open = (delegate* unmanaged<byte*, IntPtr>)openPtr;
        var close = (delegate* unmanaged<IntPtr, int>)closePtr;

        // named explicitly: the managed environment is what this process was told
        var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        IntPtr dpy;
        fixed (byte* n = name) dpy = open(n);
        if (dpy == IntPtr.Zero) return $"cannot connect to the X display '{display}'";
        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("libGLX.so.0", out gl))
                return "OpenGL (libGL.so.1) is not installed";
            if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var queryPtr))
                return "the OpenGL library has no GLX";
            var query = (delegate* unmanaged<IntPtr, int*, int*, int>)queryPtr;
            int errorBase, eventBase;
            if (query(dpy, &errorBase, &eventBase) == 0) return $"the X display '{display}' offers no OpenGL (GLX)";
            return null;
        }
        finally { close(dpy); }
    }
}
