using System.Collections;

namespace Chipfall.Session;

/// <summary>What the session asks of whatever shows the board: to glide off it at a level's end, or to leave it at once.</summary>
public interface IBoardView
{
    bool Alive { get; }

    /// <summary>Leaves the board in the background; the session does not wait for it.</summary>
    void HideField();

    /// <summary>The glide off the board, for the session to wait on.</summary>
    IEnumerator HideFieldRoutine();
}
