using System.Globalization;
using Chipfall.Cli;
using Chipfall.Content;

using Chipfall.Replays;

namespace Chipfall.Lab;

/// <summary>The lab's subcommands of "levels": play, replay, report.</summary>
public static class LabCommand
{
    /// <summary>levels play's options, read by the tools' command line.</summary>
    public sealed class PlayArgs
    {
        public int level;
        public int? seed;
        public string bot = "greedy";
        public string? record;
        public bool boosters;
        /// <summary>Game seconds the bot waits at rest before each swap.</summary>
        public float think;
    }

    /// <summary>levels play with its arguments as typed on the command line (after "levels play").</summary>
    public static int Play(string[] args, TextWriter stdout, TextWriter stderr) =>
        Cli.ToolsCommandLine.Invoke(["levels", "play", .. args], stdout, stderr);

    /// <summary>levels play: one bot play, one line; exit 0 for a clean play, 1 for a fault, 2 for bad arguments.</summary>
    public static int Play(PlayArgs a, TextWriter stdout, TextWriter stderr)
    {
        int? level = a.level, seed = a.seed;
        string bot = a.bot;
        string? record = a.record;
        bool boosters = a.boosters;
        float think = a.think;
        var library = LevelLibrary.Load();
        string? outside = OutsideRange(library, level.Value);
        if (outside != null) { stderr.WriteLine("chipfall: levels play: " + outside); return 2; }
        var profile = library.Get(level.Value);
        if (profile == null) { stderr.WriteLine($"chipfall: there is no playable level {level} in {library.Folder}"); return 1; }

        var play = new LabPlay
        {
            level = level.Value, seed = seed ?? 1, botName = bot, boosters = boosters, think = think, profile = profile, levels = library.Map,
            recordPath = record, levelFolder = library.Folder, faultFolder = Path.Combine(Path.GetTempPath(), "chipfall-faults"),
        };
        var result = play.Run();
        stdout.WriteLine(result.ToString());

        return result.fault == null ? 0 : 1;
    }

    /// <summary>levels replay with its arguments as typed on the command line (after "levels replay").</summary>
    public static int Replay(string[] args, TextWriter stdout, TextWriter stderr) =>
        Cli.ToolsCommandLine.Invoke(["levels", "replay", .. args], stdout, stderr);

    /// <summary>levels replay: "same" and 0, or the first step that differs and 1; a replay of another game is one line and 1.</summary>
    public static int Replay(string file, TextWriter stdout, TextWriter stderr)
    {
        var r = ReplayRunner.Load(file, out var problem);
        if (r == null) { stderr.WriteLine("chipfall: " + problem); return 1; }
        var library = LevelLibrary.Load();
        string? mismatch = ReplayRunner.Mismatch(r, library.Folder);
        if (mismatch != null) { stderr.WriteLine("chipfall: " + file + ": " + mismatch); return 1; }
        string? diff = GameLauncher.VerifyReplay(r, library);
        stdout.WriteLine(diff ?? "same");
        return diff == null ? 0 : 1;
    }

    /// <summary>Why a level number is past the shipped ones ("there is no level 99; the levels are 1–40"), or null.</summary>
    public static string? OutsideRange(LevelLibrary library, int level)
    {
        if (library.Levels.Count == 0) return $"there is no level {level}: {library.Folder} holds none";
        int first = library.Levels[0].level, last = library.Levels[^1].level;
        return level < first || level > last ? $"there is no level {level}; the levels are {first}–{last}" : null;
    }

    /// <summary>Thinking time: game seconds from 0 to <see cref="MaxThink"/>; longer reads as a stall sooner than as thought.</summary>
    public static bool ParseThink(string text, out float seconds) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds) && seconds >= 0f && seconds <= MaxThink;

    public const float MaxThink = 5f;
}
