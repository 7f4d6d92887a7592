/*
 * Checks how pointer input reaches the UI and when the game board behind it may act on the same
 * press. Build makes a canvas with one button and a probe that counts what the board would
 * receive. Tests then queue pointer events and step the host, so that input, layout, event system
 * and component updates run as in a real frame. Input takes effect only at the next step, so the
 * order of pointer calls and steps decides what is seen. Raycasts, capture and hover are read
 * through static members of EventSystem.
 */
using System.Numerics;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Xunit;

namespace Chipfall.Engine.Tests;

public class UIInputTests
{
    /// <summary>Stands in for the board: counts the presses and drag frames it would act on.</summary>
    sealed class BoardProbe : Component
    {
        public int presses, dragFrames;
        protected internal override void Update()
        {
            if (host is not { } h) return;
            var input = h.Input;
            if (EventSystem.PointerCapturedByUI) return;
            if (input.GetMouseButtonDown(0)) presses++;
            else if (input.GetMouseButton(0)) dragFrames++;
        }
    }

    /// <summary>
    /// Shared state of one test. The click listener holds this object and not a copy of the count,
    /// so clicks can be read at any time after a step.
    /// </summary>
    sealed class Scene1
    {
        // Build sets every part before it hands the scene out
        public HeadlessHost host = null!;
        public RectTransform canvas = null!;
        public Button button = null!;
        public UIImage image = null!;
        public int clicks;
        public BoardProbe board = null!;
    }

    /// <summary>A canvas with one 200x100 button centred at reference (540, 960), and a board probe.</summary>
    static Scene1 Build(int w = 1080, int h = 1920, float match = 0f, bool touch = false)
    {
        var s = new Scene1();
        s.host = new HeadlessHost(new HostOptions { Seed = 7, ScreenWidth = w, ScreenHeight = h, EchoLog = false });
        // The kind of device is chosen before the first step, so the same helpers drive either
        // touches or a mouse.
        s.host.Input.IsTouchDevice = touch;
        var go = new GameObject("Canvas");
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>().matchWidthOrHeight = match;
        s.canvas = go.Require<RectTransform>();
        var b = RectTransform.Create("Button", s.canvas);
        b.sizeDelta = new(200, 100);
        s.image = b.gameObject.AddComponent<UIImage>();
        s.button = b.gameObject.AddComponent<Button>();
        // This counter is the first listener, so those a test adds later run after it; Insert is
        // needed to get in front of it.
        s.button.onClick.AddListener(() => s.clicks++);
        s.board = new GameObject("Board").AddComponent<BoardProbe>();
        // One step is run before the scene is handed out, so tests begin after a complete frame
        // with no pointer down.
        s.host.Step();
        return s;
    }

    /// <summary>
    /// Press and Release take a step each, so down and up fall on separate frames and the board
    /// probe sees both.
    /// </summary>
    static void Press(HeadlessHost host, Vector2 p) { host.Input.PointerDown(p); host.Step(); }
    static void Release(HeadlessHost host) { host.Input.PointerUp(); host.Step(); }
    static void Click(HeadlessHost host, Vector2 p) { Press(host, p); Release(host); }

    // screen, match, a point in reference units and whether it is on the button
    [Theory]
    [InlineData(1080, 1920, 0f, 540, 960, true)]
    [InlineData(1080, 1920, 0f, 639, 1009, true)]
    [InlineData(1080, 1920, 0f, 645, 960, false)]
    [InlineData(540, 960, 0f, 450, 920, true)]
    [InlineData(540, 960, 0f, 540, 1015, false)]
    [InlineData(1920, 1080, 0.5f, 630, 920, true)]
    [InlineData(1920, 1080, 0.5f, 540, 900, false)]   // just below it
    public void HitTestsGoThroughCanvasScaling(int w, int h, float match, float refX, float refY, bool onButton)
    {
        var s = Build(w, h, match);
        float k = s.canvas.Require<Canvas>().scaleFactor;
        var canvasSize = s.canvas.Require<Canvas>().size;
        // the button sits at the canvas centre: move the reference point with it
        var p = new Vector2((refX - 540 + canvasSize.X / 2) * k, (refY - 960 + canvasSize.Y / 2) * k);
        Assert.Equal(onButton ? s.image : null, EventSystem.Raycast(p));
        Click(s.host, p);
        Assert.Equal(onButton ? 1 : 0, s.clicks);
        // One press has one taker: the board counts it exactly when the button does not.
        Assert.Equal(onButton ? 0 : 1, s.board.presses);
    }

