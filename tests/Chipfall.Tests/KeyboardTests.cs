/*
 * Plays the whole game through key presses and checks the page shown, the time scale and the
 * session after them. Most tests enter a level from the map with EnterLevel, and those that act on
 * a cell first walk the board cursor there with CursorTo. Running holds the live cursor, field and
 * level, so values read from it follow the game as the host steps. A few cases use the mouse, a
 * direct button click or a loss of focus, to show that the keyboard still works as expected
 * afterwards.
 */
using Chipfall.Board;
using Chipfall.Content.Screens;
using Chipfall.Desktop;
using Chipfall.Engine;
using Chipfall.Engine.Input;
using Chipfall.Engine.Storage;
using Chipfall.Engine.UI;
using Chipfall.Platform;
using Chipfall.Session;
using Chipfall.UI;
using Xunit;

namespace Chipfall.Tests;

public class KeyboardTests
{
    /// <summary>Moves the board cursor to a cell with arrows (the first arrow only shows it).</summary>
    static void CursorTo(GameFixture f, int x, int y)
    {
        // This is the live cursor, so the loops see it move after each tap. They run until the
        // coordinates match, so the target must be a cell the cursor can reach.
        var c = Running.Cursor;
        if (!c.shown) f.Tap(Key.Up);
        while (c.x < x) f.Tap(Key.Right);
        while (c.x > x) f.Tap(Key.Left);
        while (c.y < y) f.Tap(Key.Up);
        while (c.y > y) f.Tap(Key.Down);
        Assert.Equal((x, y), (c.x, c.y));
    }

    /// <summary>
    /// Expects a move between neighbouring cells: (2,3) to (3,3) gives Right. Columns are compared
    /// first, and whatever is left over counts as Bottom.
    /// </summary>
    static Side SideBetween(SessionAssistant.Move m) =>
        m.toX > m.fromX ? Side.Right : m.toX < m.fromX ? Side.Left : m.toY > m.fromY ? Side.Top : Side.Bottom;

    /// <summary>Starts the newest open level from the map with Enter, then any key for the goal card.</summary>
    static void EnterLevel(GameFixture f)
    {
        f.Tap(Key.Enter);
        f.StartPlay();
        f.host.StepUntil(() => f.Session.CanIWait(), 10f);
        // Gives the level a moment more after it first reports itself ready, before a test sends
        // keys.
        f.host.StepSeconds(1.5f);
    }

    [Fact]
    public void Keyboard_alone_wins_the_first_level_and_goes_on_to_the_next()
    {
        using var f = new GameFixture();
        Assert.Equal("LevelList", f.Page);
        EnterLevel(f);
        Assert.Equal(1, Running.Level.level);

        // The limit of 60 turns keeps a level that is never won from looping forever; the wait for
        // the win page then fails the test.
        for (int turn = 0; turn < 60 && f.Page == "Field" && f.Session.movesCount > 0; turn++)
        {
            f.host.StepUntil(() => f.Session.CanIWait() || f.Page != "Field", 20f);
            // The level may end while the board settles, and then there is no move left to look
            // for.
            if (f.Page != "Field") break;
            var moves = f.Session.FindMoves();
            Assert.NotEmpty(moves);
            var m = moves[0];
            // Takes the move with the highest potential; among equals the first one found stays.
            foreach (var c in moves) if (c.potencial > m.potencial) m = c;
            CursorTo(f, m.fromX, m.fromY);
            int before = f.Session.movesCount;
            f.Tap(Key.Space);
            Assert.NotNull(Running.Cursor.picked);
            f.Tap(SideBetween(m) switch { Side.Right => Key.Right, Side.Left => Key.Left, Side.Top => Key.Up, _ => Key.Down });
            // The move count drops only some frames after the key, so the loop waits for it, but
            // no longer than 300 frames, and also stops if the page changes.
            for (int i = 0; i < 300 && f.Session.movesCount == before && f.Page == "Field"; i++) f.host.Step();
            f.host.StepSeconds(1f);
        }
        f.host.StepUntil(() => f.Page == "YouWin", 90f);
        Assert.Equal(1, Prefs.GetInt("Complete_1"));

        // the win panel takes the keys: its first button is "Next level"
        f.host.StepSeconds(1f);
        f.Tap(Key.Enter);
        f.host.StepUntil(() => Running.Level.level == 2 && f.Page == "GoalCard", 10f);
    }

