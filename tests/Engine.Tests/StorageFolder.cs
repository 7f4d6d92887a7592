// not yet annotated for nulls: its types read as oblivious until it is
#nullable disable
namespace Chipfall.Engine.Tests;

/// <summary>A scratch data folder, removed afterwards.</summary>
public sealed class StorageFolder : IDisposable
{
    public readonly string path = Directory.CreateTempSubdirectory("chipfall-store-").FullName;

    public string this[string file] => Path.Combine(path, file);

    public string[] Files() => Directory.GetFileSystemEntries(path).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        try { Directory.Delete(path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
