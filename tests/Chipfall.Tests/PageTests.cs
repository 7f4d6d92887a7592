/*
 * Checks the server that switches named panels on and off by page, the clips panels play as they
 * come and go, and the game clock that depends on which panels are active. The nested Pages class
 * builds a bare server with three small panels for the rules themselves; the later tests go
 * through BoardFixture to see the same rules in the whole game scene. Tests take one step first,
 * because the server's start hides the panels and opens the default page. After that, panels
 * without clips change within the ShowPage call, while clips need further steps.
 */
using Chipfall.Content.Screens;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.Session;
using Chipfall.UI;
using Xunit;

namespace Chipfall.Tests;

public class PageTests
{
    /// <summary>A server with panels A, B (no clips) and C (a 0.3 s show and a 0.3 s hide clip) and a few pages.</summary>
    sealed class Pages
    {
        public readonly HeadlessHost host;
        public readonly UIServer server;
        /// <summary>
        /// Keyed by object name, which is also the name a page uses to list the panel.
        /// </summary>
        public readonly Dictionary<string, CPanel> panel = new();

        public Pages(params Page[] pages)
        {
            host = new HeadlessHost(new HostOptions { Seed = 7, ScreenWidth = 1080, ScreenHeight = 1920, EchoLog = false });
            host.MakeCurrent();
            var root = new GameObject("UI");
            // The root stays inactive until pages and defaultPage are set, so the server never
            // becomes active without them.
            root.SetActive(false);
            server = root.AddComponent<UIServer>();
            server.pages = pages;
            // The first page passed in becomes the default, which is why the tests put an empty
            // "Start" page first.
            server.defaultPage = pages.Length > 0 ? pages[0].name : "";
            root.SetActive(true);
            foreach (var n in new[] { "A", "B" })
                panel[n] = new GameObject(n, root.transform).AddComponent<CPanel>();
            var c = new GameObject("C", root.transform);
            c.AddComponent<CanvasGroup>();
            var anim = c.AddComponent<Animation>();
            anim.AddClip(new AnimationClip("In", 0.3f).Track(AnimProperty.Alpha, (0f, 0f), (0.3f, 1f)));
            anim.AddClip(new AnimationClip("Out", 0.3f).Track(AnimProperty.Alpha, (0f, 1f), (0.3f, 0f)));
            var cp = c.AddComponent<CPanel>();
            cp.show = "In";
            cp.hide = "Out";
            panel["C"] = cp;
        }

        public bool On(string n) => panel[n].gameObject.activeSelf;
        /// <summary>
        /// Names are sorted and joined, so A and B together read "AB" and no panel reads as an
        /// empty string. A panel still playing its hide clip counts as visible, because its object
        /// is still active.
        /// </summary>
        public string Visible() => string.Concat(panel.Keys.Where(On).OrderBy(k => k));
        public float Alpha(string n) => panel[n].Require<CanvasGroup>().alpha;
    }

    static Page P(string name, params string[] panels) => new(name, panels);

    [Fact]
    public void A_page_shows_exactly_its_panels_and_a_marked_panel_keeps_its_state()
    {
        // A leading "?" tells the page to leave that panel as it finds it. So BKeepA gives "AB"
        // when reached from OnlyA, but only "B" when reached from OnlyB, where A was already
        // hidden.
        var t = new Pages(P("Start"), P("OnlyA", "A"), P("BKeepA", "B", "?A"), P("OnlyB", "B"));
        t.host.Step(); // start: every panel hidden, then the empty default page
        Assert.Equal("", t.Visible());
        // (page, panels visible after it, step frames to let clips end)
        var script = new (string page, string visible)[]
        {
            ("OnlyA", "A"), ("BKeepA", "AB"), ("OnlyB", "B"), ("BKeepA", "B"), ("OnlyA", "A"),
        };
        foreach (var (page, visible) in script)
        {
            t.server.ShowPage(page);
            Assert.Equal(visible, t.Visible());
        }
        Assert.Equal("OnlyA", t.server.currentPage);
        Assert.Equal("BKeepA", t.server.previousPage);

        // Going back swaps the current and previous pages. The history is one page deep, so a
        // second call returns to where the first one started.
        t.server.ShowPreviousPage();
        Assert.Equal(("BKeepA", "OnlyA"), (t.server.currentPage, t.server.previousPage));
        t.server.ShowPreviousPage();
        Assert.Equal(("OnlyA", "BKeepA"), (t.server.currentPage, t.server.previousPage));

        // the current page cannot be brought back by name after HideAll
        t.server.HideAll();
        t.server.ShowPage("OnlyA");
        Assert.Equal("", t.Visible());
    }

