/*
 * Binds a handful of libGL functions directly through generated P/Invoke stubs, with the enum
 * values to pass to them. The gl calls act on the context current on the calling thread, so one
 * must be current there first. The GetCurrent calls report that thread's GLX state, zero when no
 * context is current, and their results feed QueryContext and QueryExtensionsString.
 */
using System.Runtime.InteropServices;

namespace Chipfall.Engine.Desktop;

/// <summary>The few OpenGL and GLX entry points raylib does not pass through.</summary>
static partial class GlCalls
{
    const string Lib = "libGL.so.1";

    public const uint Texture2D = 0x0DE1, Rgba8 = 0x8058, Bgra = 0x80E1, UnsignedByte = 0x1401;
    public const uint MinFilter = 0x2801, MagFilter = 0x2800, NearestFilter = 0x2600;
    public const uint SwizzleAlpha = 0x8E45, Red = 0x1903;
    public const uint Renderer = 0x1F01;
    public const int GlxScreen = 0x800C;

    [LibraryImport(Lib, EntryPoint = "glGenTextures")]
    public static unsafe partial void GenTextures(int n, uint* textures);

    [LibraryImport(Lib, EntryPoint = "glBindTexture")]
    public static partial void BindTexture(uint target, uint texture);

    /// <summary>
    /// Null pixels allocate storage without filling it. The constants are uint, so internalFormat
    /// needs a cast.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glTexImage2D")]
    public static unsafe partial void TexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, void* pixels);

    public const uint Rgba = 0x1908, PackAlignment = 0x0D05;

    [LibraryImport(Lib, EntryPoint = "glGetTexImage")]
    public static unsafe partial void GetTexImage(uint target, int level, uint format, uint type, void* pixels);

    /// <summary>
    /// PackAlignment pads each row read back: at 4, the default, five one-byte pixels take 8 bytes,
    /// while RGBA bytes never need padding.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glPixelStorei")]
    public static partial void PixelStorei(uint name, int value);

    /// <summary>
    /// Rows arrive bottom first, since y counts up from the lower edge.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glReadPixels")]
    public static unsafe partial void ReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);

    [LibraryImport(Lib, EntryPoint = "glTexParameteri")]
    public static partial void TexParameteri(uint target, uint name, int value);

    [LibraryImport(Lib, EntryPoint = "glBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, uint filter);

    /// <summary>
    /// The string belongs to GL, hence IntPtr: string marshalling would free it.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glGetString")]
    public static partial IntPtr GetString(uint name);

    [LibraryImport(Lib, EntryPoint = "glXGetCurrentDisplay")]
    public static partial IntPtr GetCurrentDisplay();

    [LibraryImport(Lib, EntryPoint = "glXGetCurrentDrawable")]
    public static partial IntPtr GetCurrentDrawable();

    [LibraryImport(Lib, EntryPoint = "glXGetCurrentContext")]
    public static partial IntPtr GetCurrentContext();

    /// <summary>
    /// Returns 0 on success, not a truth value.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glXQueryContext")]
    public static unsafe partial int QueryContext(IntPtr display, IntPtr context, int attribute, int* value);

    [LibraryImport(Lib, EntryPoint = "glXQueryExtensionsString")]
    public static partial IntPtr QueryExtensionsString(IntPtr display, int screen);

    /// <summary>
    /// The name must end in a zero byte; a non-zero result does not prove the function is
    /// supported.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glXGetProcAddressARB")]
    public static unsafe partial IntPtr GetProcAddress(byte* name);
}
