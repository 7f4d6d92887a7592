using Chipfall.Board;

namespace Chipfall.Lab;

/// <summary>
/// Looks ahead: each swap is played through its whole cascade on the model, then the best
/// follow-up of the board it leaves is added at a discount (for the few best first swaps).
/// </summary>
public sealed class DeepBot : Bot
{
    /// <summary>First swaps whose follow-ups are searched.</summary>
    public const int Breadth = 8;
    const float FollowUp = 0.6f;

    readonly BoardModel first = new(), second = new();
    readonly List<BotMove> next = new();
    readonly List<(BotMove move, float value)> ranked = new();

    public DeepBot(int seed) : base(seed) { }

    public override string Name => "deep";

    public override BotMove? Choose(BoardModel board, FieldTarget goal, IReadOnlyList<BotMove> refused)
    {
        board.Moves(moves);
        ranked.Clear();
        for (int i = 0; i < moves.Count; i++)
        {
            var m = moves[i];
            if (Refused(m, refused)) continue;
            board.CopyTo(first);
            var o = first.Play(m, 30);
            // lower swaps shake more of the board: a small nudge breaks ties towards them
            float v = Value(o, goal) - 0.01f * m.y + random.Value * 0.001f;
            ranked.Add((m, v));
        }
        if (ranked.Count == 0) return null;
        ranked.Sort(static (a, b) => b.value.CompareTo(a.value));
        int look = Math.Min(Breadth, ranked.Count);
        BotMove best = ranked[0].move;
        float bestValue = float.MinValue;
        for (int i = 0; i < look; i++)
        {
            var (m, v) = ranked[i];
            board.CopyTo(first);
            first.Play(m, 30);
            first.Moves(next);
            float bestNext = 0f;
            for (int j = 0; j < next.Count; j++)
            {
                first.CopyTo(second);
                float w = Value(second.Play(next[j], 30), goal);
                if (w > bestNext) bestNext = w;
            }
            float total = v + FollowUp * bestNext;
            if (total > bestValue) { bestValue = total; best = m; }
        }
        return best;
    }
}
