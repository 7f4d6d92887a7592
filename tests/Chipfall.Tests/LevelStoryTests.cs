// not yet annotated for nulls: its types read as oblivious until it is
#nullable disable
using Chipfall.Board;
using Chipfall.Desktop;
using Chipfall.Economy;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Input;
using Chipfall.Engine.Storage;
using Chipfall.Engine.UI;
using Chipfall.Platform;
using Chipfall.UI;
using Xunit;

namespace Chipfall.Tests;

/// <summary>How a level opens and ends for the player: the goal card, tips, the level number, rewards and the panels' texts.</summary>
public class LevelStoryTests
{
    /// <summary>
    /// Time is written as minutes and two-digit seconds: 60 gives 1:00 and 95 gives 1:35. The Jelly
    /// case has a star score of 250 that must not show up in its text, because its goal is counted
    /// in jelly.
    /// </summary>
    [Theory]
    [InlineData(FieldTarget.Score, 250, 25, 100, 0, "Score 250 points in 25 moves")]
    [InlineData(FieldTarget.Jelly, 250, 20, 100, 13, "Clear all 13 jelly in 20 moves")]
    [InlineData(FieldTarget.Timer, 180, 0, 60, 0, "Score 180 points in 1:00")]
    [InlineData(FieldTarget.Timer, 400, 0, 95, 0, "Score 400 points in 1:35")]
    public void The_goal_card_says_the_goal_in_words(FieldTarget target, int first, int moves, int seconds, int jelly, string text)
    {
        var p = new LevelProfile { target = target, firstStarScore = first, moveCount = moves, duraction = seconds };
        // The jelly count is handed in separately, not read from a layer of the profile; here it
        // is 0 for the other goals.
        Assert.Equal(text, GoalCard.GoalText(p, jelly));
    }

    [Fact]
    public void The_goal_card_holds_the_clock_and_the_board_until_it_is_taken_away()
    {
        using var f = new GameFixture();
        // Looks up a timed level by its goal, so the test does not depend on which number such a
        // level has.
        int timed = LevelButton.all.Values.First(b => b.profile.target == FieldTarget.Timer).profile.level;
        f.Load(timed);
        float left = f.Session.timeLeft;
        // Long enough for a running clock to show a clear difference, and for the board to fill
        // behind the card.
        f.host.StepSeconds(5f);
        Assert.Equal("GoalCard", f.Page);
        Assert.Equal(left, f.Session.timeLeft);
        // behind the card the board filled and the camera settled on all of it
        Assert.True(f.Session.CanIWait());
        Assert.Equal(FieldCamera.boardPosition, Running.Camera.transform.position);
        var box = f.Find("GoalCard").transform.Find("Box");
        Assert.StartsWith("Score ", box.Find("Goal").gameObject.GetComponent<Text>().text);
        Assert.Equal("Level " + timed, box.Find("Title").gameObject.GetComponent<Text>().text);

        // a drag over the board is the card's click: play starts, and the drag swaps nothing
        int events = f.Session.eventCount;
        // Aims at a real slot, so the same drag would reach the board if the card let it through.
        var at = Running.Camera.WorldToScreenPoint(Running.Field.GetSlot(2, 2).transform.position);
        f.host.Input.PointerDown(new System.Numerics.Vector2(at.X, at.Y));
        // One step after each pointer event lets the game see press, move and release in separate
        // frames, as in a real drag.
        f.host.Step();
        f.host.Input.PointerMove(new System.Numerics.Vector2(at.X + 200, at.Y));
        f.host.Step();
        f.host.Input.PointerUp();
        f.host.Step();
        Assert.Equal("Field", f.Page);
        // Gives a wrongly accepted swap time to raise the event count before it is compared.
        f.host.StepSeconds(3f);
        Assert.Equal(events, f.Session.eventCount);
        // Three seconds were stepped, but only more than two are demanded, which leaves room for
        // the card to go away.
        Assert.True(f.Session.timeLeft < left - 2f);
        Assert.Equal("Level " + timed, f.Find("HUD").transform.Find("Bar").Find("PauseGroup").Find("Level").gameObject.GetComponent<Text>().text);

        // any key starts too
        f.Load(timed);
        // Loading again resets the clock, so the starting value must be read anew before it is
        // compared.
        left = f.Session.timeLeft;
        f.host.StepSeconds(2f);
        Assert.Equal(left, f.Session.timeLeft);
        f.Tap(Key.Q);
        Assert.Equal("Field", f.Page);
    }

