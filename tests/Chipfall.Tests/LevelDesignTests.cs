using Chipfall.Board;
using Chipfall.Content;
using Xunit;

namespace Chipfall.Tests;

/// <summary>The shipped levels as a set: every cell feature is used, and every slot can be refilled.</summary>
public class LevelDesignTests
{
    static readonly List<LevelProfile> levels = LevelLibrary.Load().Levels;

    public static IEnumerable<object[]> Numbers()
    {
        foreach (var p in levels) yield return new object[] { p.level };
    }

    [Fact]
    public void TheSetUsesEveryCellFeatureGoalAndSize()
    {
        Assert.InRange(levels.Count, 38, 40);
        var seen = new HashSet<string>();
        foreach (var p in levels)
        {
            seen.Add("goal " + p.target);
            seen.Add("colours " + p.chipCount);
            if (p.width == 5 && p.height == 5) seen.Add("5x5");
            if (p.width == 12 && p.height == 12) seen.Add("12x12");
            for (int x = 0; x < p.width; x++)
                for (int r = 0; r < p.height; r++)
                {
                    if (!p.GetSlot(x, r)) { seen.Add("hole"); continue; }
                    if (p.GetJelly(x, r) > 0) seen.Add("jelly " + p.GetJelly(x, r));
                    if (p.GetBlock(x, r) > 0) seen.Add("block " + p.GetBlock(x, r));
                    if (p.GetPowerup(x, r) > 0) seen.Add("bomb " + p.GetPowerup(x, r));
                    if (p.GetChip(x, r) > 0) seen.Add("fixed group");
                    if (p.GetChip(x, r) < 0) seen.Add("empty start");
                    if (p.GetWallV(x, r)) seen.Add("wallV");
                    if (p.GetWallH(x, r)) seen.Add("wallH");
                }
        }
        string[] wanted =
        {
            "goal Score", "goal Timer", "goal Jelly", "colours 4", "colours 5", "colours 6", "5x5", "12x12", "hole",
            "jelly 1", "jelly 2", "jelly 3", "block 1", "block 2", "block 3", "bomb 1", "bomb 2", "bomb 3",
            "fixed group", "empty start", "wallV", "wallH",
        };
        foreach (var w in wanted) Assert.Contains(w, seen);
    }

    [Fact]
    public void TheFirstLevelIsAnEasyScoreLevel()
    {
        var first = levels[0];
        Assert.Equal(FieldTarget.Score, first.target);
        Assert.Equal(5, first.chipCount);
        Assert.InRange(first.width, 8, 10);
        Assert.InRange(first.moveCount, 25, 40);
        // the win: the lab's greedy bot scores as much in 99 plays of 100, its random one in 84
        Assert.InRange(first.firstStarScore, 1, 600);
        // no ten-fold jump between stars: each one a step further up the same scores
        Assert.InRange(first.secondStarScore, 2 * first.firstStarScore, 4 * first.firstStarScore);
        Assert.InRange(first.thirdStarScore, first.secondStarScore + 1, 2 * first.secondStarScore);
    }

