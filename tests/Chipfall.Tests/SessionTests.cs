/*
 * Plays whole levels on a headless host and checks how each kind of goal is won, lost or held open
 * by an offer of more moves or time. A test plays a level through SessionFixture, often by way of
 * Settled or RunOut, sets score and moves directly, then steps frames until the expected page
 * shows. Levels carry the fixture's default number 3, so stored results are read from Complete_3
 * and Best_Score_3. The session and the page server are reached through statics, so a new fixture
 * takes the place of the one before.
 */
using Chipfall.Board;
using Chipfall.Engine;
using Chipfall.Engine.Storage;
using Chipfall.Services;
using Chipfall.Session;
using Chipfall.UI;
using Xunit;

namespace Chipfall.Tests;

public class SessionTests
{
    static readonly string[] Open5 = { ".....", ".....", ".....", ".....", "....." };

    /// <summary>A settled level whose numbers the test then sets itself, as if the last move had just been played.</summary>
    static SessionFixture Settled(FieldTarget target, int moves = 1, int seconds = 60, int first = 50, int third = 500,
        string[]? chips = null, string[]? jelly = null, string[]? power = null)
    {
        // The one default move keeps a score level from ending while the board settles, since a
        // level without moves is judged at once. The default stars lie at 50, 275 and 500.
        var s = new SessionFixture().Play(SessionFixture.Level(target, chips ?? Open5, moves, seconds, first, third,
            jelly: jelly, power: power, colors: 5));
        s.Settle();
        return s;
    }

    [Fact]
    public void Reaching_the_third_star_ends_a_score_level_early_with_its_moves_burnt()
    {
        // A line of three scores 9, exactly the third star here, so the ready-made line alone ends
        // the level with its 5 moves unused.
        var s = new SessionFixture().Play(SessionFixture.Level(FieldTarget.Score,
            new[] { "111...", "......", "......", "......", "......", "......" }, moves: 5, first: 5, third: 9));
        int mostBombs = 0;
        s.host.StepUntil(() =>
        {
            // The board is gone by the win page, so the bombs are counted on the way and the peak
            // is kept.
            mostBombs = Math.Max(mostBombs, s.Bombs().Count);
            return s.Page == "YouWin";
        }, 60f);
        Assert.Equal(0, s.Session.movesCount);
        Assert.Equal(5, mostBombs); // every remaining move became a bomb
        Assert.True(s.Session.score >= 9);
        Assert.False(s.Session.isPlaying);
        Assert.Null(s.Fa.slotFolder); // the board is removed after the win page
        Assert.Equal(1, Prefs.GetInt("Complete_3"));
        Assert.Equal(s.Session.score, Prefs.GetInt("Best_Score_3"));
    }

    [Theory]
    [InlineData(0, "YouWin")]
    [InlineData(-1, "NoMoreMoves")]
    public void The_last_move_wins_at_exactly_the_first_star_and_one_point_less_is_offered_more_moves(int offset, string page)
    {
        // The first star is at 50, so offset 0 gives 50 points and a win, while -1 gives 49 and
        // the offer. No frame runs between the two setters, so the goal cannot judge zero moves
        // with the old score.
        var s = Settled(FieldTarget.Score);
        s.Session.SetMoves(0);
        s.Session.SetScore(50 + offset);
        s.StepUntilPage(page);
        if (page != "NoMoreMoves") return;
        Assert.True(s.Session.wait);
        s.host.StepSeconds(5f);
        Assert.Equal("NoMoreMoves", s.Page); // the goal waits for the player's answer
        Assert.True(s.Session.isPlaying);
    }

    [Fact]
    public void A_score_level_without_moves_ends_at_once_on_its_score()
    {
        var won = new SessionFixture().Play(SessionFixture.Level(FieldTarget.Score, Open5, moves: 0, first: 0));
        won.StepUntilPage("YouWin");
        var lost = new SessionFixture().Play(SessionFixture.Level(FieldTarget.Score, Open5, moves: 0, first: 1));
        lost.StepUntilPage("YouLose");
        Assert.NotEqual("NoMoreMoves", Running.UI.previousPage); // no offer on the way
        // The level won above was number 3 too, so this also relies on a new fixture starting
        // without the old one's stored progress.
        Assert.False(Prefs.HasKey("Complete_3"));
    }

    /// <summary>Records each of the session's events with the page shown once the screens have answered it.</summary>
    static List<string> Heard(SessionFixture s)
    {
        // Call this before Play, or the start is missed. Handlers run in the order they were
        // added, so these see the page that handlers added while the game was built have switched
        // to.
        var heard = new List<string>();
        var e = s.Session;
        e.LevelStarted += t => heard.Add($"started {t}");
        e.OutOfMoves += () => heard.Add($"out of moves: {s.Page}");
        e.OutOfTime += () => heard.Add($"out of time: {s.Page}");
        e.Resumed += () => heard.Add($"resumed: {s.Page}");
        // Won is raised before the result is stored and Ended after it, so for a won level
        // IsComplete reads False here and True there.
        e.Won += o => heard.Add($"won {o.level} on {(o.score == s.Session.score ? "its" : "another")} score, stored before: {Progress.IsComplete(o.level)}");
        e.Lost += o => heard.Add($"lost {o.level}");
        e.Ended += o => heard.Add($"ended, stored: {Progress.IsComplete(o.level)}: {s.Page}");
        e.Leaving += () => heard.Add($"leaving: {s.Page}");
        e.Left += () => heard.Add($"left: {s.Page}");
        return heard;
    }

