using Chipfall.Session;

namespace Chipfall.UI;

/// <summary>
/// The screens' answers to the session's events: the offer pages, the win and lose panels, the
/// camera leaving the board and the level list, the same pages in the same order the session
/// once opened itself.
/// </summary>
public sealed class SessionPages
{
    readonly UIServer server;
    readonly FieldCamera? camera;

    public SessionPages(UIServer server, FieldCamera? camera)
    {
        this.server = server;
        this.camera = camera;
    }

    /// <summary>Answers the session's events from now on, and shows the board through the camera.</summary>
    public void Answer(SessionAssistant session)
    {
        session.boardView = camera;
        session.OutOfMoves += () => Show(PageNames.NoMoreMoves);
        session.OutOfTime += () => Show(PageNames.NoMoreTime);
        session.Resumed += () => Show(PageNames.Field);
        session.Ended += Ended;
        session.NextLevelAsked += n => LevelButton.NextPlayable(n)?.LoadLevel();
        session.RestartAsked += n => LevelButton.Of(n)?.LoadLevel();
        session.Leaving += () => { if (server != null && server.Alive) server.HideAll(); };
        session.Left += () => Show(PageNames.LevelList);
    }

    void Ended(LevelOutcome outcome)
    {
        if (camera != null && camera.Alive) camera.HideField();
        Show(outcome.won ? PageNames.YouWin : PageNames.YouLose);
    }

    void Show(string page)
    {
        if (server != null && server.Alive) server.ShowPage(page);
    }
}
