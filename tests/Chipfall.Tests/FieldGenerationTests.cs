/*
 * Checks how a field turns its chip codes into colour ids when play starts. A code of 0 asks for a
 * random colour, a positive code names a group that shares one colour, and -1 means no chip. Each
 * test seeds a host, builds a field, runs FirstChipGeneration and inspects the chips array, which
 * then holds ids from 0 to 5 or -1. The rules are tried on small hand-made boards first and then
 * on the shipped levels, over many seeds.
 */
using Chipfall.Board;
using Chipfall.Content;
using Chipfall.Engine.Hosts;
using Xunit;

// Rng and the log reach the ambient host, so tests that start hosts must not overlap.

namespace Chipfall.Tests;

public class FieldGenerationTests
{
    /// <summary>
    /// The host is not kept: constructing it makes it the ambient one that Rng draws from. Call
    /// this before generating, or the draws do not follow the seed.
    /// </summary>
    static void Host(int seed) => new HeadlessHost(new HostOptions { Seed = seed, EchoLog = false });

    /// <summary>
    /// Leaves the chip codes at 0, so each cell is random until a test overwrites it. Slots start
    /// out false and must be switched on.
    /// </summary>
    static Field RandomBoard(int w, int h, int colours)
    {
        var f = new Field(w, h) { chipCount = colours };
        for (int x = 0; x < w; x++) for (int y = 0; y < h; y++) f.slots[x, y] = true;
        return f;
    }

