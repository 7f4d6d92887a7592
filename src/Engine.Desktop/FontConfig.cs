using System.Runtime.InteropServices;

namespace Chipfall.Engine.Desktop;

/// <summary>
/// Asks fontconfig in this process which file a pattern ("sans:bold") matches, as fc-match does,
/// without starting fc-match: two processes, and the process and pipe machinery the runtime loads
/// for them, were most of the font lookup.
/// </summary>
static unsafe class FontConfig
{
    const int MatchPattern = 0, ResultMatch = 0;

    static readonly object gate = new();
    static bool tried;
    static delegate* unmanaged<byte*, IntPtr> nameParse;
    static delegate* unmanaged<IntPtr, IntPtr, int, int> configSubstitute;
    static delegate* unmanaged<IntPtr, void> defaultSubstitute;
    static delegate* unmanaged<IntPtr, IntPtr, int*, IntPtr> fontMatch;
    static delegate* unmanaged<IntPtr, byte*, int, byte**, int> patternGetString;
    static delegate* unmanaged<IntPtr, void> patternDestroy;

    /// <summary>The file fontconfig picks for the pattern; null when there is no fontconfig or no answer.</summary>
    public static string? Match(string pattern)
    {
        if (!Load()) return null;
        var name = System.Text.Encoding.UTF8.GetBytes(pattern + "\0");
        IntPtr wanted;
        fixed (byte* n = name) wanted = nameParse(n);
        if (wanted == IntPtr.Zero) return null;
        try
        {
            // a null configuration is fontconfig's own, loaded once and shared between threads
            if (configSubstitute(IntPtr.Zero, wanted, MatchPattern) == 0) return null;
            defaultSubstitute(wanted);
            int result;
            IntPtr found = fontMatch(IntPtr.Zero, wanted, &result);
            if (found == IntPtr.Zero) return null;
            try
            {
                byte* file;
                var key = "file\0"u8;
                fixed (byte* k = key)
                    if (patternGetString(found, k, 0, &file) != ResultMatch || file == null) return null;
                return Marshal.PtrToStringUTF8((IntPtr)file);
            }
            finally { patternDestroy(found); }
        }
        finally { patternDestroy(wanted); }
    }

    static bool Load()
    {
        lock (gate)
        {
            if (tried) return patternDestroy != null;
            tried = true;
            if (!NativeLibrary.TryLoad("libfontconfig.so.1", out var lib)) return false;
            if (!NativeLibrary.TryGetExport(lib, "FcNameParse", out var a)
                || !NativeLibrary.TryGetExport(lib, "FcConfigSubstitute", out var b)
                || !NativeLibrary.TryGetExport(lib, "FcDefaultSubstitute", out var c)
                || !NativeLibrary.TryGetExport(lib, "FcFontMatch", out var d)
                || !NativeLibrary.TryGetExport(lib, "FcPatternGetString", out var e)
                || !NativeLibrary.TryGetExport(lib, "FcPatternDestroy", out var f))
                return false;
            nameParse = (delegate* unmanaged<byte*, IntPtr>)a;
            configSubstitute = (delegate* unmanaged<IntPtr, IntPtr, int, int>)b;
            defaultSubstitute = (delegate* unmanaged<IntPtr, void>)c;
            fontMatch = (delegate* unmanaged<IntPtr, IntPtr, int*, IntPtr>)d;
            patternGetString = (delegate* unmanaged<IntPtr, byte*, int, byte**, int>)e;
            patternDestroy = (delegate* unmanaged<IntPtr, void>)f;
            return true;
        }
    }
}
