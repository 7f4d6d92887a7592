using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Chipfall.Engine.Tests;

/// <summary>
/// A second client of the X server, as another program on the desktop would be: it sends the
/// game's window input events straight, opens a window over it and reads back what the screen shows.
/// </summary>
public sealed unsafe partial class XClient : IDisposable
{
    const string Lib = "libX11.so.6";
    const int KeyPress = 2, KeyRelease = 3, ButtonPress = 4, ButtonRelease = 5, MotionNotify = 6;
    const long KeyPressMask = 1, KeyReleaseMask = 2, ButtonPressMask = 4, ButtonReleaseMask = 8, PointerMotionMask = 0x40;

    [LibraryImport(Lib)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(Lib)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(Lib)] private static partial IntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport(Lib)] private static partial int XSendEvent(IntPtr display, IntPtr window, int propagate, long mask, byte* ev);
    [LibraryImport(Lib)] private static partial int XSync(IntPtr display, int discard);
    [LibraryImport(Lib)] private static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [LibraryImport(Lib)] private static partial IntPtr XCreateSimpleWindow(IntPtr display, IntPtr parent, int x, int y, uint w, uint h, uint border, ulong borderColour, ulong background);
    [LibraryImport(Lib)] private static partial int XMapWindow(IntPtr display, IntPtr window);
    [LibraryImport(Lib)] private static partial int XUnmapWindow(IntPtr display, IntPtr window);
    [LibraryImport(Lib)] private static partial int XDestroyWindow(IntPtr display, IntPtr window);
    [LibraryImport(Lib)] private static partial int XTranslateCoordinates(IntPtr display, IntPtr from, IntPtr to, int x, int y, out int toX, out int toY, out IntPtr child);
    [LibraryImport(Lib)] private static partial IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint w, uint h, ulong planes, int format);
    [LibraryImport(Lib)] private static partial ulong XGetPixel(IntPtr image, int x, int y);
    [LibraryImport(Lib)] private static partial int XDestroyImage(IntPtr image);
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);
    [LibraryImport(Lib)] private static partial int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode, IntPtr* data, int count);
    [LibraryImport(Lib)] private static partial int XResizeWindow(IntPtr display, IntPtr window, uint w, uint h);

    readonly IntPtr display;
    readonly IntPtr root;
    ulong time = 1000;

    public XClient()
    {
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display");
        root = XDefaultRootWindow(display);
    }

    public IntPtr Display => display;

    /// <summary>Waits until the server has handled everything sent, so the events are on their way to the window's client.</summary>
    public void Sync() => XSync(display, 0);

    public void Move(IntPtr window, int x, int y) => Send(window, MotionNotify, PointerMotionMask, x, y, 0);

    public void Button(IntPtr window, int x, int y, bool down) =>
        Send(window, down ? ButtonPress : ButtonRelease, down ? ButtonPressMask : ButtonReleaseMask, x, y, 1);

    /// <summary>
    /// A key by its X key symbol (for a letter, its lower-case character), with the modifier
    /// state the event names (ShiftMask 1, ControlMask 4, Mod1Mask 8 for alt).
    /// </summary>
    public void Key(IntPtr window, ulong keysym, bool down, uint state = 0) =>
        Send(window, down ? KeyPress : KeyRelease, down ? KeyPressMask : KeyReleaseMask, 1, 1, XKeysymToKeycode(display, keysym), state);

    /// <summary>An XButtonEvent, XMotionEvent or XKeyEvent: they share this layout, the button or key code at 84.</summary>
    void Send(IntPtr window, int type, long mask, int x, int y, uint detail, uint state = 0)
    {
        var ev = stackalloc byte[192];
        var e = new Span<byte>(ev, 192);
        e.Clear();
        BinaryPrimitives.WriteInt32LittleEndian(e, type);
        BinaryPrimitives.WriteInt32LittleEndian(e[16..], 1); // send_event
        BinaryPrimitives.WriteInt64LittleEndian(e[24..], display);
        BinaryPrimitives.WriteInt64LittleEndian(e[32..], window);
        BinaryPrimitives.WriteInt64LittleEndian(e[40..], root);
        BinaryPrimitives.WriteUInt64LittleEndian(e[56..], time++);
        BinaryPrimitives.WriteInt32LittleEndian(e[64..], x);
        BinaryPrimitives.WriteInt32LittleEndian(e[68..], y);
        BinaryPrimitives.WriteUInt32LittleEndian(e[80..], state);
        BinaryPrimitives.WriteUInt32LittleEndian(e[84..], detail);
        BinaryPrimitives.WriteInt32LittleEndian(e[88..], 1); // same_screen
        XSendEvent(display, window, 0, mask, ev);
    }

    /// <summary>
    /// What a window manager does for its own full-screen key: it notes the state in the window's
    /// _NET_WM_STATE and gives the window a new size.
    /// </summary>
    public void WindowManagerFullscreen(IntPtr window, bool on, int width, int height)
    {
        const int XaAtom = 4, PropModeReplace = 0;
        var full = XInternAtom(display, "_NET_WM_STATE_FULLSCREEN", 0);
        XChangeProperty(display, window, XInternAtom(display, "_NET_WM_STATE", 0), XaAtom, 32, PropModeReplace, &full, on ? 1 : 0);
        XResizeWindow(display, window, (uint)width, (uint)height);
        XSync(display, 0);
    }

    /// <summary>Opens a plain window of one colour (0xRRGGBB) over that part of <paramref name="below"/>.</summary>
    public IntPtr Cover(IntPtr below, int x, int y, int w, int h, uint colour)
    {
        XTranslateCoordinates(display, below, root, x, y, out int rx, out int ry, out _);
        var window = XCreateSimpleWindow(display, root, rx, ry, (uint)w, (uint)h, 0, 0, colour);
        XMapWindow(display, window);
        return window;
    }

    public void Uncover(IntPtr window)
    {
        XUnmapWindow(display, window);
        XDestroyWindow(display, window);
    }

    /// <summary>The colour (0xRRGGBB) the screen shows at that point of the window.</summary>
    public uint Pixel(IntPtr window, int x, int y)
    {
        const int ZPixmap = 2;
        var image = XGetImage(display, window, x, y, 1, 1, ulong.MaxValue, ZPixmap);
        if (image == IntPtr.Zero) throw new InvalidOperationException("the window's pixels could not be read");
        try { return (uint)(XGetPixel(image, 0, 0) & 0xFFFFFF); }
        finally { XDestroyImage(image); }
    }

    public void Dispose() => XCloseDisplay(display);
}
