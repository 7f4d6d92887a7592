using System.Runtime.InteropServices;

namespace Chipfall.Engine.Desktop;

/// <summary>The few OpenGL entry points raylib does not pass through.</summary>
static partial class GlCalls
{
    const string Lib = "libGL.so.1";

    [LibraryImport(Lib, EntryPoint = "glBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, uint filter);
}
