using System.Collections;
using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Engine;
using Chipfall.Engine.Scene;
using Chipfall.Engine.Storage;
using Chipfall.Platform;
using Chipfall.Services;
using Chipfall.UI;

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
        Economy.WinReward.Pay(LevelNumber, score);
        string key = "Best_Score_" + LevelNumber;
        if (Prefs.GetInt(key) < score) Prefs.SetInt(key, score);
        Prefs.SetInt("Complete_" + LevelNumber, 1);
        FieldCamera.main?.HideField();
        UIServer.main?.ShowPage("YouWin");
    }

    public void ShowLosePopup()
    {
        AudioAssistant.Shot("YouLose");
        AudioAssistant.main?.PlayMusic("Menu");
        isPlaying = false;
        FieldCamera.main?.HideField();
        UIServer.main?.ShowPage("YouLose");
    }

    public void AddExtraMoves()
    {
        if (!isPlaying || ItemInventory.GetBalance("move") == 0) return;
        ItemInventory.Take("move", 1);
        GrantExtraMoves();
    }

    public void AddExtraTime()
    {
        if (!isPlaying || ItemInventory.GetBalance("time") == 0) return;
        ItemInventory.Take("time", 1);
        GrantExtraTime();
    }

    /// <summary>What one "move" item buys, once it is paid for.</summary>
    internal void GrantExtraMoves()
    {
        AddMoves(extraMoves);
        UIServer.main?.ShowPage("Field");
        wait = false;
    }

    /// <summary>What one "time" item buys, once it is paid for.</summary>
    internal void GrantExtraTime()
    {
        timeLeft += extraTime;
        UIServer.main?.ShowPage("Field");
        wait = false;
    }

    /// <summary>Declines the offer: the goal routine's next test ends the level.</summary>
    public void Continue()
    {
        UIServer.main?.ShowPage("Field");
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

    public void PlayNextLevel() => LevelButton.NextPlayable(LevelNumber)?.LoadLevel();

    public void RestartLevel() => FindLevelButton(LevelNumber)?.LoadLevel();

    static LevelButton FindLevelButton(int number)
    {
        var all = LevelButton.all;
        if (all == null || !all.TryGetValue(number, out var b)) return null;
        return b != null && b.Alive ? b : null;
    }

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
        UIServer.main?.HideAll();
        // from the win or lose panel the board is gone already: the map comes at once
        if (BoardShown()) yield return CameraLeavesBoard();
        else FieldCamera.main?.HideField();
        FieldAssistant.main?.RemoveField();
        UIServer.main?.ShowPage("LevelList");
        AudioAssistant.main?.PlayMusic("Menu");
    }
}
