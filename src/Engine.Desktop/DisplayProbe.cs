using System.Runtime.InteropServices;

namespace Chipfall.Engine.Desktop;

/// <summary>
/// Checks that a window can open before raylib tries: its InitWindow does not stop when GLFW
/// fails, and the first GL call then crashes the process. The raylib build shipped here speaks
/// X11 only, so an X display with GLX that can make an OpenGL 3.3 core context is what it needs.
/// </summary>
static unsafe class DisplayProbe
{
    /// <summary>Null when a window can open, else why not, in words for the player.</summary>
    public static string? Problem() => Problem(3, 3);

    static Task<string?>? early;
    static string? earlyDisplay, earlyWayland;

    /// <summary>
    /// Starts the check on a thread of its own: most of it is loading the GL driver, which the
    /// window would wait for anyway, and meanwhile the game reads its levels.
    /// </summary>
    public static void Start()
    {
        lock (kept)
        {
            if (early != null) return;
            string? display = earlyDisplay = Environment.GetEnvironmentVariable("DISPLAY");
            string? wayland = earlyWayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            early = Task.Factory.StartNew(() => Problem(display, wayland, 3, 3), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
    }

    /// <summary>
    /// The answer of the check <see cref="Start"/> began, once, if it was for the display this
    /// process is told to use now; else the check, made now. Either way no check is still running
    /// when it returns, so raylib may go ahead.
    /// </summary>
    public static string? Awaited()
    {
        Task<string?>? started;
        string? display, wayland;
        lock (kept) { started = early; display = earlyDisplay; wayland = earlyWayland; early = null; }
        if (started != null)
        {
            string? answer = started.GetAwaiter().GetResult();
            if (display == Environment.GetEnvironmentVariable("DISPLAY") && wayland == Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                return answer;
        }
        return Problem();
    }

    /// <summary>True while the check <see cref="Start"/> began is still at work.</summary>
    public static bool Running
    {
        get { lock (kept) return early is { IsCompleted: false }; }
    }

    /// <summary>Waits for a check still at work, then closes the connections the checks kept open (at the process's end).</summary>
    public static void Settle()
    {
        Task<string?>? started;
        lock (kept) started = early;
        try { started?.Wait(); } catch (AggregateException) { }
        lock (kept)
        {
            if (kept.Count == 0 || !NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closePtr)) return;
            var close = (delegate* unmanaged<IntPtr, int>)closePtr;
            foreach (var dpy in kept.Values) close(dpy);
            kept.Clear();
        }
    }

    /// <summary>As <see cref="Problem()"/>, for a core context of another OpenGL version.</summary>
    internal static string? Problem(int major, int minor) =>
        Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), major, minor);

