using Chipfall.Cli;
using Chipfall.Engine.Desktop;
using Chipfall.Engine.Input;
using Chipfall.Lab;
using Chipfall.Replays;
using Xunit;

namespace Chipfall.Tests;

/// <summary>
/// The lab's play in the real window, which runs alone (see <see cref="AloneCollection"/>).
/// </summary>
[Collection(AloneCollection.Name)]
public class LabWindowTests
{
    [DisplayFact]
    public void A_play_in_the_window_replays_the_same_headless()
    {
        // a bot's play, given to the window as its input; the window's own recording must re-run headless
        var play = LabTests.Play("greedy");
        play.Run();
        var bot = play.replay;
        Assert.NotNull(bot);
        Replay window;
        using (var host = new DesktopHost(ReplayRunner.Options(bot, null)))
        {
            host.Playback = new InputPlayback(bot.inputs);
            host.Speed = 50;
            host.MaxFrames = bot.end.step;
            var recorder = new ReplayRecorder(host, bot.start, LabTests.library.Folder);
            new GameLauncher(new LaunchOptions { level = bot.start }, TextWriter.Null).BuildContent(host, LabTests.library.Get(5));
            host.Run();
            window = recorder.Snapshot("closed");
        }
        Assert.Equal(bot.end.step, window.end.step);
        Assert.Equal(bot.checks.Select(c => c.sum), window.checks.Select(c => c.sum));
        Assert.Null(GameLauncher.VerifyReplay(window, LabTests.library));
    }

    [DisplayFact]
    public void A_replay_whose_screen_grows_past_the_window_plays_on_in_it()
    {
        // the recorded window was made larger than this one opens: painting its frames into the
        // smaller window asked the X server for pixels past the window, which ended the process
        var play = LabTests.Play("greedy");
        play.Run();
        Assert.NotNull(play.replay);
        var inputs = new List<InputEvent>(play.replay.inputs) { new(30, InputEventKind.Size, 4000, 3000, false) };
        inputs.Sort((a, b) => a.step.CompareTo(b.step));
        using var host = new DesktopHost(ReplayRunner.Options(play.replay, null));
        host.Playback = new InputPlayback(inputs);
        host.Speed = 50;
        host.MaxFrames = 120;
        new GameLauncher(new LaunchOptions { level = play.replay.start }, TextWriter.Null).BuildContent(host, LabTests.library.Get(5));
        host.Run();
        Assert.Equal(120, host.FramesRun);
        Assert.Equal((4000, 3000), (host.ScreenWidth, host.ScreenHeight));
    }
}
