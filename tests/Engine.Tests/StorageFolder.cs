/*
 * Gives a test its own temporary folder, with full paths by file name and a sorted list of
 * entries, subfolders included.
 */
namespace Chipfall.Engine.Tests;

/// <summary>A scratch data folder, removed afterwards.</summary>
public sealed class StorageFolder : IDisposable
{
    public readonly string path = Directory.CreateTempSubdirectory("chipfall-store-").FullName;

    public string this[string file] => Path.Combine(path, file);

    public string[] Files() => Directory.GetFileSystemEntries(path).Select(p => Path.GetFileName(p)).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        // Failing to clean up must not fail the test.
        try { Directory.Delete(path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