    [Theory]
    [InlineData(540, 960, 540, 960, 1)]    // down and up inside
    [InlineData(540, 960, 900, 300, 0)]    // dragged off before the release
    [InlineData(900, 300, 540, 960, 0)]    // pressed elsewhere, released on the button
    public void ClickNeedsDownAndUpOnTheSameButton(float dx, float dy, float ux, float uy, int clicks)
    {
        var s = Build();
        Press(s.host, new(dx, dy));
        s.host.Input.PointerMove(new(ux, uy));
        s.host.Step();
        // A click is decided at the release, so nothing may have fired while the pointer is still
        // down, even over the button.
        Assert.Equal(0, s.clicks);
        Release(s.host);
        Assert.Equal(clicks, s.clicks);
    }

    [Fact]
    public void PressTintShowsWhileHeldOverTheButtonAndDisabledTintWhenNotInteractable()
    {
        var s = Build();
        s.image.color = new Color(1, 0.5f, 1, 1);
        Press(s.host, new(540, 960));
        Assert.True(s.button.isPressed);
        Assert.Equal(s.button.pressedColor, s.image.tint);
        Assert.Equal(new Color(1, 0.5f, 1, 1), s.image.color); // the graphic's own colour is untouched
        s.host.Input.PointerMove(new(100, 100)); s.host.Step();
        // The pointer is still held but has left the button, so the pressed tint goes away without
        // a release.
        Assert.Equal(s.button.normalColor, s.image.tint);
        Release(s.host);
        s.button.interactable = false;
        // The tint is refreshed by a step, not by the setter, so one is run before it is checked.
        s.host.Step();
        Assert.Equal(s.button.disabledColor, s.image.tint);
    }

    [Fact]
    public void NonInteractableButtonsIgnoreClicksButStillBlockTheBoard()
    {
        var s = Build();
        s.button.interactable = false;
        Click(s.host, new(540, 960));
        Assert.Equal(0, s.clicks);
        Assert.Equal(0, s.board.presses);

        s.button.interactable = true;
        // The group sits on the canvas while the button's own flag is on, so what is tested is a
        // parent switching off everything below it. IsInteractable reports the two combined.
        var group = s.canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        Click(s.host, new(540, 960));
        Assert.Equal(0, s.clicks);
        Assert.Equal(0, s.board.presses);
        Assert.False(s.button.IsInteractable());

        // a button switched off mid-press gives no click on release
        group.interactable = true;
        Press(s.host, new(540, 960));
        // The press itself was valid, so this shows that the state is checked again at the
        // release.
        s.button.interactable = false;
        Release(s.host);
        Assert.Equal(0, s.clicks);
    }

    [Fact]
    public void GroupThatDoesNotBlockRaycastsLetsThePressThroughToTheBoard()
    {
        var s = Build();
        var group = s.button.gameObject.AddComponent<CanvasGroup>();
        // Unlike interactable, which refuses the click but keeps the press from the board, this
        // takes the button out of hit testing altogether.
        group.blocksRaycasts = false;
        Click(s.host, new(540, 960));
        Assert.Equal(0, s.clicks);
        Assert.Equal(1, s.board.presses);
        Assert.False(EventSystem.IsPointerOverUI);
    }

