using Chipfall.Board;
using Chipfall.Engine;

namespace Chipfall.Lab;

/// <summary>
/// A player for the lab: given the board at rest, it picks a swap. It draws from a random
/// source of its own, never the game's, so a replay (which has no bot) draws the same numbers.
/// </summary>
public abstract class Bot
{
    public static readonly string[] Names = { "random", "greedy", "deep" };

    protected readonly RandomSource random;
    protected readonly List<BotMove> moves = new();

    protected Bot(int seed) { random = new RandomSource(seed); }

    public abstract string Name { get; }

    /// <summary>A swap for this board, none of <paramref name="refused"/>; null when it sees none.</summary>
    public abstract BotMove? Choose(BoardModel board, FieldTarget goal, IReadOnlyList<BotMove> refused);

    /// <summary>The bot of that name, or null.</summary>
    public static Bot? Create(string name, int seed) => name switch
    {
        "random" => new RandomBot(seed),
        "greedy" => new GreedyBot(seed),
        "deep" => new DeepBot(seed),
        _ => null,
    };

    protected static bool Refused(BotMove m, IReadOnlyList<BotMove> refused)
    {
        for (int i = 0; i < refused.Count; i++) if (refused[i] == m) return true;
        return false;
    }

    /// <summary>What a move is worth towards the goal: jelly and blocks count far more on a jelly level.</summary>
    protected static float Value(in BoardModel.Outcome o, FieldTarget goal) => goal == FieldTarget.Jelly
        ? o.jelly * 40f + o.blocks * 15f + o.bombs * 20f + o.score * 0.2f
        : o.score + o.bombs * 25f + o.blocks * 4f + o.jelly * 2f;
}
