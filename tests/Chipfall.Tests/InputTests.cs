// not yet annotated for nulls: its types read as oblivious until it is
#nullable disable
using System.Numerics;
using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Engine;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.Session;
using Xunit;

namespace Chipfall.Tests;

/// <summary>
/// Drives swaps through the scripted pointer and checks which chips changed places, what the
/// session counted and which sounds were logged. A test builds an InputFixture on a small digit
/// board, turns cells into screen points, drags, then steps the host until the swap is over. Where
/// only the geometry matters, forceSwap lets a swap stand without a line. Where a refusal is
/// tested, the drag used would otherwise make a line, so the state under test is what stops it.
/// Time.timeScale is static, so the paused case has to set it back.
/// </summary>
public class InputTests
{
    /// <summary>
    /// Each digit occurs once in every row and column, so the board starts without a line of three.
    /// </summary>
    static readonly string[] Grid3 = { "123", "231", "312" };
    /// <summary>
    /// The last string is row y = 0. Dragging (2,0) to the right turns 1121 into 1112, a line of
    /// three 1s, so this swap stands by the normal rules.
    /// </summary>
    static readonly string[] LineBoard = { "2323", "3232", "1121" };

    /// <summary>A 3x3 board whose swaps all stand, so where the centre chip went shows the side.</summary>
    static InputFixture Forced(bool touch = false)
    {
        var f = new InputFixture(BoardFixture.Profile(Grid3), touch: touch);
        f.Anim.forceSwap = true;
        return f;
    }

    /// <summary>
    /// A chip that has left the board gives (-1, -1), which equals no cell, so a comparison fails
    /// readably instead of throwing on a null slot.
    /// </summary>
    static (int x, int y) CellOf(InputFixture f, Chip c) => c.parentSlot is { } h ? (h.slot.x, h.slot.y) : (-1, -1);

    [Theory]
    [InlineData(150, 0, 2, 1, false)]
    [InlineData(-150, 0, 0, 1, false)]
    [InlineData(0, 150, 1, 2, false)]
    [InlineData(0, -150, 1, 0, false)]
    [InlineData(120, 120, 2, 1, false)]   // as wide as tall: sideways
    [InlineData(-120, -120, 0, 1, false)]
    [InlineData(130, -100, 2, 1, false)]
    [InlineData(-60, 110, 1, 2, false)]
    [InlineData(150, 0, 2, 1, true)]
    [InlineData(0, -150, 1, 0, true)]
    [InlineData(-120, 120, 0, 1, true)]
    public void A_drag_swaps_the_pressed_chip_with_its_neighbour_on_the_drag_side(int dx, int dy, int tx, int ty, bool touch)
    {
        var f = Forced(touch);
        // Both chips are taken before the drag, because ChipAt asks who stands in the cell now and
        // would answer differently afterwards.
        var pressed = f.ChipAt(1, 1);
        var neighbour = f.ChipAt(tx, ty);
        f.Drag(1, 1, new Vector2(dx, dy));
        f.FinishSwap();
        Assert.Equal((tx, ty), CellOf(f, pressed));
        Assert.Same(neighbour, f.ChipAt(1, 1));
        Assert.Null(f.Control.pressedChip);
    }

    // 1920 px high: the drag must be longer than 96 px
    [Theory]
    [InlineData(96, 0, false)]
    [InlineData(97, 0, true)]
    [InlineData(0, -96, false)]
    [InlineData(0, -97, true)]
    [InlineData(67, 67, false)]  // 94.8 px
    [InlineData(68, 68, true)]   // 96.2 px, though each leg is short
    public void Only_a_drag_longer_than_a_twentieth_of_the_screen_height_swaps(int dx, int dy, bool swaps)
    {
        var f = Forced();
        var pressed = f.ChipAt(1, 1);
        f.Drag(1, 1, new Vector2(dx, dy));
        // The flag is read right after the release, while an accepted swap is still moving; the
        // half second below lets it end before the cells are compared.
        Assert.Equal(swaps, f.Anim.swaping);
        f.host.StepSeconds(0.5f);
        Assert.Equal(swaps, f.ChipAt(1, 1) != pressed);
        // A drag that is too short leaves the press remembered, whereas a swap clears it.
        Assert.Equal(swaps ? null : pressed, f.Control.pressedChip);
    }

