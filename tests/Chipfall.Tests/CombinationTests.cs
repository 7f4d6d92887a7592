/*
 * Tests the combination of two bombs: first the lookup table from a pair of kinds to an effect,
 * then the effects played out on a board. Board builds and settles a field, and Swap hides one
 * chip and puts the effect in its slot. The tests then step the host in simulated time and compare
 * a Snapshot taken earlier with what is Gone. Snapshots and chip references must be taken before
 * Swap, because Swap already removes one chip. Most runs end with Settle and a check that the
 * session's counters are back at zero.
 */
using Chipfall.Board;
using Chipfall.Chips;
using Xunit;
using static Chipfall.Tests.BombFixture;

namespace Chipfall.Tests;

public class CombinationTests
{
    [Theory]
    [InlineData("CrossBomb", "CrossBomb", true)]
    [InlineData("SimpleBomb", "SimpleBomb", true)]
    [InlineData("ColorBomb", "ColorBomb", true)]
    [InlineData("SimpleBomb", "CrossBomb", true)] // stored the other way round
    [InlineData("CrossBomb", "SimpleBomb", true)]
    [InlineData("ColorBomb", "CrossBomb", true)]
    [InlineData("ColorBomb", "SimpleBomb", true)]
    [InlineData("SimpleChip", "SimpleBomb", false)]
    [InlineData("None", "CrossBomb", false)]
    [InlineData("simplebomb", "SimpleBomb", false)]
    public void The_table_knows_every_pair_of_bomb_kinds_in_either_order(string a, string b, bool known)
    {
        _ = new BoardFixture();
        BombMixEffect.Initialize();
        Assert.Equal(known, BombMixEffect.ContainsPair(a, b));
        // The pair is handed over reversed as well, so each row checks both argument orders and
        // both overloads. Kind names are matched by exact case, which is why "simplebomb" is
        // unknown.
        Assert.Equal(known, BombMixEffect.ContainsPair(new BombPair(b, a)));
    }

    [Fact]
    public void Pairs_compare_and_hash_alike_in_both_orders_and_the_table_keeps_its_first_entries()
    {
        _ = new BoardFixture();
        var p = new BombPair("CrossBomb", "SimpleBomb");
        var q = new BombPair("SimpleBomb", "CrossBomb");
        Assert.True(p.Equals(q));
        Assert.Equal(p.GetHashCode(), q.GetHashCode());
        Assert.True(p.CompareTo("SimpleBomb", "CrossBomb"));
        Assert.False(p.Equals("CrossBomb"));
        Assert.False(p.Equals(new BombPair("CrossBomb", "CrossBomb")));

        // A second Initialize and an add under the swapped pair must change nothing. Three kinds
        // give three equal pairs and three mixed ones, so the count stays 6, and q still finds the
        // entry that Initialize stored rather than "Other".
        BombMixEffect.Initialize();
        BombMixEffect.Initialize();
        BombMixEffect.AddBombMixEffect(q, "Other");
        Assert.Equal(6, BombMixEffect.data.Count);
        Assert.Equal("SimpleCrossMixEffect", BombMixEffect.data[q]);
    }

    /// <summary>
    /// Builds a field of plain '.' cells and lets it come to rest, so that later changes in score
    /// or cells come from the combination alone. The fixed default seed keeps the layout
    /// repeatable.
    /// </summary>
    static BoardFixture Board(int w, int h, int seed = 7)
    {
        var rows = new string[h];
        for (int r = 0; r < h; r++) rows[r] = new string('.', w);
        var b = new BoardFixture(seed).Start(rows);
        b.Settle();
        return b;
    }

    /// <summary>What the swap does with two bombs: both vanish and the pair's combination takes the second one's slot.</summary>
    static BombMixEffect Swap(BoardFixture b, string a, string kind, int x, int y)
    {
        var holder = b.SlotAt(x, y)?.slotForChip;
        Assert.NotNull(holder);
        var chip = b.ChipAt(x, y);
        Assert.NotNull(chip);
        // The chip is hidden before Mix runs, since the effect has to become the chip of that same
        // slot; the lookup through ChipAt below depends on it.
        chip.HideChip();
        BombMixEffect.Mix(a, kind, holder);
        var mix = b.ChipAt(x, y)?.GetComponent<BombMixEffect>();
        Assert.NotNull(mix);
        return mix;
    }