    [Fact]
    public void A_click_on_the_card_starts_too_and_each_tip_is_shown_once_even_across_runs()
    {
        using var f = new GameFixture();
        f.Load(1);
        Assert.Equal("Swap", Running.GoalCard.tipKey);
        f.Click("GoalCard");
        Assert.Equal("Field", f.Page);
        // The shown tip is kept in the preferences under a prefix and its key, which is how the
        // next run knows to skip it.
        Assert.Equal(1, Prefs.GetInt(LevelTips.KeyPrefix + "Swap"));

        f.Restart();
        f.Load(1);
        // The same level now offers the next tip, because Swap was recorded before the restart.
        Assert.Equal("MakeBombs", Running.GoalCard.tipKey);
        int jelly = LevelButton.all.Values.First(b => b.profile.target == FieldTarget.Jelly).profile.level;
        f.StartPlay();
        f.Load(jelly);
        // Combination has not come up yet in this test either, but a jelly level's own tip goes
        // ahead of it.
        Assert.Equal("Jelly", Running.GoalCard.tipKey);
    }

    [Fact]
    public void A_boosters_tip_comes_once_the_player_holds_one_of_it()
    {
        using var f = new GameFixture();
        // Uses up the general tips first, since a tip not yet shown could be picked in place of
        // the booster's.
        foreach (var key in new[] { "Swap", "MakeBombs", "Combination" }) LevelTips.MarkShown(key);
        // Empties whatever stock a new player starts with; one booster left over would bring its
        // own tip and spoil the null check.
        foreach (var id in new[] { "cut", "finger", "switch", "freebombs", "shake" }) ItemInventory.Take(id, ItemInventory.GetBalance(id));
        var first = LevelButton.all[1].profile;
        Assert.Null(LevelTips.Pick(first).key);
        ItemInventory.Give("switch", 1);
        // The key is Booster_ followed by the item's id, so a renamed id would make its tip count
        // as new.
        Assert.Equal("Booster_switch", LevelTips.Pick(first).key);
        LevelTips.MarkShown("Booster_switch");
        Assert.Null(LevelTips.Pick(first).key);
    }

    /// <summary>
    /// A first win is worth 3 and each star not earned before is worth 2. With stars at 300, 550
    /// and 800, a first win with 800 pays 3 + 3 x 2 = 9, and a replay from 300 to 600 goes from one
    /// star to two and pays 2. A replay without a new star pays 1. Reaching a star's score exactly
    /// earns that star.
    /// </summary>
    [Theory]
    [InlineData(300, 0, false, 5)]   // first win, one star: the first win and its star
    [InlineData(800, 0, false, 9)]   // first win, three stars
    [InlineData(600, 300, true, 2)]  // replayed, one new star
    [InlineData(800, 300, true, 4)]  // replayed, two new stars
    [InlineData(400, 500, true, 1)]  // replayed, nothing new: a token
    public void A_win_pays_most_for_new_stars(int score, int best, bool wonBefore, int seeds)
    {
        var p = new LevelProfile { firstStarScore = 300, secondStarScore = 550, thirdStarScore = 800 };
        Assert.Equal(seeds, WinReward.For(p, score, best, wonBefore));
    }

