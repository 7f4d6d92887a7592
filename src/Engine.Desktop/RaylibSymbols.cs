using System.Runtime.InteropServices;
using Raylib_cs;

namespace Chipfall.Engine.Desktop;

/// <summary>
/// Finds functions inside raylib's library that it does not export: a library that is not
/// stripped names them in its full symbol table, and they are placed through two exported
/// functions whose addresses are known both ways.
/// </summary>
static class RaylibSymbols
{
    /// <summary>
    /// Fills <paramref name="addresses"/> with where <paramref name="names"/> are in this process, or
    /// says why they cannot be had. The first two names must be exported ones: the first gives the
    /// load address, the second confirms it.
    /// </summary>
    public static string? Locate(string[] names, IntPtr[] addresses)
    {
        if (!OperatingSystem.IsLinux()) return "not Linux";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return "raylib's library is not loaded";
        if (!NativeLibrary.TryGetExport(lib, names[0], out var first) || !NativeLibrary.TryGetExport(lib, names[1], out var second))
            return $"raylib does not export {names[0]} and {names[1]}";
        string? path = GlfwHooks.MappedFile(first);
        if (path == null) return "raylib's file is not among the mapped ones";
        var values = new ulong[names.Length];
        if (!ElfSymbols.TryRead(path, names, values)) return $"{path} has no symbol table";
        for (int i = 0; i < values.Length; i++)
            if (values[i] == 0) return $"{path} does not name {names[i]}";
        long loadedAt = first - (long)values[0];
        if ((loadedAt & 0xFFF) != 0 || loadedAt + (long)values[1] != second) return $"{path} is not the library loaded";
        for (int i = 0; i < names.Length; i++) addresses[i] = (IntPtr)(loadedAt + (long)values[i]);
        return null;
    }
}
