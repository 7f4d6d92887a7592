/*
 * Forwards messages and exceptions to a logger that Current looks up on each call, so output
 * follows the host running at that moment.
 */
using Chipfall.Engine.Hosts;

namespace Chipfall.Engine;

/// <summary>The running host's log. Without a host, lines go to stderr.</summary>
public static class Log
{
    /// <summary>
    /// Created lazily in Current because a ThreadStatic initializer would run on one thread only.
    /// </summary>
    [ThreadStatic] static Logger? fallback;

    public static Logger Current => Host.Current?.Logger ?? (fallback ??= new Logger());

    public static void Info(object? message) => Current.Write(LogLevel.Info, message?.ToString());
    public static void Warning(object? message) => Current.Write(LogLevel.Warning, message?.ToString());
    public static void Error(object? message) => Current.Write(LogLevel.Error, message?.ToString());

    public static void Exception(Exception? ex)
    {
        if (ex == null) { Current.Write(LogLevel.Exception, "Exception: (null)"); return; }
        // StackTrace is null for an exception never thrown.
        Current.Write(LogLevel.Exception, ex.GetType().Name + ": " + ex.Message, ex.StackTrace ?? "");
    }
}