    [Fact]
    public void Wins_pay_seeds_counted_up_on_the_win_panel_and_Levels_shows_the_map_at_once()
    {
        using var f = new GameFixture();
        // Works with a difference, so the seeds a new player starts with do not matter.
        int before = ItemInventory.GetBalance(PruvelStoreAssistant.Seed);
        f.Load(1);
        f.StartPlay();
        // two stars: 2 seeds each, and 3 for the first win
        f.Session.SetScore(Running.Level.secondStarScore);
        // Running out of moves is what ends the level; the score is set first so that it ends as a
        // win.
        f.Session.SetMoves(0);
        f.host.StepUntil(() => f.Page == "YouWin", 30f);
        // The seeds are already in the inventory when the panel appears. Only the label counts up,
        // so its final text is read three seconds later.
        Assert.Equal(before + 7, ItemInventory.GetBalance(PruvelStoreAssistant.Seed));
        var reward = f.Find("YouWin").GetComponent<WinRewardView>().label;
        f.host.StepSeconds(3f);
        Assert.Equal("+7 seeds", reward.text);

        f.Find("LevelsButton").GetComponent<Button>().Click();
        // The short wait is the point: the map must be there at once, not after a long transition.
        f.host.StepSeconds(0.2f);
        Assert.Equal("LevelList", f.Page);
    }

    /// <summary>
    /// A player in a hurry: the next level at once from the win card, and a key on its goal card at
    /// once. The HUD says the new level and its target, not the last one's.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    public void The_next_level_in_a_hurry_shows_its_own_numbers(float pause)
    {
        using var f = new GameFixture();
        f.Load(1);
        f.StartPlay();
        f.Session.SetScore(Running.Level.secondStarScore);
        f.Session.SetMoves(0);
        f.host.StepUntil(() => f.Page == "YouWin", 30f);
        // Zero skips the stepping, so the button is clicked as soon as the win page is current.
        // The other pauses land partway through whatever the panel is still doing.
        if (pause > 0) f.host.StepSeconds(pause);
        f.Find("NextlevelButton").GetComponent<Button>().Click();
        f.host.Step();
        f.host.StepUntil(() => f.Page == "GoalCard", 10f);
        if (pause > 0) f.host.StepSeconds(pause);
        f.Tap(Engine.Input.Key.Space);
        f.host.StepSeconds(1f);
        Assert.Equal("Field", f.Page);
        var p = LevelProfile.main;
        // Checks first that level 2 is the current one, so the texts below are compared with the
        // right profile.
        Assert.Equal(2, p.level);
        var texts = new List<Text>();
        f.Find("HUD").GetComponentsInChildren(texts, false);
        Assert.Contains(texts, t => t.text == "Level 2");
        // The target is the new level's first star score, formatted without regard to the
        // machine's culture, so digits and signs match everywhere.
        Assert.Contains(texts, t => t.text == p.firstStarScore.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Level <paramref name="level"/> played to its last move with no move item held: the offer is up.</summary>
    static GameFixture OutOfMoves(int level, int score)
    {
        // The fixture is handed over still running and the caller must dispose it, which the tests
        // do with using.
        var f = new GameFixture();
        f.Load(level);
        f.StartPlay();
        // Takes away the whole stock so that the offer starts from a balance of 0, which the tests
        // below rely on.
        ItemInventory.Take("move", ItemInventory.GetBalance("move"));
        f.Session.SetScore(score);
        f.Session.SetMoves(0);
        // Fails after 30 seconds if the offer does not come, for example when the given score
        // already wins the level.
        f.host.StepUntil(() => f.Page == "NoMoreMoves", 30f);
        return f;
    }

    [Fact]
    public void The_offer_says_score_against_target_and_what_an_item_gives_and_giving_up_shows_the_loss_at_once()
    {
        using var f = OutOfMoves(1, 120);
        var box = f.Find("NoMoreMoves").transform.Find("Box");
        // The 500 is level 1's first star score, so this text changes if that level's data does.
        Assert.Equal("120 of 500 points", box.Find("Progress").gameObject.GetComponent<Text>().text);
        Assert.Equal("+5 moves for 1 move item; you have 0", box.Find("Balance").gameObject.GetComponent<Text>().text);

        f.Tap(Key.Escape); // an offer waits for its answer
        Assert.Equal("NoMoreMoves", f.Page);
        f.Find("GiveupButton").GetComponent<Button>().Click();
        // the board's bombs still go off first, then the lose panel comes without the board's glide
        f.host.StepUntil(() => f.Page == "YouLose", 1f);
    }

    [Theory]
    [InlineData("NoMoreMoves", "+5MovesButton", "+5 moves")]
    [InlineData("NoMoreTime", "+15SecondsButton", "+15 seconds")]
    public void An_offers_button_says_what_it_gives_in_plain_words(string page, string button, string caption)
    {
        using var f = new GameFixture();
        // Opens the page directly without playing a level, because only the caption matters. The
        // button's object name has no spaces and serves for lookup; the caption is what the player
        // reads.
        Running.UI.ShowPage(page);
        f.host.StepSeconds(0.5f);
        Assert.Equal(caption, f.Find(button).GetComponentInChildren<Text>().text);
    }

    [Fact]
    public void A_lost_jelly_level_names_the_jelly_left_not_a_score_it_may_well_have_passed()
    {
        // A score of 5000 does not win here, because level 3 asks for jelly; that is why the panel
        // must not present the loss as a lack of points.
        using var f = OutOfMoves(3, 5000);
        int left = f.host.Scene.CountAll<Jelly>();
        // Guards the comparison below: with no jelly left, the level would not be a loss.
        Assert.True(left > 0);
        f.Find("GiveupButton").GetComponent<Button>().Click();
        f.host.StepUntil(() => f.Page == "YouLose", 5f);
        var box = f.Find("YouLose").transform.Find("Box");
        Assert.Equal("JELLY LEFT", box.Find("GoalCaption").gameObject.GetComponent<Text>().text);
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), box.Find("Goal").gameObject.GetComponent<Text>().text);
    }