    [Fact]
    public void APressOnUIIsCapturedUntilReleasedSoTheBoardSeesNeitherPressNorDrag()
    {
        var s = Build();
        var bg = RectTransform.Create("Backdrop", s.canvas);   // a plain image over the top of the screen
        // Anchors from 0.9 to 1 with no extra size cover y 1728 to 1920, so a press at 1900 lands
        // on the image. It has no button: a plain graphic is enough to capture.
        bg.anchorMin = new(0, 0.9f); bg.anchorMax = Vector2.One; bg.sizeDelta = Vector2.Zero;
        bg.gameObject.AddComponent<UIImage>();
        s.host.Step();

        Press(s.host, new(540, 1900));
        Assert.True(EventSystem.PointerCapturedByUI);
        Assert.True(EventSystem.IsPointerOverUI);
        s.host.Input.PointerMove(new(540, 200)); s.host.Step();   // dragged down over the board
        Assert.False(EventSystem.IsPointerOverUI);
        Assert.True(EventSystem.PointerCapturedByUI);
        Release(s.host);
        // If capture ended together with the release, the board could act on the end of a gesture
        // that it never saw begin. It is dropped one step later.
        Assert.True(EventSystem.PointerCapturedByUI);             // the release frame is still the UI's
        s.host.Step();
        Assert.False(EventSystem.PointerCapturedByUI);
        Assert.Equal(0, s.board.presses);
        Assert.Equal(0, s.board.dragFrames);

        Press(s.host, new(540, 200));                              // a press on the board is the board's
        // Ownership is settled at the press, so dragging onto the backdrop does not hand a board
        // gesture over to the UI.
        s.host.Input.PointerMove(new(540, 1900)); s.host.Step();
        Assert.False(EventSystem.PointerCapturedByUI);
        Release(s.host);
        Assert.Equal(1, s.board.presses);
        // Only the move frame counts as a drag: the first frame was the press, and on the last one
        // the button is already up.
        Assert.Equal(1, s.board.dragFrames);
    }

    [Fact]
    public void TopmostGraphicWinsBySiblingOrderAndCanvasSortingOrder()
    {
        var s = Build();
        int over = 0;
        var cover = RectTransform.Create("Cover", s.canvas);       // later sibling: drawn over the button
        // The cover spans 515 to 565 across and lies wholly inside the button, so the centre tests
        // the overlap, and x 620 tests the part of the button left free.
        cover.sizeDelta = new(50, 50);
        var coverImg = cover.gameObject.AddComponent<UIImage>();
        cover.gameObject.AddComponent<Button>().onClick.AddListener(() => over++);
        s.host.Step();
        Click(s.host, new(540, 960));
        Assert.Equal((0, 1), (s.clicks, over));
        Click(s.host, new(620, 960));                              // outside the cover, still on the button
        Assert.Equal((1, 1), (s.clicks, over));

        // The order is read from the hierarchy at the time of the press, so moving the cover needs
        // no rebuilding by the caller.
        cover.transform.SetAsFirstSibling();                       // now under the button
        Click(s.host, new(540, 960));
        Assert.Equal((2, 1), (s.clicks, over));

        // a second canvas with a higher sorting order takes the point, though created later and lower in the list
        var top = new GameObject("Top");
        top.AddComponent<Canvas>().sortingOrder = 5;
        var topImg = RectTransform.Create("Blocker", top.GetComponent<RectTransform>()).gameObject.AddComponent<UIImage>();
        s.host.Step();
        Assert.Same(topImg, EventSystem.Raycast(new(540, 960)));
        // No step runs between this change and the raycast, so the sorting order takes effect at
        // once.
        top.Require<Canvas>().sortingOrder = -1;
        Assert.Same(s.image, EventSystem.Raycast(new(540, 960)));
        Assert.NotNull(coverImg);
    }

    [Fact]
    public void LabelsAndChildGraphicsRouteTheirPressToTheButtonAbove()
    {
        var s = Build();
        var icon = RectTransform.Create("Icon", s.button.GetComponent<RectTransform>());
        icon.sizeDelta = new(40, 40);
        icon.gameObject.AddComponent<UIImage>();
        var label = RectTransform.Create("Label", s.canvas);       // a label on top with no raycast target
        label.gameObject.AddComponent<Text>().text = "PLAY";
        s.host.Step();
        // The icon is the graphic under the pointer and has no button, so the press climbs to its
        // parent. The label is drawn later at the same place, yet must not swallow the press.
        Click(s.host, new(540, 960));
        Assert.Equal(1, s.clicks);
    }

