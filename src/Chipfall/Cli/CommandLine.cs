using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Chipfall.Content;
using CliCommand = System.CommandLine.Command;

namespace Chipfall.Cli;

/// <summary>
/// The one parser of the executables' arguments: the game's options and commands here, and
/// whatever the tools add to <see cref="Root"/> and <see cref="Levels"/>. Parsing never throws: a
/// bad argument gives Command.Invalid and a one-line message naming it.
/// </summary>
public sealed class CommandLine
{
    public const int MinWindowSide = 160, MaxWindowSide = 16384;
    public const double MaxSpeed = 1000;

    public readonly RootCommand Root;
    /// <summary>"levels": the game answers "check"; the tools add the lab's commands.</summary>
    public readonly CliCommand Levels;

    readonly Option<int?> level = WholeOption("--level", "N", "start level N at once", 1, "a level number of 1 or more");
    readonly WindowOptions windowOptions = new();
    readonly Option<bool> editor = Flag("--editor", "turn on the editor-only tools");
    readonly Option<string> replay = PathOption("--replay", "FILE", "watch a replay (levels play --record, or the data folder's replays/)", "a file name");
    readonly Option<double?> speed = new("--speed")
    {
        HelpName = "K",
        Description = "play the replay K times as fast (default 1)",
        CustomParser = r => Speed(r),
    };
    readonly Argument<string[]> checkPaths = new("FILE|FOLDER") { Arity = ArgumentArity.ZeroOrMore, Description = "level files or folders (default: the shipped levels)" };

    /// <summary>The game's commands; <paramref name="makersTools"/> is false in the player's executable, which points the lab's commands to the tools.</summary>
    public CommandLine(bool makersTools = false)
    {
        Root = new RootCommand(makersTools
            ? "Chipfall, a match-three puzzle game, with the makers' tools: the level lab, the benchmarks and the level editor."
            : "Chipfall, a match-three puzzle game.");
        Root.Add(level);
        windowOptions.AddTo(Root);
        foreach (var o in new Option[] { editor, replay, speed }) Root.Add(o);
        Root.Validators.Add(r =>
        {
            if (r.GetResult(speed) is { Implicit: false } && r.GetResult(replay) == null) r.AddError("--speed is for --replay");
        });
        Root.SetAction(pr => new GameLauncher(Read(pr)).Run());

        Levels = new CliCommand("levels", "check, play and measure levels");
        var check = new CliCommand("check", "check level files: one line per problem, exit 1 if any file is bad") { checkPaths };
        check.SetAction(pr => LevelCheck.Run(pr.GetValue(checkPaths) ?? Array.Empty<string>(), pr.InvocationConfiguration?.Output ?? Console.Out));
        Levels.Add(check);
        Root.Add(Levels);
        if (!makersTools)
        {
            Root.Add(ElsewhereCommand("bench"));
            foreach (var name in new[] { "play", "replay", "report", "edit", "estimate" }) Levels.Add(ElsewhereCommand(name));
        }
    }

    /// <summary>A lab command in the player's executable: hidden, and it names the tools' command.</summary>
    static CliCommand ElsewhereCommand(string name)
    {
        var c = new CliCommand(name) { Hidden = true, TreatUnmatchedTokensAsErrors = false };
        c.SetAction(pr =>
        {
            string what = (pr.CommandResult.Parent is CommandResult { Command.Name: "levels" } ? "levels " : "") + name;
            (pr.InvocationConfiguration?.Error ?? Console.Error).WriteLine($"chipfall: '{what}' is one of the makers' tools: dotnet run -c Release --project src/Chipfall.Tools -- {what} ...");
            return 2;
        });
        return c;
    }

    /// <summary>
    /// Subcommands take no options of the game before them: "--mute bench" would silently drop the
    /// option. Every command below <paramref name="top"/> checks too ("--mute levels check"): only the
    /// innermost command is checked, and an option before it goes unread (its own check with it).
    /// </summary>
    static void RequireFirst(CliCommand top, CliCommand sub)
    {
        sub.Validators.Add(r =>
        {
            for (var above = r.Parent as CommandResult; above != null; above = above.Parent as CommandResult)
                foreach (var child in above.Children)
                    if (child is OptionResult { Implicit: false } o && o.Option is not System.CommandLine.Help.HelpOption)
                    {
                        r.AddError($"'{top.Name}' must come first, before any option ({o.IdentifierToken?.Value})");
                        return;
                    }
        });
        foreach (var below in sub.Subcommands) RequireFirst(top, below);
    }