    [Fact]
    public void A_press_on_nothing_leaves_the_earlier_press_in_force()
    {
        var f = Forced();
        var pressed = f.ChipAt(1, 1);
        var at = f.ScreenOf(1, 1);
        f.Press(at);
        f.Release();
        // below the board and above the booster row: no collider and no UI there, so the first press still counts
        f.Press(at + new Vector2(0, -560));
        f.Release();
        f.FinishSwap();
        // The way from the first press to the second point, 560 px straight down, counts as one
        // drag towards the bottom, so the chip goes from (1,1) to (1,0).
        Assert.Equal((1, 0), CellOf(f, pressed));
    }

    /// <summary>
    /// The board is three cells wide and two high, with its hole at (2,1). The "open" row is the
    /// control: the same set-up and the same drag must swap when nothing is in the way. The name
    /// only labels the failure message.
    /// </summary>
    public static TheoryData<string, int, int, Side, bool> Borders => new()
    {
        { "wall", 0, 0, Side.Right, false },
        { "hole", 1, 1, Side.Right, false },
        { "edge", 0, 0, Side.Left, false },
        { "edge", 1, 1, Side.Top, false },
        { "open", 1, 0, Side.Right, true },
    };

    [Theory]
    [MemberData(nameof(Borders))]
    public void No_swap_reaches_across_a_wall_into_a_hole_or_off_the_board(string what, int x, int y, Side side, bool swaps)
    {
        // Strings run from the top row down, so the bar in the second wallV string stands between
        // (0,0) and (1,0).
        var p = BoardFixture.Profile(new[] { "12#", "213" }, wallV: new[] { "...", "|.." });
        var f = new InputFixture(p);
        // With forceSwap on, the lack of a line cannot be what refuses the swap; only the border
        // can.
        f.Anim.forceSwap = true;
        var chip = f.ChipAt(x, y);
        var before = f.Snapshot();
        f.Drag(x, y, side);
        Assert.Equal(swaps, f.Anim.swaping);
        f.host.StepSeconds(0.5f);
        Assert.True(swaps == (f.ChipAt(x, y) != chip), what);
        // A refused drag must also cost no move, raise no event, start no animation and play no
        // swap sound.
        if (!swaps) Assert.Equal(before, f.Snapshot());
    }

    /// <summary>Puts the board in a state where a swap must be refused; returns extra events expected.</summary>
    static int Hold(InputFixture f, string state)
    {
        switch (state)
        {
            case "falling":
                f.ChipAt(0, 2).DestroyChip();
                // Waits until the destruction is over and chips are falling, so gravity is tested
                // apart from the "destroying" case.
                f.host.StepUntil(() => f.Session.gravity > 0 && f.Session.matching == 0, 2f);
                return 0;
            case "destroying":
                f.ChipAt(0, 2).DestroyChip();
                return 0;
            case "swapping":
                // The top row becomes 3223, which makes no line, so this swap costs no move; it
                // still raises the event count by one, hence the 1 returned.
                f.Anim.SwapTwoItem(f.ChipAt(0, 2), f.ChipAt(1, 2));
                return 1;
            case "not playing": f.Session.isPlaying = false; return 0;
            case "no moves": f.Session.SetMoves(0); return 0;
            case "paused": Time.timeScale = 0f; return 0;
        }
        // A misspelt state fails here instead of passing as a test of nothing.
        throw new ArgumentException(state);
    }

    [Theory]
    [InlineData("falling")]
    [InlineData("destroying")]
    [InlineData("swapping")]
    [InlineData("not playing")]
    [InlineData("no moves")]
    [InlineData("paused")]
    public void A_drag_is_refused_while_the_board_moves_or_play_is_off(string state)
    {
        var f = new InputFixture(LineBoard);
        var a = f.ChipAt(2, 0);
        var b = f.ChipAt(3, 0);
        // Read before Hold, which itself may change both counters; its return value and the "no
        // moves" line correct the expectation.
        int moves = f.Session.movesCount, events = f.Session.eventCount;
        int extra = Hold(f, state);
        if (state == "no moves") moves = 0;

        f.Drag(2, 0, Side.Right);
        // Time runs again before the board settles, so a drag that the pause had only delayed
        // would still show up in the checks below.
        if (state == "paused") Time.timeScale = 1f;
        f.board.Settle();

        Assert.Same(a, f.ChipAt(2, 0));
        Assert.Same(b, f.ChipAt(3, 0));
        Assert.True(f.IsOn(a, 2, 0));
        Assert.Equal(moves, f.Session.movesCount);
        Assert.Equal(events + extra, f.Session.eventCount);
        Assert.Equal(0, f.Shots("SwapSuccess"));
        Assert.Equal(0, f.Session.animate);
    }

