namespace Chipfall.Replays;

/// <summary>The board as it stood after a step: its checksum, and enough of it to say what differs.</summary>
public sealed class ReplayCheck
{
    public int step;
    public uint sum;
    public int score;
    /// <summary>Moves left, or tenths of a second left on a timer level.</summary>
    public int left;
    /// <summary>One character a cell, rows top first, separated by '/'; empty without a board.</summary>
    public string board = "";

    /// <summary>What differs from the expected check, in a few words; null when nothing does.</summary>
    public string? Difference(ReplayCheck expected)
    {
        if (expected.sum == sum && expected.score == score && expected.left == left && expected.board == board) return null;
        var parts = new List<string>();
        if (expected.score != score) parts.Add($"score {score}, expected {expected.score}");
        if (expected.left != left) parts.Add($"left {left}, expected {expected.left}");
        if (expected.board != board)
        {
            string[] a = board.Split('/'), b = expected.board.Split('/');
            if (board.Length == 0 || expected.board.Length == 0) parts.Add(board.Length == 0 ? "no board, expected one" : "a board, expected none");
            // a damaged replay's board may split into other rows of the same total length
            else if (!SameShape(a, b)) parts.Add("the board's size");
            else
            {
                var cells = new List<string>();
                int height = a.Length;
                for (int r = 0; r < height && cells.Count < 6; r++)
                    for (int c = 0; c < a[r].Length && cells.Count < 6; c++)
                        if (a[r][c] != b[r][c]) cells.Add($"row {r + 1} col {c + 1} '{a[r][c]}' not '{b[r][c]}'");
                parts.Add("cells " + string.Join(", ", cells));
            }
        }
        if (parts.Count == 0) parts.Add("chip positions, jelly or blocks (the board checksum)");
        return string.Join("; ", parts);
    }

    static bool SameShape(string[] a, string[] b)
    {
        if (a.Length != b.Length) return false;
        for (int r = 0; r < a.Length; r++) if (a[r].Length != b[r].Length) return false;
        return true;
    }
}
