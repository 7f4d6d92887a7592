/*
 * Checks the command lines of the game and of its tools, the choice of the data folder, and the
 * launcher's way from options to a level. Parse runs the game's parser, which answers with
 * LaunchOptions holding either a command or an error text; the tools' parser is checked through
 * ParseArgs, which only parses, and Invoke, which runs the line and returns an exit code. Output
 * and errors go to writers given by the test where their text matters. Tests that write to disk
 * use a temporary folder and delete it in a finally block, and one test starts the game as a
 * separate process.
 */
using Chipfall.Cli;
using Chipfall.Content;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Hosts;
using Xunit;

namespace Chipfall.Tests;

public class CliTests
{
    /// <summary>
    /// Splits at single spaces, so an argument here cannot hold a space itself. The empty line
    /// needs its own case because Split would turn it into one empty argument instead of none.
    /// </summary>
    static LaunchOptions Parse(string line) =>
        CommandLine.Parse(line.Length == 0 ? Array.Empty<string>() : line.Split(' '));

    [Theory]
    [InlineData("", Command.Play)]
    [InlineData("--help", Command.Help)]
    [InlineData("--mute -h", Command.Help)]
    [InlineData("bench", Command.Bench)]
    [InlineData("bench --window", Command.Bench)]
    [InlineData("levels check a.json b", Command.Levels)]
    [InlineData("--level 3 --seed -12 --mute", Command.Play)]
    public void CommandsAreRecognised(string line, Command expected)
    {
        var o = Parse(line);
        Assert.Equal(expected, o.command);
        Assert.Null(o.error);
    }

    /// <summary>The tools' tree: the game's commands and options with the lab's and the benchmarks' added.</summary>
    [Theory]
    [InlineData("bench", null)]
    [InlineData("bench --window", null)]
    [InlineData("--level 3 --mute", null)]
    [InlineData("levels report 3 5 --runs 10 --bot greedy --shard 2/3", null)]
    [InlineData("levels report --merge a b --out c", null)]
    [InlineData("levels play 3 --seed -4 --bot random --boosters", null)]
    [InlineData("levels replay x.replay", null)]
    [InlineData("bench now", "now")]
    [InlineData("bench --window now", "now")]
    [InlineData("--mute bench", "bench")]
    [InlineData("--mute levels report 3", "'levels' must come first")]
    [InlineData("levels fix", "fix")]
    [InlineData("levels report 0", "'0'")]
    [InlineData("levels report --bot clever", "clever")]
    [InlineData("levels report --shard 3/2", "--shard")]
    [InlineData("levels report 3 --merge a", "--merge")]
    [InlineData("levels report 0 --merge a", "--merge")]
    [InlineData("levels edit 0 --new 3x3", "not both")]
    [InlineData("levels edit x", "'x'")]
    [InlineData("levels play", "N")]
    [InlineData("levels play 3 --seed x", "--seed")]
    [InlineData("levels replay", "FILE")]
    [InlineData("levels replay a b", "b")]
    [InlineData("levels edit 3 --mute --screenshot a.png", null)]
    [InlineData("levels edit --new 9x9", null)]
    [InlineData("levels edit 0", "'0'")]
    [InlineData("levels edit", "--new")]
    [InlineData("levels edit 3 --new 9x9", "not both")]
    [InlineData("levels edit --new 13x9", "13x9")]
    [InlineData("levels edit 3 --screenshot a.jpg", "--screenshot")]
    public void ToolsCommandsParseOrNameWhatIsWrong(string line, string? named)
    {
        // Parsing alone comes first, so the good lines are never run: a bench or a report would
        // otherwise start inside the test. Only lines known to be wrong go on to Invoke, which
        // must refuse them with 2.
        var pr = ToolsCommandLine.Build().ParseArgs(line.Split(' '));
        if (named == null) { Assert.Empty(pr.Errors); return; }
        Assert.NotEmpty(pr.Errors);
        var err = new StringWriter();
        Assert.Equal(2, ToolsCommandLine.Invoke(line.Split(' '), TextWriter.Null, err));
        // Only the closing line break is trimmed, so one left inside means the message took more
        // than one line.
        string text = err.ToString().TrimEnd('\n');
        Assert.DoesNotContain('\n', text);
        Assert.StartsWith("chipfall: ", text);
        Assert.Contains(named, text);
    }

