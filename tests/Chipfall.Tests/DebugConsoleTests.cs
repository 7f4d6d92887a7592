/*
 * Checks the in-game debug console on headless hosts, from a logged value to the row on screen.
 * Values come in through DebugPanel.Log or the engine's Log, the panel holds them in its
 * parameters and categories, and the viewport shows them as DebugPanelField rows and category
 * buttons. The tests step the host between a change and the check of what is drawn. Bare scenes
 * serve for the console's own rules, while BoardFixture supplies the game scene where its place on
 * screen or its presence matters.
 */
using Chipfall.DebugConsole;
using Chipfall.Engine;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Input;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Xunit;

namespace Chipfall.Tests;

public class DebugConsoleTests
{
    /// <summary>
    /// Makes the host current because the tests then reach the console through statics such as
    /// DebugPanel.Log and Running.DebugViewport, which take no host. The editor flag decides
    /// whether the console shows at once or waits for its key.
    /// </summary>
    static HeadlessHost Bare(bool editor = false)
    {
        var host = new HeadlessHost(new HostOptions { Seed = 7, ScreenWidth = 1080, ScreenHeight = 1920, EchoLog = false, Editor = editor });
        host.MakeCurrent();
        return host;
    }

    /// <summary>
    /// Searches the scene afresh on each call, so a test that hides or restores rows sees the
    /// present set and not an earlier list.
    /// </summary>
    static List<DebugPanelField> Rows(HeadlessHost host) => host.Scene.FindAll(new List<DebugPanelField>());

    [Fact]
    public void A_first_value_makes_the_console_locked_translucent_and_above_everything()
    {
        var host = Bare(editor: true);
        // The bare scene starts without a console, so the object found after the next call can
        // only have come from logging the first value.
        Assert.Null(host.Scene.Find("DebugPanel"));
        DebugPanel.Log("Gravity", "Session", 3);
        var obj = host.Scene.Find("DebugPanel");
        Assert.NotNull(obj);
        Assert.Same(DebugPanel.main, obj.GetComponent<DebugPanel>());
        var view = Running.DebugViewport;
        Assert.True(view.shown); // the editor shows it at once
        Assert.True(view.uiLock);
        Assert.Equal(0.5f, view.rootGroup.alpha);
        Assert.False(view.panelGroup.blocksRaycasts);
        Assert.Equal(32767, view.root.Require<Canvas>().sortingOrder);

        // The same row object is kept for the second value: its text goes from 3 to 4 after one
        // more frame, which shows that logging a known name updates the row in place.
        host.Step(2);
        var row = Assert.Single(Rows(host), r => r.name == "Gravity");
        Assert.Equal("3", row.valueT?.text);
        DebugPanel.Log("Gravity", "Session", 4);
        host.Step();
        Assert.Equal("4", row.valueT?.text);
    }

