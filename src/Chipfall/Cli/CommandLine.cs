/*
 * Turns the argument list into one LaunchOptions that carries either the settings or the reason
 * they were refused. Parse first looks for a leading bench or levels, which take over the whole
 * line, and otherwise walks the options from left to right. The helpers Value and NoValue return
 * false only after Fail has filled in the error, so Parse then just hands the same object back.
 * The first mistake ends the reading and leaves earlier settings in place, so a caller must look
 * at the command before using the rest.
 */
using System.Globalization;

namespace Chipfall.Cli;

/// <summary>Reads the executable's arguments. Never throws: a bad argument gives Command.Invalid and a message.</summary>
public static class CommandLine
{
    public const int MinWindowSide = 160, MaxWindowSide = 16384;
    public const double MaxSpeed = 1000;

    /// <summary>
    /// The defaults named here are text only: an option that is not given leaves its LaunchOptions
    /// field as constructed.
    /// </summary>
    public const string Usage =
        "usage: chipfall [options]\n" +
        "       chipfall bench [--window]\n" +
        "       chipfall levels check [FILE|FOLDER ...]\n" +
        "\n" +
        "options:\n" +
        "  --level N          start level N at once\n" +
        "  --seed S           seed of the random source (default: a new one each run)\n" +
        "  --data-dir DIR     where progress and settings are kept\n" +
        "                     (default: $XDG_DATA_HOME/chipfall, else ~/.local/share/chipfall)\n" +
        "  --window WxH       window size in pixels (default 540x960)\n" +
        "  --fullscreen       start full screen (F11 toggles)\n" +
        "  --mute             no sound\n" +
        "  --editor           turn on the editor-only tools\n" +
        "  --frames N         quit after N frames\n" +
        "  --screenshot FILE  save the last frame as a PNG\n" +
        "  --replay FILE      watch a replay (levels play --record, or the data folder's replays/)\n" +
        "  --speed K          play the replay K times as fast (default 1)\n" +
        "  --help             show this text\n";

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        if (args == null || args.Count == 0) return o;

        string first = args[0];
        if (first == "bench")
        {
            o.command = Command.Bench;
            // --window measures the real window (run it under xvfb-run with a 1080x1920 screen)
            if (args.Count > 1 && args[1] == "--window") o.benchWindow = true;
            else if (args.Count > 1) return Fail(o, $"bench takes no arguments but --window, got '{args[1]}'");
            // Reached with a third argument only when the second was --window, as any other second
            // argument has already failed.
            if (args.Count > 2) return Fail(o, $"bench takes no arguments but --window, got '{args[2]}'");
            return o;
        }
        if (first == "levels")
        {
            o.command = Command.Levels;
            // Everything after the word levels is passed on unchecked: "levels check a" gives {
            // "check", "a" }, and "levels" alone gives an empty array.
            var rest = new string[args.Count - 1];
            for (int i = 1; i < args.Count; i++) rest[i - 1] = args[i];
            o.rest = rest;
            return o;
        }