    [Fact]
    public void MaskedChildrenCannotBeHitOutsideTheMask()
    {
        var s = Build();
        var viewport = RectTransform.Create("Viewport", s.canvas);
        viewport.anchorMin = viewport.anchorMax = viewport.pivot = Vector2.Zero;
        viewport.sizeDelta = new(100, 100);
        viewport.gameObject.AddComponent<Mask>();
        var inner = RectTransform.Create("Inner", viewport);
        inner.anchorMin = inner.anchorMax = inner.pivot = Vector2.Zero;
        inner.sizeDelta = new(300, 300);
        var img = inner.gameObject.AddComponent<UIImage>();
        s.host.Step();
        Assert.Same(img, EventSystem.Raycast(new(50, 50)));
        // The point is inside the 300x300 image but outside the 100x100 mask. It is also clear of
        // the fixture's button, so nothing is left to hit.
        Assert.Null(EventSystem.Raycast(new(200, 50)));
    }

    [Fact]
    public void TouchesDriveTheSamePressAndClick()
    {
        var s = Build(touch: true);
        Press(s.host, new(540, 960));
        Assert.True(EventSystem.PointerCapturedByUI);
        Release(s.host);
        Assert.Equal(1, s.clicks);
        s.host.Step();
        // The last touch ended on the button, so keeping its old position as a mouse does would
        // wrongly report a pointer over the UI here.
        Assert.False(EventSystem.IsPointerOverUI);                  // no finger down, no pointer
        Click(s.host, new(100, 100));
        Assert.Equal(1, s.clicks);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillRun()
    {
        var s = Build();
        // The throwing listener goes in front of the counter. Placed after it, the count would
        // reach 1 even if the exception had stopped the remaining listeners.
        s.button.onClick.Insert(0, () => throw new InvalidOperationException("boom"));
        Click(s.host, new(540, 960));
        Assert.Equal(1, s.clicks);
        Assert.Contains(s.host.Logger.Entries, e => e.level == LogLevel.Exception && e.message.Contains("boom"));
    }

    [Fact]
    public void ClickThatHidesItsButtonEndsThePressCleanly()
    {
        var s = Build();
        // The button disappears in the middle of its own click, while the event system still has a
        // press to finish.
        s.button.onClick.AddListener(() => s.button.gameObject.SetActive(false));
        Click(s.host, new(540, 960));
        Assert.Equal(1, s.clicks);
        Click(s.host, new(540, 960));
        Assert.Equal(1, s.clicks);
        Assert.Equal(1, s.board.presses);  // the button is gone: the board gets the second press
        Assert.NotNull(EventSystem.current);
        // A press still held on the hidden button would leave a stale reference, so the field must
        // be empty again.
        Assert.Null(EventSystem.current.pressed);
    }

    [Fact]
    public void SliderFollowsAPressAndDrag()
    {
        var s = Build();
        var bar = RectTransform.Create("Bar", s.canvas);
        bar.anchorMin = bar.anchorMax = bar.pivot = Vector2.Zero;
        bar.sizeDelta = new(400, 40);
        bar.gameObject.AddComponent<UIImage>();
        var fill = RectTransform.Create("Fill", bar);
        fill.anchorMin = Vector2.Zero; fill.anchorMax = Vector2.One; fill.sizeDelta = Vector2.Zero;
        var slider = bar.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.maxValue = 10;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        s.host.Step();

        Press(s.host, new(100, 20));
        // The press alone sets the value, with no drag needed: 100 of the 400 units is a quarter,
        // and a quarter of 10 is 2.5.
        Assert.Equal(2.5f, slider.value, 3);
        s.host.Input.PointerMove(new(900, 20)); s.host.Step();     // past the end: clamped
        Assert.Equal(10f, slider.value, 3);
        Release(s.host);
        // Two events in total: the release repeats no value, and the clamped 10 is what listeners
        // receive.
        Assert.Equal(new[] { 2.5f, 10f }, seen);
        Assert.Equal(400, fill.GetScreenRect().width, 2);

        slider.interactable = false;
        // A working slider would jump to 40 / 400 x 10 = 1 here.
        Click(s.host, new(40, 20));
        Assert.Equal(10f, slider.value, 3);
    }

    /// <summary>Reads where its button is during Update, as the game's own code does.</summary>
    sealed class RectProbe : Component
    {
        // set by the test before the first step
        public RectTransform target = null!;
        public Rect seen;
        /// <summary>
        /// Reading during Update shows whether the layout had already run by then in the same step;
        /// a read after the step would hide a frame of delay.
        /// </summary>
        protected internal override void Update() => seen = target.GetScreenRect();
    }

    /// <summary>A top-left list of two 200x100 rows, the second a button, under the fixture's canvas.</summary>
    static (RectTransform top, RectTransform row, Button button, Func<int> clicks) ListWithButton(Scene1 s)
    {
        var list = RectTransform.Create("List", s.canvas);
        list.anchorMin = list.anchorMax = list.pivot = new Vector2(0, 1);
        list.sizeDelta = new(200, 1000);
        list.gameObject.AddComponent<VerticalLayoutGroup>();
        var top = RectTransform.Create("Top", list);
        top.sizeDelta = new(200, 100);
        var row = RectTransform.Create("Row", list);
        row.sizeDelta = new(200, 100);
        row.gameObject.AddComponent<UIImage>();
        var button = row.gameObject.AddComponent<Button>();
        int n = 0;
        button.onClick.AddListener(() => n++);
        return (top, row, button, () => n);
    }

    [Fact]
    public void LayoutKeepsUpWithoutAnyPointerEventAndThePressFindsTheNewPlace()
    {
        var s = Build();
        var (top, row, _, clicks) = ListWithButton(s);
        var probe = new GameObject("Probe").AddComponent<RectProbe>();
        probe.target = row;
        // The target is set before the first step because the probe reads it without a null check.
        s.host.Step(3);                                            // no pointer event at all
        Assert.Equal(1920 - 200, probe.seen.y, 2);                 // placed below the first row

        top.gameObject.SetActive(false);                           // hidden: the button moves up
        s.host.Step();
        Assert.Equal(1920 - 100, probe.seen.y, 2);
        // Row has moved up to y 1820 to 1920, so 1770 is now empty space and 1870 is on the
        // button.
        Click(s.host, new(100, 1920 - 150));                       // where it was
        Assert.Equal(0, clicks());
        Click(s.host, new(100, 1920 - 50));                        // where it is
        Assert.Equal(1, clicks());

        top.gameObject.SetActive(true);                            // shown again, pressed at once
        // No step separates the change from the press, so the layout must be brought up to date
        // before the hit test. Top is back at this point and has no graphic, so nothing is
        // clicked.
        Click(s.host, new(100, 1920 - 50));
        Assert.Equal(1, clicks());
        Click(s.host, new(100, 1920 - 150));
        Assert.Equal(2, clicks());

        // Row now starts 300 units below the top and covers y 1520 to 1620; the click at 1570 is
        // at its middle.
        top.sizeDelta = new(200, 300);                             // a row grows: the button moves down
        Click(s.host, new(100, 1920 - 350));
        Assert.Equal(3, clicks());
    }

    [Fact]
    public void HoverFollowsTheUIWithoutAPress()
    {
        var s = Build();
        var (top, row, _, _) = ListWithButton(s);
        var graphic = row.GetComponent<UIImage>();
        s.host.Input.PointerMove(new(100, 1920 - 150));
        // The pointer stays at y 1770 from here on, and only the layout changes, so each later
        // result comes from hit testing anew in a step without a pointer event.
        s.host.Step();
        Assert.Same(graphic, EventSystem.current!.hovered);
        Assert.True(EventSystem.IsPointerOverUI);

        top.gameObject.SetActive(false);                           // the row slides away from under the pointer
        s.host.Step();
        Assert.False(EventSystem.IsPointerOverUI);
        top.gameObject.SetActive(true);
        s.host.Step();
        Assert.True(EventSystem.IsPointerOverUI);
        // Hiding the hovered row itself must clear the reference, not just the flag.
        row.gameObject.SetActive(false);
        s.host.Step();
        Assert.Null(EventSystem.current!.hovered);
    }

    [Fact]
    public void AHeldPressFollowsItsButtonWhenTheLayoutMovesIt()
    {
        var s = Build();
        var (top, _, button, clicks) = ListWithButton(s);
        Press(s.host, new(100, 1920 - 150));
        Assert.True(button.isPressed);
        // Row moves up to y 1820 to 1920 while the pointer stays at 1770. This has the same effect
        // as dragging off the button: the pressed state ends and the release gives no click.
        top.gameObject.SetActive(false);                           // the button leaves the held pointer
        s.host.Step();
        Assert.False(button.isPressed);
        Release(s.host);
        Assert.Equal(0, clicks());
    }
}
