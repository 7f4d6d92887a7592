using Chipfall.Engine.Scene;

namespace Chipfall.DebugConsole;

/// <summary>On-screen overlay of named values and log lines. (Placeholder.)</summary>
public class DebugPanel : Component
{
    public static void Log(string name, object o) { }
    public static void Log(string name, string category, object o) { }
    public static void Log(string name, string category, string trace, object o) { }
    public static void ResetStatics() { }
}