    static string? Problem(string? display, string? wayland, int major, int minor)
    {
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland)
                ? "no display to open the window on (DISPLAY and WAYLAND_DISPLAY are not set); run it in a desktop session or under xvfb-run"
                : "the window needs an X display and DISPLAY is not set (on Wayland, turn on XWayland)";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openPtr))
            return "the X11 client library (libX11.so.6) is not installed";
        var open = (delegate* unmanaged<byte*, IntPtr>)openPtr;

        lock (kept)
        {
            // the connection stays open: an X server with no client left resets itself, and a window
            // opened while it does cannot connect
            if (!kept.TryGetValue(display, out var dpy))
            {
                // named explicitly: the managed environment is what this process was told
                var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
                fixed (byte* n = name) dpy = open(n);
                if (dpy == IntPtr.Zero) return $"cannot connect to the X display '{display}'";
                kept[display] = dpy;
            }
            return GlxProblem(dpy, display, major, minor, x11);
        }
    }

    static readonly Dictionary<string, IntPtr> kept = new(StringComparer.Ordinal);

    static string? GlxProblem(IntPtr dpy, string display, int major, int minor, IntPtr x11)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("libGLX.so.0", out gl))
            return "OpenGL (libGL.so.1) is not installed";
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var queryPtr))
            return "the OpenGL library has no GLX";
        var query = (delegate* unmanaged<IntPtr, int*, int*, int>)queryPtr;
        int errorBase, eventBase;
        if (query(dpy, &errorBase, &eventBase) == 0) return $"the X display '{display}' offers no OpenGL (GLX)";
        return ContextProblem(x11, gl, dpy, display, major, minor);
    }

    const int GLX_DOUBLEBUFFER = 5, GLX_DRAWABLE_TYPE = 0x8010, GLX_RENDER_TYPE = 0x8011, GLX_X_RENDERABLE = 0x8012;
    const int GLX_WINDOW_BIT = 1, GLX_RGBA_BIT = 1;
    const int GLX_CONTEXT_MAJOR_VERSION_ARB = 0x2091, GLX_CONTEXT_MINOR_VERSION_ARB = 0x2092;
    const int GLX_CONTEXT_PROFILE_MASK_ARB = 0x9126, GLX_CONTEXT_CORE_PROFILE_BIT_ARB = 1;
    const int GLX_RENDERER_OPENGL_CORE_PROFILE_VERSION_MESA = 0x818A;

    [ThreadStatic] static int xErrors;

    [UnmanagedCallersOnly]
    static int CountXError(IntPtr display, IntPtr error) { xErrors++; return 0; }

    /// <summary>
    /// Finds out whether the OpenGL 3.3 core context raylib asks for can be made: where the display
    /// has GLX but cannot give that context, raylib's InitWindow crashes instead of failing. Mesa
    /// answers the question itself; elsewhere the context is made and dropped.
    /// </summary>
    static string? ContextProblem(IntPtr x11, IntPtr gl, IntPtr dpy, string display, int major, int minor)
    {
        if (!NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var screenPtr)
            || !NativeLibrary.TryGetExport(x11, "XFree", out var freePtr)
            || !NativeLibrary.TryGetExport(x11, "XSync", out var syncPtr)
            || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var handlerPtr)
            || !NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out var choosePtr)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var extensionsPtr)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var procPtr)
            || !NativeLibrary.TryGetExport(gl, "glXDestroyContext", out var destroyPtr))
            return null; // an unusual GLX: leave the judgement to raylib
        var defaultScreen = (delegate* unmanaged<IntPtr, int>)screenPtr;
        var free = (delegate* unmanaged<void*, int>)freePtr;
        var sync = (delegate* unmanaged<IntPtr, int, int>)syncPtr;
        var setHandler = (delegate* unmanaged<IntPtr, IntPtr>)handlerPtr;
        var choose = (delegate* unmanaged<IntPtr, int, int*, int*, IntPtr*>)choosePtr;
        var extensions = (delegate* unmanaged<IntPtr, int, byte*>)extensionsPtr;
        var getProc = (delegate* unmanaged<byte*, IntPtr>)procPtr;
        var destroy = (delegate* unmanaged<IntPtr, IntPtr, void>)destroyPtr;

        int screen = defaultScreen(dpy);
        string ext = Marshal.PtrToStringUTF8((IntPtr)extensions(dpy, screen)) ?? "";
        if (!ext.Contains("GLX_ARB_create_context_profile", StringComparison.Ordinal))
            return $"the X display '{display}' cannot make the OpenGL {major}.{minor} context the game draws with (no GLX_ARB_create_context_profile)";

        int* attributes = stackalloc int[] { GLX_X_RENDERABLE, 1, GLX_DRAWABLE_TYPE, GLX_WINDOW_BIT, GLX_RENDER_TYPE, GLX_RGBA_BIT, GLX_DOUBLEBUFFER, 1, 0 };
        int count;
        IntPtr* configs = choose(dpy, screen, attributes, &count);
        if (configs == null || count == 0) return $"the X display '{display}' has no double-buffered OpenGL visual for the window";
        try
        {
            // Mesa tells which core version it can make without a context being made and dropped for it
            if (ext.Contains("GLX_MESA_query_renderer", StringComparison.Ordinal))
            {
                var queryName = System.Text.Encoding.ASCII.GetBytes("glXQueryRendererIntegerMESA\0");
                IntPtr queryPtr;
                fixed (byte* n = queryName) queryPtr = getProc(n);
                if (queryPtr != IntPtr.Zero)
                {
                    var queryRenderer = (delegate* unmanaged<IntPtr, int, int, int, uint*, int>)queryPtr;
                    uint* version = stackalloc uint[4];
                    if (queryRenderer(dpy, screen, 0, GLX_RENDERER_OPENGL_CORE_PROFILE_VERSION_MESA, version) != 0)
                        return version[0] > major || (version[0] == major && version[1] >= minor)
                            ? null
                            : $"the X display '{display}' cannot make the OpenGL {major}.{minor} context the game draws with";
                }
            }

            var name = System.Text.Encoding.ASCII.GetBytes("glXCreateContextAttribsARB\0");
            IntPtr createPtr;
            fixed (byte* n = name) createPtr = getProc(n);
            if (createPtr == IntPtr.Zero) return $"the X display '{display}' cannot make the OpenGL {major}.{minor} context the game draws with";
            var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)createPtr;
            int* context = stackalloc int[] { GLX_CONTEXT_MAJOR_VERSION_ARB, major, GLX_CONTEXT_MINOR_VERSION_ARB, minor, GLX_CONTEXT_PROFILE_MASK_ARB, GLX_CONTEXT_CORE_PROFILE_BIT_ARB, 0 };

            // a refused context is an X error, which would end the process without a handler of ours
            xErrors = 0;
            var previous = setHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&CountXError);
            IntPtr made;
            try
            {
                made = create(dpy, configs[0], IntPtr.Zero, 1, context);
                sync(dpy, 0);
                if (made != IntPtr.Zero) destroy(dpy, made);
                sync(dpy, 0);
            }
            finally { setHandler(previous); }
            if (made == IntPtr.Zero || xErrors > 0)
                return $"the X display '{display}' cannot make the OpenGL {major}.{minor} context the game draws with";
            return null;
        }
        finally { free(configs); }
    }
}
