using Chipfall.Content;
using Chipfall.Engine.Storage;

namespace Chipfall.Replays;

/// <summary>The SHA-256 of a level's file, in hex: a replay is tied to the file it was played on.</summary>
public static class LevelHash
{
    /// <summary>The hash of level <paramref name="number"/> in <paramref name="folder"/>; null when it cannot be read.</summary>
    public static string? Of(string folder, int number)
    {
        string path = Path.Combine(folder, number.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".json");
        // the same reader and limit as the loader, so what is hashed is what could be played
        if (SafeFile.TryRead(path, LevelFile.MaxBytes, out var bytes, out _, folder) != SafeFile.Result.Read) return null;
        return Convert.ToHexStringLower(Sha256.HashData(bytes));
    }
}
