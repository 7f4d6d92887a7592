namespace Chipfall.Engine.Scene;

/// <summary>
/// Keeps objects for reuse. An object given a pool is shelved instead of destroyed: the scene
/// ends its life exactly as a destruction would (routines stopped, OnDisable, OnDestroy, off every
/// list, no longer Alive) and offers it here; a pool that declines lets the destruction finish.
/// </summary>
public interface IObjectPool
{
    /// <summary>Takes the shelved object; false leaves it to be destroyed for good.</summary>
    bool Keep(GameObject o);
}
