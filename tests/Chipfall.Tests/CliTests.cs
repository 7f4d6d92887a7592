using Chipfall.Cli;
using Chipfall.Content.Screens;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Hosts;
using Xunit;

namespace Chipfall.Tests;

public class CliTests
{
    static LaunchOptions Parse(string line) =>
        CommandLine.Parse(line.Length == 0 ? Array.Empty<string>() : line.Split(' '));

    [Theory]
    [InlineData("", Command.Play)]
    [InlineData("--help", Command.Help)]
    [InlineData("--mute -h", Command.Help)]
    [InlineData("bench", Command.Bench)]
    [InlineData("levels", Command.Levels)]
    [InlineData("levels check a.json b", Command.Levels)]
    [InlineData("--level 3 --seed -12 --mute", Command.Play)]
    public void CommandsAreRecognised(string line, Command expected)
    {
        var o = Parse(line);
        Assert.Equal(expected, o.command);
        Assert.Null(o.error);
    }

    [Fact]
    public void EveryOptionLandsInItsField()
    {
        var o = Parse("--level 12 --seed -7 --data-dir /tmp/x --window 720x1280 --fullscreen --mute --editor --frames 30 --screenshot out/shot.PNG");
        Assert.Equal(Command.Play, o.command);
        Assert.Equal(12, o.level);
        Assert.Equal(-7, o.seed);
        Assert.Equal("/tmp/x", o.dataDir);
        Assert.Equal((720, 1280), (o.windowWidth.Value, o.windowHeight.Value));
        Assert.True(o.fullscreen && o.mute && o.editor);
        Assert.Equal(30, o.frames);
        Assert.Equal("out/shot.PNG", o.screenshot);

        var inline = Parse("--level=4 --window=600X900 --data-dir=a=b");
        Assert.Equal(4, inline.level);
        Assert.Equal((600, 900), (inline.windowWidth.Value, inline.windowHeight.Value));
        Assert.Equal("a=b", inline.dataDir);

        var plain = Parse("");
        Assert.Null(plain.level);
        Assert.Null(plain.seed);
        Assert.Null(plain.frames);
        Assert.False(plain.mute);

        Assert.Equal(new[] { "check", "a.json", "b" }, Parse("levels check a.json b").rest);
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
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--mute=yes", "--mute")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("-x", "-x")]
    [InlineData("play", "play")]
    [InlineData("--mute bench", "bench")]
    [InlineData("bench now", "now")]
    public void BadArgumentsAreNamedInTheError(string line, string named)
    {
        var o = Parse(line);
        Assert.Equal(Command.Invalid, o.command);
        Assert.Contains(named, o.error);
        Assert.DoesNotContain('\n', o.error);
    }

    [Fact]
    public void ExitCodes()
    {
        Assert.Equal(0, Program.Main(new[] { "--help" }));
        Assert.Equal(2, Program.Main(new[] { "--level", "nope" }));
        Assert.Equal(2, Program.Main(new[] { "levels", "check" }));
    }

    [Theory]
    // given, XDG_DATA_HOME, HOME -> folder
    [InlineData(null, "/xdg", "/home/p", "/xdg/chipfall")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/chipfall")]
    [InlineData(null, "relative/dir", "/home/p", "/home/p/.local/share/chipfall")]
    [InlineData("/given", "/xdg", "/home/p", "/given")]
    public void DataFolderFollowsTheXdgRules(string given, string xdg, string home, string expected)
    {
        string Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null };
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
            var h = new GameLauncher(o, errors).HostOptions(n => n == "XDG_DATA_HOME" ? root : null);
            Assert.Equal(5, h.Seed);
            Assert.Equal((600, 800), (h.ScreenWidth, h.ScreenHeight));
            Assert.True(h.Mute && h.Editor && h.Fullscreen);
            Assert.Equal(Path.Combine(root, "chipfall"), h.DataDir);
            Assert.True(Directory.Exists(h.DataDir));
            Assert.Equal("", errors.ToString());

            // a folder that cannot be made is reported, and the game runs keeping nothing
            string blocker = Path.Combine(root, "file");
            File.WriteAllText(blocker, "");
            var bad = new GameLauncher(Parse("--data-dir " + Path.Combine(blocker, "sub")), errors).HostOptions();
            Assert.Null(bad.DataDir);
            Assert.Contains("cannot use the data folder", errors.ToString());
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void TitleSceneDrawsHeadless()
    {
        var host = new HeadlessHost(new HostOptions { Seed = 7, ScreenWidth = 1080, ScreenHeight = 1920, EchoLog = false });
        new GameLauncher(Parse("")).BuildContent(host);
        host.StepSeconds(1f);
        host.BuildDrawList();

        int quads = 0, textured = 0;
        string text = null;
        for (int i = 0; i < host.DrawList.Count; i++)
        {
            ref var c = ref host.DrawList[i];
            if (c.op == DrawOp.Quad) { quads++; if (c.image != null) textured++; }
            if (c.op == DrawOp.Text) text = c.text;
        }
        Assert.Equal(TitleScene.TitleText, text);
        Assert.True(textured >= 7, $"{textured} textured quads");
        Assert.True(quads > textured, "the underline draws solid quads");
        Assert.Empty(host.Logger.Entries);
    }
}
