/*
 * Knocks random chips out of seeded boards and checks, each time the board rests, that the
 * session's counters, the field's arrays, the slots and the scene still agree. A row of Shapes
 * names a board and its seed, Shape builds the level profile for that name, and the test plays 250
 * rounds on it. Check is meant for a board at rest with no match left, so Settle and ResolveAll
 * have to run before it.
 */
using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Engine;
using Xunit;

namespace Chipfall.Tests;

/// <summary>Seeded random destruction on boards of every shape, checking the board's invariants after each rest.</summary>
public class RandomPlayTests
{
    /// <summary>
    /// The names must be spelt as in Shape's switch: an unknown one does not fail there but plays
    /// the open board.
    /// </summary>
    public static TheoryData<string, int> Shapes => new()
    {
        { "holes", 11 },
        { "walls", 12 },
        { "obstacles", 13 },
        { "open", 14 },
    };

    /// <summary>
    /// "open" has no arm of its own and takes the default, 12 by 12 cells with 4 colours.
    /// </summary>
    static LevelProfile Shape(string name) => name switch
    {
        "holes" => BoardFixture.Profile(new[]
        {
            "..#.....", "........", "...##...", "........", ".#......", "......#.", "........",
        }, colors: 5),
        "walls" => BoardFixture.Profile(
            new[] { "........", "........", "........", "........", "........", "........", "........" },
            wallV: new[] { "........", "..|.....", "..|..|..", "........", ".....|..", "|.......", "........" },
            wallH: new[] { "........", "...__...", "........", ".._.....", "......_.", "........", "........" },
            colors: 5),
        "obstacles" => BoardFixture.Profile(
            new[] { "........", "........", ".#......", "........", "........", "........", "........" },
            jelly: new[] { "........", "..22....", "........", "...3....", "111.....", "........", "........" },
            block: new[] { "........", "........", "....3...", "..1.....", "......2.", "........", "........" },
            power: new[] { "........", ".......2", "........", "........", "1.......", "........", "...3...." },
            colors: 5),
        _ => BoardFixture.Profile(Enumerable.Repeat("............", 12).ToArray(), colors: 4),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    [Trait("Category", Category.Slow)]
    public void Random_destruction_keeps_the_board_whole(string shape, int seed)
    {
        var b = new BoardFixture(seed).Start(Shape(shape));
        b.Settle();
        b.ResolveAll();
        Check(b);
        // The picks come from a source apart from the game's, seeded 341 for board seed 11, so a
        // failing run can be repeated.
        var pick = new RandomSource(seed * 31);
        var occupied = new List<Chip>();
        int resolved = 0;
        for (int round = 0; round < 250; round++)
        {
            occupied.Clear();
            for (int x = 0; x < b.field.width; x++)
                for (int y = 0; y < b.field.height; y++)
                {
                    var c = b.ChipAt(x, y);
                    if (c != null) occupied.Add(c);
                }
            // The upper bound is exclusive, as its use as a list index below shows, so a round has
            // 1 to 3 hits. The list is not shortened between them, and one chip may be struck
            // twice.
            int hits = 1 + pick.Range(0, 3);
            for (int i = 0; i < hits && occupied.Count > 0; i++)
                occupied[pick.Range(0, occupied.Count)].DestroyChip();
            b.Settle();
            resolved += b.ResolveAll();
            Check(b);
        }
        // Guards against a run that passes because hardly anything was matched.
        Assert.True(resolved > 20, $"only {resolved} matches in the whole run");
        Assert.True(b.Session.score > 0);
        Assert.Equal(0, b.Errors);
    }

    static void Check(BoardFixture b)
    {
        var s = b.Session;
        Assert.Equal((0, 0, 0), (s.animate, s.matching, s.gravity));
        var field = b.field;
        var held = new HashSet<Chip>();
        for (int x = 0; x < field.width; x++)
            for (int y = 0; y < field.height; y++)
            {
                var slot = b.SlotAt(x, y);
                if (slot == null) { Assert.False(field.slots[x, y]); continue; }
                var c = slot.GetChip();
                // A slot may be empty only without gravity or in shadow. As a blocked slot must
                // hold no chip, it has to meet one of the two as well.
                if (slot.gravity && !slot.GetShadow()) Assert.True(c != null, $"empty slot {x}x{y} out of shadow");
                if (slot.block != null)
                {
                    Assert.Null(c);
                    Assert.Equal(slot.block.level, field.blocks[x, y]);
                }
                else Assert.Equal(0, field.blocks[x, y]);
                if (c == null) continue;
                Assert.True(held.Add(c), $"chip held twice at {x}x{y}");
                Assert.Same(slot.slotForChip, c.parentSlot);
                Assert.False(c.destroing);
                Assert.False(c.move);
                Assert.Equal(c.id, field.chips[x, y]);
                Assert.Equal(c.powerId, field.powerUps[x, y]);
                Assert.Equal(slot.transform.position, c.transform.position);
            }
        // every live piece sits in a slot
        var all = b.host.Scene.FindAll(new List<Chip>());
        // The held chips are distinct, so a higher count in the scene means a live chip that no
        // slot holds.
        Assert.Equal(held.Count, all.Count);
        Assert.Empty(s.FindSolutions());
    }
}
