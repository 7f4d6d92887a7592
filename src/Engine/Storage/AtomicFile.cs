namespace Chipfall.Engine.Storage;

/// <summary>
/// The one way the game replaces a file so that a crash or power cut leaves exactly the old or
/// exactly the new content: a temporary file in the same folder, created new, flushed to disk,
/// renamed over the old one, then the folder flushed. The kept stores and the level editor write so.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Replaces the content of <paramref name="path"/> (making its folder if missing).
    /// <paramref name="beforeRename"/> runs once the new content is on disk and before it takes the
    /// old one's place (the store keeps its backup there). Throws what the disk throws, and then
    /// leaves no temporary file behind.
    /// </summary>
    public static void Replace(string path, byte[] bytes, Action? beforeRename = null)
    {
        string full = Path.GetFullPath(path);
        string directory = Path.GetDirectoryName(full) ?? ".";
        string tmp = full + ".tmp";
        Directory.CreateDirectory(directory);
        if (Directory.Exists(full)) throw new IOException($"a folder named {Path.GetFileName(full)} is where the file should be");
        try
        {
            // whatever is at the temporary name (a leftover, or a planted link) goes; the new file is
            // created new and exclusive, so it can never follow a link out of the folder
            if (File.Exists(tmp) || IsLink(tmp)) File.Delete(tmp);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            beforeRename?.Invoke();
            // renames replace a link itself, never what it points to
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        DirectorySync.Flush(directory);
    }

    static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception) { return false; }
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception) { /* a stale temporary file is harmless: the next write replaces it */ }
    }
}
