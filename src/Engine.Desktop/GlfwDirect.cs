using System.Runtime.InteropServices;
using Raylib_cs;

namespace Chipfall.Engine.Desktop;

/// <summary>
/// Moves the window's OpenGL context from the thread that opened the window to the one that
/// draws, through the window library inside raylib, so that library knows where its context is
/// current (it swaps and closes by that). Its functions are not exported: they are found in
/// raylib's full symbol table, as <see cref="GlfwHooks"/> finds its own. Where they cannot be
/// found, nothing moves and the window opens on the thread that draws.
/// </summary>
static unsafe class GlfwDirect
{
    static readonly string[] Names = { "InitWindow", "GetWindowHandle", "glfwMakeContextCurrent", "glfwGetCurrentContext", "glfwInit", "glfwTerminate" };

    sealed class Found
    {
        public IntPtr makeCurrent, getCurrent, init, terminate;
    }

    static readonly object gate = new();
    static Task<Found?>? early;
    static Task? started;

    /// <summary>
    /// Starts the window library (its X connection, input method and cursors) on another thread
    /// while the display check runs: that part needs no OpenGL, and raylib's own start, which
    /// starts the library only once, finds it done.
    /// </summary>
    public static void StartEarly()
    {
        // it and the display check use Xlib side by side: an Xlib older than 1.8 is safe for that
        // only when told so before any display is opened (newer ones always are)
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libX11.so.6", out var x11) && NativeLibrary.TryGetExport(x11, "XInitThreads", out var initThreads))
            _ = ((delegate* unmanaged<int>)initThreads)();
        Prefetch();
        lock (gate)
            // a thread of its own: the pool is busy painting at start-up, and this is on the way to the window
            started ??= early!.ContinueWith(t =>
            {
                if (t.Result is { } f) _ = ((delegate* unmanaged<int>)f.init)();
            }, CancellationToken.None, TaskContinuationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Waits for <see cref="StartEarly"/>: the library must not be started on two threads at once.</summary>
    public static void WaitEarly()
    {
        Task? t;
        lock (gate) t = started;
        t?.GetAwaiter().GetResult();
    }

    /// <summary>A window now holds the library: raylib stops it when the window closes.</summary>
    public static void TakenOver()
    {
        lock (gate) started = null;
    }

    /// <summary>True while the early start runs, or has left the library up with no window holding it.</summary>
    public static bool Running
    {
        get { lock (gate) return started != null || early is { IsCompleted: false }; }
    }

    /// <summary>
    /// Waits for <see cref="StartEarly"/> and stops the library again where no window took it over:
    /// the process must not exit with another thread inside it, nor with its connection half made.
    /// Only for when no window is open.
    /// </summary>
    public static void EndEarly()
    {
        Task? t;
        Task<Found?>? located;
        lock (gate) { t = started; started = null; located = early; }
        try { located?.Wait(); } catch (AggregateException) { }
        if (t == null) return;
        try { t.Wait(); } catch (AggregateException) { }
        if (located!.Result is { } f) ((delegate* unmanaged<void>)f.terminate)();
    }

    /// <summary>Reads the symbol table on another thread while the game starts.</summary>
    public static void Prefetch()
    {
        lock (gate) early ??= Task.Factory.StartNew(Locate, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    static Found? Functions()
    {
        Prefetch();
        Task<Found?> started;
        lock (gate) started = early!;
        return started.GetAwaiter().GetResult();
    }

    /// <summary>True when the context can be moved between threads.</summary>
    public static bool CanMove => Functions() != null;

    /// <summary>True when raylib's window is the context current on the calling thread.</summary>
    public static bool CurrentHere()
    {
        var f = Functions();
        if (f == null) return false;
        IntPtr window = (IntPtr)Raylib.GetWindowHandle();
        return window != IntPtr.Zero && ((delegate* unmanaged<IntPtr>)f.getCurrent)() == window;
    }

    /// <summary>Lets go of the context on the calling thread, so another may take it.</summary>
    public static void Release()
    {
        var f = Functions() ?? throw new InvalidOperationException("the window's context cannot move");
        ((delegate* unmanaged<IntPtr, void>)f.makeCurrent)(IntPtr.Zero);
    }

    /// <summary>Makes raylib's window current on the calling thread; true when it now is.</summary>
    public static bool Take()
    {
        var f = Functions() ?? throw new InvalidOperationException("the window's context cannot move");
        ((delegate* unmanaged<IntPtr, void>)f.makeCurrent)((IntPtr)Raylib.GetWindowHandle());
        return CurrentHere();
    }

    static Found? Locate()
    {
        try
        {
            var at = new IntPtr[Names.Length];
            if (RaylibSymbols.Locate(Names, at) != null) return null;
            return new Found { makeCurrent = at[2], getCurrent = at[3], init = at[4], terminate = at[5] };
        }
        catch (Exception)
        {
            return null; // whatever went wrong, the window opens where it is drawn
        }
    }
}
