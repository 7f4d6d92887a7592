namespace Chipfall.UI;

/// <summary>Every page the page server knows, by the name the screens and the tests use.</summary>
public static class PageNames
{
    public const string Field = "Field";
    public const string Pause = "Pause";
    public const string NoMoreMoves = "NoMoreMoves";
    public const string NoMoreTime = "NoMoreTime";
    public const string YouWin = "YouWin";
    public const string YouLose = "YouLose";
    public const string LevelList = "LevelList";
    public const string Store = "Store";
    public const string Settings = "Settings";
    public const string ResetProgress = "ResetProgress";
    public const string GoalCard = "GoalCard";
    public const string BoosterCut = "BoosterCut";
    public const string BoosterFinger = "BoosterFinger";
    public const string BoosterSwitch = "BoosterSwitch";

    /// <summary>The pages of a level in play: the board and its HUD are up, a booster may be aimed.</summary>
    public static readonly IReadOnlyList<string> InPlay = new[] { Field, BoosterCut, BoosterFinger, BoosterSwitch };

    public static bool IsInPlay(string page)
    {
        for (int i = 0; i < InPlay.Count; i++)
            if (InPlay[i] == page) return true;
        return false;
    }
}
