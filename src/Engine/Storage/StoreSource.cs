namespace Chipfall.Engine.Storage;

/// <summary>Where a read of a kept file found its content.</summary>
public enum StoreSource
{
    /// <summary>Nothing was there: a first start.</summary>
    None,
    /// <summary>The file itself, whole.</summary>
    File,
    /// <summary>The backup, the file being missing or damaged.</summary>
    Backup,
    /// <summary>Neither copy was whole; the lines still readable in a damaged copy (maybe none).</summary>
    Salvaged,
}
