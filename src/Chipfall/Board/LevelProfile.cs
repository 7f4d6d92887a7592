using Chipfall.Session;

namespace Chipfall.Board;

/// <summary>
/// A level as authored: sizes, goal, budgets, star scores and seven 12 x 12 cell layers.
/// Rows are stored top-down (see <see cref="Row"/>); cell (x, r) is index x + 12 r.
/// </summary>
[Serializable]
public class LevelProfile
{
    public const int maxSize = 12;

    /// <summary>The profile of the level being played; null until a level starts.</summary>
    public static LevelProfile? main { get => GameState.Current.level; set => GameState.Current.level = value; }

    public int levelID = 0;
    public int level = 0;
    public int width = 9;
    public int height = 9;
    public int chipCount = 6;
    public int moveCount = 30;
    public int firstStarScore = 100;
    public int secondStarScore = 200;
    public int thirdStarScore = 300;
    public FieldTarget target = FieldTarget.Score;
    public int duraction = 100;

    public bool[] slot = NewSlots();
    public int[] chip = new int[maxSize * maxSize];
    public int[] jelly = new int[maxSize * maxSize];
    public int[] block = new int[maxSize * maxSize];
    public int[] powerup = new int[maxSize * maxSize];
    public bool[] wallV = new bool[maxSize * maxSize];
    public bool[] wallH = new bool[maxSize * maxSize];

    /// <summary>The stars a final score earns on this level (0 to 3).</summary>
    public int Stars(int score) =>
        (score >= firstStarScore ? 1 : 0) + (score >= secondStarScore ? 1 : 0) + (score >= thirdStarScore ? 1 : 0);

    static bool[] NewSlots()
    {
        var s = new bool[maxSize * maxSize];
        Array.Fill(s, true);
        return s;
    }

    static int Index(int x, int r) => x + maxSize * r;

    public bool GetSlot(int x, int r) => slot[Index(x, r)];
    public void SetSlot(int x, int r, bool v) => slot[Index(x, r)] = v;
    public int GetChip(int x, int r) => chip[Index(x, r)];
    public void SetChip(int x, int r, int v) => chip[Index(x, r)] = v;
    public int GetJelly(int x, int r) => jelly[Index(x, r)];
    public void SetJelly(int x, int r, int v) => jelly[Index(x, r)] = v;
    public int GetBlock(int x, int r) => block[Index(x, r)];
    public void SetBlock(int x, int r, int v) => block[Index(x, r)] = v;
    public int GetPowerup(int x, int r) => powerup[Index(x, r)];
    public void SetPowerup(int x, int r, int v) => powerup[Index(x, r)] = v;
    public bool GetWallV(int x, int r) => wallV[Index(x, r)];
    public void SetWallV(int x, int r, bool v) => wallV[Index(x, r)] = v;
    public bool GetWallH(int x, int r) => wallH[Index(x, r)];
    public void SetWallH(int x, int r, bool v) => wallH[Index(x, r)] = v;

    /// <summary>
    /// The profile row of board row y. Profiles keep rows as authored, top first; the board counts
    /// rows from the bottom. Every layer crosses between the two here.
    /// </summary>
    public int Row(int y) => height - 1 - y;

    /// <summary>
    /// Fills a field description of this profile's size with its layers in board coordinates. The
    /// wall under profile cell (x, r) is the wall on top of the board cell below it, so board
    /// wall row y reads profile row <see cref="Row"/>(y + 1). Chips keep the profile's codes, ready
    /// for <see cref="Field.FirstChipGeneration"/>.
    /// </summary>
    public void Fill(Field f)
    {
        int w = f.width, h = f.height;
        f.chipCount = chipCount;
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                int r = Row(y);
                f.slots[x, y] = GetSlot(x, r);
                f.chips[x, y] = GetChip(x, r);
                f.jellies[x, y] = GetJelly(x, r);
                f.blocks[x, y] = GetBlock(x, r);
                f.powerUps[x, y] = GetPowerup(x, r);
                if (x < w - 1) f.wallsV[x, y] = GetWallV(x, r);
                if (y < h - 1) f.wallsH[x, y] = GetWallH(x, Row(y + 1));
            }
    }

    /// <summary>A new field description of this profile (see <see cref="Fill"/>).</summary>
    public Field ToField()
    {
        var f = new Field(width, height);
        Fill(f);
        return f;
    }

    /// <summary>A copy of the numbers that shares this profile's cell arrays; levelID stays 0.</summary>
    public LevelProfile GetClone() => new()
    {
        level = level,
        width = width,
        height = height,
        chipCount = chipCount,
        moveCount = moveCount,
        firstStarScore = firstStarScore,
        secondStarScore = secondStarScore,
        thirdStarScore = thirdStarScore,
        target = target,
        duraction = duraction,
        slot = slot,
        chip = chip,
        jelly = jelly,
        block = block,
        powerup = powerup,
        wallV = wallV,
        wallH = wallH,
    };
}
