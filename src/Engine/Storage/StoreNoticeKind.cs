namespace Chipfall.Engine.Storage;

public enum StoreNoticeKind
{
    /// <summary>The file was missing or damaged and its backup, one save older, was used.</summary>
    Restored,
    /// <summary>Some of the file could not be read and is lost; the rest was kept.</summary>
    PartlyLost,
    /// <summary>Nothing of the file could be read; it starts over.</summary>
    Lost,
}
