/*
 * Runs the session's end-of-level routines by hand and checks what they leave behind: saved
 * scores, the page on show, the bombs on the board and the moves left. Idle supplies a settled
 * level without a goal routine, so the test alone decides when a win, a loss or the bonus begins.
 * Long routines are driven by StepUntil, whose condition also serves as a probe that notes peaks
 * and first sightings before it reports whether the routine is done.
 */
using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Engine.Scene;
using Chipfall.Engine.Storage;
using Chipfall.UI;
using Xunit;

namespace Chipfall.Tests;

public class OutcomeTests
{
    static readonly string[] Open6 = { "......", "......", "......", "......", "......", "......" };

    // no goal routine: the test runs the end-of-level routines itself
    static SessionFixture Idle(string[]? chips = null, int moves = 0, string[]? power = null, int number = 4)
    {
        // The level number ends the preference keys, so the default of 4 is what makes Complete_4
        // and Best_Score_4 the keys to read.
        var s = new SessionFixture().Play(SessionFixture.Level((FieldTarget)7, chips ?? Open6, moves: moves, first: 0,
            number: number, power: power, colors: 5));
        s.Settle();
        return s;
    }

    [Theory]
    [InlineData(null, 50, 50)]
    [InlineData(50, 50, 50)]   // equal: left as it was
    [InlineData(80, 50, 80)]   // lower: kept
    [InlineData(30, 50, 50)]   // higher: replaced
    [InlineData(null, 0, null)] // zero beats nothing: the key stays unwritten
    public void A_win_marks_the_level_complete_and_keeps_only_a_higher_best_score(int? stored, int score, int? expected)
    {
        var s = Idle();
        // Written after the level has started, so the win has to compare against the value stored
        // at that moment and not one read earlier.
        if (stored.HasValue) Prefs.SetInt("Best_Score_4", stored.Value);
        s.Session.SetScore(score);
        s.Session.ShowWinPopup();
        Assert.Equal(1, Prefs.GetInt("Complete_4"));
        Assert.Equal(expected.HasValue, Prefs.HasKey("Best_Score_4"));
        if (expected.HasValue) Assert.Equal(expected.Value, Prefs.GetInt("Best_Score_4"));
        Assert.False(s.Session.isPlaying);
        Assert.Equal("YouWin", s.Page);
        Assert.Contains(s.host.AudioLog, r => r.oneShot && r.clip.StartsWith("YouWin", StringComparison.Ordinal));
    }