    /// <summary>The game's options from a parse of <see cref="Root"/>.</summary>
    public LaunchOptions Read(ParseResult pr)
    {
        var o = new LaunchOptions
        {
            level = pr.GetValue(level),
            editor = pr.GetValue(editor),
            replay = pr.GetValue(replay),
            speed = pr.GetValue(speed),
        };
        windowOptions.Read(pr, o);
        return o;
    }

    /// <summary>
    /// Parses and runs: 0 after --help, 2 with one line naming the bad argument, else what the
    /// command answers.
    /// </summary>
    public int Invoke(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var pr = ParseArgs(args);
        if (pr.Errors.Count > 0)
        {
            stderr.WriteLine("chipfall: " + Message(pr) + " (--help lists what is understood)");
            return 2;
        }
        return pr.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr, EnableDefaultExceptionHandler = false });
    }

    bool prepared;

    /// <summary>A parse of the whole tree, as it stands once the tools have added their commands.</summary>
    public ParseResult ParseArgs(IReadOnlyList<string> args)
    {
        if (!prepared)
        {
            foreach (var sub in Root.Subcommands) RequireFirst(sub, sub);
            prepared = true;
        }
        return Root.Parse(args ?? Array.Empty<string>(), Configuration);
    }

    /// <summary>Words starting with @ are arguments, never files to read more arguments from.</summary>
    static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null };

    /// <summary>
    /// The problem of a parse, on one line: a word not understood first ("levels fix" is about
    /// "fix", not about the command it did not name), else the first found.
    /// </summary>
    static string Message(ParseResult pr)
    {
        var pick = pr.Errors[0];
        foreach (var e in pr.Errors)
            if (e.Message.StartsWith("Unrecognized", StringComparison.Ordinal)) { pick = e; break; }
        return LevelFileProblem.OneLine(pick.Message, 300);
    }

    /// <summary>The game's own parse, as the player's executable reads it.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var cli = new CommandLine();
        var pr = cli.ParseArgs(args);
        if (pr.Errors.Count > 0) return new LaunchOptions { command = Command.Invalid, error = Message(pr) };
        if (pr.Action is System.CommandLine.Help.HelpAction) return new LaunchOptions { command = Command.Help };
        var o = cli.Read(pr);
        for (var c = pr.CommandResult; c != null; c = c.Parent as CommandResult)
        {
            if (c.Command.Name == "bench") o.command = Command.Bench;
            else if (c.Command == cli.Levels) o.command = Command.Levels;
        }
        return o;
    }

    /// <summary>The help text of the player's executable.</summary>
    public static string Usage
    {
        get
        {
            var w = new StringWriter();
            new CommandLine().Invoke(new[] { "--help" }, w, w);
            return w.ToString();
        }
    }

    public static Option<bool> Flag(string name, string description) => new(name)
    {
        Description = description,
        Arity = ArgumentArity.Zero,
    };

    public static Option<int?> WholeOption(string name, string helpName, string description, int min, string what) => new(name)
    {
        HelpName = helpName,
        Description = description,
        CustomParser = r => Whole(r, name, min, what),
    };

    /// <remarks>
    /// A further check of the name goes in <paramref name="refusal"/> (the words, or null to take it),
    /// not in a validator: a validator that reads a value its parser refused throws.
    /// </remarks>
    public static Option<string> PathOption(string name, string helpName, string description, string what, Func<string, string?>? refusal = null) => new(name)
    {
        HelpName = helpName,
        Description = description,
        CustomParser = r =>
        {
            string? v = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
            if (string.IsNullOrWhiteSpace(v) || v.IndexOf('\0') >= 0) { r.AddError($"{name} needs {what}"); return null; }
            if (refusal?.Invoke(v) is string no) { r.AddError(no); return null; }
            return v;
        },
    };

    /// <summary>A whole number of at least <paramref name="min"/>, with the option's own words when it is not.</summary>
    public static int? Whole(ArgumentResult r, string name, int min, string what)
    {
        string v = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min) return n;
        r.AddError($"{name} needs {what}, got '{v}'");
        return null;
    }

    public static (int, int)? WindowSize(ArgumentResult r)
    {
        string v = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        int x = v.IndexOfAny(new[] { 'x', 'X' });
        if (x > 0 && Side(v[..x], out int w) && Side(v[(x + 1)..], out int h)) return (w, h);
        r.AddError($"--window needs WIDTHxHEIGHT in pixels, each {MinWindowSide} to {MaxWindowSide}, got '{v}'");
        return null;
    }

    static bool Side(string s, out int n) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n) && n >= MinWindowSide && n <= MaxWindowSide;

    static double? Speed(ArgumentResult r)
    {
        string v = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double k) && k > 0 && k <= MaxSpeed) return k;
        r.AddError($"--speed needs a speed above 0 and at most {MaxSpeed}, got '{v}'");
        return null;
    }
}
