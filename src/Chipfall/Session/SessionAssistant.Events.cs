using System.Collections;
using Chipfall.Board;

namespace Chipfall.Session;

/// <summary>
/// What the turn flow tells the screens, and the few answers it needs from them. The session
/// never opens a page or moves a camera: it raises these, and the presentation's set-up answers
/// them with its pages. Each is raised at the point where the flow needs the answer, so the
/// order of pages and sounds is the flow's.
/// </summary>
public partial class SessionAssistant
{
    /// <summary>A level's session has started, before its goal routine's first step.</summary>
    public event Action<FieldTarget>? LevelStarted;

    /// <summary>A moves level ran out of moves short of its goal; the flow waits for the offer's answer.</summary>
    public event Action? OutOfMoves;

    /// <summary>A timed level ran out of time short of its goal; the flow waits for the offer's answer.</summary>
    public event Action? OutOfTime;

    /// <summary>The offer was taken or declined: play goes back to the board.</summary>
    public event Action? Resumed;

    /// <summary>The level is won; raised before its best score and completion are stored, so a reward can weigh the win against them.</summary>
    public event Action<LevelOutcome>? Won;

    /// <summary>The level is lost.</summary>
    public event Action<LevelOutcome>? Lost;

    /// <summary>A won or lost level's outcome is stored: time for its panel.</summary>
    public event Action<LevelOutcome>? Ended;

    /// <summary>The player asked for the level after this one (its number given).</summary>
    public event Action<int>? NextLevelAsked;

    /// <summary>The player asked to play this level (its number given) again.</summary>
    public event Action<int>? RestartAsked;

    /// <summary>The player leaves the level: the pages close, the board goes next.</summary>
    public event Action? Leaving;

    /// <summary>The board is gone after leaving a level: back to the level list.</summary>
    public event Action? Left;

    /// <summary>Whatever shows the board; set at set-up, none in a scene without a field camera.</summary>
    public IBoardView? boardView;

    /// <summary>True while the screens hold the level's clock (a goal card is read); set at set-up.</summary>
    public Func<bool>? clockHeld;

    bool ClockHeld => clockHeld != null && clockHeld();

    /// <summary>The glide off the board, or nothing when nothing shows it.</summary>
    IEnumerator CameraLeavesBoard()
    {
        var view = boardView;
        if (view != null && view.Alive) yield return view.HideFieldRoutine();
    }

    void HideBoard()
    {
        var view = boardView;
        if (view != null && view.Alive) view.HideField();
    }
}