    // the lab reads the same file to say how far each level is from its target
    [Fact]
    public void TheCurveGivesEveryLevelATargetAndEachBandRestsThenClimbs()
    {
        var curve = Lab.Curve.Load(LevelLibrary.DefaultFolder, out string? problem);
        Assert.True(curve != null, problem);
        Assert.Equal(levels.Count, curve.winRates.Count);
        Assert.Equal("greedy", curve.bot);
        for (int start = 1; start + curve.band - 1 <= curve.winRates.Count; start += curve.band)
        {
            int last = start + curve.band - 1;
            for (int n = start + 1; n <= last; n++)
            {
                Assert.True(curve.Target(n) <= curve.Target(n - 1), $"level {n} is easier than level {n - 1}");
                Assert.True(curve.Target(last) <= curve.Target(n - 1), $"level {last} closes its band easier than level {n - 1}");
            }
            // the first two bands climb from the start; after each later band's wall comes a rest,
            // a little harder than the rest before it
            if (start > 2 * curve.band)
            {
                Assert.True(curve.Target(start) > curve.Target(start - 1) + 10, $"level {start} is no rest after level {start - 1}");
                Assert.True(curve.Target(start) <= curve.Target(start - curve.band), $"level {start} rests more than level {start - curve.band}");
            }
        }
        Assert.Equal(100, curve.Target(1));
        Assert.True(curve.BandLast(40) && !curve.BandLast(36));
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void EverySlotCanBeRefilled(int number)
    {
        var starved = Starved(levels[number - 1].ToField());
        Assert.True(starved.Count == 0, $"{number}.json: never refilled: " + string.Join(", ", starved));
    }

    /// <summary>
    /// Slots no chip can reach, in file terms "row R col C". Falling as the board does it: straight
    /// down through linked slots, new chips only in the top row, and diagonal slides into a slot
    /// nothing feeds from above, around an unwalled corner.
    /// </summary>
    static List<string> Starved(Field f)
    {
        int w = f.width, h = f.height;
        var fed = new bool[w, h];
        // fed straight from the top row through an unbroken linked column: out of shadow
        var lit = new bool[w, h];
        for (int y = h - 1; y >= 0; y--)
            for (int x = 0; x < w; x++)
            {
                if (!Open(f, x, y)) continue;
                if (y == h - 1) fed[x, y] = lit[x, y] = true;
                else if (Linked(f, x, y, 0, 1) && Open(f, x, y + 1) && fed[x, y + 1])
                {
                    fed[x, y] = true;
                    lit[x, y] = lit[x, y + 1];
                }
                else fed[x, y] = SlideFrom(f, fed, lit, x - 1, y + 1, +1) || SlideFrom(f, fed, lit, x + 1, y + 1, -1);
            }
        var starved = new List<string>();
        for (int y = h - 1; y >= 0; y--)
            for (int x = 0; x < w; x++)
                if (Open(f, x, y) && !fed[x, y]) starved.Add($"row {h - y} col {x + 1}");
        return starved;
    }

    /// <summary>A slot that takes part in gravity: exists and holds no block.</summary>
    static bool Open(Field f, int x, int y) => f.GetSlot(x, y) && f.blocks[x, y] == 0;

    static bool WallOn(Field f, int x, int y, int dx, int dy)
    {
        if (dx == 1) return x < f.width - 1 && f.wallsV[x, y] && f.GetSlot(x + 1, y);
        if (dx == -1) return x > 0 && f.wallsV[x - 1, y] && f.GetSlot(x - 1, y);
        if (dy == 1) return y < f.height - 1 && f.wallsH[x, y] && f.GetSlot(x, y + 1);
        return y > 0 && f.wallsH[x, y - 1] && f.GetSlot(x, y - 1);
    }

    /// <summary>Whether slot (x, y) links to its neighbour at (x + dx, y + dy), walls considered.</summary>
    static bool Linked(Field f, int x, int y, int dx, int dy)
    {
        if (!f.GetSlot(x, y) || !f.GetSlot(x + dx, y + dy)) return false;
        if (dx == 0 || dy == 0) return !WallOn(f, x, y, dx, dy);
        // A diagonal is cut only by two walls meeting at the corner of one of its two slots.
        bool here = WallOn(f, x, y, dx, 0) && WallOn(f, x, y, 0, dy);
        bool there = WallOn(f, x + dx, y + dy, -dx, 0) && WallOn(f, x + dx, y + dy, 0, -dy);
        return !here && !there;
    }

    /// <summary>
    /// A fed slot at (sx, sy) resting on a chip can slide its chip to (sx + dx, sy - 1). A slot in
    /// shadow slides only while the slot above it is empty, which never holds at rest when that
    /// slot is fed: the cell below would wait for ever.
    /// </summary>
    static bool SlideFrom(Field f, bool[,] fed, bool[,] lit, int sx, int sy, int dx)
    {
        if (!Open(f, sx, sy) || !fed[sx, sy]) return false;
        if (!lit[sx, sy] && Linked(f, sx, sy, 0, 1) && Open(f, sx, sy + 1) && fed[sx, sy + 1]) return false;
        if (!Linked(f, sx, sy, 0, -1) || !Open(f, sx, sy - 1)) return false;
        if (!Linked(f, sx, sy, dx, -1)) return false;
        bool belowThenSide = Linked(f, sx, sy - 1, dx, 0);
        bool sideThenBelow = Linked(f, sx, sy, dx, 0) && Linked(f, sx + dx, sy, 0, -1);
        return belowThenSide || sideThenBelow;
    }

    [Theory]
    // Under a three-wide wall or block row the middle slot has no open corner to slide through; two wide
    // is fine, and a walled-in slot under a wall is cut off.
    [InlineData("\"wallsH\": [\".___.\", \".....\", \".....\"]", "row 2 col 3")]
    [InlineData("\"wallsH\": [\".__..\", \".....\", \".....\"]", "")]
    [InlineData("\"wallsV\": [\".....\", \".|...\", \".....\"], \"wallsH\": [\".....\", \"._...\", \".....\"]", "")]
    [InlineData("\"wallsV\": [\".....\", \"||...\", \".....\"], \"wallsH\": [\"._...\", \"._...\", \".....\"]", "row 2 col 2")]
    [InlineData("\"blocks\": [\".....\", \".222.\", \".....\", \".....\"]", "row 3 col 3", 4)] // four rows: three give too few chips to play
    // col 2 is cut under row 1, so its slot in row 3 is in shadow with a chip above it at rest and never
    // slides: the cell below-right of it, under a wall, waits for ever
    [InlineData("\"wallsH\": [\"._...\", \".....\", \"..__.\", \".....\"]", "row 4 col 3", 4)]
    [InlineData("\"wallsH\": [\".....\", \".....\", \"..__.\", \".....\"]", "", 4)]
    public void TheRefillModelFindsStarvedSlots(string layers, string expected, int height = 3)
    {
        string slots = string.Join(", ", Enumerable.Repeat("\"#####\"", height));
        string text = """
            { "levelID": 1, "target": "Score", "width": 5, "chipCount": 5, "moveCount": 10, "duraction": 10,
              "firstStarScore": 1, "secondStarScore": 2, "thirdStarScore": 3,
            """ + $"\"height\": {height}, \"slots\": [{slots}], " + layers + " }";
        var result = LevelLoader.Parse(text, "1.json");
        Assert.Empty(result.Problems);
        Assert.NotNull(result.Profile);
        Assert.Equal(expected, string.Join(", ", Starved(result.Profile.ToField())));
    }
}