    [Fact]
    public void Outside_the_editor_the_console_waits_for_its_key()
    {
        var host = Bare();
        DebugPanel.Log("x", 1);
        var view = Running.DebugViewport;
        Assert.False(view.shown);
        // Each key must both open and close the console. The second press is held for two frames,
        // so a toggle that fired on every frame of a held key would open it again and fail. The
        // last release and step leave the key up and the console hidden, as the next key's round
        // expects.
        foreach (var key in new[] { Key.F1, Key.BackQuote })
        {
            host.Input.KeyDown(key);
            host.Step();
            Assert.True(view.shown);
            host.Input.KeyUp(key);
            host.Input.KeyDown(key);
            host.Step(2);
            Assert.False(view.shown);
            host.Input.KeyUp(key);
            host.Step();
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Shown_over_the_map_or_a_level_the_console_leaves_the_top_buttons_free(int w, int h)
    {
        var b = new BoardFixture();
        b.host.SetScreenSize(w, h);
        b.host.Input.KeyDown(Key.F1);
        b.host.Step();
        b.host.Input.KeyUp(Key.F1);
        var view = Running.DebugViewport;
        Assert.True(view.shown);
        var panel = view.root.transform.Find("Panel");
        Assert.NotNull(panel);
        var band = panel.gameObject.Require<RectTransform>();
        var lockButton = view.lockButton;

        // Twenty frames let the page and its layout settle before the rectangles are read. The
        // comparisons are strict, so edges that only touch do not count: a band ending at x = 100
        // leaves a button starting at 100 free.
        void Clear(string control)
        {
            b.host.Step(20);
            var button = b.host.Scene.Find(control);
            Assert.NotNull(button);
            var c = button.Require<RectTransform>().GetScreenRect();
            foreach (var part in new[] { band, lockButton })
            {
                var r = part.GetScreenRect();
                bool overlap = r.x < c.xMax && c.x < r.xMax && r.y < c.yMax && c.y < r.yMax;
                Assert.False(overlap, $"{part.name} at {r.x},{r.y} {r.width}x{r.height} covers {control} at {c.x},{c.y} {c.width}x{c.height}");
            }
        }

        // The map is checked before any board exists; the level's button is looked for only after
        // the session has started and the Field page is shown.
        Clear("SettingsButton");
        b.Start("12345", "23451", "34512", "45123", "51234");
        b.Session.StartSession(Board.FieldTarget.Score);
        Running.UI.ShowPage("Field");
        Clear("PauseButton");
    }

    [Fact]
    public void Log_errors_and_warnings_become_one_row_each_however_often_they_come()
    {
        var host = Bare(editor: true);
        // These lines go through the engine's Log and not DebugPanel.Log, so the panel is asked
        // for before the first of them is written.
        DebugPanel.TryToFindPanel();
        for (int i = 0; i < 100; i++) Log.Error("the board fell over");
        Log.Warning("a little wobbly");
        Log.Info("all is well");
        host.Step(3);
        var p = Running.DebugPanel;
        var error = Assert.Single(p.parameters.Values, f => f.category == "Error");
        Assert.Equal("the board fell over", error.value);
        Assert.Single(p.parameters.Values, f => f.category == "Warning");
        Assert.DoesNotContain(p.parameters.Values, f => f.value == "all is well");
        // A hundred equal errors must leave one entry in the parameters and also one row, drawn in
        // the viewport's error colour.
        var row = Assert.Single(Rows(host), r => r.valueT?.text == "the board fell over");
        Assert.Equal(Running.DebugViewport.errorColor, row.color);

        // ignoring the log's lines drops them and keeps new ones out
        Running.DebugViewport.Lock(false);
        // The category buttons are read only after the console is unlocked and has had a frame;
        // the Warning button must be there first, or its absence further down would prove nothing.
        host.Step();
        Assert.Contains("Warning", Running.DebugViewport.categories.Keys);
        Running.DebugViewport.IngorDefLog(true);
        Log.Warning("another wobble");
        host.Step(2);
        Assert.DoesNotContain(p.parameters.Values, f => DebugPanel.IsDeflog(f.category));
        Assert.DoesNotContain("Warning", Running.DebugViewport.categories.Keys);
        // Comparing with true lets a row without a value text pass as one that does not contain
        // the word.
        Assert.DoesNotContain(Rows(host), r => r.valueT?.text.Contains("wobble") == true);
    }

    [Fact]
    public void Hiding_a_category_removes_its_rows_and_showing_it_brings_them_back_in_order()
    {
        var host = Bare(editor: true);
        DebugPanel.Log("Matching", "Session", 0);
        DebugPanel.Log("Animate", "Session", 0);
        DebugPanel.Log("Gravity", "Session", 0);
        DebugPanel.Log("Seeds", "Economy", 12);
        host.Step(15);
        var p = Running.DebugPanel;
        // Four logged values and the console's own FPS row make five.
        Assert.Equal(5, Rows(host).Count); // with the frame rate
        p.categories["Session"] = false;
        host.Step();
        Assert.DoesNotContain(Rows(host), r => r.name is "Animate" or "Gravity" or "Matching");
        p.categories["Session"] = true;
        host.Step(3);
        var order = Rows(host).OrderBy(r => r.transform.GetSiblingIndex()).Select(r => r.name).ToArray();
        // Matching was logged first but comes last of the Session rows, so names are sorted within
        // a category and not kept in logging order. The groups run System, Session, Economy here,
        // the reverse of the category buttons checked below.
        Assert.Equal(new[] { "FPS", "Animate", "Gravity", "Matching", "Seeds" }, order);

        var view = Running.DebugViewport;
        view.Lock(false);
        host.Step();
        var buttons = view.categories.Values.OrderBy(b => b.transform.GetSiblingIndex()).Select(b => b.name).ToArray();
        Assert.Equal(new[] { "Economy", "Session", "System" }, buttons);
        // A click has the same effect as setting the category to false by hand: the flag flips in
        // the panel, and the next frame drops the row.
        view.categories["Economy"].Click();
        host.Step();
        Assert.False(p.categories["Economy"]);
        Assert.DoesNotContain(Rows(host), r => r.name == "Seeds");
    }

    [Fact]
    public void The_frame_rate_is_published_at_most_five_times_a_second()
    {
        var host = Bare();
        var p = Running.DebugPanel;
        int updates = 0;
        float last = p.fpsTime;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            // A changed fpsTime marks one publication, so the count does not depend on the text,
            // which can stay the same from one update to the next.
            if (p.fpsTime != last) { updates++; last = p.fpsTime; }
        }
        // At 60 frames a second, 120 steps are two seconds, which allows 10 updates at most; the
        // lower bound of 8 catches a rate that has almost stopped being published.
        Assert.InRange(updates, 8, 10);
        Assert.Equal("60", p.parameters["FPS"].value);
        Assert.Equal("System", p.parameters["FPS"].category);
    }

    [Fact]
    public void The_game_scene_holds_a_console_that_sees_its_errors()
    {
        var b = new BoardFixture();
        Log.Error("from the first frame");
        b.host.Step();
        Assert.Contains(Running.DebugPanel.parameters.Values, f => f.value == "from the first frame" && f.category == "Error");
        // The scene already has its console, so logging an error must not add a second one.
        Assert.Single(b.host.Scene.FindAll(new List<DebugPanel>()));
    }
}
