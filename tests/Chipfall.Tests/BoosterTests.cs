// not yet annotated for nulls: its types read as oblivious until it is
#nullable disable
using System.Numerics;
using Chipfall.Board;
using Chipfall.Boosters;
using Chipfall.Chips;
using Chipfall.Content.Screens;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.Platform;
using Chipfall.Session;
using Chipfall.UI;
using Xunit;

namespace Chipfall.Tests;

/// <summary>
/// All the tests but the one before any level get their board from Level, then mostly press a
/// button and step the host by hand until the booster has played out. Part of what they check is
/// static, such as BoosterShake.busy, UIServer.main and ControlAssistant.main, so it has to be read
/// after the fixture is built.
/// </summary>
public class BoosterTests
{
    // moves exist ((2,0) with (3,0) makes 1 1 1), and (0,2) with (1,2) makes no line
    static readonly string[] Board4 = { "2323", "3232", "1121" };

    /// <summary>
    /// Rows are written from the top down, so the last string is y = 0 and the first character is x
    /// = 0. The default of two units is what the balances in the tests count from: 2 means nothing
    /// was taken yet, 1 means one use.
    /// </summary>
    static BoosterFixture Level(FieldTarget goal = FieldTarget.Score, string[] chips = null, string[] jelly = null,
        string[] block = null, string[] power = null, int units = 2) =>
        new(SessionFixture.Level(goal, chips ?? Board4, moves: 20, seconds: 120, first: 5000, third: 9000,
            jelly: jelly, block: block, power: power), units);

    /// <summary>
    /// Collects the ids of the active buttons in child order, which is also the order the expected
    /// strings are written in.
    /// </summary>
    static List<string> Shown(BoosterFixture f)
    {
        var shown = new List<string>();
        var row = f.List.transform;
        for (int i = 0; i < row.childCount; i++)
            if (row.GetChild(i).gameObject.activeSelf) shown.Add(row.GetChild(i).gameObject.GetComponent<BoosterButton>().boosterItemId);
        return shown;
    }

    [Theory]
    [InlineData(FieldTarget.Score, "cut finger switch freebombs shake")]
    [InlineData(FieldTarget.Timer, "cut finger freebombs shake")]
    [InlineData(FieldTarget.Jelly, "cut finger switch freebombs shake")]
    public void The_row_shows_the_buttons_of_the_levels_goal_each_with_its_balance(FieldTarget goal, string expected)
    {
        // The jelly goal gets one jelly at (0,2), the top left cell; with the other goals the
        // layer stays null.
        var f = Level(goal, jelly: goal == FieldTarget.Jelly ? new[] { "1...", "....", "...." } : null);
        // One of the two units goes, so the badge has to show 1 and could not pass by showing the
        // number the fixture began with.
        ItemInventory.Take("shake", 1);
        Assert.Equal(expected, string.Join(" ", Shown(f)));
        // The badge is found as the last child of the button; a child added after it would break
        // this lookup.
        var badge = f.Button("shake").transform.GetChild(f.Button("shake").transform.childCount - 1);
        Assert.Equal("1", badge.gameObject.GetComponentInChildren<Text>().text);
    }

    [Fact]
    public void Enabling_the_row_before_any_level_leaves_its_buttons_as_they_were()
    {
        // This fixture starts no level, so LevelProfile.main is still null when the row is
        // enabled, as asserted below.
        var b = new BoardFixture();
        b.host.Step();
        UIServer.main.dPanels[HudScreen.PanelName].gameObject.SetActive(true);
        var list = b.host.Scene.FindFirst<BoosterList>();
        // A button hidden by hand is the marker: if enabling the row chose buttons without a
        // level, this one could come back or the first could vanish.
        list.transform.GetChild(2).gameObject.SetActive(false);
        list.gameObject.SetActive(false);
        list.gameObject.SetActive(true);
        Assert.Null(LevelProfile.main);
        Assert.False(list.transform.GetChild(2).gameObject.activeSelf);
        Assert.True(list.transform.GetChild(0).gameObject.activeSelf);
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("finger")]
    [InlineData("switch")]
    [InlineData("freebombs")]
    [InlineData("shake")]
    public void Without_the_item_a_press_opens_the_store_and_nothing_happens_on_the_board(string item)
    {
        var f = Level(units: 0);
        int events = f.Session.eventCount;
        f.Button(item).OnClick();
        Assert.Equal("Store", f.Page);
        // Two seconds give a booster started by mistake time to show itself before the balance and
        // the event count are compared.
        f.host.StepSeconds(2f);
        Assert.Equal(0, f.Balance(item));
        Assert.Equal(events, f.Session.eventCount);
        Assert.False(BoosterFreeBombs.busy || BoosterShake.busy);
        Assert.Empty(f.s.Bombs());
    }

