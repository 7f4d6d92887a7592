/*
 * Plays every swap not refused on a scratch copy of the board and returns the one of highest
 * value, or null if none is left.
 */
using Chipfall.Board;

namespace Chipfall.Lab;

/// <summary>The swap worth most at once: its own lines and bombs, no cascade after them.</summary>
public sealed class GreedyBot : Bot
{
    readonly BoardModel scratch = new();

    public GreedyBot(int seed) : base(seed) { }

    public override string Name => "greedy";

    public override BotMove? Choose(BoardModel board, FieldTarget goal, IReadOnlyList<BotMove> refused)
    {
        board.Moves(moves);
        BotMove? best = null;
        float bestValue = float.MinValue;
        int ties = 0;
        for (int i = 0; i < moves.Count; i++)
        {
            var m = moves[i];
            if (Refused(m, refused)) continue;
            // Play changes the board it runs on, so each swap needs a fresh copy.
            board.CopyTo(scratch);
            float v = Value(scratch.Play(m, 1), goal);
            if (v > bestValue) { bestValue = v; best = m; ties = 1; }
            else if (v == bestValue && random.Range(0, ++ties) == 0) best = m;
        }
        return best;
    }
}
