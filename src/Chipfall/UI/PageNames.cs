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
}
