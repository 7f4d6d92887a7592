using System.Runtime.InteropServices;

namespace Chipfall.Engine.Tests;

/// <summary>
/// Keeps one client connected to the X server for a test that opens windows one after another:
/// xvfb-run's server resets when its last client leaves, and a window opened during the reset fails.
/// </summary>
public sealed class XServerHold : IDisposable
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate IntPtr OpenDisplay(IntPtr name);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate int CloseDisplay(IntPtr display);

    readonly IntPtr display;
    readonly CloseDisplay? close;

    public XServerHold()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return;
        var open = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(NativeLibrary.GetExport(x11, "XOpenDisplay"));
        close = Marshal.GetDelegateForFunctionPointer<CloseDisplay>(NativeLibrary.GetExport(x11, "XCloseDisplay"));
        display = open(IntPtr.Zero);
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) close?.Invoke(display);
    }
}
