namespace Chipfall.Board;

/// <summary>
/// A level as authored: sizes, goal, budgets, star scores and seven 12 x 12 cell layers.
/// Rows are stored top-down: profile row r is board row height - 1 - r; cell (x, r) is index x + 12 r.
/// </summary>
[Serializable]
public class LevelProfile
{
    public const int maxSize = 12;

    /// <summary>The profile of the level being played; null until a level starts.</summary>
    public static LevelProfile main { get => GameState.Current.level; set => GameState.Current.level = value; }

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
