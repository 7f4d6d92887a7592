using Chipfall.Boosters;
using Chipfall.Engine;
using Chipfall.Platform;
using Chipfall.Session;

namespace Chipfall.UI;

/// <summary>
/// The dialog buttons' way into the session's level-outcome operations, called on
/// <see cref="SessionAssistant.main"/>. Without a session a button is reported once and does nothing.
/// </summary>
public static class SessionCommands
{
    static HashSet<string> reported => GameState.Current.reportedCommands;

    public static void AddExtraMoves() { if (!StoreFirst("move")) Session(nameof(AddExtraMoves))?.AddExtraMoves(); }
    public static void AddExtraTime() { if (!StoreFirst("time")) Session(nameof(AddExtraTime))?.AddExtraTime(); }

    /// <summary>
    /// An offer's button with none of its item left opens the store, as a booster does, instead of
    /// doing nothing; closing the store comes back to the offer, which still waits.
    /// </summary>
    static bool StoreFirst(string itemId)
    {
        if (ItemInventory.GetBalance(itemId) > 0) return false;
        UIServer.main?.ShowPage(BoosterButton.StorePage);
        return true;
    }
    public static void Continue() => Session(nameof(Continue))?.Continue();
    public static void PlayNextLevel() => Session(nameof(PlayNextLevel))?.PlayNextLevel();
    public static void RestartLevel() => Session(nameof(RestartLevel))?.RestartLevel();
    public static void Quit() => Session(nameof(Quit))?.Quit();

    static SessionAssistant? Session(string operation)
    {
        var s = SessionAssistant.main;
        if (s == null) Report(operation, "there is no session");
        return s;
    }

    static void Report(string operation, string why)
    {
        if (reported.Add(operation)) Log.Warning($"Button for {operation} does nothing: {why}");
    }
}