    [Fact]
    public void Esc_and_P_pause_and_resume_and_Esc_lets_a_picked_chip_go()
    {
        using var f = new GameFixture();
        EnterLevel(f);
        CursorTo(f, 2, 2);
        f.Tap(Key.Space);
        Assert.NotNull(Running.Cursor.picked);
        // Esc does one thing at a time: with a chip picked it only drops the chip, and the next
        // press pauses.
        f.Tap(Key.Escape);
        Assert.Null(Running.Cursor.picked);
        Assert.Equal("Field", f.Page);

        f.Tap(Key.Escape);
        Assert.Equal("Pause", f.Page);
        // The host keeps stepping while game time stands still, so the menu can finish opening
        // before the scale is read.
        f.host.StepSeconds(0.5f);
        Assert.Equal(0f, Time.timeScale);
        f.Tap(Key.Escape);
        Assert.Equal("Field", f.Page);
        f.Tap(Key.P);
        Assert.Equal("Pause", f.Page);
        f.Tap(Key.P);
        Assert.Equal("Field", f.Page);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// However the pause menu was opened and whatever was used last, it opens on Resume: Down,
    /// Down, Enter is always Settings, even with keys pressed before the menu has faded in.
    /// </summary>
    [Theory]
    [InlineData("escape")]
    [InlineData("p after the mouse")]
    [InlineData("pause button")]
    [InlineData("focus loss")]
    [InlineData("twice")]
    [InlineData("under a notice")]
    public void The_pause_menu_opens_with_Resume_focused(string how)
    {
        using var f = new GameFixture();
        EnterLevel(f);
        if (how == "under a notice")
        {
            // a save failure's strip lies above the menu, first in reading order
            Directory.CreateDirectory(Path.Combine(f.dir, "prefs.tmp", "inside"));
            Prefs.SetInt("x", 1);
            f.host.Step();
        }
        // Two different positions in two frames make a real movement, so the mouse is the device
        // used last when the menu opens.
        void MouseOverBoard()
        {
            f.host.Input.PointerMove(new System.Numerics.Vector2(500, 900));
            f.host.Step();
            f.host.Input.PointerMove(new System.Numerics.Vector2(540, 1000));
            f.host.Step();
        }
        switch (how)
        {
            case "escape" or "under a notice": f.Tap(Key.Escape); break;
            case "p after the mouse": MouseOverBoard(); f.Tap(Key.P); break;
            case "pause button":
                MouseOverBoard();
                var pause = f.Find("PauseButton");
                Assert.NotNull(pause);
                pause.Require<Button>().Click();
                f.host.Step();
                break;
            case "focus loss":
                f.host.Input.Focus(false);
                f.host.Step(2);
                f.host.Input.Focus(true);
                f.host.Step();
                break;
            // The first opening moves the focus down and closes again; the menu must not remember
            // that place when it reopens.
            case "twice":
                f.Tap(Key.Escape);
                f.Tap(Key.Down);
                f.host.StepSeconds(0.5f);
                f.Tap(Key.Escape);
                f.host.StepSeconds(0.5f);
                MouseOverBoard();
                f.Tap(Key.Escape);
                break;
        }
        Assert.Equal("Pause", f.Page);
        // No wait before the keys: they have to count even while the menu fades in. Two steps down
        // from Resume lead to Settings, so any other starting point ends on a different page.
        f.Tap(Key.Down);
        f.Tap(Key.Down);
        f.Tap(Key.Enter);
        f.host.StepSeconds(0.5f);
        Assert.Equal("Settings", f.Page);
    }

    /// <summary>Restart from the pause menu asks first, as Reset progress does; only its own button throws the try away.</summary>
    [Fact]
    public void Restart_from_the_pause_menu_asks_first()
    {
        using var f = new GameFixture();
        EnterLevel(f);
        // A score other than zero shows whether the try survived: 120 after each refusal, 0 after
        // the restart.
        f.Session.AddScore(120);
        f.Tap(Key.Escape);
        f.Click("RestartButton");
        Assert.Equal(ScreensSetup.RestartPage, f.Page);
        Assert.Equal(0f, Time.timeScale);
        f.Click("KeepplayingButton");
        Assert.Equal("Pause", f.Page);
        f.Click("RestartButton");
        // Esc answers the question with no, just like the "Keep playing" button.
        f.Tap(Key.Escape);
        f.host.StepSeconds(0.5f);
        Assert.Equal("Pause", f.Page);
        Assert.Equal(120, f.Session.score);

        f.Click("RestartButton");
        // the button of the question, not the pause menu's
        var question = f.Find(ScreensSetup.RestartPage);
        Assert.NotNull(question);
        // Both the menu and the question have a RestartButton, so this one is looked up inside the
        // question's own box.
        var yes = question.transform.Find("Box")?.Find("RestartButton");
        Assert.NotNull(yes);
        yes.gameObject.Require<Button>().Click();
        f.host.StepUntil(() => f.Page == "GoalCard", 10f);
        Assert.Equal(0, f.Session.score);
    }

    [Fact]
    public void Losing_focus_pauses_a_level_and_nothing_resumes_by_itself()
    {
        using var f = new GameFixture();
        f.host.Input.Focus(false);
        f.host.Step(3);
        Assert.Equal("LevelList", f.Page); // the map needs no pause
        f.host.Input.Focus(true);
        f.host.Step(3);

        EnterLevel(f);
        int moves = f.Session.movesCount;
        f.host.Input.Focus(false);
        f.host.Step(2);
        Assert.Equal("Pause", f.Page);
        f.host.StepSeconds(3f);
        f.host.Input.Focus(true);
        // Three seconds with the focus back show that the pause is not lifted late either; only
        // Enter below ends it.
        f.host.StepSeconds(3f);
        Assert.Equal("Pause", f.Page);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(moves, f.Session.movesCount);
        f.Tap(Key.Enter); // "Resume" has the focus
        Assert.Equal("Field", f.Page);
    }

    [Fact]
    public void Number_keys_arm_boosters_and_Enter_applies_one_at_the_cursor()
    {
        using var f = new GameFixture();
        EnterLevel(f);
        // Takes whatever the new game holds, so the number key finds no booster to arm.
        Platform.ItemInventory.Take("cut", Platform.ItemInventory.GetBalance("cut"));
        // none held: the key opens the store, and Esc closes it again
        f.Tap(Key.Alpha1);
        f.host.StepSeconds(0.5f);
        Assert.Equal("Store", f.Page);
        f.Tap(Key.Escape);
        Assert.Equal("Field", f.Page);

        Platform.ItemInventory.Give("cut", 1);
        f.Tap(Key.Alpha1);
        Assert.Equal("BoosterCut", f.Page);
        CursorTo(f, 4, 4);
        // The chip itself is kept, because after the cut another chip may fall into the same cell.
        var chip = Running.Field.GetSlot(4, 4)?.GetChip();
        Assert.NotNull(chip);
        f.Tap(Key.Enter);
        f.host.StepSeconds(2f);
        // The chip may be gone or may have moved; it just must not still stand at (4,4).
        Assert.False(chip.Alive && chip.parentSlot != null && chip.parentSlot.slot.x == 4 && chip.parentSlot.slot.y == 4);
        Assert.Equal(0, Platform.ItemInventory.GetBalance("cut"));
        f.host.StepUntil(() => f.Page == "Field", 5f);
    }

    [Fact]
    public void Esc_closes_the_offer_wall_notice_and_no_more_than_that()
    {
        using var f = new GameFixture();
        var notice = f.host.Scene.FindFirst<OfferWallNotice>();
        Assert.NotNull(notice);
        var offers = f.Find("OffersButton");
        Assert.NotNull(offers);
        offers.Require<Button>().Click();
        Assert.True(notice.IsShown);
        f.Tap(Key.Escape);
        Assert.False(notice.IsShown);
        // The key is used up by the notice, so the map underneath stays open.
        Assert.Equal("LevelList", f.Page);
    }
}
