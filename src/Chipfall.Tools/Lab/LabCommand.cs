using System.Globalization;
using Chipfall.Content;

using Chipfall.Replays;

namespace Chipfall.Lab;

/// <summary>The lab's subcommands of "levels": play, replay, report.</summary>
public static class LabCommand
{
    public const string PlayUsage = "usage: levels play N [--seed S] [--bot random|greedy|deep] [--record FILE] [--boosters] [--think SECONDS]";

    /// <summary>levels play: one bot play, one line; exit 0 for a clean play, 1 for a fault, 2 for bad arguments.</summary>
    public static int Play(string[] args, TextWriter stdout, TextWriter stderr)
    {
        int? level = null, seed = null;
        string bot = "greedy", record = null;
        bool boosters = false;
        float think = 0f;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s)) return Bad(stderr, "--seed needs a whole number", PlayUsage);
                    seed = s; break;
                case "--bot":
                    bot = Next();
                    if (Array.IndexOf(Bot.Names, bot) < 0) return Bad(stderr, "--bot is one of random, greedy, deep", PlayUsage);
                    break;
                case "--record":
                    record = Next();
                    if (string.IsNullOrWhiteSpace(record)) return Bad(stderr, "--record needs a file name", PlayUsage);
                    break;
                case "--boosters": boosters = true; break;
                case "--think":
                    if (!ParseThink(Next(), out think)) return Bad(stderr, $"--think needs game seconds from 0 to {MaxThink.ToString(CultureInfo.InvariantCulture)}", PlayUsage);
                    break;
                default:
                    if (level == null && int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1) { level = n; break; }
                    return Bad(stderr, $"unexpected argument '{a}'", PlayUsage);
            }
        }
        if (level == null) return Bad(stderr, "which level? give its number", PlayUsage);
        var library = LevelLibrary.Load();
        string outside = OutsideRange(library, level.Value);
        if (outside != null) return Bad(stderr, outside, PlayUsage);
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

    public const string ReplayUsage = "usage: levels replay FILE";

    /// <summary>levels replay: "same" and 0, or the first step that differs and 1; a replay of another game is one line and 1.</summary>
    public static int Replay(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length != 1) return Bad(stderr, args.Length == 0 ? "which replay? give its file" : $"unexpected argument '{args[1]}'", ReplayUsage);
        var r = ReplayRunner.Load(args[0], out var problem);
        if (r == null) { stderr.WriteLine("chipfall: " + problem); return 1; }
        var library = LevelLibrary.Load();
        string mismatch = ReplayRunner.Mismatch(r, library.Folder);
        if (mismatch != null) { stderr.WriteLine("chipfall: " + args[0] + ": " + mismatch); return 1; }
        string diff = ReplayRunner.Verify(r, library);
        stdout.WriteLine(diff ?? "same");
        return diff == null ? 0 : 1;
    }

    /// <summary>Why a level number is past the shipped ones ("there is no level 99; the levels are 1–40"), or null.</summary>
    public static string OutsideRange(LevelLibrary library, int level)
    {
        if (library.Levels.Count == 0) return $"there is no level {level}: {library.Folder} holds none";
        int first = library.Levels[0].level, last = library.Levels[^1].level;
        return level < first || level > last ? $"there is no level {level}; the levels are {first}–{last}" : null;
    }

    /// <summary>Thinking time: game seconds from 0 to <see cref="MaxThink"/>; longer reads as a stall sooner than as thought.</summary>
    public static bool ParseThink(string text, out float seconds) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds) && seconds >= 0f && seconds <= MaxThink;

    public const float MaxThink = 5f;

    static int Bad(TextWriter stderr, string message, string usage)
    {
        stderr.WriteLine("chipfall: levels: " + message);
        stderr.WriteLine(usage);
        return 2;
    }
}
