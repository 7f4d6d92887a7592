// not yet annotated for nulls: its types read as oblivious until it is
#nullable disable
using System.Numerics;
using Chipfall.Board;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.UI;
using Xunit;
using Rect = Chipfall.Engine.UI.Rect;

namespace Chipfall.Tests;

/// <summary>
/// Every screen shape a desktop player meets: no text or button of the HUD, the booster bar or a
/// panel lies over another one, nothing of the HUD covers the board, and everything is on screen.
/// </summary>
public class LayoutTests
{
    // a button's face between its rounded ends is either gone or at least half as wide as the rest
    // is scaled: squeezed to a sliver it samples a far smaller picture level and blurs out like a tab
    [Theory]
    [InlineData(96, 96)] // the pause button
    [InlineData(76, 76)] // a slider's knob
    [InlineData(120, 120)]
    [InlineData(150, 100)]
    [InlineData(400, 130)]
    [InlineData(300, 60)]
    [InlineData(600, 160)]
    public void AButtonFaceIsNeverASliver(float w, float h)
    {
        // The scale at which the button's rounded ends are drawn; the face between them gets what
        // width is left.
        float s = Content.Screens.ScreenKit.ButtonBorderScale(new Vector2(w, h));
        float ends = 2f * Content.Art.BoardArt.ButtonBorder * s;
        // The face's width as a share of its own part of the picture, which makes it comparable
        // with s. Where the two ends fill the button or more, it is held at 0, the allowed "gone"
        // case.
        float face = Math.Max(0f, w - ends) / (Content.Art.ScreenArt.ButtonWidth - 2f * Content.Art.BoardArt.ButtonBorder);
        Assert.True(face == 0f || face >= s / 2f, $"a {w}x{h} button's face is drawn at {face:0.00} of the picture beside ends at {s:0.00}");
        Assert.InRange(s, 0.01f, 2f);
    }

    /// <summary>
    /// Two portrait and three landscape windows, given as width and height in pixels.
    /// </summary>
    public static readonly TheoryData<int, int> Sizes = new() { { 540, 960 }, { 1080, 1920 }, { 1200, 700 }, { 1920, 1080 }, { 2560, 1440 } };

    /// <summary>The ink of a label: its lines' width and the font's height, placed as the label draws them.</summary>
    static Rect Ink(Text t)
    {
        var rt = t.GetComponent<RectTransform>();
        var r = rt.GetScreenRect();
        float local = rt.rect.width;
        // Screen pixels per local unit. A label with no local width gets 1, which avoids dividing
        // by zero.
        float k = local > 0 ? r.width / local : 1f;
        // Lines are broken and measured in local units, and only the widest result is scaled;
        // mixing the two would break lines at the wrong place.
        var lines = t.GetLines(local);
        float w = 0;
        foreach (var line in lines) w = MathF.Max(w, Engine.Drawing.TextMetrics.Width(line, t.fontSize, t.bold));
        w *= k;
        float lineH = t.fontSize * t.lineSpacing * k;
        // The last line adds only its letters, taken as 0.8 of the font size, not a full line
        // step. Two lines at size 50, spacing 1 and scale 1 are 50 + 40 = 90 high.
        float h = (lines.Count - 1) * lineH + t.fontSize * 0.8f * k;
        // Alignment moves the ink only sideways; its height is centred on the label's rectangle in
        // all cases.
        float x = t.alignment switch { TextAlignment.Left => r.x, TextAlignment.Right => r.xMax - w, _ => r.center.X - w / 2 };
        return new Rect(x, r.center.Y - h / 2, w, h);
    }

    /// <summary>
    /// The rectangles must run into each other by more than the slack on both axes. With slack 1,
    /// one ending at x 100 and another starting at 99.5 count as apart.
    /// </summary>
    static bool Overlap(Rect a, Rect b, float slack = 1f) =>
        a.x + slack < b.xMax && b.x + slack < a.xMax && a.y + slack < b.yMax && b.y + slack < a.yMax;

    /// <summary>
    /// The search starts at b's parent, so an object is not its own ancestor.
    /// </summary>
    static bool IsAncestor(Transform a, Transform b)
    {
        for (var t = b.parent; t != null; t = t.parent) if (t == a) return true;
        return false;
    }

