/*
 * Turns command-line text into typed arguments for the benchmark, lab and editor code, and turns
 * what that code returns into exit codes. Building the tree only creates options and attaches
 * actions; an action runs later, once parsing has succeeded, and reads its values from the parse
 * result. Custom parsers report bad text as parse errors, so the actions can rely on ranges
 * already checked. Two commands may hand their work to a child process, which needs the raw
 * arguments given when the tree was built. No state is shared between commands: each creates its
 * own options.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Chipfall.Bench;
using Chipfall.Lab;
using CliCommand = System.CommandLine.Command;

namespace Chipfall.Cli;

/// <summary>
/// The tools' commands on the game's parser: "bench" and the lab's "levels play", "levels replay"
/// and "levels report". Each command's options are read here and handed on typed.
/// </summary>
public static class ToolsCommandLine
{
    /// <summary>The whole tree: the game's options and commands with the tools' added.</summary>
    public static CommandLine Build(IReadOnlyList<string>? rawArgs = null)
    {
        var cli = new CommandLine(makersTools: true);
        cli.Root.Add(BenchCommand());
        cli.Levels.Add(PlayCommand());
        cli.Levels.Add(ReplayCommand());
        // The raw arguments let this command start itself again in a child process. When they are
        // null, as when Invoke builds the tree, its plays run in the current process instead; the
        // same holds for the estimate command below.
        cli.Levels.Add(ReportCommand(rawArgs));
        cli.Levels.Add(EstimateCommand(rawArgs));
        cli.Levels.Add(Editor.EditorCommand.Command());
        // the makers' game with --editor: the map has the editor's actions, and the window plays on a copy of the data
        var levels = CommandLine.PathOption("--levels", "DIR", "with --editor: the folder of levels the map shows and the editor edits (default: the game's)", "a folder");
        cli.Root.Add(levels);
        // Runs when no subcommand is named, since each of those carries its own action. The checks
        // come before any launch, so a wrong combination ends with exit code 2 and one line on the
        // error writer.
        cli.Root.SetAction(pr =>
        {
            var o = cli.Read(pr);
            string? dir = pr.GetValue(levels);
            if (dir != null && !o.editor)
            {
                (pr.InvocationConfiguration?.Error ?? Console.Error).WriteLine("chipfall: --levels is for --editor (or levels edit)");
                return 2;
            }
            // Checked only when a folder was given; a null dir passes on as null and leaves the
            // choice of folder to the code that receives the options.
            if (dir != null && !Directory.Exists(dir))
            {
                (pr.InvocationConfiguration?.Error ?? Console.Error).WriteLine($"chipfall: --levels: there is no folder {dir}");
                return 2;
            }
            o.levelsDir = dir;
            // A replay takes precedence over the editor: with both --editor and a replay set, the
            // plain launcher runs, not the editor's game.
            return o.editor && o.replay == null ? Editor.EditorCommand.RunGame(o) : new GameLauncher(o).Run();
        });
        return cli;
    }

    /// <summary>Parses and runs <paramref name="args"/> against the whole tree.</summary>
    public static int Invoke(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) =>
        Build().Invoke(args, stdout, stderr);

    /// <summary>
    /// Writers set on the invocation win over the console, so a caller that supplies its own
    /// receives the text. Command actions should write through this and Err, not straight to
    /// Console.
    /// </summary>
    static TextWriter Out(ParseResult pr) => pr.InvocationConfiguration?.Output ?? Console.Out;
    static TextWriter Err(ParseResult pr) => pr.InvocationConfiguration?.Error ?? Console.Error;

    /// <summary>
    /// The default comes from the factory when the option is absent, so the parser deals only with
    /// a name that was typed.
    /// </summary>
    static Option<string> BotOption(string defaultBot) => new("--bot")
    {
        HelpName = "random|greedy|deep",
        Description = "the bot that plays",
        DefaultValueFactory = _ => defaultBot,
        CustomParser = r =>
        {
            string v = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // The match is exact and minds case: "greedy" passes and "Greedy" is refused.
            if (Array.IndexOf(Bot.Names, v) >= 0) return v;
            r.AddError($"--bot is one of {string.Join(", ", Bot.Names)}, got '{v}'");
            // The value only satisfies the signature here; the error added above already makes the
            // parse fail.
            return defaultBot;
        },
    };

    /// <summary>--bot for a report: one bot or several joined by commas, each playing every seed.</summary>
    static Option<List<string>> BotsOption(string defaultBot) => new("--bot")
    {
        HelpName = "random|greedy|deep[,...]",
        Description = "the bots that play, joined by commas (default " + defaultBot + ")",
        DefaultValueFactory = _ => new List<string> { defaultBot },
        CustomParser = r =>
        {
            // Keeps the order typed. Pieces are not trimmed, so in a quoted "greedy, deep" the
            // second is looked up with its leading space.
            var bots = new List<string>();
            foreach (string v in (r.Tokens.Count > 0 ? r.Tokens[0].Value : "").Split(','))
            {
                // Leaving the loop at the first bad name gives one error for the option, not one
                // for each piece after it.
                if (Array.IndexOf(Bot.Names, v) < 0) { r.AddError($"--bot is one or more of {string.Join(", ", Bot.Names)} joined by commas, got '{v}'"); break; }
                // Looks only at names already accepted: "greedy,deep,greedy" fails on the third
                // piece. This keeps a bot from playing the same seeds twice in one report.
                if (bots.Contains(v)) { r.AddError($"--bot names {v} twice"); break; }
                bots.Add(v);
            }
            return bots;
        },
    };

    /// <summary>Level numbers as arguments: whole numbers of 1 or more.</summary>
    internal static Argument<int[]> LevelNumbers(string description, ArgumentArity arity) => new("N")
    {
        Arity = arity,
        Description = description,
        CustomParser = r =>
        {
            var list = new int[r.Tokens.Count];
            for (int i = 0; i < list.Length; i++)
            {
                string v = r.Tokens[i].Value;
                // NumberStyles.None allows digits alone, so "-3", "+3" and "1,000" fail, as does a
                // number too large for int. "0" parses and is then stopped by the lower bound,
                // while "007" is read as 7.
                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out list[i]) || list[i] < 1)
                {
                    r.AddError($"a level is a number of 1 or more, got '{v}'");
                    return Array.Empty<int>();
                }
            }
            return list;
        },
    };

    /// <summary>--think: game seconds a bot waits at rest before each swap.</summary>
    static Option<float> ThinkOption() => new("--think")
    {
        HelpName = "SECONDS",
        Description = $"game seconds the bot waits at rest before each swap, 0 to {LabCommand.MaxThink.ToString(CultureInfo.InvariantCulture)} (default 0)",
        CustomParser = r =>
        {
            string v = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // The range is decided by LabCommand.ParseThink, shared by the commands that take this
            // option. No default factory is set, so an absent option reads as 0, and only
            // GetResult can tell that from a typed 0.
            if (LabCommand.ParseThink(v, out float s)) return s;
            r.AddError($"--think needs game seconds from 0 to {LabCommand.MaxThink.ToString(CultureInfo.InvariantCulture)}, got '{v}'");
            return 0f;
        },
    };

    static CliCommand BenchCommand()
    {
        // The same option object must be added to the command and read in the action, because
        // GetValue looks an option up by its instance, not by its name.
        var window = CommandLine.Flag("--window", "measure the real window instead (run it under xvfb-run with a 1080x1920 screen)");
        var c = new CliCommand("bench", "run the benchmarks and print their figures") { window };
        c.SetAction(pr => pr.GetValue(window) ? BenchRunner.RunWindow(Out(pr), Err(pr)) : BenchRunner.Run(Out(pr), Err(pr)));
        return c;
    }

    static CliCommand PlayCommand()
    {
        var level = LevelNumbers("the level to play", ArgumentArity.ExactlyOne);
        // The lower bound of int.MinValue admits negative seeds. Nothing here fills in the default
        // the help names: the value read is passed to PlayArgs as it is.
        var seed = CommandLine.WholeOption("--seed", "S", "seed of the play (default 1)", int.MinValue, "a whole number");
        var bot = BotOption("greedy");
        var record = CommandLine.PathOption("--record", "FILE", "save the play as a replay", "a file name");
        var boosters = CommandLine.Flag("--boosters", "give the bot a stock of every booster, spent where it helps");
        var think = ThinkOption();
        var c = new CliCommand("play", "one seeded bot play of a level, one line: exit 0 for a clean play, 1 for a fault") { level, seed, bot, record, boosters, think };
        c.SetAction(pr => LabCommand.Play(new LabCommand.PlayArgs
        {
            // the argument takes exactly one number, or the parse fails before here
            level = pr.GetValue(level)![0],
            seed = pr.GetValue(seed),
            bot = pr.GetValue(bot) ?? "greedy",
            record = pr.GetValue(record),
            boosters = pr.GetValue(boosters),
            think = pr.GetValue(think),
        }, Out(pr), Err(pr)));
        return c;
    }

    static CliCommand ReplayCommand()
    {
        var file = new Argument<string>("FILE") { Description = "the replay to re-run headless" };
        var c = new CliCommand("replay", "re-run a replay headless: \"same\" and exit 0, or the first step that differs and exit 1") { file };
        // the argument is required: the parse fails without it
        c.SetAction(pr => LabCommand.Replay(pr.GetValue(file)!, Out(pr), Err(pr)));
        return c;
    }

    static CliCommand ReportCommand(IReadOnlyList<string>? rawArgs)
    {
        // Zero numbers are allowed and reach the report as an empty list, which stands for every
        // shipped level.
        var levels = LevelNumbers("the levels to play (default: every shipped level)", ArgumentArity.ZeroOrMore);
        var runs = CommandLine.WholeOption("--runs", "R", $"seeded plays of each level (default {Lab.ReportCommand.DefaultRuns})", 1, "a count of 1 or more");
        var jobs = CommandLine.WholeOption("--jobs", "J", "games at a time (default: one per core)", 1, "a count of 1 or more");
        var bot = BotsOption("deep");
        var boosters = CommandLine.Flag("--boosters", "play each seed again with a stock of every booster, and report both");
        var outDir = CommandLine.PathOption("--out", "DIR", "where the report is written (default lab-report)", "a folder");
        // Nullable, so that an absent option can be told apart and replaced by the whole list in
        // the action.
        var shard = new Option<(int, int)?>("--shard")
        {
            HelpName = "i/n",
            Description = "play every n-th play of the whole list, starting with the i-th",
            CustomParser = r =>
            {
                string v = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                int slash = v.IndexOf('/');
                // A slash at index 0 or none at all fails first. "2/4" splits into i = 2 and n = 4
                // and passes; "0/4" and "5/4" break the range, and "1/2/3" fails because "2/3" is
                // not a number.
                if (slash > 0 && int.TryParse(v[..slash], NumberStyles.None, CultureInfo.InvariantCulture, out int i)
                    && int.TryParse(v[(slash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && i >= 1 && i <= n)
                    return (i, n);
                r.AddError($"--shard needs i/n with 1 <= i <= n, got '{v}'");
                return null;
            },
        };
        // One --merge takes the words that follow it, so a number typed after the folders is read
        // as another folder. The validator below therefore catches level numbers typed ahead of
        // it.
        var merge = new Option<string[]>("--merge")
        {
            HelpName = "DIR",
            Description = "join the reports of shards, folder by folder, into one",
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = true,
        };
        var think = ThinkOption();
        var c = new CliCommand("report", "seeded plays of each level on every core: a table, report.json, report.csv, report.png and plays.jsonl")
        {
            levels, runs, jobs, bot, outDir, shard, merge, think, boosters,
        };
        // Runs as part of the parse, so a refused mix of folders and levels never reaches the
        // action or starts a child process.
        c.Validators.Add(r =>
        {
            // the levels by their tokens: reading numbers their parser refused throws
            if (r.GetResult(merge) != null && r.GetResult(levels) is { Tokens.Count: > 0 }) r.AddError("--merge takes folders, not level numbers");
        });
        c.SetAction(pr =>
        {
            // the report's plays want another collector than the window: it runs again in a child that has it
            if (rawArgs != null && LabProcess.RunAgain(rawArgs.ToArray()) is int code) return code;
            // Without --shard the pair (1, 1) selects every play. With 2/3 this run takes the 2nd,
            // 5th, 8th and so on.
            var s = pr.GetValue(shard) ?? (1, 1);
            return Lab.ReportCommand.Run(new Lab.ReportCommand.ReportArgs
            {
                levels = new List<int>(pr.GetValue(levels) ?? Array.Empty<int>()),
                merge = pr.GetResult(merge) != null ? new List<string>(pr.GetValue(merge) ?? Array.Empty<string>()) : null,
                runs = pr.GetValue(runs) ?? Lab.ReportCommand.DefaultRuns,
                jobs = pr.GetValue(jobs) ?? Environment.ProcessorCount,
                // the option has a default, so it always holds a list
                bots = pr.GetValue(bot)!,
                boosters = pr.GetValue(boosters),
                outDir = pr.GetValue(outDir) ?? "lab-report",
                shard = s.Item1,
                shards = s.Item2,
                think = pr.GetValue(think),
            }, Out(pr), Err(pr));
        });
        return c;
    }

    static CliCommand EstimateCommand(IReadOnlyList<string>? rawArgs)
    {
        var level = LevelNumbers("the level to estimate", ArgumentArity.ExactlyOne);
        var folder = CommandLine.PathOption("--levels", "DIR", "the levels folder (default: the game's)", "a folder");
        var runs = CommandLine.WholeOption("--runs", "K", $"seeded plays of each bot (default {Editor.EstimatePlan.DefaultRuns})", 1, "a count of 1 or more");
        // Left null when absent and passed on that way, unlike the report's --jobs, which is
        // filled with the processor count before the call.
        var jobs = CommandLine.WholeOption("--jobs", "J", "games at a time (default: all cores but one)", 1, "a count of 1 or more");
        var stdin = CommandLine.Flag("--stdin", "read the level's text from the input instead of its file");
        var plays = CommandLine.Flag("--plays", "print each play as a JSON line as it ends, instead of the figures");
        var think = ThinkOption();
        // Safe to extend because ThinkOption returns a new option on each call; the help of play
        // and report keeps its own text.
        think.Description += "; a timer level takes the curve's when not given";
        // Hiding removes the option from the help only; it is still parsed and read by the action.
        stdin.Hidden = true;
        plays.Hidden = true;
        var c = new CliCommand("estimate", "the editor's estimate of a level: greedy's and deep's win rates with their 95 % intervals, moves or seconds left, score percentiles and suggested stars")
        {
            level, folder, runs, jobs, stdin, plays, think,
        };
        // --think is passed as null when absent and as a number when typed, so "--think 0" asks
        // for no wait even on a timer level, where null lets the curve's value apply.
        c.SetAction(pr =>
        {
            // the plays want another collector than the window: run again in a child that has it
            if (rawArgs != null && LabProcess.RunAgain(rawArgs.ToArray()) is int code) return code;
            return Editor.EstimateCommand.Run(new Editor.EstimateCommand.Args
            {
                // the argument takes exactly one number, or the parse fails before here
                Level = pr.GetValue(level)![0],
                Folder = pr.GetValue(folder),
                Runs = pr.GetValue(runs) ?? Editor.EstimatePlan.DefaultRuns,
                Jobs = pr.GetValue(jobs),
                Stdin = pr.GetValue(stdin),
                Plays = pr.GetValue(plays),
                Think = pr.GetResult(think) != null ? pr.GetValue(think) : null,
            }, Console.In, Out(pr), Err(pr));
        });
        return c;
    }
}
