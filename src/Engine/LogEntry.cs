/*
 * Holds one logged line as Logger.Write fills it in.
 */
namespace Chipfall.Engine;

public sealed class LogEntry
{
    public LogLevel level;
    public string message = "";
    public string? stackTrace;
    public double time;

    public override string ToString() => $"[{level}] {message}";
}