    /// <summary>Shown texts (with text) and buttons under the given objects, with their screen rectangles.</summary>
    static List<(Component c, Rect r)> Items(params GameObject[] roots)
    {
        var items = new List<(Component, Rect)>();
        foreach (var root in roots)
        {
            // A missing or hidden root adds nothing, and an empty list passes AssertApart. A test
            // that relies on a root being shown has to assert that as well.
            if (root == null || !root.activeInHierarchy) continue;
            var texts = new List<Text>();
            root.GetComponentsInChildren(texts, false);
            // Blank or fully transparent text draws nothing that could collide. Text counts with
            // its ink and a button with its whole rectangle, since a label's rectangle may be much
            // larger than its letters.
            foreach (var t in texts)
                if (t.isActiveAndEnabled && !string.IsNullOrWhiteSpace(t.text) && t.color.a > 0) items.Add((t, Ink(t)));
            var buttons = new List<Button>();
            root.GetComponentsInChildren(buttons, false);
            foreach (var b in buttons)
                if (b.isActiveAndEnabled) items.Add((b, b.GetComponent<RectTransform>().GetScreenRect()));
        }
        return items;
    }

    /// <summary>
    /// Two checks in turn: each item lies on the screen, give or take a pixel, and then no two
    /// unrelated items overlap.
    /// </summary>
    static void AssertApart(List<(Component c, Rect r)> items, int w, int h, string where)
    {
        var screen = new Rect(0, 0, w, h);
        foreach (var (c, r) in items)
            Assert.True(r.x >= -1 && r.y >= -1 && r.xMax <= w + 1 && r.yMax <= h + 1, $"{where} {w}x{h}: {Name(c)} {r} is off the screen {screen}");
        // Starting j at i + 1 compares a pair once and no item with itself: four items make six
        // pairs.
        for (int i = 0; i < items.Count; i++)
            for (int j = i + 1; j < items.Count; j++)
            {
                var (a, ra) = items[i];
                var (b, rb) = items[j];
                // A caption lies on its own button on purpose, so parent and child are let through
                // in either order. Siblings are still compared.
                if (IsAncestor(a.transform, b.transform) || IsAncestor(b.transform, a.transform)) continue;
                Assert.False(Overlap(ra, rb), $"{where} {w}x{h}: {Name(a)} {ra} overlaps {Name(b)} {rb}");
            }
    }

    static string Name(Component c)
    {
        var s = c.gameObject.name;
        // Parents are put in front until the path has 80 characters or the root is reached, enough
        // to tell apart objects of the same name in a failure message.
        for (var t = c.transform.parent; t != null && s.Length < 80; t = t.parent) s = t.gameObject.name + "/" + s;
        return c is Text tx ? $"\"{tx.text}\" ({s})" : s;
    }