    /// <summary>
    /// Describes the first three-in-a-row it meets, or returns null. Looking only right and up is
    /// enough, because the scan reaches each line at its left or lower end: equal ids at (4, 0),
    /// (5, 0) and (6, 0) give "row from (4, 0)". Negative ids are skipped, so empty cells form no
    /// line.
    /// </summary>
    static string? ReadyLine(Field f)
    {
        for (int x = 0; x < f.width; x++)
            for (int y = 0; y < f.height; y++)
            {
                int c = f.chips[x, y];
                if (c < 0) continue;
                if (x + 2 < f.width && f.chips[x + 1, y] == c && f.chips[x + 2, y] == c) return $"row from ({x}, {y})";
                if (y + 2 < f.height && f.chips[x, y + 1] == c && f.chips[x, y + 2] == c) return $"column from ({x}, {y})";
            }
        return null;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void RandomCellsNeverMatchAnOrthogonalNeighbour(int colours)
    {
        for (int seed = 1; seed <= 150; seed++)
        {
            Host(seed);
            var f = RandomBoard(9, 9, colours);
            f.FirstChipGeneration();
            var used = new HashSet<int>();
            for (int x = 0; x < 9; x++)
                for (int y = 0; y < 9; y++)
                {
                    int c = f.chips[x, y];
                    Assert.InRange(c, 0, 5);
                    used.Add(c);
                    if (x + 1 < 9) Assert.NotEqual(c, f.chips[x + 1, y]);
                    if (y + 1 < 9) Assert.NotEqual(c, f.chips[x, y + 1]);
                }
            // A board with 3 colours may use any three of the six ids, so the range check stays at
            // 0 to 5 and the number of different ids is what must match.
            Assert.Equal(colours, used.Count);
        }
    }

    [Fact]
    public void FixedGroupsShareOneColourAndNoGroupKeepsItsOwnId()
    {
        // Two rows of groups 1..6 over a random row; the table is a derangement of the six ids.
        var seen = new HashSet<int>[6];
        for (int k = 0; k < 6; k++) seen[k] = new HashSet<int>();
        for (int seed = 1; seed <= 200; seed++)
        {
            Host(seed);
            var f = RandomBoard(6, 3, 6);
            // Row 0 keeps code 0, so a random cell lies under each group and must avoid its
            // colour.
            for (int x = 0; x < 6; x++) { f.chips[x, 2] = x + 1; f.chips[x, 1] = x + 1; }
            f.FirstChipGeneration();
            var ids = new HashSet<int>();
            for (int x = 0; x < 6; x++)
            {
                Assert.Equal(f.chips[x, 2], f.chips[x, 1]);
                // Group code x + 1 has x as its own id: group 4 must never come out as 3.
                Assert.NotEqual(x, f.chips[x, 2]);
                Assert.NotEqual(f.chips[x, 1], f.chips[x, 0]);
                ids.Add(f.chips[x, 2]);
                seen[x].Add(f.chips[x, 2]);
            }
            Assert.Equal(6, ids.Count);
        }
        // Which colour a group gets is drawn per play: every group meets all five other ids.
        foreach (var s in seen) Assert.Equal(5, s.Count);
    }

    [Fact]
    public void HolesBlocksAndEmptyCellsGetNoChip()
    {
        Host(3);
        var f = RandomBoard(3, 3, 5);
        // Three ways to have no chip: a block, a code of -1, and a missing slot. The first and
        // last also carry a group code, which must not win.
        f.blocks[1, 1] = 2; f.chips[1, 1] = 3;
        f.chips[0, 2] = -1;
        f.slots[2, 0] = false; f.chips[2, 0] = 4;
        f.FirstChipGeneration();
        Assert.Equal((-1, -1, -1), (f.chips[1, 1], f.chips[0, 2], f.chips[2, 0]));
        Assert.True(f.chips[0, 0] >= 0 && f.chips[2, 2] >= 0);
    }

    [Fact]
    public void AFencedRandomCellStillEnds()
    {
        // Level files cannot express this (the loader refuses it); the field must still not spin forever.
        Host(5);
        var f = RandomBoard(3, 3, 2);
        // The two groups hold all four sides of the centre on a two-colour board, which can leave
        // no colour that differs from each neighbour. So the test asks only that generation
        // returns with a valid id.
        f.chips[0, 1] = 1; f.chips[2, 1] = 2; f.chips[1, 0] = 1; f.chips[1, 2] = 2;
        f.FirstChipGeneration();
        Assert.InRange(f.chips[1, 1], 0, 5);
    }

    public static IEnumerable<object[]> ShippedLevels()
    {
        foreach (var r in LevelLibrary.Load().Results) yield return new object[] { r.File };
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void ShippedLevelsStartWithoutReadyLines(string file)
    {
        var profile = LevelLoader.Load(Path.Combine(LevelLibrary.DefaultFolder, file)).Profile;
        Assert.NotNull(profile);
        for (int seed = 1; seed <= 60; seed++)
        {
            Host(seed);
            var f = profile.ToField();
            // Generation overwrites the codes in place, so they are copied first to tell random
            // cells from group cells afterwards.
            var codes = (int[,])f.chips.Clone();
            f.FirstChipGeneration();
            Assert.Null(ReadyLine(f));

            var groupIds = new Dictionary<int, int>();
            for (int x = 0; x < f.width; x++)
                for (int y = 0; y < f.height; y++)
                {
                    bool built = f.slots[x, y] && f.blocks[x, y] == 0 && codes[x, y] >= 0;
                    Assert.Equal(built, f.chips[x, y] >= 0);
                    if (codes[x, y] > 0 && built)
                    {
                        // The first cell of a group records its id and later ones must match it.
                        if (groupIds.TryGetValue(codes[x, y], out int id)) Assert.Equal(id, f.chips[x, y]);
                        else groupIds[codes[x, y]] = f.chips[x, y];
                    }
                    // All four sides are checked here, because a neighbour from a group makes no
                    // such check itself. Two group cells side by side are not compared.
                    if (codes[x, y] == 0 && built)
                    {
                        Assert.InRange(f.chips[x, y], 0, 5);
                        if (x + 1 < f.width) Assert.NotEqual(f.chips[x, y], f.chips[x + 1, y]);
                        if (y + 1 < f.height) Assert.NotEqual(f.chips[x, y], f.chips[x, y + 1]);
                        if (x > 0) Assert.NotEqual(f.chips[x, y], f.chips[x - 1, y]);
                        if (y > 0) Assert.NotEqual(f.chips[x, y], f.chips[x, y - 1]);
                    }
                }
            // Fewer distinct ids than groups would mean that two groups share a colour.
            Assert.Equal(groupIds.Count, new HashSet<int>(groupIds.Values).Count);
        }
    }
}
