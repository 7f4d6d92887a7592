namespace Chipfall.Session;

public partial class SessionAssistant
{
    /// <summary>A line (or two crossing lines) of one colour through a centre chip, as found.</summary>
    public sealed class Solution
    {
        public int count;
        public int potencial;
        public int id;
        public int x, y;
        public bool v;
        public bool h;
        public int posV, negV, posH, negH;
    }
}
