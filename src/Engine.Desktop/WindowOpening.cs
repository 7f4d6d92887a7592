using System.Runtime.ExceptionServices;
using Raylib_cs;

namespace Chipfall.Engine.Desktop;

/// <summary>
/// The display check and raylib's InitWindow on a thread of their own, so the thread that will
/// draw can build its scene meanwhile; then the window's context is let go, for that thread to
/// take in <see cref="Finish"/>. The window library on X11 does not mind which thread opens a
/// window, and nothing else touches raylib's window until then.
/// </summary>
sealed class WindowOpening
{
    public enum Outcome
    {
        /// <summary>The window is open and its context current on the calling thread.</summary>
        Open,
        /// <summary>raylib could not open the window.</summary>
        Failed,
        /// <summary>The context cannot move between threads (or could not be let go): the window is to be opened where it is drawn.</summary>
        Again,
    }

    public readonly int width, height;
    readonly string title;
    readonly Thread thread;
    Exception? failure;
    string? problem;
    bool tried, ready, released;

    public WindowOpening(int width, int height, string title)
    {
        this.width = width;
        this.height = height;
        this.title = title;
        thread = new Thread(Open) { IsBackground = true, Name = "Window opening" };
        thread.Start();
    }

    void Open()
    {
        try
        {
            problem = DisplayProbe.Awaited();
            if (problem != null || !GlfwDirect.CanMove) return;
            GlfwDirect.WaitEarly();
            tried = true;
            Raylib.InitWindow(width, height, title);
            ready = Raylib.IsWindowReady();
            if (!ready) return;
            if (GlfwDirect.CurrentHere())
            {
                GlfwDirect.Release();
                released = true;
            }
            else Raylib.CloseWindow();
        }
        catch (Exception ex)
        {
            failure = ex;
        }
    }

    /// <summary>Waits for the window and takes its context onto the calling thread; a display that cannot take one is thrown.</summary>
    public Outcome Finish()
    {
        thread.Join();
        if (failure != null) ExceptionDispatchInfo.Throw(failure);
        if (problem != null) throw new DesktopUnavailableException(problem);
        if (!tried) return Outcome.Again;
        if (!ready) return Outcome.Failed;
        if (!released) return Outcome.Again;
        if (GlfwDirect.Take()) return Outcome.Open;
        // not current anywhere now: the window cannot be drawn in, and raylib closes it with what it has
        Raylib.CloseWindow();
        return Outcome.Failed;
    }
}
