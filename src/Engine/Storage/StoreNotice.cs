namespace Chipfall.Engine.Storage;

/// <summary>Something the player should hear of about a kept file: what happened and where the damaged copy is kept (null when none is).</summary>
public sealed record StoreNotice(string file, StoreNoticeKind kind, string? keptAs);