    [Fact]
    public void An_offer_with_none_of_its_item_opens_the_store_and_comes_back_to_the_offer_to_spend_what_was_bought()
    {
        using var f = OutOfMoves(1, 120);

        f.Find("+5MovesButton").GetComponent<Button>().Click();
        // No step is run between the click and this check, so the page has to change within the
        // click itself.
        Assert.Equal("Store", f.Page);
        f.host.StepSeconds(1f);
        // the store is shown, not left behind the offer
        var panels = new List<CPanel>();
        f.host.Scene.FindAll(panels);
        // Asks the scene as well as the page name, since the name could say Store while the old
        // offer panel was still on screen.
        Assert.Contains(panels, p => p.gameObject.name == "Store");
        Assert.DoesNotContain(panels, p => p.gameObject.name == "NoMoreMoves");
        // Visiting the store grants nothing by itself; the moves stay at 0 until an item is spent.
        Assert.Equal(0, f.Session.movesCount);
        // Gives seeds first, as they are what the store takes for a move item.
        ItemInventory.Give(PruvelStoreAssistant.Seed, 50);
        Running.Store.Purchase("move");
        Assert.Equal(1, ItemInventory.GetBalance("move"));
        f.Find("Close").GetComponent<Button>().Click();
        f.host.StepSeconds(0.1f);
        Assert.Equal("NoMoreMoves", f.Page);
        var box = f.Find("NoMoreMoves").transform.Find("Box");
        // The balance text must be refreshed when the offer comes back: it said 0 when the offer
        // first opened and now has to count the bought item.
        Assert.Equal("+5 moves for 1 move item; you have 1", box.Find("Balance").gameObject.GetComponent<Text>().text);

        f.Find("+5MovesButton").GetComponent<Button>().Click();
        Assert.Equal("Field", f.Page);
        // One item turns into five moves and is used up, so play resumes with 5 moves and a
        // balance of 0.
        Assert.Equal(5, f.Session.movesCount);
        Assert.Equal(0, ItemInventory.GetBalance("move"));
    }
}
