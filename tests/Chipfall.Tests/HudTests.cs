/*
 * Checks the counters, score bar, stars and timer shown during play. Level builds a small board
 * with a given goal and runs one frame, Hud fetches the single component of a kind from its scene,
 * and TextOf reads what the player would see. The tests then change the session's score, moves or
 * time and step the host, because the display follows the session by polling on later frames. Star
 * scores are 100, 200 and 300 in every test, and the expected values rest on them.
 */
using Chipfall.Board;
using Chipfall.Engine;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.UI;
using Xunit;

namespace Chipfall.Tests;

public class HudTests
{
    /// <summary>Runs the session's clock down by game time, as a timed level does.</summary>
    sealed class Countdown : Component
    {
        protected override void Update() => Running.Session.timeLeft -= Time.deltaTime;
    }

    /// <summary>
    /// Each row is the one above shifted by one, so no two neighbouring cells share a digit. The
    /// final step lets the display read the level once before a test looks at it.
    /// </summary>
    internal static BoardFixture Level(FieldTarget goal = FieldTarget.Score, string[]? jelly = null)
    {
        var b = new BoardFixture();
        var p = BoardFixture.Profile(new[] { "1234", "2341", "3412", "4123" }, jelly: jelly);
        p.target = goal;
        p.firstStarScore = 100; p.secondStarScore = 200; p.thirdStarScore = 300;
        p.moveCount = 25;
        b.Start(p);
        b.host.Step();
        return b;
    }

    internal static T Hud<T>(BoardFixture b) where T : Component
    {
        // Assert.Single fails on a missing component and on a duplicate alike.
        var list = b.host.Scene.FindAll(new List<T>());
        return Assert.Single(list);
    }

    // the boards here are built whole: a missing part is a failure of its own
    static T Present<T>(T? part) where T : class
    {
        Assert.NotNull(part);
        return part;
    }

    static string TextOf(Component c) => Present(c.GetComponent<Text>()).text;

    /// <summary>
    /// Each frame the shown number moves by the gap times the frame time, in whole points and by at
    /// least one, so it reaches the score instead of creeping towards it.
    /// </summary>
    [Fact]
    public void The_shown_score_closes_the_gap_by_the_frame_time_and_never_passes_it()
    {
        var b = Level();
        var counter = Hud<ScoreCounter>(b);
        b.Session.SetScore(1000);
        b.host.Step();
        // A gap of 1000 over one frame of 1/60 s is 16.7, shown as 17.
        Assert.Equal("17", TextOf(counter));
        int last = 17;
        for (int i = 0; i < 2000 && counter.current < 1000; i++)
        {
            b.host.Step();
            // The lower bound demands progress on each frame, and the upper one forbids
            // overshooting.
            Assert.InRange(counter.current, last + 1, 1000);
            last = counter.current;
        }
        Assert.Equal("1000", TextOf(counter));

        // three points come in three steps of one
        b.Session.SetScore(1003);
        var seen = new List<string>();
        // 3 / 60 is only 0.05 of a point, yet each frame adds a whole one; the fourth frame shows
        // that it then stops.
        for (int i = 0; i < 4; i++) { b.host.Step(); seen.Add(TextOf(counter)); }
        Assert.Equal(new[] { "1001", "1002", "1003", "1003" }, seen);

        // a score set back (a restart while the page stays) runs down all the way
        b.Session.SetScore(0);
        b.host.StepUntil(() => counter.current == 0, 20f);
        Assert.Equal("0", TextOf(counter));
    }

    [Fact]
    public void The_bar_fills_by_a_third_of_the_gap_a_second_and_the_notches_sit_at_the_star_scores()
    {
        var b = Level();
        var bar = Hud<ScoreBar>(b);
        // The full bar stands for the third star's score, so 150 of 300 fills half of it.
        Assert.Equal(300, bar.max);
        b.Session.SetScore(150);
        b.host.StepUntil(() => bar.current == 150, 30f);
        Assert.Equal(0.5f, Present(bar.GetComponent<Slider>()).value, 4);

        var barRect = Present(bar.GetComponent<RectTransform>()).rect;
        // Sorted by star so that the loop index matches the threshold whatever order the scene
        // returns.
        var notches = b.host.Scene.FindAll(new List<ScoreBarNotch>()).OrderBy(n => n.star).ToList();
        Assert.Equal(3, notches.Count);
        for (int i = 0; i < 3; i++)
        {
            var notch = Present(notches[i].rect);
            // Adding half the width turns the notch's left edge into its centre, which is expected
            // at 100, 200 and 300 of 300 along the bar.
            var centre = notch.anchoredPosition.X + notch.rect.width / 2f;
            Assert.Equal(barRect.width * (i + 1) / 3f, centre, 2);
        }
    }

