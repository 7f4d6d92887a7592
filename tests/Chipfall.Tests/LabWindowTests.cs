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
}