    [Theory]
    // a disc of radius 3, its own cell included
    [InlineData("SimpleBomb", "SimpleBomb", 9, 9, 4, 4,
        "ooooooooo|ooooxoooo|ooxxxxxoo|ooxxxxxoo|oxxxxxxxo|ooxxxxxoo|ooxxxxxoo|ooooxoooo|ooooooooo", 0)]
    // three rows and three columns; in column 0 the column left of the board takes nothing; the
    // two cells beside the centre where a row and a column cross are struck, and score, twice
    [InlineData("CrossBomb", "SimpleBomb", 7, 7, 0, 3,
        "xxooooo|xxooooo|xxxxxxx|xxxxxxx|xxxxxxx|xxooooo|xxooooo", 2)]
    // the row, the column and both diagonals
    [InlineData("CrossBomb", "CrossBomb", 7, 7, 2, 3,
        "ooxooxo|xoxoxoo|oxxxooo|xxxxxxx|oxxxooo|xoxoxoo|ooxooxo", 0)]
    public void A_combination_destroys_its_pattern_and_leaves_the_board_at_rest(string a, string kind, int w, int h, int x, int y, string expected, int twice)
    {
        var b = Board(w, h);
        // Taken before Swap, so the hidden centre chip counts as one 'x' from the start. The wait
        // below therefore asks for more than one 'x' to know that the effect itself has begun to
        // destroy.
        var before = Snapshot(b);
        int score0 = b.Session.score;
        var mix = Swap(b, a, kind, x, y);
        Assert.NotNull(mix);

        // locked while it runs: its own cell is crushed with the rest, yet it stays until its last step
        b.host.StepUntil(() => Gone(before).Sum(r => r.Count(c => c == 'x')) > 1, 5f);
        Assert.True(mix.Alive);
        Assert.True(b.Session.matching > 0);

        UntilGone(b, mix);
        Assert.Equal(expected.Split('|'), Gone(before));
        // Each strike scores 5. The centre is subtracted because its chip was hidden, not crushed,
        // and cells struck twice are added again. For the cross and simple pair that is 29 cells -
        // 1 + 2 = 30 strikes, or 150 points.
        Assert.Equal(5 * (expected.Count(c => c == 'x') - 1 + twice), b.Session.score - score0);
        b.Settle();
        Assert.Equal((0, 0, 0), (b.Session.matching, b.Session.gravity, b.Session.animate));
        Assert.Equal(0, b.Errors);
    }

    [Fact]
    public void The_cross_patterns_grow_outwards_a_cell_every_twentieth_of_a_second()
    {
        var b = Board(9, 9);
        // From the centre (4, 4), this chip is one diagonal step away and the one at (8, 8) is
        // four. The three steps between them at 0.05 s each give 0.15 s, and the accepted range
        // leaves room for frame rounding. Both references are taken before the swap so they can be
        // watched while being destroyed.
        var near = b.ChipAt(5, 5);
        var far = b.ChipAt(8, 8);
        Assert.NotNull(near);
        Assert.NotNull(far);
        var mix = Swap(b, "CrossBomb", "CrossBomb", 4, 4);
        b.host.StepUntil(() => near.destroing, 5f);
        float t0 = Chipfall.Engine.Time.time;
        Assert.False(far.destroing);
        b.host.StepUntil(() => far.destroing, 5f);
        Assert.InRange(Chipfall.Engine.Time.time - t0, 0.14f, 0.17f); // three passes later
        UntilGone(b, mix);
    }

    [Theory]
    [InlineData("SimpleBomb", "SimpleBomb")]
    [InlineData("CrossBomb", "CrossBomb")]
    [InlineData("ColorBomb", "ColorBomb")]
    public void A_colour_combination_turns_one_chip_of_every_colour_into_its_bomb_then_sets_them_all_off(string other, string made)
    {
        // three colour groups, no line
        var b = new BoardFixture().Start("1231", "2312", "3123", "1231");
        b.Settle();
        var before = Snapshot(b);
        var colours = new SortedSet<int>();
        foreach (var c in before)
        {
            Assert.NotNull(c);
            colours.Add(c.id);
        }
        var mix = (ColorMixEffect)Swap(b, "ColorBomb", other, 3, 0);

        // Targets and lightnings must all exist at the same moment, which catches the effect after
        // it has made its bombs and before they are gone.
        b.host.StepUntil(() => mix.targets.Count == 3 && mix.targets.TrueForAll(t => t != null) &&
                               new List<Lightning>(Lightnings(b)).Count == 3, 5f);
        Assert.All(mix.targets, t => Assert.Equal(made, t?.chipType));
        // A SortedSet enumerates in ascending order, so this also requires the targets to be
        // listed by rising colour id, one for each colour. A null target would show up as -1.
        Assert.Equal(colours, mix.targets.Select(t => t?.id ?? -1));
        // lightning colours follow the place in the list, not the bomb's colour
        Assert.Equal(new[] { Chip.colors[0], Chip.colors[1], Chip.colors[2] }, Lightnings(b).Select(l => l.color).ToArray());
        // Copied so the bombs can still be checked once the effect that owns the list is gone.
        var bombs = mix.targets.ToArray();

        UntilGone(b, mix, 20f);
        Assert.All(bombs, t => Assert.False(t?.Alive));
        // Three colour bombs, one for each colour on the board, must clear all 16 cells. For the
        // other kinds only the bombs themselves are required to be gone.
        if (made == "ColorBomb") Assert.All(Gone(before), row => Assert.Equal("xxxx", row));
        b.Settle();
        Assert.Equal((0, 0, 0), (b.Session.matching, b.Session.gravity, b.Session.animate));
        Assert.Equal(0, b.Errors);
    }

    /// <summary>
    /// Searches the scene anew on each call, so the wait above sees lightnings as they appear.
    /// </summary>
    static List<Lightning> Lightnings(BoardFixture b)
    {
        var list = new List<Lightning>();
        b.host.Scene.FindAll(list);
        return list;
    }

    [Fact]
    public void A_colour_combination_with_no_simple_chip_removes_itself()
    {
        var b = new BoardFixture().Start("-", "-");
        b.Settle();
        var mix = Swap(b, "ColorBomb", "ColorBomb", 0, 0);
        // nothing to hide there; the holder was empty
        Assert.NotNull(mix);
        UntilGone(b, mix);
        b.Settle();
        Assert.Equal(0, b.Session.matching);
    }
}
