using System.Collections;
using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Engine;
using Chipfall.Engine.Scene;
using Chipfall.Services;

namespace Chipfall.Session;

/// <summary>The end of a level: the bonus bombs, the win and lose sequences, the continue offer and where the player goes next.</summary>
public partial class SessionAssistant
{
    public const int extraMoves = 5;
    public const float extraTime = 15f;

    static readonly WaitSeconds bonusStep = Wait.Seconds(0.1f);
    static readonly WaitSeconds bonusPause = Wait.Seconds(0.5f);

    readonly List<ColorBomb> colorBombBuffer = new();
    readonly List<CrossBomb> crossBombBuffer = new();
    readonly List<SimpleBomb> simpleBombBuffer = new();

    static int LevelNumber => LevelProfile.main != null ? LevelProfile.main.level : 0;

    /// <summary>Turns the remaining moves into bombs, at most six a batch, and fires every bomb after each batch.</summary>
    public IEnumerator BurnLastMovesToPowerups()
    {
        yield return CollapseAllPowerups();
        while (movesCount > 0)
        {
            int count = Math.Min(movesCount, 6);
            while (count > 0)
            {
                count--;
                SpendMove();
                FieldAssistant.main?.AddPowerup(Rng.Range(0, 2) == 0 ? Powerup.SimpleBomb : Powerup.CrossBomb);
                yield return bonusStep;
            }
            yield return bonusPause;
            yield return CollapseAllPowerups();
        }
    }

    /// <summary>Fires the board's bombs one at a time, each after everything the previous one caused has settled.</summary>
    public IEnumerator CollapseAllPowerups()
    {
        while (!CanIWait()) yield return null;
        var bombs = FindPowerups();
        do
        {
            while (bombs.Count > 0)
            {
                MatchingCounter();
                bombs[Rng.Range(0, bombs.Count)].DestroyChip();
                while (!CanIWait()) yield return null;
                yield return bonusStep;
                bombs = FindPowerups();
            }
            yield return Utils.WaitFor(RestCheck, 0.1f);
            // the match loop may have left a bomb from the last cascade during that rest: it goes off too
            bombs = FindPowerups();
        } while (bombs.Count > 0);
    }

    /// <summary>The chip of every bomb on the board: colour bombs, then cross bombs, then simple bombs.</summary>
    public List<Chip> FindPowerups()
    {
        var result = new List<Chip>();
        AddLive(Scene.FindAll(colorBombBuffer), result);
        AddLive(Scene.FindAll(crossBombBuffer), result);
        AddLive(Scene.FindAll(simpleBombBuffer), result);
        return result;
    }

    // a bomb already going off, or out of its slot, is no longer on the board
    static void AddLive<T>(List<T> kinds, List<Chip> into) where T : BombKind
    {
        for (int i = 0; i < kinds.Count; i++)
        {
            var c = kinds[i].chip;
            if (c != null && c.Alive && !c.destroing && c.parentSlot != null) into.Add(c);
        }
        kinds.Clear();
    }

    public void ShowWinPopup()
    {
        AudioAssistant.Shot("YouWin");
        AudioAssistant.main?.PlayMusic("Menu");
        isPlaying = false;
        var outcome = new LevelOutcome(LevelNumber, score, true);
        Won?.Invoke(outcome);
        Progress.StoreWin(outcome.level, outcome.score);
        Ended?.Invoke(outcome);
    }

    public void ShowLosePopup()
    {
        AudioAssistant.Shot("YouLose");
        AudioAssistant.main?.PlayMusic("Menu");
        isPlaying = false;
        var outcome = new LevelOutcome(LevelNumber, score, false);
        Lost?.Invoke(outcome);
        Ended?.Invoke(outcome);
    }

    /// <summary>Takes one item of a kind when there is one; the economy's set-up hands it over.</summary>
    public Func<string, bool>? takeItem;

    public void AddExtraMoves()
    {
        if (!isPlaying || takeItem == null || !takeItem("move")) return;
        GrantExtraMoves();
    }

    public void AddExtraTime()
    {
        if (!isPlaying || takeItem == null || !takeItem("time")) return;
        GrantExtraTime();
    }

    /// <summary>What one "move" item buys, once it is paid for.</summary>
    internal void GrantExtraMoves()
    {
        AddMoves(extraMoves);
        Resumed?.Invoke();
        wait = false;
    }

    /// <summary>What one "time" item buys, once it is paid for.</summary>
    internal void GrantExtraTime()
    {
        timeLeft += extraTime;
        Resumed?.Invoke();
        wait = false;
    }

    /// <summary>Declines the offer: the goal routine's next test ends the level.</summary>
    public void Continue()
    {
        Resumed?.Invoke();
        wait = false;
        declined = true;
    }

    /// <summary>The offer was declined: the level is lost once its bombs have gone off.</summary>
    bool declined;

    /// <summary>
    /// A lost level's end. After a declined offer the lose panel comes at once (the player has
    /// seen the board already) and the camera glides off behind it; otherwise the board glides
    /// away first, as it does for a win.
    /// </summary>
    IEnumerator LoseEnd(bool removeBeforePanel)
    {
        if (declined)
        {
            FieldAssistant.main?.RemoveField();
            ShowLosePopup();
            yield break;
        }
        yield return CameraLeavesBoard();
        if (removeBeforePanel) FieldAssistant.main?.RemoveField();
        ShowLosePopup();
        if (!removeBeforePanel) FieldAssistant.main?.RemoveField();
    }

    public void PlayNextLevel() => NextLevelAsked?.Invoke(LevelNumber);

    public void RestartLevel() => RestartAsked?.Invoke(LevelNumber);

    /// <summary>Leaves the level for the level list; nothing is stored.</summary>
    public void Quit()
    {
        StopAllRoutines();
        wait = false;
        ending = false;
        StartRoutine(QuitRoutine());
    }

    IEnumerator QuitRoutine()
    {
        isPlaying = false;
        Leaving?.Invoke();
        // from the win or lose panel the board is gone already: the map comes at once
        if (BoardShown()) yield return CameraLeavesBoard();
        else HideBoard();
        FieldAssistant.main?.RemoveField();
        Left?.Invoke();
        AudioAssistant.main?.PlayMusic("Menu");
    }
}
