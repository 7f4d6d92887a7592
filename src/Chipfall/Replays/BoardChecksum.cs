/*
 * Boils the running game down to a ReplayCheck: score, what is left, a readable board text and a
 * 32-bit sum. Take mixes in the session's numbers first, then walks the cells, growing text and
 * sum together. The sum depends on that order, so changing it breaks comparison with sums taken
 * earlier.
 */
using System.Text;
using Chipfall.Board;
using Chipfall.Session;

namespace Chipfall.Replays;

/// <summary>
/// A checksum of the game as it stands: every cell's chip, bomb, jelly and block, where each
/// chip is drawn, the score and what is left. Two runs that agree here play the same game.
/// </summary>
public static class BoardChecksum
{
    const string Simple = "012345", Cross = "abcdef", SimpleBomb = "ghijkl", Color = "mnopqr";

    public static ReplayCheck Take(int step)
    {
        var check = new ReplayCheck { step = step };
        var s = SessionAssistant.main;
        uint h = 2166136261;
        if (s != null)
        {
            check.score = s.score;
            // A timed level keeps tenths of a second, so 12.34 s gives 123.
            check.left = LevelProfile.main != null && LevelProfile.main.target == FieldTarget.Timer ? (int)MathF.Round(s.timeLeft * 10f) : s.movesCount;
            h = Mix(h, s.score); h = Mix(h, s.movesCount); h = Mix(h, BitConverter.SingleToInt32Bits(s.timeLeft));
            h = Mix(h, s.isPlaying ? 1 : 0);
        }
        var fa = FieldAssistant.main;
        var f = fa?.field;
        // Without a live board the sum covers the session alone and no board text is set.
        if (fa == null || f == null || fa.slotFolder == null || !fa.slotFolder.Alive) { check.sum = h; return check; }
        var text = new StringBuilder(f.width * f.height + f.height);
        for (int y = f.height - 1; y >= 0; y--)
        {
            if (text.Length > 0) text.Append('/');
            for (int x = 0; x < f.width; x++)
            {
                var slot = fa.GetSlot(x, y);
                char c;
                if (slot == null) c = '.';
                else if (slot.block != null && slot.block.Alive) { c = '#'; h = Mix(h, 100 + slot.block.level); }
                else
                {
                    var chip = slot.GetChip();
                    if (chip == null || !chip.Alive) c = '-';
                    else
                    {
                        int id = chip.id;
                        // Power 2 with id 3 gives 'j'; ids outside 0 to 5 would overrun the
                        // six-letter strings.
                        c = id < 0 || id > 5 ? '*' : chip.powerId switch { 0 => Simple[id], 1 => Cross[id], 2 => SimpleBomb[id], 3 => Color[id], _ => '*' };
                        var p = chip.transform.position;
                        // Raw float bits: the slightest drift changes the sum while the text stays
                        // equal.
                        h = Mix(h, BitConverter.SingleToInt32Bits(p.X));
                        h = Mix(h, BitConverter.SingleToInt32Bits(p.Y));
                    }
                    if (slot.jelly != null && slot.jelly.Alive) h = Mix(h, 200 + slot.jelly.level);
                }
                h = Mix(h, c);
                text.Append(c);
            }
        }
        check.board = text.ToString();
        check.sum = h;
        return check;
    }

    static uint Mix(uint h, int v)
    {
        unchecked
        {
            // FNV-1a over the four bytes, lowest first; the multiplication must wrap.
            for (int i = 0; i < 4; i++) { h ^= (byte)(v >> (8 * i)); h *= 16777619; }
        }
        return h;
    }
}