    [Fact]
    public void The_session_tells_the_screens_each_turn_of_a_level_and_they_answer_with_its_pages()
    {
        var lost = new SessionFixture();
        var heard = Heard(lost);
        lost.Play(SessionFixture.Level(FieldTarget.Score, Open5, moves: 1, first: 50, third: 500, colors: 5));
        lost.Settle();
        lost.Session.SetMoves(0);
        lost.StepUntilPage("NoMoreMoves");
        lost.Session.Continue();
        lost.StepUntilPage("YouLose");
        Assert.Equal(new[] { "started Score", "out of moves: NoMoreMoves", "resumed: Field", "lost 3", "ended, stored: False: YouLose" }, heard);

        var won = new SessionFixture();
        heard = Heard(won);
        won.Play(SessionFixture.Level(FieldTarget.Timer, Open5, seconds: 1, first: 0));
        won.StepUntilPage("YouWin");
        won.Session.Quit();
        won.StepUntilPage("LevelList");
        Assert.Equal(new[] { "started Timer", "won 3 on its score, stored before: False", "ended, stored: True: YouWin", "leaving: YouWin", "left: LevelList" }, heard);
    }

    [Fact]
    public void Declining_the_offer_on_a_score_level_still_fires_the_bombs_before_the_level_is_lost()
    {
        var s = Settled(FieldTarget.Score, power: new[] { ".....", "..2..", ".....", ".....", "....." });
        var bomb = Assert.Single(s.Bombs());
        s.Session.SetMoves(0);
        s.StepUntilPage("NoMoreMoves");
        // The offer must leave the bomb alone; it goes off only after Continue, between the Field
        // page and YouLose.
        Assert.True(bomb.Alive && !bomb.destroing);
        s.Session.Continue();
        Assert.Equal("Field", s.Page);
        s.StepUntilPage("YouLose");
        Assert.False(bomb.Alive);
        Assert.Equal(0, Prefs.GetInt("Complete_3"));
    }

    [Fact]
    public void A_timed_level_runs_to_the_end_of_its_clock_past_the_first_star_and_burns_no_moves()
    {
        // Reaching the first star with time left must not end a timed level. The 10 moves are
        // there to show that none are burnt, unlike on a score or jelly level.
        var s = Settled(FieldTarget.Timer, moves: 10, seconds: 3, first: 10);
        s.Session.SetScore(10);
        s.host.StepSeconds(0.5f);
        Assert.Equal("Field", s.Page);
        Assert.True(s.Session.timeLeft < 3f);
        s.StepUntilPage("YouWin");
        Assert.Equal(0f, s.Session.timeLeft);
        Assert.True(Time.time >= 3f, "the clock had run " + Time.time + " s");
        Assert.Equal(10, s.Session.movesCount);
    }

    [Fact]
    public void The_clock_counts_down_in_tenths_also_while_the_board_moves()
    {
        var s = new SessionFixture().Play(SessionFixture.Level(FieldTarget.Timer, Open5, seconds: 20));
        Assert.Equal(19.9f, s.Session.timeLeft, 3); // the first tenth goes as the session starts
        using var swap = s.Session.Hold(BoardCounter.Animate);
        s.host.StepSeconds(1f);
        // One second after 19.9 is 18.9; the range also accepts a count that is a tenth behind.
        Assert.InRange(s.Session.timeLeft, 18.85f, 19.05f);
    }

    /// <summary>Runs the level out of moves (or time) below its goal, so that the offer page shows.</summary>
    static SessionFixture RunOut(FieldTarget target)
    {
        // Each level starts short of its goal: 50 points, or one jelly. The timed level has a
        // single second and runs out by itself, so only the others have their moves set to 0.
        var s = target switch
        {
            FieldTarget.Timer => Settled(FieldTarget.Timer, seconds: 1),
            FieldTarget.Jelly => Settled(FieldTarget.Jelly, jelly: new[] { ".....", ".....", "..1..", ".....", "....." }),
            _ => Settled(FieldTarget.Score),
        };
        if (target != FieldTarget.Timer) s.Session.SetMoves(0);
        s.StepUntilPage(target == FieldTarget.Timer ? "NoMoreTime" : "NoMoreMoves");
        Assert.True(s.Session.wait);
        return s;
    }

