using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Chipfall.Engine.Desktop;

/// <summary>
/// Listens to the window library inside raylib ahead of raylib itself: every mouse-button and key
/// edge goes to an <see cref="InputEdges"/> queue, and an expose (part of the window uncovered)
/// is noted, before raylib's own callback runs as before. raylib does not export the window
/// library's functions, but a library that is not stripped names them in its full symbol table;
/// they are found there and placed through an exported function whose address is known both
/// ways. Where any of that fails (another platform, a stripped build), nothing is hooked.
/// </summary>
static unsafe class GlfwHooks
{
    const int Release = 0, Press = 1;

    static readonly string[] Names =
    {
        "InitWindow", "GetWindowHandle", "glfwSetMouseButtonCallback", "glfwSetKeyCallback",
        "glfwSetWindowRefreshCallback", "MouseButtonCallback", "KeyCallback",
    };

    sealed class Found
    {
        public IntPtr setMouse, setKey, setRefresh, raylibMouse, raylibKey;
    }

    static Found? found;
    static string? notFound;
    static readonly object gate = new();
    static Task<(Found?, string?)>? early;

    static InputEdges? edges;
    static IntPtr chainedMouse, chainedKey, chainedRefresh;
    static bool exposed;

    /// <summary>True once the window's callbacks are ours.</summary>
    public static bool Installed => edges != null;

    /// <summary>
    /// Puts the callbacks in place on raylib's open window, recording into <paramref name="into"/>;
    /// returns why not when it cannot (the caller logs it and reads raylib's state as before).
    /// </summary>
    public static string? Install(InputEdges into)
    {
        if (found == null && notFound == null)
        {
            Task<(Found?, string?)>? started;
            lock (gate) started = early;
            if (started != null) (found, notFound) = started.GetAwaiter().GetResult();
            else (found, notFound) = Located();
        }
        if (found == null) return notFound;
        IntPtr window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return "raylib has no window";

        var setMouse = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)found.setMouse;
        var setKey = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)found.setKey;
        var setRefresh = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)found.setRefresh;
        IntPtr mouse = setMouse(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, void>)&OnMouseButton);
        IntPtr key = setKey(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, int, void>)&OnKey);
        if (mouse != found.raylibMouse || key != found.raylibKey)
        {
            // not the window library raylib drew this window with: put back what was there
            setMouse(window, mouse);
            setKey(window, key);
            return "the window's callbacks are not raylib's";
        }
        chainedMouse = mouse;
        chainedKey = key;
        chainedRefresh = setRefresh(window, (IntPtr)(delegate* unmanaged<IntPtr, void>)&OnRefresh);
        into.Clear();
        edges = into;
        exposed = false;
        return null;
    }

    /// <summary>Reads the symbol table on another thread while the game starts; it needs no window.</summary>
    public static void Prefetch()
    {
        lock (gate) early ??= Task.Run(Located);
    }

    /// <summary>True while the symbol table is still being read.</summary>
    public static bool Prefetching
    {
        get { lock (gate) return early is { IsCompleted: false }; }
    }

    /// <summary>Waits for <see cref="Prefetch"/>'s read, if one was started.</summary>
    public static void WaitPrefetched()
    {
        Task? t;
        lock (gate) t = early;
        try { t?.Wait(); } catch (AggregateException) { }
    }

    /// <summary>The window is closing: nothing records any more.</summary>
    public static void Uninstall()
    {
        edges = null;
        chainedMouse = chainedKey = chainedRefresh = IntPtr.Zero;
        exposed = false;
    }

    /// <summary>True once after the window system asked for the window to be painted again (an expose).</summary>
    public static bool TakeExposed()
    {
        bool was = exposed;
        exposed = false;
        return was;
    }

    [UnmanagedCallersOnly]
    static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (button == 0 && (action == Press || action == Release))
            edges?.Record(InputEdges.MouseLeft, action == Press, Raylib.GetMousePosition(), mods);
        if (chainedMouse != IntPtr.Zero) ((delegate* unmanaged<IntPtr, int, int, int, void>)chainedMouse)(window, button, action, mods);
    }

    [UnmanagedCallersOnly]
    static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        // repeats are not edges
        if (key > 0 && (action == Press || action == Release)) edges?.Record(key, action == Press, default, mods);
        if (chainedKey != IntPtr.Zero) ((delegate* unmanaged<IntPtr, int, int, int, int, void>)chainedKey)(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly]
    static void OnRefresh(IntPtr window)
    {
        exposed = true;
        if (chainedRefresh != IntPtr.Zero) ((delegate* unmanaged<IntPtr, void>)chainedRefresh)(window);
    }

    static (Found?, string?) Located()
    {
        try
        {
            string? why = Find(out var f);
            return (f, why);
        }
        catch (Exception ex)
        {
            return (null, ex.Message); // whatever went wrong, the game plays on raylib's state
        }
    }

    /// <summary>The functions' addresses in this process, or why they cannot be had.</summary>
    static string? Find(out Found? result)
    {
        result = null;
        if (!OperatingSystem.IsLinux()) return "not Linux";
        try
        {
            var at = new IntPtr[Names.Length];
            string? why = RaylibSymbols.Locate(Names, at);
            if (why != null) return why;
            result = new Found { setMouse = at[2], setKey = at[3], setRefresh = at[4], raylibMouse = at[5], raylibKey = at[6] };
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or BadImageFormatException)
        {
            return ex.Message;
        }
    }

    /// <summary>The file mapped at that address in this process, from /proc/self/maps; null when none is.</summary>
    internal static string? MappedFile(IntPtr address)
    {
        ulong a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong end))
                continue;
            if (a < start || a >= end) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }
}
