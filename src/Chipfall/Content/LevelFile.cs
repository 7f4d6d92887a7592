namespace Chipfall.Content;

/// <summary>
/// The level file's vocabulary: property names and the one-character marks of the cell layers.
/// The README's "Level files" section explains them for authors.
/// </summary>
public static class LevelFile
{
    public const string Extension = ".json";

    /// <summary>A level is a few kilobytes; anything far bigger is not a level and is not read whole.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>Fewer than three colours clear the board on their own; the chip art has six.</summary>
    public const int MinColours = 3, MaxColours = 6;
    /// <summary>With three colours a board of more slots cascades for minutes after a move, from 9 × 9 on for ever.</summary>
    public const int MostSlotsForFewestColours = 48;
    /// <summary>The most moves and seconds a level may start with: the top bar shows them whole, bought extras included.</summary>
    public const int MaxMoves = 999, MaxSeconds = 5999;

    public const string LevelID = "levelID";
    public const string Width = "width";
    public const string Height = "height";
    public const string ChipCount = "chipCount";
    public const string MoveCount = "moveCount";
    public const string FirstStarScore = "firstStarScore";
    public const string SecondStarScore = "secondStarScore";
    public const string ThirdStarScore = "thirdStarScore";
    public const string Target = "target";
    public const string Duraction = "duraction";

    public const string Slots = "slots";
    public const string Chips = "chips";
    public const string Jelly = "jelly";
    public const string Blocks = "blocks";
    public const string Bombs = "bombs";
    public const string WallsV = "wallsV";
    public const string WallsH = "wallsH";

    public static readonly string[] Properties =
    {
        LevelID, Width, Height, ChipCount, MoveCount, FirstStarScore, SecondStarScore, ThirdStarScore, Target, Duraction,
        Slots, Chips, Jelly, Blocks, Bombs, WallsV, WallsH,
    };

    /// <summary>Nothing in this cell: a hole in slots, no jelly, block, bomb or wall in the other layers.</summary>
    public const char None = '.';
    public const char Slot = '#';
    public const char RandomChip = '0';
    /// <summary>No chip at the start; gravity and the generators fill the slot.</summary>
    public const char NoChip = '-';
    public const char NoChipAlt = 'x';
    public const char WallRight = '|';
    public const char WallUnder = '_';

    /// <summary>Starting bomb codes as the profile keeps them: 1 cross, 2 simple, 3 colour.</summary>
    public const int CrossBombCode = 1, SimpleBombCode = 2, ColorBombCode = 3;

    /// <summary>The level number a file name stands for: "12.json" is 12; names like "03.json" or "a.json" are none.</summary>
    public static bool TryNumber(string fileName, out int number)
    {
        number = 0;
        if (fileName == null || !fileName.EndsWith(Extension, StringComparison.Ordinal)) return false;
        var stem = fileName.AsSpan(0, fileName.Length - Extension.Length);
        if (stem.Length == 0 || stem.Length > 6 || stem[0] == '0') return false;
        foreach (var c in stem) if (c < '0' || c > '9') return false;
        number = int.Parse(stem);
        return true;
    }
}
