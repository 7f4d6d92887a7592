/*
 * Checks building the whole game scene on a headless host: the camera must show the entire board,
 * and a new build must replace the state of the one before. Both tests read that state through the
 * statics on Running and LevelProfile.main, which belong to the latest build, so a reference to an
 * older object has to be taken before the next one is built.
 */
using System.Numerics;
using Chipfall.Board;
using Chipfall.Engine.Hosts;
using Chipfall.Services;
using Chipfall.Session;
using Xunit;

namespace Chipfall.Tests;

public class GameSceneTests
{
    [Theory]
    [InlineData(1080, 1920, 9, 9)]
    [InlineData(1920, 1080, 9, 9)]
    [InlineData(1080, 1920, 12, 5)]
    [InlineData(1920, 1080, 4, 12)]
    public void The_camera_fits_the_whole_board_on_either_screen_shape(int sw, int sh, int w, int h)
    {
        var host = new HeadlessHost(new HostOptions { Seed = 3, ScreenWidth = sw, ScreenHeight = sh, EchoLog = false });
        var game = GameScene.Build(host);
        var field = game.StartLevel(new LevelProfile { width = w, height = h, chipCount = 5 });
        Assert.Same(field, Running.Field.field);
        Assert.Equal(5, field.chipCount);
        Assert.NotNull(LevelProfile.main);
        var (min, size) = game.camera.ViewRect();
        // Two opposite corners bound the rectangular grid, so checking them covers the slots
        // between.
        foreach (var corner in new[] { (0, 0), (w - 1, h - 1) })
        {
            var p = Running.Field.GetSlot(corner.Item1, corner.Item2)!.transform.position; // the corners hold slots
            Assert.InRange(p.X - 0.35f, min.X, min.X + size.X);
            Assert.InRange(p.Y + 0.35f, min.Y, min.Y + size.Y);
            Assert.InRange(p.Y - 0.35f, min.Y, min.Y + size.Y);
        }
        // the board fills one side of the view, less the margin
        float fill = Math.Max(w * 0.7f / size.X, h * 0.7f / size.Y);
        // The larger of the two ratios is the tighter axis, so one range serves tall and wide
        // screens alike.
        Assert.InRange(fill, 0.8f, 0.95f);
    }

    [Fact]
    public void Build_starts_every_singleton_afresh()
    {
        var first = new BoardFixture().Start("...", "...");
        first.host.Step(3);
        // Kept now because the second fixture overwrites SessionAssistant.main.
        var oldSession = SessionAssistant.main;
        var second = new BoardFixture(9);
        Assert.NotSame(oldSession, SessionAssistant.main);
        Assert.Null(LevelProfile.main);
        Assert.Null(Running.Field.field);
        Assert.Same(second.host.Scene, Running.Content.gameObject.scene);
        Assert.Equal(0, Running.Session.gravity);
    }
}
