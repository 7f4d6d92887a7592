/*
 * Turns each Write into a LogEntry, stores it in a capped list, echoes it to stderr from echoLevel
 * upwards, then calls the handlers in the order they subscribed.
 */
using System.Diagnostics;

namespace Chipfall.Engine;

/// <summary>A host's log: keeps recent entries, echoes to stderr and tells its handlers.</summary>
public sealed class Logger
{
    public const int Keep = 500;

    public bool echo = true;
    public LogLevel echoLevel = LogLevel.Warning;
    readonly List<LogEntry> entries = new();
    readonly List<Action<LogEntry>> handlers = new();

    public IReadOnlyList<LogEntry> Entries => entries;

    public event Action<LogEntry> Received
    {
        add { if (value != null) handlers.Add(value); }
        remove { handlers.Remove(value); }
    }

    public void Clear() => entries.Clear();

    /// <summary>
    /// The default of 2 skips Write and its direct caller, such as Log.Info, so a captured trace
    /// starts at the code that logged.
    /// </summary>
    public void Write(LogLevel level, string? message, string? stackTrace = null, int skipFrames = 2)
    {
        var e = new LogEntry
        {
            level = level,
            message = message ?? "",
            stackTrace = stackTrace ?? new StackTrace(skipFrames, false).ToString(),
            time = Hosts.Host.Current?.Clock.time ?? 0,
        };
        // Drops the oldest entry first, so the 501st write leaves entries 2 to 501.
        if (entries.Count >= Keep) entries.RemoveAt(0);
        entries.Add(e);
        if (echo && level >= echoLevel) Console.Error.WriteLine(e.ToString());
        // A handler that throws must not take the log down with it.
        for (int i = 0; i < handlers.Count; i++)
        {
            try { handlers[i](e); }
            catch (Exception ex) { if (echo) Console.Error.WriteLine("log handler failed: " + ex.Message); }
        }
    }
}
