using System.Diagnostics.CodeAnalysis;
namespace Chipfall.Cli;

/// <summary>Where the player's data is kept: the folder given, else $XDG_DATA_HOME/chipfall, else ~/.local/share/chipfall.</summary>
public static class DataFolder
{
    public const string AppFolder = "chipfall";

    /// <summary>The folder to use; <paramref name="getEnv"/> reads an environment variable (tests pass their own).</summary>
    public static string? Resolve(string? given, Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(given)) return Path.GetFullPath(given);
        // the XDG rules ignore a relative XDG_DATA_HOME
        string? xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        string? home = getEnv("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home)) return null;
        return Path.Combine(home, ".local", "share", AppFolder);
    }

    /// <summary>Creates the folder; on failure says why and returns false (the game then keeps nothing).</summary>
    public static bool Ensure([NotNullWhen(true)] string? folder, [NotNullWhen(false)] out string? problem)
    {
        problem = null;
        if (folder == null) { problem = "no home folder is known"; return false; }
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = ex.Message;
            return false;
        }
    }
}