    [Theory]
    [InlineData(FieldTarget.Score)]
    [InlineData(FieldTarget.Timer)]
    [InlineData(FieldTarget.Jelly)]
    public void Paid_extra_moves_or_time_go_on_with_the_level_and_unpaid_ones_change_nothing(FieldTarget target)
    {
        var s = RunOut(target);
        string offer = s.Page;
        bool timed = target == FieldTarget.Timer;
        int moves = s.Session.movesCount;

        // no item held: the offer stays and nothing is granted
        if (timed) s.Session.AddExtraTime(); else s.Session.AddExtraMoves();
        s.host.StepSeconds(1f);
        Assert.Equal(offer, s.Page);
        Assert.True(s.Session.wait);
        Assert.Equal(moves, s.Session.movesCount);

        // The grants need no item and close the offer at once, before a frame is stepped. The
        // score and jelly levels go from 0 moves to 5, the timed one from 0 seconds to 15.
        if (timed) s.Session.GrantExtraTime(); else s.Session.GrantExtraMoves();
        Assert.Equal("Field", s.Page);
        Assert.False(s.Session.wait);
        if (timed) Assert.Equal(15f, s.Session.timeLeft, 3);
        else Assert.Equal(moves + 5, s.Session.movesCount);

        s.host.StepSeconds(3f);
        Assert.Equal("Field", s.Page);
        Assert.True(s.Session.isPlaying);
        if (timed) Assert.InRange(s.Session.timeLeft, 11.5f, 12.5f); // the clock runs on
        else Assert.Equal(moves + 5, s.Session.movesCount);
    }

    [Theory]
    [InlineData(FieldTarget.Score)]
    [InlineData(FieldTarget.Timer)]
    [InlineData(FieldTarget.Jelly)]
    public void Declining_the_offer_loses_the_level_and_stores_nothing(FieldTarget target)
    {
        var s = RunOut(target);
        s.Session.Continue();
        Assert.False(s.Session.wait);
        s.StepUntilPage("YouLose", 10f);
        Assert.False(s.Session.isPlaying);
        Assert.Null(s.Fa.slotFolder);
        Assert.False(Prefs.HasKey("Complete_3"));
        Assert.False(Prefs.HasKey("Best_Score_3"));
        Assert.Contains(s.host.AudioLog, r => r.clip.StartsWith("YouLose", StringComparison.Ordinal));
    }

    [Fact]
    public void Clearing_the_last_jelly_wins_whatever_the_score_with_the_moves_burnt()
    {
        // With the first star at 100000 the win can come only from the jelly. It lies in the
        // middle of the five by five board, which is cell (2, 2) from whichever end the rows are
        // counted.
        var s = Settled(FieldTarget.Jelly, moves: 4, first: 100000, third: 200000,
            jelly: new[] { ".....", ".....", "..1..", ".....", "....." });
        s.Fa.JellyCrush(2, 2);
        s.StepUntilPage("YouWin");
        Assert.Equal(0, s.Session.movesCount);
        Assert.Equal(1, Prefs.GetInt("Complete_3"));
    }

    [Fact]
    public void Starting_a_level_stops_every_routine_of_the_one_before()
    {
        var s = new SessionFixture().Play(SessionFixture.Level(FieldTarget.Timer, Open5, seconds: 30));
        s.host.StepSeconds(1f);
        Assert.True(s.Session.timeLeft < 30f);

        // The new level starts over the running one on the same fixture. A score level does not
        // run its 40 seconds down, so a surviving timer would show as about 38 after two seconds.
        s.Play(SessionFixture.Level(FieldTarget.Score, Open5, moves: 7, seconds: 40));
        s.host.StepSeconds(2f);
        Assert.Equal(40f, s.Session.timeLeft); // no timer of the old level counts it down
        Assert.Equal(7, s.Session.movesCount);
        Assert.Equal("Field", s.Page);
    }

    [Fact]
    public void A_goal_outside_the_three_never_ends_the_level_but_matches_still_resolve()
    {
        // The value 7 has no goal routine, so the 0 moves that would end a score level at once
        // have no effect, and the line still scores its 9.
        var s = new SessionFixture().Play(SessionFixture.Level((FieldTarget)7,
            new[] { "111..", ".....", ".....", "....." }, moves: 0, first: 0));
        s.host.StepSeconds(10f);
        Assert.Equal("Field", s.Page);
        Assert.True(s.Session.score >= 9);
    }

    [Fact]
    public void The_menu_track_plays_from_the_first_frame_and_a_level_started_before_it_keeps_the_field_track()
    {
        var menu = new BoardFixture();
        menu.host.StepSeconds(2.5f);
        Assert.Equal("Music_Menu", Running.Audio.music?.clip?.name);

        // The level starts before the test steps a frame, so menu music starting with the first
        // frame must not replace the field track.
        var s = new SessionFixture().Play(SessionFixture.Level(FieldTarget.Score, Open5));
        s.host.StepSeconds(2.5f);
        Assert.Equal("Music_Field", Running.Audio.music?.clip?.name);
        Assert.True(Running.Audio.music?.isPlaying);
    }
}
