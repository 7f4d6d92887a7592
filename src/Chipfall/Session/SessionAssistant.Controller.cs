using System.Collections;
using Chipfall.Board;
using Chipfall.Engine;
using Chipfall.Engine.Scene;
using Chipfall.Services;

namespace Chipfall.Session;

/// <summary>Starting a level's session, its goal routines and the match loop.</summary>
public partial class SessionAssistant
{
    /// <summary>Resolutions in one frame after which the match loop lets a frame pass; only a fault elsewhere gets there.</summary>
    public const int matchesPerFrameLimit = 1000;

    // waits shared by every loop that repeats for the whole level, so steady play allocates nothing
    static readonly WaitSeconds clockStep = Wait.Seconds(0.1f);
    static readonly WaitSeconds offerPoll = Wait.Seconds(0.5f);

    readonly List<Solution> solutionBuffer = new();
    readonly List<Jelly> jellyBuffer = new();
    /// <summary>The jelly still on the board when a jelly level ended, for the lose panel (the board is gone by then).</summary>
    public int jellyLeft;
    Func<bool>? restCheck;

    /// <summary>Set once a goal routine has left play for its end sequence; hints and shuffles keep off the board then.</summary>
    bool ending;

    /// <summary>True once the goal routine has left play for its end sequence (bonus bombs, the dialog).</summary>
    public bool IsEnding => ending;

    Func<bool> RestCheck => restCheck ??= CanIWait;

    /// <summary>Set by the first StartSession.</summary>
    bool sessionStarted;

    protected override void Start()
    {
        // a level started before the first frame (from the command line) keeps its "Field" track
        if (!sessionStarted) AudioAssistant.main?.PlayMusic("Menu");
    }

    public void StartSession(FieldTarget sessionType)
    {
        StopAllRoutines();
        sessionStarted = true;
        AudioAssistant.main?.PlayMusic("Field");
        isPlaying = true;
        timeLeft = LevelProfile.main != null ? LevelProfile.main.duraction : 0f;
        score = 0;
        // a level left while its offer was shown must not leave the next one waiting
        wait = false;
        ending = false;
        declined = false;
        LevelStarted?.Invoke(sessionType);

        switch (sessionType)
        {
            case FieldTarget.Jelly: StartRoutine(JellySession()); break;
            case FieldTarget.Timer: StartRoutine(TimerSession()); break;
            case FieldTarget.Score: StartRoutine(ScoreSession()); break;
        }
        StartRoutine(ShowingHintRoutine());
        StartRoutine(ShuffleRoutine());
        StartRoutine(FindingSolutionsRoutine());
    }

    static int FirstStar => LevelProfile.main != null ? LevelProfile.main.firstStarScore : 0;
    static int ThirdStar => LevelProfile.main != null ? LevelProfile.main.thirdStarScore : 0;

    int JelliesLeft() => Scene.FindAll(jellyBuffer).Count;

    /// <summary>Resolves every match on the board, best first, each on a fresh analysis; idles while chips move or a swap runs.</summary>
    public IEnumerator FindingSolutionsRoutine()
    {
        int resolvedThisFrame = 0;
        while (true)
        {
            if (!isPlaying)
            {
                resolvedThisFrame = 0;
                yield return null;
                continue;
            }
            FindSolutions(solutionBuffer);
            if (solutionBuffer.Count > 0)
            {
                var best = solutionBuffer[0];
                for (int i = 1; i < solutionBuffer.Count; i++)
                    if (solutionBuffer[i].potencial > best.potencial) best = solutionBuffer[i];
                solutionBuffer.Clear();
                MatchSolution(best);
                if (++resolvedThisFrame < matchesPerFrameLimit) continue;
                Log.Error("The match loop resolved " + resolvedThisFrame + " matches in one frame; the board keeps making the same line");
                resolvedThisFrame = 0;
                yield return null;
                continue;
            }
            resolvedThisFrame = 0;
            // the same wait as Utils.WaitFor(CanIMatch, 0.1f), without an iterator per pass
            float held = 0f;
            while (!Utils.Rested(CanIMatch(), ref held, 0.1f)) yield return null;
        }
    }

    public IEnumerator ScoreSession()
    {
        while (movesCount > 0 && score < ThirdStar)
        {
            float held = 0f;
            while (!Utils.Rested(CanIWait(), ref held, 1f)) yield return null;
            if (movesCount == 0 && score < FirstStar)
            {
                OutOfMoves?.Invoke();
                wait = true;
                while (wait) yield return offerPoll;
            }
        }
        ending = true;
        yield return BurnLastMovesToPowerups();
        if (score < FirstStar)
        {
            yield return LoseEnd(removeBeforePanel: true);
        }
        else
        {
            yield return Utils.WaitFor(RestCheck, 1f);
            yield return CameraLeavesBoard();
            ShowWinPopup();
            FieldAssistant.main?.RemoveField();
        }
    }

    public IEnumerator TimerSession()
    {
        // the clock starts when the player has read the goal card, which is shown right after this start
        if (GameState.Current.levelStory) yield return null;
        while (timeLeft > 0f)
        {
            if (ClockHeld) { yield return null; continue; }
            timeLeft -= 0.1f;
            // tenths do not add up exactly in floats: without this a whole-second budget runs one step over
            if (MathF.Abs(timeLeft) < 0.001f) timeLeft = 0f;
            yield return clockStep;
            if (timeLeft <= 0f && score < FirstStar)
            {
                yield return Utils.WaitFor(RestCheck, 1f);
                if (score < FirstStar)
                {
                    OutOfTime?.Invoke();
                    wait = true;
                    while (wait) yield return offerPoll;
                }
            }
        }
        ending = true;
        if (score >= FirstStar)
        {
            yield return Utils.WaitFor(RestCheck, 1f);
            yield return CollapseAllPowerups();
            yield return Utils.WaitFor(RestCheck, 1f);
            yield return CameraLeavesBoard();
            ShowWinPopup();
            FieldAssistant.main?.RemoveField();
        }
        else
        {
            yield return LoseEnd(removeBeforePanel: false);
        }
    }

    public IEnumerator JellySession()
    {
        while (movesCount > 0 && JelliesLeft() > 0)
        {
            float held = 0f;
            while (!Utils.Rested(CanIWait(), ref held, 1f)) yield return null;
            if (movesCount == 0 && JelliesLeft() > 0)
            {
                OutOfMoves?.Invoke();
                wait = true;
                while (wait) yield return offerPoll;
            }
        }
        ending = true;
        yield return Utils.WaitFor(RestCheck, 1f);
        jellyLeft = JelliesLeft();
        if (jellyLeft > 0)
        {
            yield return LoseEnd(removeBeforePanel: false);
        }
        else
        {
            yield return BurnLastMovesToPowerups();
            yield return Utils.WaitFor(RestCheck, 1f);
            yield return CameraLeavesBoard();
            ShowWinPopup();
            FieldAssistant.main?.RemoveField();
        }
    }
}
