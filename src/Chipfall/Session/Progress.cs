using Chipfall.Engine.Storage;

namespace Chipfall.Session;

/// <summary>
/// The player's progress in the preferences: the best score and the completion of each level.
/// These keys are in every save, so they never change.
/// </summary>
public static class Progress
{
    public const string BestScorePrefix = "Best_Score_";
    public const string CompletePrefix = "Complete_";

    public static string BestScoreKey(int level) => BestScorePrefix + level;
    public static string CompleteKey(int level) => CompletePrefix + level;

    public static int BestScore(int level) => Prefs.GetInt(BestScoreKey(level));
    public static bool IsComplete(int level) => Prefs.GetInt(CompleteKey(level)) != 0;
    public static void MarkComplete(int level) => Prefs.SetInt(CompleteKey(level), 1);

    /// <summary>A win keeps the better score and marks the level complete.</summary>
    public static void StoreWin(int level, int score)
    {
        string key = BestScoreKey(level);
        if (Prefs.GetInt(key) < score) Prefs.SetInt(key, score);
        MarkComplete(level);
    }
}