    [Fact]
    public void Clips_run_in_real_time_and_a_hide_keeps_the_panel_until_its_clip_ends()
    {
        var t = new Pages(P("Start"), P("WithC", "C"), P("Empty"));
        t.host.Step();
        Time.timeScale = 0f; // panels animate while the game clock stands still
        t.server.ShowPage("WithC");
        Assert.True(t.On("C"));
        Assert.Equal("In", t.panel["C"].currentClip);
        // Alpha climbs from 0 to 1 over 0.3 s, so nine frames of about 1/60 s bring it near 0.5.
        // On the stopped game clock it would still be 0.
        t.host.Step(9);
        Assert.InRange(t.Alpha("C"), 0.4f, 0.6f);

        // hiding mid-show starts the hide clip from its beginning
        t.server.ShowPage("Empty");
        Assert.Equal("Out", t.panel["C"].currentClip);
        // The hide clip's first key is 1, so alpha jumps up from about 0.5 at once, before any
        // further step.
        Assert.Equal(1f, t.Alpha("C"), 3);
        // a show request while still hiding turns the panel back: left hidden, a page that
        // carries the game clock would freeze the level
        t.server.ShowPage("WithC");
        Assert.Equal("In", t.panel["C"].currentClip);
        // Thirty frames are about 0.5 s, longer than the 0.3 s clip, so the clip has ended and
        // currentClip is empty again.
        t.host.Step(30);
        Assert.True(t.On("C"));
        Assert.Equal("", t.panel["C"].currentClip);
        Assert.Equal(1f, t.Alpha("C"), 3);

        t.server.ShowPage("Empty");
        t.host.Step(30);
        Assert.False(t.On("C"));
        Assert.Equal("", t.panel["C"].currentClip);
        Assert.Equal(0f, Time.deltaTime);
    }

