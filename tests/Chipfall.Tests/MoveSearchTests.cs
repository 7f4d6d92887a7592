using Chipfall.Board;
using Chipfall.Engine;
using Chipfall.Session;
using Xunit;

namespace Chipfall.Tests;

/// <summary>
/// The array search must find exactly the moves that trying each swap on the scene finds: the
/// scene search below is the one the game used before, kept as the reference.
/// </summary>
public class MoveSearchTests
{
    /// <summary>Tries each swap by exchanging the holders' chips and asking both holders for a line.</summary>
    static List<SessionAssistant.Move> SceneSearch(SessionAssistant session)
    {
        var moves = new List<SessionAssistant.Move>();
        var fa = Running.Field;
        var f = fa.field ?? throw new InvalidOperationException("no board is built");
        void Try(int x1, int y1, int x2, int y2)
        {
            if (!f.slots[x1, y1] || !f.slots[x2, y2]) return;
            if (f.blocks[x1, y1] > 0 || f.blocks[x2, y2] > 0) return;
            if (f.chips[x1, y1] == f.chips[x2, y2]) return;
            var fromHolder = fa.GetSlot(x1, y1)?.slotForChip;
            var toHolder = fa.GetSlot(x2, y2)?.slotForChip;
            if (fromHolder == null || fromHolder.chip == null || toHolder == null || toHolder.chip == null) return;
            var move = new SessionAssistant.Move { fromX = x1, fromY = y1, toX = x2, toY = y2 };
            session.AnalizSwap(move);
            string fromType = fromHolder?.GetChip()?.chipType ?? "SimpleChip";
            var s = fromHolder?.MatchAnaliz();
            if (s != null) { move.solution = s; move.potencial += s.potencial; }
            string toType = toHolder?.GetChip()?.chipType ?? "SimpleChip";
            s = toHolder?.MatchAnaliz();
            if (s != null)
            {
                if (move.potencial < s.potencial || move.solution == null) move.solution = s;
                move.potencial += s.potencial;
            }
            session.AnalizSwap(move);
            if (move.potencial != 0 || (fromType != "SimpleChip" && toType != "SimpleChip")) moves.Add(move);
        }
        for (int x = 0; x < f.width - 1; x++)
            for (int y = 0; y < f.height; y++)
                if (!f.wallsV[x, y]) Try(x, y, x + 1, y);
        for (int x = 0; x < f.width; x++)
            for (int y = 0; y < f.height - 1; y++)
                if (!f.wallsH[x, y]) Try(x, y, x, y + 1);
        return moves;
    }

    static string Describe(List<SessionAssistant.Move> moves)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var m in moves)
        {
            sb.Append($"({m.fromX},{m.fromY})-({m.toX},{m.toY}) p{m.potencial}");
            var s = m.solution;
            if (s != null) sb.Append($" [{s.id} at {s.x},{s.y} h{s.h}{s.negH}/{s.posH} v{s.v}{s.negV}/{s.posV} n{s.count} p{s.potencial}]");
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>A random board: holes, empty cells, blocks, bombs of every kind, walls both ways, 3 to 6 colours.</summary>
    internal static LevelProfile RandomBoard(RandomSource r)
    {
        int w = r.Range(2, 13), h = r.Range(2, 13);
        var p = new LevelProfile { width = w, height = h, chipCount = r.Range(3, 7) };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool slot = y == 0 || r.Value > 0.08;
                p.SetSlot(x, y, slot);
                if (!slot) continue;
                double roll = r.Value;
                p.SetChip(x, y, roll < 0.05 ? -1 : roll < 0.35 ? r.Range(1, 7) : 0);
                if (r.Value < 0.05) p.SetBlock(x, y, r.Range(1, 4));
                else if (r.Value < 0.08) p.SetPowerup(x, y, r.Range(1, 4));
                if (r.Value < 0.06) p.SetWallV(x, y, true);
                if (r.Value < 0.06) p.SetWallH(x, y, true);
                if (r.Value < 0.1) p.SetJelly(x, y, r.Range(1, 4));
            }
        return p;
    }

    [Fact]
    [Trait("Category", Category.Slow)]
    public void The_array_search_finds_what_trying_each_swap_on_the_scene_finds_on_random_boards()
    {
        var b = new BoardFixture(3);
        var r = new RandomSource(20261223);
        var kept = new List<SessionAssistant.Move>();
        int compared = 0, withMoves = 0, whileFalling = 0;
        for (int board = 0; board < 1200; board++)
        {
            b.Start(RandomBoard(r));
            // fresh chips still falling in, part way, and on some boards at rest and after a row is knocked out
            for (int look = 0; look < (board % 4 == 0 ? 4 : 2); look++)
            {
                if (look == 1) for (int i = 0; i < 3; i++) b.host.Step();
                if (look == 2) { try { b.Settle(10f); } catch (TimeoutException) { } }
                if (look == 3)
                {
                    int row = r.Range(0, b.field.height);
                    for (int x = 0; x < b.field.width; x++) b.ChipAt(x, row)?.DestroyChip();
                    for (int i = 0, n = r.Range(1, 20); i < n; i++) b.host.Step();
                }
                var expected = SceneSearch(b.Session);
                var found = b.Session.FindMoves();
                Assert.True(Describe(expected) == Describe(found), $"board {board}, look {look}:\nscene:\n{Describe(expected)}\narrays:\n{Describe(found)}");
                // a list kept from board to board, its moves rewritten, holds the same
                Assert.Equal(Describe(expected), Describe(b.Session.FindMoves(kept)));
                compared++;
                if (expected.Count > 0) withMoves++;
                if (b.Session.gravity != 0) whileFalling++;
            }
        }
        // the comparison must have seen moves, and boards both still and falling
        Assert.True(withMoves > compared / 4, $"{withMoves} of {compared} boards had moves");
        Assert.True(whileFalling > compared / 10, $"{whileFalling} of {compared} boards were falling");
        Assert.Equal(0, b.Errors);
    }
}
