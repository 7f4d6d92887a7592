using Chipfall.Board;
using Chipfall.Engine;
using Chipfall.Session;
using Xunit;

namespace Chipfall.Tests;

/// <summary>
/// The one-pass search must find exactly the solutions that asking every holder for its line
/// finds, in the same order: that scene search is the one the game used before, kept as the reference.
/// </summary>
public class MatchSearchTests
{
    /// <summary>Every holder asked for its line, column by column, each from the bottom.</summary>
    static List<SessionAssistant.Solution> HolderSearch()
    {
        var result = new List<SessionAssistant.Solution>();
        var fa = Running.Field;
        var field = fa.field ?? throw new InvalidOperationException("no board is built");
        for (int x = 0; x < field.width; x++)
            for (int y = 0; y < field.height; y++)
            {
                var s = fa.GetSlot(x, y);
                if (s == null || s.slotForChip == null) continue;
                var sol = s.slotForChip.MatchAnaliz();
                if (sol != null) result.Add(sol);
            }
        return result;
    }

    static string Describe(List<SessionAssistant.Solution> list)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var s in list)
            sb.Append($"[{s.id} at {s.x},{s.y} h{s.h}{s.negH}/{s.posH} v{s.v}{s.negV}/{s.posV} n{s.count} p{s.potencial}]\n");
        return sb.ToString();
    }

    [Fact]
    [Trait("Category", Category.Slow)]
    public void The_one_pass_search_finds_what_every_holder_finds_on_random_boards()
    {
        var b = new BoardFixture(5);
        var r = new RandomSource(20261224);
        var buffer = new List<SessionAssistant.Solution>();
        int compared = 0, withLines = 0, whileFalling = 0, crossing = 0, longLines = 0;
        for (int board = 0; board < 1000; board++)
        {
            // the profile's own colours make ready lines; bombs, blocks, jelly, walls and holes as the move search sees them
            var p = MoveSearchTests.RandomBoard(r);
            // every other board is thick with three colours, so it is full of ready lines, long and crossing ones too
            if (board % 2 == 1)
                for (int y = 0; y < p.height; y++)
                    for (int x = 0; x < p.width; x++)
                        if (p.GetChip(x, y) == 0 && r.Value < 0.7) p.SetChip(x, y, r.Range(1, 4));
            b.Start(p);
            for (int look = 0; look < 5; look++)
            {
                if (look == 1) for (int i = 0; i < 2; i++) b.host.Step();
                if (look == 2) for (int i = 0, n = r.Range(1, 50); i < n; i++) b.host.Step();
                if (look == 3) { try { b.Settle(10f); } catch (TimeoutException) { } }
                if (look == 4)
                {
                    // a line resolved (bombs made of the long ones) and a column knocked out, caught part way down
                    var lines = b.Session.FindSolutions();
                    if (lines.Count > 0) b.Session.MatchSolution(lines[r.Range(0, lines.Count)]);
                    int column = r.Range(0, b.field.width);
                    for (int y = 0; y < b.field.height; y++) b.ChipAt(column, y)?.DestroyChip();
                    for (int i = 0, n = r.Range(1, 20); i < n; i++) b.host.Step();
                }
                var reference = HolderSearch();
                string expected = Describe(reference);
                Assert.True(expected == Describe(b.Session.FindSolutions()), $"board {board}, look {look}:\nholders:\n{expected}\none pass:\n{Describe(b.Session.FindSolutions())}");
                // the match loop's buffer gets the same, in solutions the search keeps and rewrites
                Assert.Equal(expected, Describe(b.Session.FindSolutions(buffer)));
                compared++;
                if (reference.Count > 0) withLines++;
                foreach (var l in reference)
                {
                    if (l.h && l.v) crossing++;
                    if (l.count >= 5) longLines++;
                }
                if (b.Session.gravity != 0) whileFalling++;
            }
        }
        // the comparison must have seen lines, crossing and long ones, and boards both still and falling
        Assert.True(withLines > compared / 10, $"{withLines} of {compared} boards had lines");
        Assert.True(crossing > 100 && longLines > 100, $"{crossing} crossing lines, {longLines} of five or more");
        Assert.True(whileFalling > compared / 10, $"{whileFalling} of {compared} boards were falling");
        Assert.Equal(0, b.Errors);
    }
}