    /// <summary>
    /// The board's rectangle in screen pixels. It reads the current field and camera, so a level
    /// must be loaded, and a value taken before a resize no longer holds after it.
    /// </summary>
    static Rect BoardOnScreen()
    {
        var fa = FieldAssistant.main;
        var cam = Camera.main;
        // The board is centred on the world's origin, so its corners lie half its size away: 8
        // slots at an offset of 0.5 reach from -2 to 2.
        float hw = fa.field.width * fa.slotoffset / 2f, hh = fa.field.height * fa.slotoffset / 2f;
        var a = cam.WorldToScreenPoint(new Vector3(-hw, -hh, 0));
        var b = cam.WorldToScreenPoint(new Vector3(hw, hh, 0));
        return Rect.MinMax(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_HUD_and_the_boosters_keep_apart_from_each_other_and_off_the_board(int w, int h)
    {
        using var f = new GameFixture(w, h);
        // The levels run one after another in the same fixture, so those after the first are
        // loaded over a game already in play.
        foreach (int level in new[] { 1, 3, 9, 10 })
        {
            f.Load(level);
            // Time is stepped before measuring, so that the card is judged where it comes to rest.
            f.host.StepSeconds(1f);
            AssertApart(Items(f.Find("GoalCard")), w, h, "goal card of level " + level);
            f.StartPlay();
            f.host.StepSeconds(1f);
            var hud = f.Find("HUD");
            var items = Items(hud);
            // Proves that the HUD is shown; the checks that follow would pass on an empty list.
            Assert.Contains(items, i => i.c is Text t && t.text == "SCORE");
            AssertApart(items, w, h, "level " + level);
            // the captions stay on the row's own panel
            var row = f.Find("Boosters").GetComponent<RectTransform>().GetScreenRect();
            // No pixel of tolerance here, unlike the screen check in AssertApart.
            foreach (var (c, r) in Items(f.Find("Boosters")))
                Assert.True(r.x >= row.x && r.y >= row.y && r.xMax <= row.xMax && r.yMax <= row.yMax, $"level {level} {w}x{h}: {Name(c)} {r} leaves the booster row {row}");

            var board = BoardOnScreen();
            // One side is enough, as a board seldom has the window's shape. At 1200x700 it must be
            // 420 high or 720 wide.
            Assert.True(board.height >= 0.6f * h || board.width >= 0.6f * w, $"level {level} {w}x{h}: the board {board} leaves most of the screen empty");
            // The HUD may reach up to 2 pixels into the board, which leaves room for rounding at
            // touching edges.
            foreach (var (c, r) in items)
                Assert.False(Overlap(r, board, 2f), $"level {level} {w}x{h}: {Name(c)} {r} covers the board {board}");
            Assert.True(board.x >= 0 && board.y >= 0 && board.xMax <= w && board.yMax <= h, $"level {level} {w}x{h}: the board {board} is cut off");
        }
    }

    /// <summary>Without a tip the card is as tall as what it says: no empty half under the invitation.</summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_goal_card_without_a_tip_has_no_empty_half(int w, int h)
    {
        using var f = new GameFixture(w, h);
        // With these keys set to 1, level 1 opens without a tip. They must be set before Load,
        // when the card is made up.
        foreach (var tip in new[] { "Swap", "MakeBombs", "Combination" }) Engine.Storage.Prefs.SetInt(Desktop.LevelTips.KeyPrefix + tip, 1);
        foreach (bool tipped in new[] { false, true })
        {
            // Clearing one key brings its tip back, so the second pass measures the taller content
            // with the same checks.
            if (tipped) Engine.Storage.Prefs.DeleteKey(Desktop.LevelTips.KeyPrefix + "Swap");
            f.Load(1);
            f.host.StepSeconds(1f);
            // Makes sure the keys had their effect; otherwise both passes could measure the same
            // card.
            Assert.Equal(tipped, Running.GoalCard.tipKey != null);
            var card = f.Find("GoalCard");
            var face = card.transform.Find("Box").Find("Face").gameObject.GetComponent<RectTransform>().GetScreenRect();
            var items = Items(card);
            AssertApart(items, w, h, "goal card");
            // The title and the buttons are left out: the gap is measured from the lines of text
            // below the title.
            var lines = items.Where(i => i.c is Text t && t.gameObject.name != "Title").ToList();
            // Screen y grows upwards, so the smallest y is the bottom of the last line. Min throws
            // on an empty list, so a card without text fails here.
            float low = lines.Min(i => i.r.y), high = lines.Max(i => i.r.yMax);
            // Under a face 500 pixels high, less than 100 may be empty.
            Assert.True(low - face.y < 0.2f * face.height, $"{w}x{h} tip {tipped}: {low - face.y} empty under the card's last line, of {face.height}");
            Assert.True(low >= face.y && high <= face.yMax, $"{w}x{h} tip {tipped}: the card's texts leave its face {face}");
            Assert.True(MathF.Abs(face.center.Y - h / 2f) < 0.08f * h, $"{w}x{h} tip {tipped}: the card {face} is off the screen's middle");
            f.StartPlay();
            f.host.StepSeconds(0.5f);
        }
    }

    /// <summary>The size a label's letters have on screen, in pixels.</summary>
    static float PixelSize(Text t)
    {
        var rt = t.GetComponent<RectTransform>();
        float local = rt.rect.width;
        // The same scale as in Ink: size 30 in a label 200 units wide and shown 150 pixels wide
        // gives 22.5.
        return t.fontSize * (local > 0 ? rt.GetScreenRect().width / local : 1f);
    }

    public static readonly TheoryData<int, int> Shapes = new() { { 540, 960 }, { 1080, 1920 }, { 1200, 700 }, { 1920, 1080 } };

    /// <summary>The win and lose cards grow with a window that has room for them: their captions are read, not squinted at.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_win_and_lose_cards_scale_with_the_window(int w, int h)
    {
        using var f = new GameFixture(w, h);
        f.Load(1);
        f.StartPlay();
        // The lose card is shown twice, once for each of its captions.
        foreach (var (page, caption) in new[] { ("YouWin", "SCORE"), ("YouLose", "SCORE"), ("YouLose", "NEEDED") })
        {
            Running.UI.ShowPage(page);
            f.host.StepSeconds(1f);
            var texts = new List<Text>();
            f.Find(page).GetComponentsInChildren(texts, false);
            // First throws when no text matches, so a missing caption fails the test too.
            var label = texts.First(t => t.text == caption);
            // A fixed number of pixels, not a share of the window: the smallest window must keep
            // its captions as readable as the largest.
            Assert.True(PixelSize(label) >= 18f, $"{page} {w}x{h}: \"{caption}\" is {PixelSize(label):0.#} px");
            var face = f.Find(page).transform.Find("Box").Find("Face").gameObject.GetComponent<RectTransform>().GetScreenRect();
            Assert.True(face.height >= 0.5f * h, $"{page} {w}x{h}: the card {face} is a small box in the middle");
        }
    }

    /// <summary>In landscape the map's levels and the store's cards spread over the width, not a column in the middle.</summary>
    [Theory]
    [InlineData(1200, 700)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    public void In_landscape_the_map_and_the_store_use_the_width(int w, int h)
    {
        using var f = new GameFixture(w, h);
        Rect Spread(IEnumerable<RectTransform> items)
        {
            // The smallest rectangle around all the items. It says how far apart the outermost
            // ones lie, not how evenly the rest are spread.
            var all = items.Select(r => r.GetScreenRect()).ToList();
            return Rect.MinMax(new Vector2(all.Min(r => r.x), all.Min(r => r.y)), new Vector2(all.Max(r => r.xMax), all.Max(r => r.yMax)));
        }
        // No level is loaded first: the map is what a new fixture shows. Buttons of hidden pages
        // are left out, as they would distort the spread.
        var levels = LevelButton.all.Values.Where(b => b.gameObject.activeInHierarchy).Select(b => b.GetComponent<RectTransform>()).ToList();
        // The exact count guards the width check, which a few far-flung buttons could otherwise
        // pass.
        Assert.Equal(12, levels.Count);
        var map = Spread(levels);
        Assert.True(map.width >= 0.6f * w, $"{w}x{h}: the levels {map} keep to a column");
        AssertApart(Items(f.Find("LevelList")), w, h, "LevelList");

        Running.UI.ShowPage("Store");
        f.host.StepSeconds(1f);
        var cards = new List<RectTransform>();
        var list = f.Find("Cards").transform;
        // Only direct children count as cards; their inner parts would add nothing to the spread.
        for (int i = 0; i < list.childCount; i++)
            if (list.GetChild(i).gameObject.activeInHierarchy) cards.Add(list.GetChild(i).gameObject.GetComponent<RectTransform>());
        var store = Spread(cards);
        Assert.True(store.width >= 0.6f * w, $"{w}x{h}: the store's cards {store} keep to a column");
        AssertApart(Items(f.Find("Store")), w, h, "Store");
    }

    [Theory]
    [InlineData(1600, 900, 600, 880)]
    [InlineData(1080, 1920, 1920, 1080)]
    [InlineData(1920, 1080, 1080, 1920)]
    [InlineData(540, 960, 1200, 700)]
    public void A_window_that_changes_shape_mid_level_fits_the_board_again(int w, int h, int w2, int h2)
    {
        using var f = new GameFixture(w, h);
        f.Load(3);
        f.StartPlay();
        f.host.StepSeconds(1f);
        // The level is not loaded again after this, so the board has to be fitted by the running
        // game, within the half second stepped below.
        f.host.SetScreenSize(w2, h2);
        f.host.StepSeconds(0.5f);
        var board = BoardOnScreen();
        Assert.True(board.x >= 0 && board.y >= 0 && board.xMax <= w2 && board.yMax <= h2, $"{w}x{h} to {w2}x{h2}: the board {board} is cut off");
        // From 1600x900 to 600x880, the board must end up at least 528 high or 360 wide.
        Assert.True(board.height >= 0.6f * h2 || board.width >= 0.6f * w2, $"{w}x{h} to {w2}x{h2}: the board {board} leaves most of the screen empty");
        foreach (var (c, r) in Items(f.Find("HUD")))
            Assert.False(Overlap(r, board, 2f), $"{w}x{h} to {w2}x{h2}: {Name(c)} {r} covers the board {board}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_booster_banner_keeps_its_hint_and_cancel_apart_on_screen_and_on_the_banner(int w, int h)
    {
        using var f = new GameFixture(w, h);
        f.Load(1);
        f.StartPlay();
        foreach (var page in new[] { Content.Screens.BoosterBar.CutPage, Content.Screens.BoosterBar.FingerPage, Content.Screens.BoosterBar.SwitchPage })
        {
            Running.UI.ShowPage(page);
            f.host.StepSeconds(1f);
            // The banner is taken as the page's first child, so putting another object before it
            // would make this test measure the wrong one.
            var banner = f.Find(page).transform.GetChild(0).gameObject;
            var items = Items(banner);
            Assert.Equal(2, items.Count(i => i.c is Text)); // the hint and the cancel caption
            AssertApart(items, w, h, page);
            // Everything on the banner must stay within it, give or take a pixel, as well as on
            // the screen.
            var area = banner.GetComponent<RectTransform>().GetScreenRect();
            foreach (var (c, r) in items)
                Assert.True(r.x >= area.x - 1 && r.y >= area.y - 1 && r.xMax <= area.xMax + 1 && r.yMax <= area.yMax + 1, $"{page} {w}x{h}: {Name(c)} {r} leaves its banner {area}");
            // opaque, and over the whole row: no booster's caption shows through or beside it
            Assert.Equal(1f, banner.GetComponent<UIImage>().color.a);
            // The group's alpha matters as much as the image's own: a page still fading in would
            // let the row show through an opaque banner.
            Assert.Equal(1f, f.Find(page).GetComponent<CanvasGroup>().alpha);
            // The boosters may stay active under the banner, but what is shown of them must lie
            // inside its area to be hidden by it.
            foreach (var (c, r) in Items(f.Find("Boosters")))
                Assert.True(r.x >= area.x - 1 && r.y >= area.y - 1 && r.xMax <= area.xMax + 1 && r.yMax <= area.yMax + 1, $"{page} {w}x{h}: {Name(c)} {r} shows beside the banner {area}");
            // the desktop's words
            string hint = banner.transform.Find("Hint").gameObject.GetComponent<Text>().text;
            // The switch banner's hint is not held to this wording.
            if (page != Content.Screens.BoosterBar.SwitchPage) Assert.StartsWith("Click a chip", hint);
            // Goes back to the field, so that the next banner opens from there and not over this
            // one.
            Running.UI.ShowPage("Field");
            f.host.StepSeconds(1f);
        }
    }

    [Theory]
    [InlineData(9)]
    [InlineData(12345)]
    [InlineData(int.MaxValue)] // as far as a balance goes
    public void A_balance_of_any_size_stays_on_one_line_inside_its_badge(int held)
    {
        using var f = new GameFixture();
        Platform.ItemInventory.Give("seed", held);
        // Both items get the same amount, because the loop below compares the visible counters
        // with held whatever their item.
        Platform.ItemInventory.Give(Boosters.BoosterShake.ItemId, held);
        f.Load(1);
        f.StartPlay();
        Running.UI.ShowPage("Store");
        f.host.StepSeconds(1f);
        var counters = new List<Economy.ItemCounter>();
        f.host.Scene.FindAll(counters);
        // The loop skips hidden counters, so without this it could pass having checked none.
        Assert.Contains(counters, c => c.label.isActiveAndEnabled && c.itemID == "seed");
        foreach (var c in counters)
        {
            if (!c.label.isActiveAndEnabled) continue;
            // Local units, the same that GetLines and Width work in, so no screen scale is needed.
            float room = c.label.rectTransform.rect.width;
            // Plain digits without separators, whatever the machine's culture: the largest case is
            // the ten digits of 2147483647.
            Assert.Equal(held.ToString(System.Globalization.CultureInfo.InvariantCulture), c.label.text);
            Assert.Single(c.label.GetLines(room));
            // A number has no spaces to break at, so being on one line does not prove that it
            // fits; its width is measured too.
            Assert.True(TextMetrics.Width(c.label.text, c.label.fontSize, c.label.bold) <= room + 0.5f, $"{Name(c.label)} is wider than its {room}");
        }
        var fits = counters.Find(c => c.itemID == "seed" && c.label.isActiveAndEnabled)!;
        // Of the three cases only 9 is held to the full size; the longer numbers may shrink to
        // fit.
        if (held < 1000) Assert.Equal(50f, fits.label.fontSize); // small numbers keep the badge's size
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_panel_keeps_its_texts_and_buttons_apart_and_on_screen(int w, int h)
    {
        using var f = new GameFixture(w, h);
        // The map is checked first, before a level takes its place.
        AssertApart(Items(f.Find("LevelList")), w, h, "LevelList");
        f.Load(1);
        f.StartPlay();
        // The pages follow one another without a return to the field, so each is also tested as it
        // replaces the one before.
        foreach (var page in new[] { "Pause", "NoMoreMoves", "NoMoreTime", "YouWin", "YouLose", "Settings", "ResetProgress", "Store" })
        {
            Running.UI.ShowPage(page);
            f.host.StepSeconds(1f);
            var panel = f.Find(page);
            // Items passes over a missing object, so a page name that finds nothing has to be
            // caught here.
            Assert.True(panel != null, page);
            AssertApart(Items(panel), w, h, page);
        }
    }
}
