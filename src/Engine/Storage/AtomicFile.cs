namespace Chipfall.Engine.Storage;

/// <summary>
/// The one way the game replaces a file so that a crash or power cut leaves exactly the old or
/// exactly the new content: a temporary file in the same folder, created new, flushed to disk,
/// renamed over the old one, then the folder flushed. The kept stores and the level editor write so.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Replaces the content of <paramref name="path"/> (making its folder if missing). The old file
    /// stays as <paramref name="backupPath"/> when one is given and there was a file. Throws what
    /// the disk throws, and then leaves no temporary file behind.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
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
            // renames replace a link itself, never what it points to
            if (backupPath != null && File.Exists(full))
                File.Replace(tmp, full, backupPath, ignoreMetadataErrors: true);
            else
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