    [Fact]
    public void Cut_throws_the_tapped_chip_away_hitting_blocks_around_and_jelly_under_it_for_no_score()
    {
        // The block at (1,2) stands right above the target (1,1), which lies on jelly of level 2.
        // One cut must clear that block and bring the jelly from 2 to 1.
        var f = Level(chips: new[] { "2323", "3232", "1121" },
            jelly: new[] { "....", ".2..", "...." },
            block: new[] { ".1..", "....", "...." });
        var target = f.ChipAt(1, 1);
        int events = f.Session.eventCount;

        f.Button("cut").OnClick();
        Assert.Equal(BoosterBar.CutPage, f.Page);
        // Opening the page is free. The unit goes with the tap below, from 2 to 1.
        Assert.Equal(2, f.Balance("cut"));
        // The ordinary controls are off by the end of this wait, so the tap that follows is a pick
        // and not the start of a swap.
        f.LetItWait();
        Assert.False(ControlAssistant.main.enabled);

        f.Tap(1, 1);
        Assert.Equal(1, f.Balance("cut"));
        // The throw holds one count of animate while the chip flies, and it must be back at 0 once
        // the field page shows again.
        Assert.Equal(1, f.Session.animate);
        Assert.Equal(events + 1, f.Session.eventCount);
        Assert.Equal("Foreground", target.GetComponent<SpriteRenderer>().sortingLayerName);
        Assert.Null(f.s.Fa.GetBlock(1, 2));
        Assert.Equal(1, f.s.Fa.GetJelly(1, 1).level);

        f.host.StepUntil(() => f.Page == ScreensSetup.FieldPage, 3f);
        Assert.False(target.Alive);
        Assert.Equal(0, f.Session.score);
        Assert.Equal(0, f.Session.animate);
        // Settling fills the emptied cell, so the chip found at (1,1) afterwards is another one;
        // the target is already gone.
        f.s.Settle();
        f.host.StepSeconds(0.5f);
        Assert.True(ControlAssistant.main.enabled);
        Assert.NotNull(f.ChipAt(1, 1));
        f.AssertAtRest();
    }

    [Fact]
    public void Cut_on_a_bomb_throws_it_away_without_setting_it_off()
    {
        var f = Level(power: new[] { "....", ".1..", "...." });
        var bomb = f.ChipAt(1, 1);
        // Guards the setup: if the power layer had left a simple chip here, the test would pass
        // without having cut a bomb.
        Assert.NotEqual("SimpleChip", bomb.chipType);
        // The chip next to the bomb is the witness. Together with a score of 0, its survival shows
        // that the bomb left without a blast.
        var neighbour = f.ChipAt(0, 1);

        f.Button("cut").OnClick();
        f.LetItWait();
        f.Tap(1, 1);
        f.host.StepUntil(() => f.Page == ScreensSetup.FieldPage, 3f);

        Assert.False(bomb.Alive);
        Assert.True(neighbour.Alive);
        Assert.Equal(0, f.Session.score);
        Assert.Equal(1, f.Balance("cut"));
    }

    [Fact]
    public void A_pick_on_nothing_or_a_cancel_costs_nothing()
    {
        var f = Level();
        f.Button("cut").OnClick();
        f.LetItWait();
        // between the board and the row: neither a chip nor the UI
        f.Tap(f.ScreenOf(1, 0) + new Vector2(0, -300));
        f.host.StepSeconds(1f);
        Assert.Equal(BoosterBar.CutPage, f.Page);
        Assert.Equal(2, f.Balance("cut"));
        Assert.Equal(0, f.Session.animate);

        // Showing the field page by hand is the cancel: the controls come back and the unit that
        // was never spent is still there.
        UIServer.main.ShowPage(ScreensSetup.FieldPage);
        f.host.StepSeconds(1f);
        Assert.True(ControlAssistant.main.enabled);
        Assert.Equal(2, f.Balance("cut"));
        Assert.NotNull(f.ChipAt(1, 0));
        // a tap on the board now is an ordinary press
        f.Tap(1, 0);
        f.host.StepSeconds(1.5f);
        Assert.True(f.ChipAt(1, 0).Alive);
        Assert.Equal(2, f.Balance("cut"));
    }