    [Fact]
    public void The_game_clock_runs_while_a_pause_object_is_enabled_and_stops_when_its_panel_has_hidden()
    {
        var t = new Pages(P("Start"), P("Play", "C"), P("Menu", "A"));
        // Put on C because that panel has a hide clip: the object stays enabled until the clip
        // ends, so the clock stops later than the page changes.
        t.panel["C"].gameObject.AddComponent<GamePauseObject>();
        Assert.Equal(1f, Time.timeScale); // at launch
        t.host.Step();
        Assert.Equal(0f, Time.timeScale); // the start hid the panel that holds it

        t.server.ShowPage("Play");
        // No step is needed: showing the page enables the pause object within the call, and that
        // sets the clock going.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1, GamePauseObject.activeObjectsCount);

        t.server.ShowPage("Menu");
        t.host.Step(10);
        Assert.Equal(1f, Time.timeScale); // the hide clip is still playing
        t.host.StepUntil(() => !t.On("C"), 2f);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0, GamePauseObject.activeObjectsCount);
    }

    [Fact]
    public void Missing_panels_and_pages_are_reported_and_never_stop_the_rest()
    {
        var t = new Pages(P("Start"), P("Ghostly", "A", "Ghost", "?Spirit"));
        t.host.Step();
        t.server.ShowPage("Ghostly");
        Assert.Equal("A", t.Visible());
        // Leaving and coming back matters, since asking for the current page does nothing. The
        // second visit must add no warnings: two missing names over two visits give two, not four.
        t.server.ShowPage("Start");
        t.server.ShowPage("Ghostly");
        var warnings = t.host.Logger.Entries.Where(e => e.level == LogLevel.Warning).Select(e => e.message).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, m => m.Contains("\"Ghost\""));
        Assert.Contains(warnings, m => m.Contains("\"Spirit\""));

        // An unknown page still becomes the current one and moves Ghostly to previous, but the
        // visible panels stay as they were, and it is logged as an error instead of a warning.
        t.server.ShowPage("Nowhere");
        Assert.Equal(("Nowhere", "Ghostly"), (t.server.currentPage, t.server.previousPage));
        Assert.Equal("A", t.Visible());
        Assert.Contains(t.host.Logger.Entries, e => e.level == LogLevel.Error && e.message.Contains("Nowhere"));
    }

    [Fact]
    public void A_duplicate_panel_name_is_reported_and_the_first_panel_kept()
    {
        var t = new Pages(P("Start"), P("OnlyA", "A"));
        // Pages has already made the first A, so this one comes second under the same root and
        // must not take over the entry in dPanels.
        var twin = new GameObject("A", t.server.transform).AddComponent<CPanel>();
        t.host.Step();
        t.server.ShowPage("OnlyA");
        Assert.True(t.On("A"));
        Assert.Same(t.panel["A"], t.server.dPanels["A"]);
        Assert.Contains(t.host.Logger.Entries, e => e.level == LogLevel.Error && e.message.Contains("\"A\""));
    }

    [Fact]
    public void The_game_scene_plays_on_the_field_page_and_pauses_behind_its_menu()
    {
        var b = new BoardFixture().Start("....", "....", "....");
        b.host.Step();
        var server = Running.UI;
        Assert.Equal("Field", server.currentPage);
        Assert.True(b.host.Scene.Find("HUD")?.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        var pause = b.host.Scene.Find("PauseButton");
        Assert.NotNull(pause);
        pause.Require<Button>().Click();
        Assert.Equal("Pause", server.currentPage);
        // Find stops returning the HUD once it is hidden, so null marks the end of its hiding, and
        // only then is the clock expected to stand still.
        b.host.StepUntil(() => b.host.Scene.Find("HUD") == null, 2f);
        Assert.Equal(0f, Time.timeScale);

        var resume = b.host.Scene.Find("ResumeButton");
        Assert.NotNull(resume);
        resume.Require<Button>().Click();
        Assert.Equal("Field", server.currentPage);
        // The clock runs again as soon as the page changes, even if the pause panel is still on
        // its way out; the wait below lets it finish.
        Assert.Equal(1f, Time.timeScale);
        b.host.StepUntil(() => b.host.Scene.Find("Pause") == null, 2f);
        // every page's panels are there, but those the level map and store bring
        foreach (var page in server.pages)
            foreach (var entry in page.panels)
                Assert.True(server.dPanels.ContainsKey(entry.TrimStart('?')) || entry.TrimStart('?') is "LevelList" or "Store", entry);
        Assert.Equal(0, b.Errors);
    }

    [Fact]
    public void Without_a_level_the_scene_opens_on_the_level_list_with_the_clock_running()
    {
        var b = new BoardFixture();
        b.host.Step();
        Assert.Equal("LevelList", Running.UI.currentPage);
        // A HUD that cannot be found counts as not showing.
        Assert.False(b.host.Scene.Find("HUD")?.activeSelf ?? false);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_win_dialog_shows_the_score_and_pops_the_earned_stars_with_the_clock_stopped()
    {
        var p = BoardFixture.Profile(new[] { "....", "....", "...." });
        // The score of 240 set below passes 100 and 200 but not 300, which gives two full stars
        // and one empty.
        p.firstStarScore = 100; p.secondStarScore = 200; p.thirdStarScore = 300; p.level = 4;
        var b = new BoardFixture().Start(p);
        b.host.Step();
        b.Session.SetScore(240);
        Running.UI.ShowPage("YouWin");
        b.host.StepUntil(() => b.host.Scene.Find("HUD") == null, 2f);
        Assert.Equal(0f, Time.timeScale);
        var view = b.host.Scene.Find("YouWin")?.GetComponent<OutcomeView>();
        Assert.NotNull(view);
        Assert.Equal("240", view.scoreLabel?.text);
        Assert.Equal("Level 4", view.levelLabel?.text);
        // Game time is stopped here, so these frames, about 1.5 s, can bring the stars in only if
        // they animate in real time.
        b.host.Step(90);
        // The stars are compared with this sprite by equality, so the art code has to hand out the
        // same full-star sprite on each request.
        var full = Content.Art.BoardArt.Star(true);
        Assert.Equal(new[] { true, true, false }, view.stars.Select(s => s.sprite == full));
        Assert.Equal(0, b.Errors);
    }

    [Fact]
    public void A_dialog_button_without_a_session_does_nothing_and_says_so_once()
    {
        var b = new BoardFixture().Start("...", "...", "...");
        b.host.Step();
        // With the session object gone, the static commands have nothing to act on. Each command
        // warns once on its own account: two restarts give one warning, and Quit still gives its
        // own.
        Running.Session.gameObject.Destroy();
        SessionCommands.RestartLevel();
        SessionCommands.RestartLevel();
        SessionCommands.Quit();
        Assert.Single(b.host.Logger.Entries, e => e.level == LogLevel.Warning && e.message.Contains(nameof(SessionCommands.RestartLevel)));
        Assert.Single(b.host.Logger.Entries, e => e.level == LogLevel.Warning && e.message.Contains(nameof(SessionCommands.Quit)));
    }
}
