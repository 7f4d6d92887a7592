/*
 * Checks how a level profile becomes a board field, chiefly the vertical flip: profile rows count
 * down from the top, board rows count up from the bottom. The tests parse small JSON levels,
 * convert them with ToField and compare cells, with walls needing a further shift of one row.
 * Others cover the default profile, what a clone shares, and lookups beyond the edge of a field.
 */
using Chipfall.Board;
using Chipfall.Content;
using Xunit;

namespace Chipfall.Tests;

public class FieldMappingTests
{
    /// <summary>
    /// Builds a valid 9 by 9 level in which only the top row of each layer varies; the other eight
    /// rows are full slots or no walls. Row arguments need nine characters each. Any loader problem
    /// fails here, before the test looks at the field.
    /// </summary>
    static LevelProfile Nine(string slotRow0, string wallsHRow0, string wallsVRow0 = ".........", string extra = "")
    {
        string full = "\"#########\"", none = "\".........\"";
        // The first row gets its quotes here, while the repeated one already carries them.
        string rows(string first, string rest) => "[\"" + first + "\"" + string.Concat(Enumerable.Repeat(", " + rest, 8)) + "]";
        string text = "{ \"levelID\": 1, \"target\": \"Score\", \"width\": 9, \"height\": 9, \"chipCount\": 6, \"moveCount\": 30,"
            + " \"duraction\": 100, \"firstStarScore\": 100, \"secondStarScore\": 200, \"thirdStarScore\": 300,"
            + " \"slots\": " + rows(slotRow0, full) + ", \"wallsH\": " + rows(wallsHRow0, none)
            + ", \"wallsV\": " + rows(wallsVRow0, none) + extra + " }";
        var result = LevelLoader.Parse(text, "1.json");
        Assert.Empty(result.Problems);
        Assert.NotNull(result.Profile);
        return result.Profile;
    }

    [Fact]
    public void ProfileRowZeroIsTheTopBoardRow()
    {
        var field = Nine("##.######", ".........").ToField();
        // Profile row 0 becomes y = 9 - 1 - 0 = 8. The count below makes sure that no second hole
        // appears.
        Assert.False(field.slots[2, 8]);
        int holes = 0;
        foreach (var s in field.slots) if (!s) holes++;
        Assert.Equal(1, holes);
    }

    [Fact]
    public void WallUnderProfileCellIsTheWallOnTopOfTheBoardCellBelowIt()
    {
        // The wall under profile (4, 0) lies between board (4, 8) and (4, 7): stored on top of (4, 7).
        var field = Nine("#########", "...._....", "..|......").ToField();
        Assert.True(field.wallsH[4, 7]);
        Assert.True(field.wallsV[2, 8]);
        int walls = 0;
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 9; y++)
                walls += (field.wallsH[x, y] ? 1 : 0) + (field.wallsV[x, y] ? 1 : 0);
        // Exactly two walls in total: neither may also be stored on a neighbouring cell.
        Assert.Equal(2, walls);
    }

    [Fact]
    public void EveryLayerOfTheFixtureLandsOnItsBoardCell()
    {
        var profile = LevelLoader.Parse(LevelLoaderTests.Fixture, "3.json").Profile;
        Assert.NotNull(profile);
        var f = profile.ToField();
        Assert.Equal((5, 4, 5), (f.width, f.height, f.chipCount));
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 4; y++)
            {
                // The board is 4 high, so y = 3 reads profile row 0 and y = 0 reads row 3.
                int r = 3 - y;
                Assert.Equal(profile.GetSlot(x, r), f.slots[x, y]);
                Assert.Equal(profile.GetChip(x, r), f.chips[x, y]);
                Assert.Equal(profile.GetJelly(x, r), f.jellies[x, y]);
                Assert.Equal(profile.GetBlock(x, r), f.blocks[x, y]);
                Assert.Equal(profile.GetPowerup(x, r), f.powerUps[x, y]);
                Assert.Equal(profile.GetWallV(x, r), f.wallsV[x, y]);
                // A profile wall lies under its cell and a board wall on top, so the row is one
                // less than r: y = 2 reads row 0. The top board row has nothing above it, and the
                // y < 3 test also keeps row -1 from being asked for.
                Assert.Equal(y < 3 && profile.GetWallH(x, 2 - y), f.wallsH[x, y]);
            }
        // Spot checks in board terms: the hole at profile (2, 1), the block at (2, 2), the wall under (3, 0).
        Assert.False(f.slots[2, 2]);
        Assert.Equal(2, f.blocks[2, 1]);
        Assert.True(f.wallsH[3, 2]);
        Assert.True(f.wallsH[0, 1]);
        Assert.Equal(3, f.powerUps[4, 0]);
    }

    [Fact]
    public void DefaultProfileMakesAFullNineByNineBoard()
    {
        var p = new LevelProfile();
        Assert.Equal((9, 9, 6, 30, 100, 200, 300, FieldTarget.Score, 100),
            (p.width, p.height, p.chipCount, p.moveCount, p.firstStarScore, p.secondStarScore, p.thirdStarScore, p.target, p.duraction));
        var f = p.ToField();
        foreach (var s in f.slots) Assert.True(s);
        Assert.Equal(81, f.slots.Length);
    }

    [Fact]
    public void CloneSharesCellsButNotTheId()
    {
        var p = new LevelProfile { levelID = 7, level = 3, width = 5 };
        var c = p.GetClone();
        // The clone starts with levelID 0 but copies the other numbers. Its cell layers are the
        // same arrays, so the edits below show up in the source profile too.
        Assert.Equal((0, 3, 5), (c.levelID, c.level, c.width));
        c.SetBlock(1, 2, 3);
        c.SetSlot(0, 0, false);
        Assert.Equal(3, p.GetBlock(1, 2));
        Assert.False(p.GetSlot(0, 0));
    }

    [Fact]
    public void FieldLookupsAreSafeOutsideTheBoard()
    {
        var f = new Field(4, 3);
        f.slots[0, 0] = true;
        f.chips[3, 0] = 5;
        // Each lookup is one step outside the 4 by 3 board and gives 0, as an untouched cell
        // would. The 5 in the last column shows that x = 3 is still inside.
        Assert.Equal((0, 0, 0, 0), (f.GetChip(-1, 0), f.GetChip(4, 0), f.GetChip(0, -1), f.GetChip(0, 3)));
        Assert.False(f.GetSlot(-1, 0) || f.GetSlot(4, 0) || f.GetSlot(0, 3));
        Assert.True(f.GetSlot(0, 0));
        Assert.Equal(5, f.GetChip(3, 0));
    }
}