    [Fact]
    public void Leaving_the_page_mid_throw_still_frees_the_board()
    {
        var f = Level();
        var target = f.ChipAt(2, 2);
        f.Button("cut").OnClick();
        f.LetItWait();
        f.Tap(2, 2);
        Assert.Equal(1, f.Session.animate);
        // The page goes while the throw still holds animate at 1. If the hold were given back only
        // by a page that stays open, the count would never return to 0 and the board would stay
        // blocked.
        UIServer.main.ShowPage(ScreensSetup.FieldPage);
        f.host.StepSeconds(1f);
        Assert.False(target.Alive);
        f.s.Settle();
        f.AssertAtRest();
    }

    [Fact]
    public void Finger_ignores_bombs_and_turns_the_tapped_simple_chip_into_a_bomb_of_its_colour()
    {
        var f = Level(power: new[] { "....", ".1..", "...." });
        f.Button("finger").OnClick();
        Assert.Equal(BoosterBar.FingerPage, f.Page);
        f.LetItWait();

        f.Tap(1, 1); // the bomb
        f.host.StepSeconds(0.5f);
        Assert.Equal(BoosterBar.FingerPage, f.Page);
        // The page is still open and both units are left, so a refused pick does not end the
        // booster and the next tap can still choose.
        Assert.Equal(2, f.Balance("finger"));

        var chip = f.ChipAt(3, 2);
        // The colour is noted before the tap because the booster does not change this chip: it
        // puts a new one in the slot and the old one dies.
        int colour = chip.id, events = f.Session.eventCount;
        f.Tap(3, 2);
        var bomb = f.ChipAt(3, 2);
        Assert.Equal("SimpleBomb", bomb.chipType);
        Assert.Equal(colour, bomb.id);
        Assert.False(chip.Alive);
        // Only a rise is asked for, so the number of events one finger raises is left open, unlike
        // the cut with its exact one.
        Assert.True(f.Session.eventCount > events);
        Assert.Equal(1, f.Balance("finger"));
        Assert.Equal(ScreensSetup.FieldPage, f.Page);
        f.host.StepSeconds(1f);
        Assert.True(ControlAssistant.main.enabled);
        f.AssertAtRest();
    }

    [Fact]
    public void Switch_keeps_a_swap_without_a_line_costs_no_move_and_takes_the_unit_after_it()
    {
        var f = Level();
        // Swapping these two turns the top row 2323 into 3223, and the columns below them read 3 3
        // 1 and 2 2 1 from the top. No three are alike in a line, so an ordinary swap would have
        // nothing to match.
        var a = f.ChipAt(0, 2);
        var b = f.ChipAt(1, 2);
        int moves = f.Session.movesCount;

        f.Button("switch").OnClick();
        Assert.Equal(BoosterBar.SwitchPage, f.Page);
        f.LetItWait();
        // forceSwap is on while the page waits for the swap and must be off again at the end, or
        // later ordinary swaps would be forced too.
        Assert.True(AnimationAssistant.main.forceSwap);
        Assert.Equal(2, f.Balance("switch"));

        var from = f.ScreenOf(0, 2);
        // The drag is spread over frames: press, step, move 150 pixels to the right, step,
        // release. The steps let the game see the press and the move as separate events.
        f.host.Input.PointerDown(from);
        f.host.Step();
        f.host.Input.PointerMove(from + new Vector2(150, 0));
        f.host.Step();
        f.host.Input.PointerUp();
        f.host.StepUntil(() => f.Page == ScreensSetup.FieldPage, 3f);

        Assert.Same(a, f.ChipAt(1, 2));
        Assert.Same(b, f.ChipAt(0, 2));
        Assert.Equal(moves, f.Session.movesCount);
        Assert.Equal(1, f.Balance("switch"));
        f.host.StepSeconds(1f);
        Assert.False(AnimationAssistant.main.forceSwap);
        f.AssertAtRest();
    }

    [Fact]
    public void Free_bombs_takes_its_unit_at_once_and_makes_three_simple_two_cross_and_one_colour_bomb()
    {
        // Twenty chips in a chequered pattern leave room for all six bombs, with no line on the
        // board to begin with.
        var f = Level(chips: new[] { "23232", "32323", "23232", "32323" });
        f.Button("freebombs").OnClick();
        // The unit is gone right after the press, before a bomb is made; shake, by contrast, takes
        // its unit at the end.
        Assert.Equal(1, f.Balance("freebombs"));
        Assert.True(BoosterFreeBombs.busy);
        f.Button("freebombs").OnClick(); // ignored while the first runs
        f.host.StepUntil(() => !BoosterFreeBombs.busy, 3f);

        // Sorted by name, because the check is on how many of each kind there are and not on which
        // chip became what.
        var kinds = f.s.Bombs().Select(c => c.chipType).OrderBy(k => k).ToList();
        Assert.Equal(new[] { "ColorBomb", "CrossBomb", "CrossBomb", "SimpleBomb", "SimpleBomb", "SimpleBomb" }, kinds);
        Assert.Equal(1, f.Balance("freebombs"));
        Assert.Equal(ScreensSetup.FieldPage, f.Page);
    }