    [Fact]
    public void HelpDescribesEveryCommand()
    {
        var top = new StringWriter();
        // Help that was asked for is a success: it goes to the output writer and returns 0, while
        // a refused line returns 2 and writes to the error writer.
        Assert.Equal(0, ToolsCommandLine.Invoke(new[] { "--help" }, top, TextWriter.Null));
        foreach (var word in new[] { "levels", "bench", "--level", "--replay", "--speed", "--data-dir" }) Assert.Contains(word, top.ToString());
        var levels = new StringWriter();
        Assert.Equal(0, ToolsCommandLine.Invoke(new[] { "levels", "--help" }, levels, TextWriter.Null));
        foreach (var word in new[] { "check", "play", "replay", "report" }) Assert.Contains(word, levels.ToString());
        var report = new StringWriter();
        Assert.Equal(0, ToolsCommandLine.Invoke(new[] { "levels", "report", "--help" }, report, TextWriter.Null));
        foreach (var word in new[] { "--runs", "--jobs", "--bot", "--out", "--shard", "--merge" }) Assert.Contains(word, report.ToString());
        // the player's executable lists only what it runs, and names the tools for the rest
        Assert.DoesNotContain("bench", CommandLine.Usage);
        // The game's own parser knows the word but does not run the report: it returns 2 and tells
        // the player which project to run instead.
        var elsewhere = new StringWriter();
        Assert.Equal(2, new CommandLine().Invoke(new[] { "levels", "report", "3" }, TextWriter.Null, elsewhere));
        Assert.Contains("src/Chipfall.Tools -- levels report", elsewhere.ToString());
    }

