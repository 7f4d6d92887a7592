using Chipfall.Chips;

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

        /// <summary>
        /// The bomb the line leaves, as the power of a piece (<see cref="Chip.SimplePower"/> for
        /// none): four in a line make a bomb, five a colour bomb, five or more across two lines a cross bomb.
        /// </summary>
        public int BombPower => count >= 5 ? (h && v ? Chip.CrossPower : Chip.ColorPower) : count == 4 ? Chip.SimpleBombPower : Chip.SimplePower;
    }
}