    [Fact]
    public void Free_bombs_on_a_board_of_four_chips_makes_four_and_is_free_again()
    {
        // Four chips cannot hold the full set of 3 + 2 + 1. The simple bombs use three and one
        // cross bomb takes the last, so the run has to end early and still clear busy.
        var f = Level(chips: new[] { "12", "34" });
        f.Button("freebombs").OnClick();
        f.host.StepUntil(() => !BoosterFreeBombs.busy, 3f);
        var kinds = f.s.Bombs().Select(c => c.chipType).OrderBy(k => k).ToList();
        Assert.Equal(new[] { "CrossBomb", "SimpleBomb", "SimpleBomb", "SimpleBomb" }, kinds);
        Assert.Equal(1, f.Balance("freebombs"));

        // no simple chip left: a press does nothing and takes nothing
        f.Button("freebombs").OnClick();
        Assert.False(BoosterFreeBombs.busy);
        Assert.Equal(1, f.Balance("freebombs"));
    }

    [Fact]
    public void Two_quick_presses_on_shake_shuffle_once_and_take_one_unit_when_done()
    {
        var f = Level();
        // The chips are listed column by column, and the list after the shuffle is made in the
        // same order, so the two differ when a slot holds another chip.
        var before = Enumerable.Range(0, 4).SelectMany(x => Enumerable.Range(0, 3).Select(y => f.ChipAt(x, y))).ToList();
        f.Button("shake").OnClick();
        f.Button("shake").OnClick();
        Assert.True(BoosterShake.busy);
        // Both units are still there after two presses, since shake pays when it is done.
        Assert.Equal(2, f.Balance("shake"));
        int shuffles = 0;
        bool wasPlaying = true;
        f.host.StepUntil(() =>
        {
            // A shuffle is counted where isPlaying falls from true to false between two frames.
            // Starting wasPlaying at true lets a fall in the first frame count; a second shuffle
            // would make it 2.
            if (wasPlaying && !f.Session.isPlaying) shuffles++;
            wasPlaying = f.Session.isPlaying;
            return !BoosterShake.busy;
        }, 10f);
        Assert.Equal(1, shuffles);
        Assert.Equal(1, f.Balance("shake"));
        var after = Enumerable.Range(0, 4).SelectMany(x => Enumerable.Range(0, 3).Select(y => f.ChipAt(x, y))).ToList();
        Assert.NotEqual(before, after);
        f.s.Settle();
        f.AssertAtRest();
    }

    [Fact]
    public void An_immediate_booster_cut_short_by_the_level_page_closing_is_free_to_press_again()
    {
        var f = Level();
        f.Button("shake").OnClick();
        Assert.True(BoosterShake.busy);
        UIServer.main.ShowPage(ScreensSetup.PausePage);
        f.host.StepSeconds(1f);
        Assert.False(BoosterShake.busy);
        // Shake takes its unit at the end, so a run that was cut short has cost nothing.
        Assert.Equal(2, f.Balance("shake"));
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void The_row_sits_beside_the_board_and_a_real_press_on_its_button_reaches_the_booster(int w, int h)
    {
        var f = Level();
        // The size changes after the level is built, so the row and the board have to follow a new
        // screen shape; the half second lets them settle.
        f.host.SetScreenSize(w, h);
        f.host.StepSeconds(0.5f);
        // The rectangle is in screen pixels, like the points from ScreenOf. One point for each of
        // the 12 cells is tested against it, not the whole area of the cell.
        var rect = f.Button("cut").GetComponent<RectTransform>().GetScreenRect();
        // every cell of the board is clear of the button
        for (int x = 0; x < 4; x++)
            for (int y = 0; y < 3; y++)
                Assert.False(rect.Contains(f.ScreenOf(x, y)), $"cell {x},{y} lies under the button");
        // Unlike the OnClick calls elsewhere, this press goes by screen position, so anything
        // lying over the button would catch it first and the page would not open.
        f.Tap(rect.center);
        Assert.Equal(BoosterBar.CutPage, f.Page);
    }
}
