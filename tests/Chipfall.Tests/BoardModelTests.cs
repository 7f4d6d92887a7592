using Chipfall.Board;
using Chipfall.Engine;
using Chipfall.Lab;
using Chipfall.Session;
using Xunit;

namespace Chipfall.Tests;

/// <summary>
/// The lab's model asks the game's rules: on a board at rest it sees the lines and the swaps the
/// game sees, and hands the swaps to the bots in the order their seeded choices rest on.
/// </summary>
public class BoardModelTests
{
    [Fact]
    public void The_model_sees_the_lines_and_swaps_the_game_sees_on_random_boards_at_rest()
    {
        var b = new BoardFixture(11);
        var r = new RandomSource(20270105);
        var model = new BoardModel();
        var into = new List<BotMove>();
        int compared = 0, withMoves = 0, withLines = 0, bombPairs = 0;
        for (int board = 0; board < 400; board++)
        {
            b.Start(MoveSearchTests.RandomBoard(r));
            try { b.Settle(10f); } catch (TimeoutException) { continue; }
            if (b.Session.gravity != 0) continue;
            Assert.True(model.Read(b.Fa));

            bool lines = b.Session.FindSolutions().Count > 0;
            Assert.Equal(lines, model.HasLines());

            var game = new HashSet<(int, int, int, int)>();
            foreach (var m in b.Session.FindMoves()) game.Add((m.fromX, m.fromY, m.toX, m.toY));
            model.Moves(into);
            var seen = new HashSet<(int, int, int, int)>();
            for (int k = 0; k < into.Count; k++)
            {
                var m = into[k];
                // bottom row first, each row from the left, right before up
                if (k > 0)
                {
                    var p = into[k - 1];
                    Assert.True((p.y, p.x, p.side == Side.Top ? 1 : 0).CompareTo((m.y, m.x, m.side == Side.Top ? 1 : 0)) < 0, $"board {board}: {p} before {m}");
                }
                seen.Add((m.x, m.y, m.ToX, m.ToY));
            }
            // the swaps the model keeps that the game's search leaves out: two bombs of one colour,
            // and a chip with an empty slot, which the model takes for a chip yet to fall in
            foreach (var (x1, y1, x2, y2) in seen.Except(game))
            {
                var c1 = b.ChipAt(x1, y1);
                var c2 = b.ChipAt(x2, y2);
                bool pair = c1 != null && c2 != null && c1.powerId > 0 && c2.powerId > 0 && c1.id == c2.id;
                Assert.True(pair || c1 == null || c2 == null, $"board {board}: the model swaps ({x1},{y1})-({x2},{y2}), the game does not");
                if (pair) bombPairs++;
            }
            Assert.Empty(game.Except(seen));
            compared++;
            if (game.Count > 0) withMoves++;
            if (lines) withLines++;
        }
        Assert.True(compared > 200, $"{compared} boards came to rest");
        Assert.True(withMoves > compared / 2, $"{withMoves} of {compared} boards had moves");
        Assert.True(withLines > 0 && bombPairs > 0, $"{withLines} boards with lines, {bombPairs} pairs of bombs");
        Assert.Equal(0, b.Errors);
    }
}