    [Fact]
    public void Stars_fill_at_their_thresholds_within_half_a_second_of_real_time_even_while_paused()
    {
        var b = Level();
        var stars = b.host.Scene.FindAll(new List<ScoreStar>()).OrderBy(s => s.starType).ToList();
        // 40 frames are 0.67 s, so the stars have had time to look at a score of zero and stay
        // empty.
        b.host.Step(40);
        Assert.All(stars, s => Assert.False(s.filled));
        // Game time now stands still, so the stars can only fill if they wait on real time.
        Time.timeScale = 0f;
        b.Session.SetScore(200);
        // 31 frames are 0.517 s, just past the half second.
        b.host.Step(31);
        // A score of 200 equals the second threshold, so reaching it exactly is enough.
        Assert.Equal(new[] { true, true, false }, stars.Select(s => s.filled));
        Assert.Equal(stars[0].fullStar, Present(stars[0].image).sprite);
        Assert.Equal(stars[2].emptyStar, Present(stars[2].image).sprite);
    }

    /// <summary>
    /// Seconds are cut off, not rounded: 59.999 stays at 00:59. Minutes run on past 99 with no
    /// hours, so 6000 s reads 100:00.
    /// </summary>
    [Theory]
    [InlineData(65.7f, "01:05")]
    [InlineData(9.99f, "00:09")]
    [InlineData(600f, "10:00")]
    [InlineData(6000f, "100:00")]
    [InlineData(0f, "00:00")]
    [InlineData(59.999f, "00:59")]
    public void The_timer_shows_minutes_and_seconds(float t, string text)
    {
        var b = Level(FieldTarget.Timer);
        Assert.Equal(text, Hud<Chipfall.UI.Timer>(b).ToTimerFormat(t));
    }

    [Fact]
    public void The_timer_warns_once_a_second_through_the_last_ten_seconds_and_shows_no_negative_time()
    {
        var b = Level(FieldTarget.Timer);
        var timer = Hud<Chipfall.UI.Timer>(b);
        // Starting above ten seconds shows that no warning comes too early.
        b.Session.timeLeft = 12f;
        new GameObject("clock").AddComponent<Countdown>();
        var warnings = new List<float>();
        int seen = 0;
        // 14 s of frames carry the clock about 2 s below zero.
        for (int i = 0; i < 60 * 14; i++)
        {
            b.host.Step();
            int n = b.host.AudioLog.Count(r => r.clip.StartsWith("TimeWarrning", StringComparison.Ordinal));
            // Adding the frame time back gives the time left before this frame's countdown, so a
            // warning is dated by the value that stood when the frame began.
            if (n > seen) { warnings.Add(b.Session.timeLeft + Time.deltaTime); seen = n; }
        }
        Assert.Equal(10, warnings.Count);
        Assert.InRange(warnings[0], 9.9f - 0.02f, 10.001f);
        for (int i = 1; i < warnings.Count; i++) Assert.InRange(warnings[i - 1] - warnings[i], 0.98f, 1.02f);
        Assert.True(warnings[^1] > 0);
        // timeLeft is negative by now, but the display stops at zero.
        Assert.Equal("00:00", TextOf(timer));
    }

    /// <summary>
    /// The named object stays active under any goal; only its first child is switched on or off, so
    /// that child is what tells whether the counter is visible.
    /// </summary>
    [Theory]
    [InlineData(FieldTarget.Score, "MovesMode", true)]
    [InlineData(FieldTarget.Jelly, "MovesMode", true)]
    [InlineData(FieldTarget.Timer, "MovesMode", false)]
    [InlineData(FieldTarget.Timer, "TimeMode", true)]
    [InlineData(FieldTarget.Score, "TimeMode", false)]
    [InlineData(FieldTarget.Jelly, "JellyMode", true)]
    [InlineData(FieldTarget.Score, "JellyMode", false)]
    [InlineData(FieldTarget.Timer, "TargetMode", true)]
    [InlineData(FieldTarget.Jelly, "TargetMode", false)]
    public void Each_goal_shows_its_own_counters(FieldTarget goal, string mask, bool visible)
    {
        var b = Level(goal);
        var m = Present(b.host.Scene.Find(mask));
        Assert.True(m.activeSelf);
        Assert.Equal(visible, m.transform.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void Moves_target_and_jelly_show_the_level_numbers()
    {
        // The marks add up to 4 + 2 + 0 + 1 = 7 jellies.
        var b = Level(FieldTarget.Jelly, new[] { "1111", "1.1.", "....", "...1" });
        Assert.Equal("25", TextOf(Hud<MoveCounter>(b)));
        var jelly = Hud<JellyCounter>(b);
        Assert.Equal("7", TextOf(jelly));
        b.Session.SetMoves(24);
        b.host.Step();
        Assert.Equal("24", TextOf(Hud<MoveCounter>(b)));

        // Text row 0 is y = 3 on this board, so (0, 3) is the first mark of the first row.
        Present(b.Fa.GetJelly(0, 3)).gameObject.Destroy();
        b.host.Step();
        Assert.Equal("7", TextOf(jelly)); // counted at most every 0.3 s
        b.host.StepSeconds(0.31f);
        Assert.Equal("6", TextOf(jelly));

        // A second level replaces the running session, so the first fixture is not used after
        // this. The target shown is the first star's score.
        var target = Level(FieldTarget.Score);
        Assert.Equal("100", TextOf(Hud<TargetScoreCounter>(target)));
    }
}
