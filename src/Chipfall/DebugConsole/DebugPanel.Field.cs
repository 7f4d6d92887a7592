namespace Chipfall.DebugConsole;

public partial class DebugPanel
{
    /// <summary>One published value.</summary>
    public class Field
    {
        public string name = "";
        public string value = "";
        public string category = "";
        public string trace = "";
        // the last whole number published, so a counter sent every frame is formatted only when it changes
        internal int number;
        internal bool hasNumber;
    }
}