    [Fact]
    public void A_win_survives_a_restart_in_the_data_folder()
    {
        // A fresh name per run keeps scores left by another run from being read back here.
        var dir = Path.Combine(Path.GetTempPath(), "chipfall-outcome-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new Engine.Hosts.HeadlessHost(new Engine.Hosts.HostOptions { Seed = 7, DataDir = dir, EchoLog = false });
            GameScene.Build(host);
            LevelProfile.main = SessionFixture.Level(FieldTarget.Score, Open6, number: 9);
            Running.Session.SetScore(120);
            Running.Session.ShowWinPopup();
            host.Step();
            host.Shutdown();

            // Opened on the same folder only after the first host has shut down, and read through
            // its own Preferences, so the values must have come from the files.
            var again = new Engine.Hosts.HeadlessHost(new Engine.Hosts.HostOptions { Seed = 7, DataDir = dir, EchoLog = false });
            Assert.Equal(120, again.Preferences.GetInt("Best_Score_9"));
            Assert.Equal(1, again.Preferences.GetInt("Complete_9"));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Nine_moves_burn_into_a_batch_of_six_bombs_then_one_of_three_each_fired_before_the_next()
    {
        var s = Idle(moves: 9);
        // Minus one means not seen yet, and the "< 0" guards below keep only the first sighting.
        // Nine moves less six leave 3 with six bombs standing; three more leave 0 with three
        // standing. Had the second batch been placed before the first was fired, atZero and most
        // would both be 9.
        int most = 0, atThree = -1, atZero = -1;
        var r = s.Session.StartRoutine(s.Session.BurnLastMovesToPowerups());
        s.host.StepUntil(() =>
        {
            int bombs = s.Bombs().Count;
            most = Math.Max(most, bombs);
            if (s.Session.movesCount == 3 && atThree < 0) atThree = bombs;
            if (s.Session.movesCount == 0 && atZero < 0) atZero = bombs;
            return r.IsDone;
        }, 60f);
        Assert.Equal(6, most);
        Assert.Equal(6, atThree);
        Assert.Equal(3, atZero);
        Assert.Equal(0, s.Session.movesCount);
        Assert.Empty(s.Bombs());
    }

    [Fact]
    public void Bombs_are_listed_colour_then_cross_then_simple_and_fired_one_at_a_time_each_its_own_event()
    {
        var s = Idle(power: new[] { "......", ".2....", "......", "...1..", "......", ".....3" });
        Assert.Equal(new[] { "ColorBomb", "CrossBomb", "SimpleBomb" }, s.Bombs().Select(c => c.chipType).ToArray());
        var kinds = new List<BombKind>();
        int events = s.Session.eventCount, mostAtOnce = 0;
        var r = s.Session.StartRoutine(s.Session.CollapseAllPowerups());
        s.host.StepUntil(() =>
        {
            s.host.Scene.FindAll(kinds);
            mostAtOnce = Math.Max(mostAtOnce, kinds.Count(k => k.matching)); // going off, not just fading away
            return r.IsDone;
        }, 30f);
        Assert.Equal(1, mostAtOnce);
        Assert.Empty(s.Bombs());
        // A lower bound, because the three bombs must add an event each while lines made by
        // falling chips may add more.
        Assert.True(s.Session.eventCount >= events + 3);
    }

    [Fact]
    public void Quitting_during_the_bonus_stops_it_removes_the_board_and_shows_the_level_list()
    {
        var s = Idle(moves: 9);
        s.Session.StartRoutine(s.Session.BurnLastMovesToPowerups());
        // The first batch grows to six, so stopping at two bombs puts the Quit in the middle of
        // the bonus.
        s.host.StepUntil(() => s.Bombs().Count >= 2, 10f);
        s.Session.Quit();
        // Read after Quit and compared two seconds later, so a routine that was still running
        // would show up as moves being spent.
        int moves = s.Session.movesCount;
        s.host.StepSeconds(2f);
        Assert.Equal(moves, s.Session.movesCount);
        Assert.False(s.Session.isPlaying);
        Assert.Null(s.Fa.slotFolder);
        Assert.Equal("LevelList", s.Page);
        Assert.False(Prefs.HasKey("Complete_4"));
    }

    [Fact]
    public void Extra_moves_or_time_after_the_level_has_ended_are_refused()
    {
        var s = Idle();
        s.Session.ShowLosePopup();
        Assert.Equal("YouLose", s.Page);
        int moves = s.Session.movesCount;
        float time = s.Session.timeLeft;
        s.Session.AddExtraMoves();
        s.Session.AddExtraTime();
        Assert.Equal((moves, time), (s.Session.movesCount, s.Session.timeLeft));
        Assert.Equal("YouLose", s.Page);
        Assert.False(Prefs.HasKey("Complete_4"));
    }

    [Fact]
    public void Next_level_after_the_last_one_and_a_restart_without_buttons_do_nothing()
    {
        var s = Idle(number: 99); // past the shipped map: no button for this level or the next
        s.Session.ShowWinPopup();
        s.Session.PlayNextLevel();
        s.Session.RestartLevel();
        Assert.Equal("YouWin", s.Page);
        Assert.Equal(0, s.board.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // there is no next level to offer
    public void The_win_panel_offers_a_next_level_only_where_there_is_one(bool last)
    {
        using var g = new GameFixture();
        // Read after the fixture has built the map, since that fills the button list. The count is
        // also the last level's number, so one less is a level that still has a successor.
        int level = LevelButton.all.Count - (last ? 0 : 1);
        bool offered = !last;
        g.Load(level);
        g.StartPlay();
        g.Session.SetScore(100000);
        g.Session.ShowWinPopup();
        g.host.StepSeconds(1f);
        Assert.Equal("YouWin", g.Page);
        var view = g.Find("YouWin")?.GetComponent<OutcomeView>();
        Assert.NotNull(view?.nextLevel);
        // The button's own flag is tested here, whereas activeInHierarchy below also requires the
        // panel around the play-again button to be showing.
        Assert.Equal(offered, view.nextLevel.activeSelf);
        var again = g.Find("PlayagainButton");
        Assert.NotNull(again);
        Assert.True(again.activeInHierarchy);
    }
}