    [Fact]
    public void A_timed_level_with_its_time_spent_refuses_swaps()
    {
        var p = BoardFixture.Profile(LineBoard);
        p.target = FieldTarget.Timer;
        var f = new InputFixture(p);
        f.Session.timeLeft = 0f;
        var before = f.Snapshot();
        f.Drag(2, 0, Side.Right);
        Assert.False(f.Anim.swaping);
        Assert.Equal(before, f.Snapshot());
    }

    /// <summary>A 100x100 button on a screen-space canvas, centred on a screen point.</summary>
    static Button ButtonAt(Vector2 screen, Action clicked)
    {
        var go = new GameObject("Canvas");
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>().matchWidthOrHeight = 0f;
        var rt = RectTransform.Create("Button", go.GetComponent<RectTransform>());
        rt.sizeDelta = new Vector2(100, 100);
        // The anchored position counts from the centre of the 1080 by 1920 screen: the point (690,
        // 960) becomes (150, 0).
        rt.anchoredPosition = screen - new Vector2(540, 960);
        rt.gameObject.AddComponent<UIImage>();
        var button = rt.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => clicked());
        return button;
    }

    [Fact]
    public void A_press_on_a_UI_button_is_not_seen_by_the_board()
    {
        var f = Forced();
        int clicks = 0;
        var centre = f.ChipAt(1, 1);
        ButtonAt(f.ScreenOf(1, 1), () => clicks++);
        f.host.Step();

        f.Drag(1, 1, Side.Right);
        f.host.StepSeconds(0.5f);
        Assert.Same(centre, f.ChipAt(1, 1));
        Assert.Null(f.Control.pressedChip);

        // a tap on a chip, then a tap on the button far from it: the button's press must not drag the chip
        var corner = f.ChipAt(0, 0);
        f.Press(f.ScreenOf(0, 0));
        f.Release();
        // The tap leaves the corner chip remembered. If the board saw the next press, on the
        // button, it would read the distance between the two as a drag of this chip.
        Assert.Same(corner, f.Control.pressedChip);
        f.Press(f.ScreenOf(1, 1));
        f.MoveTo(f.ScreenOf(1, 1) + new Vector2(10, 0));
        f.Release();
        f.host.StepSeconds(0.5f);
        Assert.Same(corner, f.ChipAt(0, 0));
        Assert.Same(centre, f.ChipAt(1, 1));
        // Only the second press clicks: it moves 10 px and stays on the button, while the first
        // drag went 150 px, past the button's half width of 50.
        Assert.Equal(1, clicks);
        Assert.Equal(0, f.Shots("Swap"));

        // the board still takes presses beside the button
        var beside = f.ChipAt(2, 0);
        f.Drag(2, 0, Side.Left);
        f.FinishSwap();
        Assert.Same(beside, f.ChipAt(1, 0));
        Assert.Equal(1, f.Shots("SwapSuccess"));
    }

    [Fact]
    public void The_chip_under_the_pointer_is_found_with_or_without_a_press()
    {
        var f = new InputFixture(Grid3);
        f.MoveTo(f.ScreenOf(2, 0));
        Assert.Same(f.ChipAt(2, 0), f.Control.GetChipFromTouch());
        f.MoveTo(new Vector2(5, 5));
        Assert.Null(f.Control.GetChipFromTouch());
        // Missing the board also clears the hit left by the previous lookup.
        Assert.Null(f.Control.hit);

        // A mouse points at a chip without being pressed, but on a touch device a position means
        // nothing until a finger is down.
        var t = new InputFixture(BoardFixture.Profile(Grid3), touch: true);
        t.MoveTo(t.ScreenOf(2, 0));
        Assert.Null(t.Control.GetChipFromTouch()); // no finger down
        t.Press(t.ScreenOf(2, 0));
        Assert.Same(t.ChipAt(2, 0), t.Control.GetChipFromTouch());
        Assert.NotNull(t.Control.hit);
    }
}
