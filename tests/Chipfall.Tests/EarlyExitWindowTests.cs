using Chipfall.Cli;
using Chipfall.Engine.Desktop;
using Chipfall.Lab;
using Chipfall.Replays;
using Xunit;

namespace Chipfall.Tests;

/// <summary>
/// A run refused before its window is up exits 1 with its message, and leaves nothing of its start
/// at work: a thread still inside the window library or Skia when the process exits runs their
/// exit handlers under it, and the process crashes after the message (with a display only).
/// </summary>
[Collection(AloneCollection.Name)]
public class EarlyExitWindowTests
{
    [DisplayFact]
    public void Every_early_exit_says_why_exits_1_and_leaves_nothing_of_the_start_running()
    {
        string dir = Directory.CreateTempSubdirectory("chipfall-exit-").FullName;
        try
        {
            string refused = Path.Combine(dir, "refused.replay");
            File.WriteAllText(refused, "not a replay\n");
            var play = LabTests.Play("greedy");
            play.Run();
            Assert.NotNull(play.replay);
            play.replay.rules = Replay.RulesVersion + 1;
            string otherBuild = Path.Combine(dir, "other.replay");
            Assert.True(ReplayRunner.Save(play.replay, otherBuild));

            var cases = new (LaunchOptions options, string said)[]
            {
                (new LaunchOptions { level = 99 }, "there is no level 99"),
                (new LaunchOptions { replay = refused }, "refused.replay"),
                (new LaunchOptions { replay = "/dev/zero" }, "not a regular file"),
                (new LaunchOptions { replay = otherBuild }, "rules version"),
            };
            foreach (var (options, said) in cases) Exits(options, said);
            // a display that is not there is found once the start is under way
            string? display = Environment.GetEnvironmentVariable("DISPLAY");
            Environment.SetEnvironmentVariable("DISPLAY", ":9999");
            try { Exits(new LaunchOptions { frames = 1 }, "cannot open the game window"); }
            finally { Environment.SetEnvironmentVariable("DISPLAY", display); }

            void Exits(LaunchOptions options, string said)
            {
                options.dataDir = Path.Combine(dir, "data");
                options.mute = true;
                var err = new StringWriter();
                int code = new GameLauncher(options, err).Run();
                Assert.True(code == 1, $"{said}: exit {code}");
                Assert.Contains(said, err.ToString());
                Assert.False(DesktopHost.Prefetching, $"{said}: the window's start is still at work, or left the window library up");
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