    [Fact]
    public void CompletionComesFromTheParser()
    {
        var o = new StringWriter();
        // The number is the cursor's place in the line that follows, which is 24 characters long,
        // so completion is asked for at its very end, after "re". Of the levels commands, replay
        // and report fit.
        ToolsCommandLine.Invoke(new[] { "[suggest:24]", "Chipfall.Tools levels re" }, o, TextWriter.Null);
        Assert.Equal(new[] { "replay", "report" }, o.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void EveryOptionLandsInItsField()
    {
        // Sets the options together to show that they do not disturb one another. The seed may be
        // negative, and the screenshot's extension may be in capitals.
        var o = Parse("--level 12 --seed -7 --data-dir /tmp/x --window 720x1280 --fullscreen --mute --editor --frames 30 --screenshot out/shot.PNG");
        Assert.Equal(Command.Play, o.command);
        Assert.Equal(12, o.level);
        Assert.Equal(-7, o.seed);
        Assert.Equal("/tmp/x", o.dataDir);
        // The fields are nullable, so the tuple type is spelled out to compare plain numbers with
        // them.
        Assert.Equal<(int?, int?)>((720, 1280), (o.windowWidth, o.windowHeight));
        Assert.True(o.fullscreen && o.mute && o.editor);
        Assert.Equal(30, o.frames);
        Assert.Equal("out/shot.PNG", o.screenshot);

        // The form with an equals sign must split at the first one only, so the folder here is
        // "a=b". The window size takes a capital X as well.
        var inline = Parse("--level=4 --window=600X900 --data-dir=a=b");
        Assert.Equal(4, inline.level);
        Assert.Equal<(int?, int?)>((600, 900), (inline.windowWidth, inline.windowHeight));
        Assert.Equal("a=b", inline.dataDir);

        // Options that are not given stay null and do not become 0, so the launcher can tell a
        // missing level or seed from a chosen one.
        var plain = Parse("");
        Assert.Null(plain.level);
        Assert.Null(plain.seed);
        Assert.Null(plain.frames);
        Assert.False(plain.mute);
    }

    [Theory]
    [InlineData("--level", "--level")]
    [InlineData("--level x", "--level")]
    [InlineData("--level 0", "--level")]
    [InlineData("--level 1.5", "--level")]
    [InlineData("--level --mute", "--level")]
    [InlineData("--seed 99999999999", "--seed")]
    [InlineData("--seed", "--seed")]
    [InlineData("--frames -1", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--window 540", "--window")]
    [InlineData("--window x960", "--window")]
    [InlineData("--window 540x", "--window")]
    [InlineData("--window 10x10", "--window")]
    [InlineData("--window 540x960x2", "--window")]
    [InlineData("--screenshot shot.jpg", "--screenshot")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--screenshot a\0b", "--screenshot")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--mute=yes", "yes")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("-x", "-x")]
    [InlineData("play", "play")]
    [InlineData("--mute bench", "bench")]
    [InlineData("--mute levels check", "'levels' must come first")]
    [InlineData("--window=/tmp levels check", "'levels' must come first")]
    [InlineData("levels", "command")]
    [InlineData("@args.txt", "@args.txt")]
    public void BadArgumentsAreNamedInTheError(string line, string named)
    {
        var o = Parse(line);
        Assert.Equal(Command.Invalid, o.command);
        Assert.NotNull(o.error);
        Assert.Contains(named, o.error);
        Assert.DoesNotContain('\n', o.error);
    }

    [Fact]
    public void ExitCodes()
    {
        // The codes scripts can rely on: 0 when the work was done, 1 when a check ran and found
        // something wrong, 2 when the arguments themselves were not understood.
        Assert.Equal(0, Program.Main(new[] { "--help" }));
        Assert.Equal(2, Program.Main(new[] { "--level", "nope" }));
        Assert.Equal(0, Program.Main(new[] { "levels", "check" }));
        Assert.Equal(1, Program.Main(new[] { "levels", "check", "/nonexistent/7.json" }));
        Assert.Equal(2, Program.Main(new[] { "levels", "fix" }));
    }

    [Theory]
    // given, XDG_DATA_HOME, HOME -> folder
    [InlineData(null, "/xdg", "/home/p", "/xdg/chipfall")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/chipfall")]
    [InlineData(null, "relative/dir", "/home/p", "/home/p/.local/share/chipfall")]
    [InlineData("/given", "/xdg", "/home/p", "/given")]
    public void DataFolderFollowsTheXdgRules(string? given, string xdg, string home, string expected)
    {
        // The environment is passed in as a function, so the result does not depend on the
        // machine. A folder given by hand wins; an empty or relative XDG_DATA_HOME is ignored, and
        // .local/share under HOME is used.
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null };
        Assert.Equal(expected, DataFolder.Resolve(given, Env));
    }

    [Fact]
    public void LauncherMakesTheDataFolderAndHostOptions()
    {
        string root = Directory.CreateTempSubdirectory("chipfall-cli-").FullName;
        try
        {
            var o = Parse("--seed 5 --window 600x800 --mute --editor --fullscreen");
            var errors = new StringWriter();
            // Only XDG_DATA_HOME is known here, so the folder must come out as root/chipfall. The
            // call also creates it, which is checked below.
            var h = new GameLauncher(o, errors).HostOptions(n => n == "XDG_DATA_HOME" ? root : null);
            Assert.Equal(5, h.Seed);
            Assert.Equal((600, 800), (h.ScreenWidth, h.ScreenHeight));
            Assert.True(h.Mute && h.Editor && h.Fullscreen);
            Assert.Equal(Path.Combine(root, "chipfall"), h.DataDir);
            Assert.True(Directory.Exists(h.DataDir));
            Assert.Equal("", errors.ToString());

            // a folder that cannot be made is reported and stays the place to save: the game says
            // on screen when a save fails there, and keeps trying
            string blocker = Path.Combine(root, "file");
            // A plain file stands where a parent folder is needed, so making the folder fails
            // whatever rights the user has.
            File.WriteAllText(blocker, "");
            // The same writer is used again. It was shown to be empty just above, so the message
            // must be the first thing in it.
            var bad = new GameLauncher(Parse("--data-dir " + Path.Combine(blocker, "sub")), errors).HostOptions();
            Assert.Equal(Path.Combine(blocker, "sub"), bad.DataDir);
            Assert.StartsWith($"chipfall: cannot make the data folder {bad.DataDir}: ", errors.ToString());
            Assert.EndsWith("; the game will keep trying to save there" + Environment.NewLine, errors.ToString());
            // A system message may end in a full stop, which has to be taken off before the rest
            // of the sentence is joined on with a semicolon.
            Assert.DoesNotContain(".;", errors.ToString());
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void LauncherBuildsTheLevelHeadless()
    {
        var host = new HeadlessHost(new HostOptions { Seed = 7, ScreenWidth = 1080, ScreenHeight = 1920, EchoLog = false });
        var launcher = new GameLauncher(Parse("--level 1"));
        var level = launcher.PickLevel(LevelLibrary.Load());
        Assert.NotNull(level);
        Assert.Equal(1, level.level);
        var game = launcher.BuildContent(host, level);
        // Two seconds let the chips land, which the gravity count of 0 confirms further down.
        host.StepSeconds(2f);
        // The draw list is built on request, and without this call there would be no finished
        // frame to count.
        host.BuildDrawList();

        int textured = 0;
        for (int i = 0; i < host.DrawList.Count; i++)
            if (host.DrawList[i].op == DrawOp.Quad && host.DrawList[i].image != null) textured++;
        // backdrop, 81 slots and 81 chips at least
        Assert.True(textured >= 1 + 2 * 81, $"{textured} textured quads");
        Assert.Equal(0, game.session.gravity);
        // An empty log shows that building and running the level raised no warning or error on the
        // way.
        Assert.Empty(host.Logger.Entries);
    }

    [Theory]
    [InlineData("--level 99", "there is no level 99")]
    [InlineData("--level 2", "2.json: width")]
    public void LauncherReportsALevelItCannotPlay(string args, string expected)
    {
        // The random part of the name keeps runs at the same time out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "chipfall-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.Copy(Path.Combine(LevelLibrary.DefaultFolder, "1.json"), Path.Combine(dir, "1.json"));
            // Width 13 is beyond what a level may have, so the file exists but cannot be loaded.
            // This relies on the shipped 2.json containing exactly that text for a width of 8;
            // otherwise nothing is replaced and the level stays good.
            string broken = File.ReadAllText(Path.Combine(LevelLibrary.DefaultFolder, "2.json"))
                .Replace("\"width\": 8", "\"width\": 13");
            File.WriteAllText(Path.Combine(dir, "2.json"), broken);
            var errors = new StringWriter();
            // The two cases fail for different reasons, a number without a file and a file with a
            // bad width, but both give null and a message.
            var picked = new GameLauncher(Parse(args), errors).PickLevel(LevelLibrary.Load(dir));
            Assert.Null(picked);
            Assert.Contains(expected, errors.ToString());

            // without --level the good level still plays and the bad one is named
            errors = new StringWriter();
            // With no level asked for, a broken file must not stop the game: the first good level
            // is picked and the bad file is still reported.
            Assert.Equal(1, new GameLauncher(Parse(""), errors).PickLevel(LevelLibrary.Load(dir))?.level);
            Assert.Contains("2.json", errors.ToString());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public async Task A_level_with_no_file_is_reported_before_any_window_opens()
    {
        string data = Directory.CreateTempSubdirectory("chipfall-cli-").FullName;
        try
        {
            // Guards the test's premise: the lookup finds a level that exists, and 99 really has
            // no file.
            Assert.True(LevelLibrary.HasFile(10));
            Assert.False(LevelLibrary.HasFile(99));
            // no display to open a window on: a launcher that tried first would say that instead
            var psi = Chipfall.Lab.LabProcess.StartInfo(["--level", "99", "--data-dir", data, "--frames", "1"]);
            // Taking both variables out of the child's environment leaves it no X11 or Wayland
            // display, without touching the test's own process.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            psi.RedirectStandardOutput = psi.RedirectStandardError = true;
            using var p = System.Diagnostics.Process.Start(psi)!;
            // Both streams are read from the start, before the wait. A child that filled a pipe
            // nobody reads would block, and the wait would never end.
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            await p.WaitForExitAsync();
            string said = await errors;
            // A level that does not exist gives 1, not the 2 of a bad command line, because 99 is
            // a well-formed number.
            Assert.Equal(1, p.ExitCode);
            Assert.Contains("chipfall: there is no level 99 (levels 1 to ", said);
            // Both streams are searched, so a word about a window would be found wherever the
            // launcher had written it.
            Assert.DoesNotContain("window", said + await output);
        }
        finally { Directory.Delete(data, true); }
    }
}
