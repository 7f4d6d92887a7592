namespace Chipfall.Platform;

public enum GoodKind
{
    /// <summary>Counted in units; each purchase adds one.</summary>
    SingleUse = 0,
    /// <summary>Owned or not; bought once.</summary>
    Lifetime = 1,
    /// <summary>Has no balance of its own; a purchase delivers units of another item.</summary>
    Pack = 2,
}
