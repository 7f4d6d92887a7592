/*
 * Lists the board's moves, strikes out the refused ones and draws one by random index, or gives
 * null when none remain.
 */
using Chipfall.Board;

namespace Chipfall.Lab;

/// <summary>Any swap that makes a line, each as likely.</summary>
public sealed class RandomBot : Bot
{
    public RandomBot(int seed) : base(seed) { }

    public override string Name => "random";

    public override BotMove? Choose(BoardModel board, FieldTarget goal, IReadOnlyList<BotMove> refused)
    {
        board.Moves(moves);
        // Goes backwards because RemoveAt shifts later entries down; going forwards would skip
        // one.
        for (int i = moves.Count - 1; i >= 0; i--) if (Refused(moves[i], refused)) moves.RemoveAt(i);
        if (moves.Count == 0) return null;
        return moves[random.Range(0, moves.Count)];
    }
}
