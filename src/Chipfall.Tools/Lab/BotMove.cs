using Chipfall.Board;

namespace Chipfall.Lab;

/// <summary>A swap of the chip at (x, y) with its neighbour on <see cref="side"/>.</summary>
public readonly record struct BotMove(int x, int y, Side side)
{
    public int ToX => side switch { Side.Right => x + 1, Side.Left => x - 1, _ => x };
    public int ToY => side switch { Side.Top => y + 1, Side.Bottom => y - 1, _ => y };
}
