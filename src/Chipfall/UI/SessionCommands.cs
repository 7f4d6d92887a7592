using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Chipfall.Boosters;
using Chipfall.Engine;
using Chipfall.Platform;
using Chipfall.Session;

namespace Chipfall.UI;

/// <summary>
/// The dialog buttons' way into the session's level-outcome operations, called on
/// <see cref="SessionAssistant.main"/>. <see cref="Call"/> still reaches any operation by name
/// (looked up once per name; one that returns a routine is started on the session). A missing
/// session or operation is reported once and does nothing.
/// </summary>
public static class SessionCommands
{
    static readonly ConcurrentDictionary<string, MethodInfo> cache = new(StringComparer.Ordinal);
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

    static SessionAssistant Session(string operation)
    {
        var s = SessionAssistant.main;
        if (s == null) Report(operation, "there is no session");
        return s;
    }

    /// <summary>Calls the session's operation of that name; false when there is none to call.</summary>
    public static bool Call(string operation)
    {
        var s = SessionAssistant.main;
        if (s == null) { Report(operation, "there is no session"); return false; }
        if (!cache.TryGetValue(operation, out var m))
        {
            m = typeof(SessionAssistant).GetMethod(operation, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            cache[operation] = m;
        }
        if (m == null) { Report(operation, "the session has no such operation"); return false; }
        var result = m.Invoke(s, null);
        if (result is IEnumerator routine) s.StartRoutine(routine);
        return true;
    }

    static void Report(string operation, string why)
    {
        if (reported.Add(operation)) Log.Warning($"Button for {operation} does nothing: {why}");
    }
}
