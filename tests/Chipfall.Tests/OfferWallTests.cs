/*
 * Checks how the launcher talks to whatever service sits in OfferWallSdk.Current, and that a
 * reported reward leaves the item balances alone. A test that needs to see the calls puts a
 * RecordingWall in that static slot before the first frame, because the launcher opens its session
 * during that frame. The offline test leaves the slot as the scene build sets it and follows a
 * button press to the notice instead.
 */
using Chipfall.Economy;
using Chipfall.Platform;
using Xunit;

namespace Chipfall.Tests;

public class OfferWallTests
{
    /// <summary>Records what the launcher asks of the service, in order.</summary>
    sealed class RecordingWall : IOfferWallService
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Null until the launcher registers. Tests invoke it to play the service paying a reward,
        /// and compare it by reference to see whether it was replaced.
        /// </summary>
        public Action<int>? handler;
        public void BeginSession(int applicationId, bool standardVideos, bool rewardedVideos, bool offerWall) =>
            calls.Add($"begin {applicationId} {standardVideos} {rewardedVideos} {offerWall}");
        public void SetOfferWallRewardHandler(Action<int> h) { handler = h; calls.Add("handler"); }
        public void ShowOfferWall() => calls.Add("show");
    }

    [Fact]
    public void The_launcher_starts_a_session_with_the_builds_id_then_sets_one_handler_kept_for_later_starts()
    {
        var wall = new RecordingWall();
        using var f = new EconomyFixture(configure: _ => OfferWallSdk.Current = wall);
        Assert.Equal([$"begin {BuildSettings.OfferWallAppId} True True True", "handler"], wall.calls);
        var first = wall.handler;

        // This second launcher starts on the next step. Assert.Same compares references, so
        // registering a newly made delegate would fail even if it did the same work.
        var again = new Engine.Scene.GameObject("Again").AddComponent<OfferWallLauncher>();
        f.host.Step();
        Assert.Same(first, wall.handler);
        again.ShowOfferWall();
        Assert.Equal("show", wall.calls[^1]);
    }

    [Fact]
    public void A_reported_reward_changes_no_balance()
    {
        var wall = new RecordingWall();
        using var f = new EconomyFixture(configure: _ => OfferWallSdk.Current = wall);
        ItemInventory.Give("seed", 7);
        ItemInventory.Give("cut", 2);
        int notices = 0;
        // Subscribed after the two Give calls, so their own balance changes are not counted and
        // notices holds only what the reward causes.
        ItemInventory.CurrencyBalanceChanged += (_, _, _) => notices++;
        ItemInventory.GoodBalanceChanged += (_, _, _) => notices++;
        Assert.NotNull(wall.handler);
        wall.handler(500);
        Assert.Equal(7, EconomyFixture.Balance("seed"));
        Assert.Equal(2, EconomyFixture.Balance("cut"));
        Assert.Equal(0, notices);
    }

    [Fact]
    public void Offline_the_button_says_the_wall_is_unavailable_and_grants_nothing()
    {
        using var f = new EconomyFixture();
        var offline = Assert.IsType<OfflineOfferWall>(OfferWallSdk.Current);
        Assert.True(offline.sessionStarted && offline.standardVideos && offline.rewardedVideos && offline.offerWall);
        var notice = f.host.Scene.FindFirst<OfferWallNotice>();
        Assert.NotNull(notice);
        Assert.False(notice.IsShown);
        f.ShowPage("LevelList");

        f.Tap(f.Find("OffersButton"));
        Assert.Equal(1, offline.showRequests);
        Assert.True(notice.IsShown);
        Assert.Equal(OfflineOfferWall.UnavailableText, notice.message?.text);
        Assert.Equal(0, EconomyFixture.Balance("seed"));
        Assert.Contains(f.host.Logger.Entries, e => e.message.StartsWith("Offer wall: not available offline", StringComparison.Ordinal));

        f.Tap(f.Find("Ok"));
        Assert.False(notice.IsShown);
        Assert.Equal(0, EconomyFixture.Balance("seed"));
    }

    [Fact]
    public void Asking_for_the_wall_before_the_session_starts_goes_to_the_service_as_it_is()
    {
        var wall = new RecordingWall();
        var host = new Engine.Hosts.HeadlessHost(new Engine.Hosts.HostOptions { Seed = 1, EchoLog = false });
        using (host)
        {
            GameScene.Build(host);   // resets the service: put the recorder back before the first frame
            OfferWallSdk.Current = wall;
            var launcher = host.Scene.FindFirst<OfferWallLauncher>();
            Assert.NotNull(launcher);
            // No frame has run yet, so this request reaches the service ahead of the launcher's
            // own start: "show" lands at index 0 and "begin" at index 1.
            launcher.ShowOfferWall();
            host.Step();
            Assert.Equal("show", wall.calls[0]);
            Assert.StartsWith("begin", wall.calls[1]);
        }
    }
}
