using System.Security.Cryptography;

namespace Chipfall.Lab;

/// <summary>The SHA-256 of a level's file, in hex: a replay is tied to the file it was played on.</summary>
public static class LevelHash
{
    /// <summary>The hash of level <paramref name="number"/> in <paramref name="folder"/>; null when it cannot be read.</summary>
    public static string Of(string folder, int number)
    {
        try
        {
            var bytes = File.ReadAllBytes(Path.Combine(folder, number.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".json"));
            return Convert.ToHexStringLower(SHA256.HashData(bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