        for (int i = 0; i < args.Count; i++)
        {
            // A null entry becomes empty text and ends in the default case as an unexpected
            // argument.
            string arg = args[i] ?? "";
            string name = arg, inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first '=' only, so "--data-dir=a=b" has the value "a=b". With eq > 2
            // at least one character must follow the dashes; "--=x" stays whole and is reported as
            // unknown. A trailing '=' gives an empty inline value, which is not the same as null.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            switch (name)
            {
                case "--help":
                case "-h":
                    // Ends the reading, so what follows is not checked: "--help --level 0" shows
                    // help, while "--level 0 --help" is Invalid.
                    o.command = Command.Help;
                    return o;
                case "--fullscreen": if (!NoValue(o, name, inline)) return o; o.fullscreen = true; break;
                case "--mute": if (!NoValue(o, name, inline)) return o; o.mute = true; break;
                case "--editor": if (!NoValue(o, name, inline)) return o; o.editor = true; break;
                case "--level":
                {
                    // Value moves i onto the argument it takes. A repeated option overwrites the
                    // earlier one: "--level 2 --level 5" leaves 5.
                    if (!Value(args, ref i, name, inline, o, out var v)) return o;
                    if (!Whole(v, 1, int.MaxValue, out int n)) return Fail(o, $"{name} needs a level number of 1 or more, got '{v}'");
                    o.level = n;
                    break;
                }
                case "--seed":
                {
                    if (!Value(args, ref i, name, inline, o, out var v)) return o;
                    // Negative seeds work in both forms, "--seed=-5" and "--seed -5", because
                    // Value turns away only words that start with two dashes.
                    if (!Whole(v, int.MinValue, int.MaxValue, out int n)) return Fail(o, $"{name} needs a whole number, got '{v}'");
                    o.seed = n;
                    break;
                }
                case "--frames":
                {
                    if (!Value(args, ref i, name, inline, o, out var v)) return o;
                    if (!Whole(v, 1, int.MaxValue, out int n)) return Fail(o, $"{name} needs a frame count of 1 or more, got '{v}'");
                    o.frames = n;
                    break;
                }
                case "--data-dir":
                {
                    if (!Value(args, ref i, name, inline, o, out var v)) return o;
                    if (string.IsNullOrWhiteSpace(v)) return Fail(o, $"{name} needs a folder");
                    // Refused here because Path.GetFullPath, which DataFolder.Resolve calls on
                    // this folder, throws on a NUL.
                    if (v.IndexOf('\0') >= 0) return Fail(o, $"{name}: the folder name holds a NUL character");
                    o.dataDir = v;
                    break;
                }
                case "--screenshot":
                {
                    if (!Value(args, ref i, name, inline, o, out var v)) return o;
                    if (string.IsNullOrWhiteSpace(v) || v.IndexOf('\0') >= 0) return Fail(o, $"{name} needs a file name");
                    if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Fail(o, $"{name} saves PNG only: the file name must end in .png, got '{v}'");
                    o.screenshot = v;
                    break;
                }
                case "--replay":
                {
                    if (!Value(args, ref i, name, inline, o, out var v)) return o;
                    if (string.IsNullOrWhiteSpace(v) || v.IndexOf('\0') >= 0) return Fail(o, $"{name} needs a file name");
                    o.replay = v;
                    break;
                }
                case "--speed":
                {
                    if (!Value(args, ref i, name, inline, o, out var v)) return o;
                    // Written as !(k > 0) so that NaN, which parses as a double and fails every
                    // comparison, is refused too; the upper limit stops infinity.
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double k) || !(k > 0) || k > MaxSpeed)
                        return Fail(o, $"{name} needs a speed above 0 and at most {MaxSpeed}, got '{v}'");
                    o.speed = k;
                    break;
                }
                case "--window":
                {
                    if (!Value(args, ref i, name, inline, o, out var v)) return o;
                    // The index is -1 without a separator and 0 without a width; testing x <= 0
                    // first keeps the slices below in range. In "540x960x2" the height part is
                    // "960x2", which Whole refuses.
                    int x = v.IndexOfAny(new[] { 'x', 'X' });
                    if (x <= 0 || !Whole(v[..x], MinWindowSide, MaxWindowSide, out int w) || !Whole(v[(x + 1)..], MinWindowSide, MaxWindowSide, out int h))
                        return Fail(o, $"{name} needs WIDTHxHEIGHT in pixels, each {MinWindowSide} to {MaxWindowSide}, got '{v}'");
                    o.windowWidth = w;
                    o.windowHeight = h;
                    break;
                }
                default:
                    if (arg.StartsWith("-", StringComparison.Ordinal)) return Fail(o, $"unknown option '{arg}'");
                    // Both words are valid only as the first argument, so they get a clearer
                    // message than a stray word does.
                    if (arg is "bench" or "levels") return Fail(o, $"'{arg}' must come first, before any option");
                    return Fail(o, $"unexpected argument '{arg}'");
            }
        }
        // Checked after the loop because --speed may stand before --replay.
        if (o.speed != null && o.replay == null) return Fail(o, "--speed is for --replay");
        return o;
    }

    static LaunchOptions Fail(LaunchOptions o, string message)
    {
        o.command = Command.Invalid;
        o.error = message;
        return o;
    }

    static bool NoValue(LaunchOptions o, string name, string inline)
    {
        // Null means there was no '=' at all; "--mute=" gives empty text and is refused.
        if (inline == null) return true;
        Fail(o, $"{name} takes no value, got '{inline}'");
        return false;
    }

    static bool Value(IReadOnlyList<string> args, ref int i, string name, string inline, LaunchOptions o, out string value)
    {
        // A value joined by '=' skips the dash test below and leaves i alone, so "--data-dir=--x"
        // can name a folder that starts with dashes.
        if (inline != null) { value = inline; return true; }
        // a following option is not a value: "--level --mute" is a missing number
        if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
        {
            value = null;
            Fail(o, $"{name} needs a value");
            return false;
        }
        // Steps onto the value so that the loop's own i++ passes it: for "--level 5 --mute", i
        // goes from 0 to 1 here and the loop goes on at 2.
        value = args[++i];
        return true;
    }

    /// <summary>
    /// Both limits are inclusive. Only digits and a leading sign are accepted, so spaces,
    /// separators and decimals fail, and a number too large for an int gives false instead of an
    /// exception.
    /// </summary>
    static bool Whole(string s, int min, int max, out int n) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n) && n >= min && n <= max;
}
