namespace Chipfall.Session;

/// <summary>
/// One unit of a board-activity count, owned by the activity that keeps the board busy: Take
/// raises the session's count once, Release gives it back once, and either may be repeated
/// safely. A hold taken for a board that has since been rebuilt gives nothing back to the new
/// one. Reused by pieces that hold and let go often; a routine that holds for its whole run
/// takes one with <see cref="SessionAssistant.Hold"/> in a <c>using</c>, so it is given back
/// however the routine ends.
/// </summary>
public sealed class BoardHold : IDisposable
{
    public readonly BoardCounter counter;
    SessionAssistant? session;
    int generation;

    public BoardHold(BoardCounter counter) { this.counter = counter; }

    /// <summary>Whether this hold counts on the current board of its session.</summary>
    public bool Held => session != null && session.boardGeneration == generation;

    /// <summary>Raises the count of the current session, unless this hold already counts there.</summary>
    public void Take() => Take(SessionAssistant.main);

    public void Take(SessionAssistant? s)
    {
        if (s == null) return;
        if (session == s && s.boardGeneration == generation) return;
        // a unit left on a removed board was cleared with it: forget it
        session = s;
        generation = s.boardGeneration;
        s.Raise(counter);
    }

    public void Release()
    {
        var s = session;
        if (s == null) return;
        session = null;
        int g = generation;
        generation = 0;
        if (s.boardGeneration == g) s.Lower(counter);
    }

    public void Dispose() => Release();
}
