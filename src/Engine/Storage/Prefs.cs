/*
 * Forwards each call to whichever Preferences Current picks at that moment, so values set in the
 * fallback are not seen through a host's own set.
 */
using Chipfall.Engine.Hosts;

namespace Chipfall.Engine.Storage;

/// <summary>The running host's preferences; in memory only when no host runs.</summary>
public static class Prefs
{
    /// <summary>
    /// Created on demand in Current, since an initializer would run for one thread only.
    /// </summary>
    [ThreadStatic] static Preferences? fallback;

    public static Preferences Current => Host.Current?.Preferences ?? (fallback ??= new Preferences());

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static bool HasKey(string key) => Current.HasKey(key);
    public static void DeleteKey(string key) => Current.DeleteKey(key);
    public static void DeleteAll() => Current.DeleteAll();
    /// <summary>
    /// On the fallback this returns true though no file is written.
    /// </summary>
    public static bool Save() => Current.Save();
}
