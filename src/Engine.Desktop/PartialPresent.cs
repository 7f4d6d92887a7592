using System.Runtime.InteropServices;
using System.Text;

namespace Chipfall.Engine.Desktop;

/// <summary>
/// Shows the window's frame by copying only the rectangles that changed from its back buffer
/// (GLX_MESA_copy_sub_buffer) instead of swapping. Nothing is swapped, so the back buffer keeps
/// the last frame and a frame paints only what changed, straight into it. Used on software GL
/// only: there the screen is not synchronised to a display anyway, and every pixel not painted
/// is processor time saved.
/// </summary>
sealed unsafe class PartialPresent
{
    /// <summary>Now and then the whole frame is shown again, for whatever the window system uncovered in between.</summary>
    const int WholeEvery = 30;

    readonly IntPtr display, drawable;
    readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copy;
    int framesToWhole;

    PartialPresent(IntPtr display, IntPtr drawable, IntPtr copy)
    {
        this.display = display;
        this.drawable = drawable;
        this.copy = (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copy;
    }

    /// <summary>The partial copy for the current GL context, or null where it is not software GL on GLX or lacks the copy.</summary>
    public static PartialPresent? TryOpen()
    {
        try
        {
            string renderer = Marshal.PtrToStringAnsi(GlCalls.GetString(GlCalls.Renderer)) ?? "";
            if (!IsSoftware(renderer)) return null;
            IntPtr display = GlCalls.GetCurrentDisplay(), drawable = GlCalls.GetCurrentDrawable(), context = GlCalls.GetCurrentContext();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero || context == IntPtr.Zero) return null;
            int screen = 0;
            GlCalls.QueryContext(display, context, GlCalls.GlxScreen, &screen);
            string extensions = Marshal.PtrToStringAnsi(GlCalls.QueryExtensionsString(display, screen)) ?? "";
            if (!extensions.Contains("GLX_MESA_copy_sub_buffer", StringComparison.Ordinal)) return null;
            var name = Encoding.ASCII.GetBytes("glXCopySubBufferMESA\0");
            IntPtr copy;
            fixed (byte* n = name) copy = GlCalls.GetProcAddress(n);
            return copy == IntPtr.Zero ? null : new PartialPresent(display, drawable, copy);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // not GLX: the frame is swapped as usual
        }
    }

    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    /// <summary>The next frame shows the whole back buffer (the window system uncovered part of the window).</summary>
    public void ShowWholeNext() => framesToWhole = 0;

    /// <summary>True when this frame should show the whole back buffer, whatever changed.</summary>
    public bool WholeDue()
    {
        if (--framesToWhole > 0) return false;
        framesToWhole = WholeEvery;
        return true;
    }

    /// <summary>
    /// Shows one rectangle (raylib pixels, y down) of the back buffer, cut to the window: a frame
    /// laid out for a larger screen than the window has (a replay's, until the window follows)
    /// would otherwise ask the X server for pixels past the window, which ends the process.
    /// </summary>
    public void Show(PixelRect r, int screenHeight, int windowWidth, int windowHeight)
    {
        if (r.IsEmpty) return;
        int x0 = Math.Max(0, r.x0), x1 = Math.Min(windowWidth, r.x1);
        int y0 = Math.Max(0, screenHeight - r.y1), y1 = Math.Min(windowHeight, screenHeight - r.y0);
        if (x1 <= x0 || y1 <= y0) return;
        copy(display, drawable, x0, y0, x1 - x0, y1 - y0);
    }
}
