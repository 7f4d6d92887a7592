namespace Chipfall.Engine.Scene;

/// <summary>
/// A component of a pooled object: puts every field a life changes back to what a new copy of its
/// template would have, so the next life cannot tell it was used. Called on the shelved object.
/// </summary>
public interface IRewind
{
    void Rewind();
}
