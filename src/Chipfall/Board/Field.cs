using Chipfall.Engine;

namespace Chipfall.Board;

/// <summary>
/// The board as plain arrays in board coordinates (y up). Built from the profile, then kept as
/// a mirror of chip colours and block layers so move search can work without the scene.
/// </summary>
public class Field
{
    /// <summary>Draws before a random cell accepts a colour equal to a neighbour; only level data
    /// that fences a cell with every colour can reach it, and the loader rejects such data.</summary>
    public const int maxRedraws = 64;

    public int width;
    public int height;
    public int chipCount;
    public bool[,] slots;
    public int[,] chips;
    public int[,] powerUps;
    public int[,] blocks;
    public int[,] jellies;
    public bool[,] wallsH;
    public bool[,] wallsV;
    public FieldTarget target;
    public int targetValue;

    public Field(int w, int h)
    {
        width = w;
        height = h;
        slots = new bool[w, h];
        chips = new int[w, h];
        powerUps = new int[w, h];
        blocks = new int[w, h];
        jellies = new int[w, h];
        wallsH = new bool[w, h];
        wallsV = new bool[w, h];
    }

    bool Inside(int x, int y) => x >= 0 && y >= 0 && x < width && y < height;

    public bool GetSlot(int x, int y) => Inside(x, y) && slots[x, y];
    public int GetChip(int x, int y) => Inside(x, y) ? chips[x, y] : 0;

    /// <summary>Draws a starting colour code (1..chipCount) for a cell; with unmatching, one that differs from its four neighbours.</summary>
    public void NewRandomChip(int x, int y, bool unmatching)
    {
        if (chips[x, y] == -1) return;
        chips[x, y] = Rng.Range(1, chipCount + 1);
        if (!unmatching) return;
        for (int tries = 0; tries < maxRedraws && EqualsNeighbour(x, y); tries++)
            chips[x, y] = Rng.Range(1, chipCount + 1);
    }

    bool EqualsNeighbour(int x, int y)
    {
        int v = chips[x, y];
        return v == GetChip(x, y + 1) || v == GetChip(x + 1, y) || v == GetChip(x, y - 1) || v == GetChip(x - 1, y);
    }

    /// <summary>Turns the profile's chip codes into colour ids (-1 for no chip), free of ready-made lines.</summary>
    public void FirstChipGeneration()
    {
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                if (!slots[x, y] || blocks[x, y] > 0) chips[x, y] = -1;

        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                if (chips[x, y] == 0) NewRandomChip(x, y, true);

        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                if (chips[x, y] > 0) chips[x, y]--;

        var table = new[] { 0, 1, 2, 3, 4, 5 };
        for (int i = 5; i > 0; i--)
        {
            int j = Rng.Range(0, i); // never i: no colour keeps its own id
            (table[i], table[j]) = (table[j], table[i]);
        }

        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                if (chips[x, y] >= 0) chips[x, y] = table[chips[x, y]];
    }
}
