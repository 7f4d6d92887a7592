using Chipfall.Board;
using Chipfall.Editor;
using Chipfall.Engine.Input;
using Chipfall.Engine.UI;
using Chipfall.UI;
using Xunit;

namespace Chipfall.Tests;

/// <summary>The editor's page driven as a designer would, through the pointer and the keys, on a headless game.</summary>
public class EditorScreenTests
{
    [Fact]
    public void A_drag_of_the_brush_is_one_step_that_the_keys_undo_and_redo()
    {
        using var f = new EditorFixture(open: 8);
        Assert.Equal(LevelEditor.PageName, f.Page);
        var before = f.Doc.State.Clone();
        f.Tap(Key.L); // chips -> jelly
        f.Tap(Key.Alpha3); // jelly 3
        Assert.Equal(EditLayer.Jelly, f.Screen.layer);
        f.Drag((0, 6), (3, 6), (8, 6)); // a quick drag: the cells between are painted too
        for (int x = 0; x <= 8; x++) Assert.Equal(3, f.Doc.State.Get(EditLayer.Jelly, x, 6));
        Assert.Equal(1, f.Doc.UndoSteps);

        f.Chord(Key.LeftControl, Key.Z);
        Assert.True(f.Doc.State.Equals(before));
        f.Chord(Key.LeftControl, Key.Y);
        Assert.Equal(3, f.Doc.State.Get(EditLayer.Jelly, 5, 6));
        f.Chord(Key.LeftControl, Key.Z);
        f.Chord(Key.LeftControl, Key.Z, also: Key.LeftShift);
        Assert.Equal(3, f.Doc.State.Get(EditLayer.Jelly, 5, 6));
    }

    [Fact]
    public void Fill_rectangle_pick_and_the_keyboard_frame_each_act_on_their_cells()
    {
        using var f = new EditorFixture(open: 8);
        // fill: every hole of the top-left corner's region becomes a slot
        f.Tap(Key.PageUp); // chips -> slots
        Assert.Equal(EditLayer.Slots, f.Screen.layer);
        f.Tap(Key.F);
        f.Click(0, 7);
        Assert.True(f.Doc.State.IsSlot(0, 7) && f.Doc.State.IsSlot(2, 6) && f.Doc.State.IsSlot(0, 4));
        // the holes of the right-hand corner are not joined to them
        Assert.False(f.Doc.State.IsSlot(9, 7));

        // rectangle: blocks of two over a 3 x 2 area
        f.Tap(Key.L); f.Tap(Key.L); f.Tap(Key.L); // slots -> chips -> jelly -> blocks
        f.Tap(Key.Alpha2);
        f.Tap(Key.R);
        f.Drag((2, 2), (3, 3), (4, 3));
        for (int x = 0; x < 10; x++)
            for (int r = 0; r < 8; r++)
                Assert.Equal(x >= 2 && x <= 4 && r >= 2 && r <= 3 ? 2 : 0, f.Doc.State.Get(EditLayer.Blocks, x, r));

        // a right click takes up what the cell holds, whatever the tool
        f.RightClick(3, 3);
        Assert.Equal((EditLayer.Blocks, 2, EditorTool.Brush), (f.Screen.layer, f.Screen.CurrentItem.Value, f.Screen.Tool));

        // the keyboard alone: arrows move the frame, Space puts the brush there
        f.Tap(Key.L); // blocks -> bombs
        f.Tap(Key.Alpha1);
        f.Tap(Key.Right); f.Tap(Key.Down); f.Tap(Key.Down);
        f.Tap(Key.Space);
        // the first arrow shows the frame on the last cell clicked, the next ones move it
        Assert.Equal((2, 4), (f.Screen.frameX, f.Screen.frameR));
        Assert.Equal(1, f.Doc.State.Get(EditLayer.Bombs, f.Screen.frameX, f.Screen.frameR));
        f.Tap(Key.Delete);
        Assert.Equal(0, f.Doc.State.Get(EditLayer.Bombs, f.Screen.frameX, f.Screen.frameR));
    }

    [Fact]
    public void Saving_waits_for_a_level_that_passes_and_an_unchanged_level_saves_as_it_was()
    {
        using var f = new EditorFixture(open: 1);
        byte[] file = System.IO.File.ReadAllBytes(f.File(1));
        // a jelly goal on a board without jelly cannot be saved
        f.Press("GoalJelly");
        Assert.Equal(FieldTarget.Jelly, f.Doc.Settings.Target);
        f.Chord(Key.LeftControl, Key.S);
        Assert.Equal(file, System.IO.File.ReadAllBytes(f.File(1)));
        Assert.Contains("not saved", f.Screen.LastMessage);
        Assert.True(f.Doc.IsModified);

        // the refusal shows the checks; the goal is on the level's tab
        Assert.Equal(1, f.Screen.Tab);
        f.Press("TabLevel");
        f.Press("GoalScore");
        f.Chord(Key.LeftControl, Key.S);
        Assert.StartsWith("Saved", f.Screen.LastMessage);
        Assert.Equal(file, System.IO.File.ReadAllBytes(f.File(1)));
    }

    [Fact]
    public void A_play_test_plays_the_edited_level_and_comes_back_to_the_edits_and_their_history()
    {
        using var f = new EditorFixture(open: 8);
        f.Tap(Key.L);
        f.Tap(Key.Alpha3);
        f.Drag((2, 6), (7, 6));
        f.Tap(Key.F5);
        f.host.StepSeconds(0.5f);
        Assert.True(f.editor.Testing);
        Assert.Equal(Desktop.GoalCard.PageName, f.Page);
        Assert.Equal(3, LevelProfile.main!.GetJelly(2, 6));
        // the goal card goes, the level plays
        f.Tap(Key.Space);
        f.host.StepUntil(() => f.Page == "Field", 5f);

        f.Tap(Key.Escape);
        Assert.False(f.editor.Testing);
        Assert.Equal(LevelEditor.PageName, f.Page);
        Assert.Null(LevelProfile.main);
        Assert.Equal(3, f.Doc.State.Get(EditLayer.Jelly, 2, 6));
        f.Chord(Key.LeftControl, Key.Z);
        Assert.Equal(0, f.Doc.State.Get(EditLayer.Jelly, 2, 6));
        // and F5 goes there and back as well, however often
        f.Tap(Key.F5);
        Assert.True(f.editor.Testing);
        f.Tap(Key.F5);
        Assert.Equal(LevelEditor.PageName, f.Page);
    }

    [Fact]
    public void The_map_tile_makes_a_new_level_that_a_save_puts_on_the_map_after_the_last()
    {
        using var f = new EditorFixture(open: null);
        f.host.StepSeconds(0.5f);
        Assert.Equal("LevelList", f.Page);
        int last = LevelButton.all.Count;
        Assert.NotNull(LevelButton.all[3].transform.Find("Edit"));
        // the tile is the last place of the map's last page
        var pager = f.host.Scene.FindFirst<LevelMapPager>()!;
        pager.Show(pager.PageCount - 1);
        f.host.Step(2);
        f.Press("NewLevel");
        Assert.Equal(LevelEditor.PageName, f.Page);
        Assert.Equal(last + 1, f.Doc.Number);
        Assert.True(f.Doc.IsNew);

        f.Chord(Key.LeftControl, Key.S);
        Assert.True(System.IO.File.Exists(f.File(last + 1)), f.Screen.LastMessage);
        Assert.True(LevelButton.all.TryGetValue(last + 1, out var card) && card.Playable);
        Assert.Equal(last + 1, card.GetNumber());
        // the tile stays the last place of the grid
        var grid = card.transform.parent!;
        Assert.Equal("NewLevel", grid.GetChild(grid.childCount - 1).name);

        // Esc goes back to the map; with changes it asks first
        f.Tap(Key.Alpha2); // chips: group 1
        f.Click(0, 0);
        Assert.True(f.Doc.IsModified);
        f.Tap(Key.Escape);
        Assert.True(f.Screen.DialogOpen);
        f.Tap(Key.Escape);
        Assert.Equal(LevelEditor.PageName, f.Page);
        f.Doc.Undo();
        f.Tap(Key.Escape);
        Assert.Equal("LevelList", f.Page);
        // the new level's card has its Edit action too
        f.host.Step(2);
        Assert.NotNull(LevelButton.all[last + 1].transform.Find("Edit"));
    }

    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    public void Every_control_of_the_editor_is_on_the_screen_and_none_covers_another(int width, int height)
    {
        using var f = new EditorFixture(open: 10, width: width, height: height);
        var buttons = new List<Button>();
        f.host.Scene.FindAll(buttons);
        var shown = new List<(string name, Rect r)>();
        foreach (var b in buttons)
        {
            if (!IsUnder(b.transform, f.Screen.transform)) continue;
            var r = b.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(r.x >= -0.5f && r.y >= -0.5f && r.xMax <= width + 0.5f && r.y + r.height <= height + 0.5f, $"{b.name} at {r} is off a {width} x {height} screen");
            // an eye sits on its layer's button on a narrow screen, as it is meant to
            if (b.name != "Eye") shown.Add((b.name, r));
        }
        Assert.True(shown.Count > 30);
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                var (a, ra) = shown[i];
                var (b, rb) = shown[j];
                float w = Math.Min(ra.xMax, rb.xMax) - Math.Max(ra.x, rb.x), h = Math.Min(ra.y + ra.height, rb.y + rb.height) - Math.Max(ra.y, rb.y);
                Assert.False(w > 1f && h > 1f, $"{a} {ra} and {b} {rb} cover each other on {width} x {height}");
            }
    }

    static bool IsUnder(Engine.Scene.Transform t, Engine.Scene.Transform root)
    {
        for (var p = t; p != null; p = p.parent) if (p == root) return true;
        return false;
    }
}

/// <summary>The editor's panels and views: typing into the settings, the dialogs, zoom and pan, the live estimate.</summary>
public class EditorPanelTests
{
    [Fact]
    public void Typed_settings_and_the_steppers_are_steps_of_the_history()
    {
        using var f = new EditorFixture(open: 8);
        int moves = f.Doc.Settings.MoveCount;
        // Moves: a click on its box, digits, Enter
        f.Press("MovesField");
        f.Tap(Key.Backspace); f.Tap(Key.Backspace);
        f.host.Input.Type("41");
        f.host.Step();
        f.Tap(Key.Enter);
        Assert.Equal(41, f.Doc.Settings.MoveCount);
        // Tab goes on to the next box: the first star
        f.Tap(Key.Tab);
        f.Tap(Key.Tab);
        for (int i = 0; i < 4; i++) f.Tap(Key.Backspace);
        f.host.Input.Type("700");
        f.host.Step();
        f.Tap(Key.Enter);
        Assert.Equal(700, f.Doc.Settings.FirstStarScore);
        // a letter is not a digit, and Esc drops what was typed (and stays in the editor)
        f.Press("Star3");
        f.host.Input.Type("x9");
        f.host.Step();
        f.Tap(Key.Escape);
        Assert.Equal(2200, f.Doc.Settings.ThirdStarScore);
        Assert.Equal(LevelEditor.PageName, f.Page);
        // the comment takes any text; a click elsewhere keeps it
        f.Press("Comment");
        f.host.Input.Type(" Now with a tail.");
        f.host.Step();
        f.Click(4, 4);
        Assert.EndsWith("Now with a tail.", f.Doc.Settings.Comment);

        // the board grows a column and keeps its cells; the colours stop at six
        var before = f.Doc.State.Clone();
        f.Press("WidthMore");
        Assert.Equal(11, f.Doc.Width);
        for (int x = 0; x < 10; x++) Assert.Equal(before.Get(EditLayer.Jelly, x, 2), f.Doc.State.Get(EditLayer.Jelly, x, 2));
        f.Press("ColoursMore");
        f.Press("ColoursMore");
        Assert.Equal(6, f.Doc.Settings.ChipCount);

        // colours, width, comment, the first star, moves: five steps back to where it began
        for (int i = 0; i < 4; i++) f.Chord(Key.LeftControl, Key.Z);
        Assert.Equal((10, 41), (f.Doc.Width, f.Doc.Settings.MoveCount));
        f.Chord(Key.LeftControl, Key.Z);
        Assert.Equal(moves, f.Doc.Settings.MoveCount);
        Assert.False(f.Doc.CanUndo);
        // nothing left to undo: its button says so; redo has five steps
        Assert.False(f.host.Scene.Find("Undo")!.GetComponent<Button>()!.interactable);
        Assert.True(f.host.Scene.Find("Redo")!.GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void A_problem_is_ringed_on_its_cell_and_a_click_on_its_line_frames_the_cell()
    {
        using var f = new EditorFixture(open: 3);
        f.Tap(Key.Alpha2); // chips: group 1
        f.Drag((1, 1), (3, 1));
        var problem = Assert.Single(f.Doc.Checks.Problems);
        Assert.True(problem.HasCell);
        Assert.True(f.host.Scene.Find("Marks")!.transform.GetChild(problem.X + f.Doc.Width * problem.R).gameObject.activeSelf);
        f.Press("TabChecks");
        f.Press("Problem0");
        Assert.Equal((problem.X, problem.R, true), (f.Screen.frameX, f.Screen.frameR, f.Screen.frameShown));
        // mended, the ring goes
        f.Chord(Key.LeftControl, Key.Z);
        Assert.Empty(f.Doc.Checks.Problems);
        Assert.False(f.host.Scene.Find("Marks")!.transform.GetChild(problem.X + f.Doc.Width * problem.R).gameObject.activeSelf);
    }

    [Fact]
    public void Open_and_new_ask_first_and_give_the_level_chosen()
    {
        using var f = new EditorFixture(open: 8);
        f.Chord(Key.LeftControl, Key.O);
        Assert.True(f.Screen.DialogOpen);
        f.Press("Open12");
        Assert.False(f.Screen.DialogOpen);
        Assert.Equal(12, f.Doc.Number);

        f.Chord(Key.LeftControl, Key.N);
        Assert.True(f.Screen.DialogOpen);
        f.Tap(Key.Enter); // Create, at the size shown
        Assert.True(f.Doc.IsNew);
        Assert.Equal((9, 9), (f.Doc.Width, f.Doc.Height));
        Assert.Equal(41, f.Doc.Number);
    }

    [Fact]
    public void Ctrl_and_the_wheel_zoom_about_the_pointer_and_a_middle_drag_pans()
    {
        using var f = new EditorFixture(open: 8);
        var view = f.Screen.View!;
        var at = f.Cell(2, 2);
        f.host.Input.PointerMove(at);
        f.host.Input.KeyDown(Key.LeftControl);
        f.host.Step();
        f.host.Input.Scroll(2);
        f.host.Step(2);
        f.host.Input.KeyUp(Key.LeftControl);
        f.host.Step();
        Assert.True(view.zoom > 1.2f);
        // the cell under the pointer stays under it
        Assert.True(view.CellAt(at, out int x, out int r) && (x, r) == (2, 2));

        // zoomed in, the board reaches under the tools: a drag that goes there paints nothing there
        f.Tap(Key.Alpha2); // chips: group 1
        f.host.Input.KeyDown(Key.LeftControl);
        f.host.Step();
        f.host.Input.Scroll(4);
        f.host.Step(2);
        f.host.Input.KeyUp(Key.LeftControl);
        f.host.Step();
        var under = f.Cell(0, 2);
        Assert.False(view.Contains(under));
        Assert.True(view.CellAt(under, out int ux, out int ur));
        int before = f.Doc.State.Get(EditLayer.Chips, ux, ur);
        f.host.Input.PointerMove(at);
        f.host.Step();
        f.host.Input.PointerDown(at);
        f.host.Step();
        f.host.Input.PointerMove(under);
        f.host.Step(2);
        f.host.Input.PointerUp();
        f.host.Step();
        Assert.Equal(1, f.Doc.State.Get(EditLayer.Chips, 2, 2));
        Assert.Equal(before, f.Doc.State.Get(EditLayer.Chips, ux, ur));

        var pan = view.pan;
        f.host.Input.ButtonDown(2, at);
        f.host.Step();
        f.host.Input.PointerMove(at + new System.Numerics.Vector2(120, -40));
        f.host.Step(2);
        f.host.Input.ButtonUp(2);
        f.host.Step();
        Assert.NotEqual(pan, view.pan);
        // Space held, the pointer's drag pans too, and paints nothing
        var state = f.Doc.State.Clone();
        f.host.Input.KeyDown(Key.Space);
        f.host.Step();
        f.Drag((3, 3), (5, 3));
        f.host.Input.KeyUp(Key.Space);
        f.host.Step();
        Assert.True(f.Doc.State.Equals(state));

        f.Chord(Key.LeftControl, Key.Alpha0);
        Assert.Equal((1f, System.Numerics.Vector2.Zero), (view.zoom, view.pan));
    }

    [Fact]
    public async Task The_estimate_comes_in_on_its_tab_and_its_stars_apply_with_one_click()
    {
        using var f = new EditorFixture(open: 1, estimate: () => new LiveEstimate { InChild = false, Runs = 3, Jobs = 2 });
        var stars = (f.Doc.Settings.FirstStarScore, f.Doc.Settings.SecondStarScore, f.Doc.Settings.ThirdStarScore);
        f.Press("TabEstimate");
        f.host.StepSeconds(0.7f); // the level rests half a second first
        var run = f.editor.Estimate!.Run;
        Assert.NotNull(run);
        await run.Stopped.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.Null(run.Failure);
        f.host.Step(12);
        string shown = f.host.Scene.Find("Figures")!.GetComponent<Text>()!.text;
        Assert.Contains("Greedy", shown);
        Assert.Contains("Deep", shown);
        Assert.Contains("Suggested stars", shown);

        var suggested = run.Figures.SuggestedStars!.Value;
        f.Press("ApplyStars");
        Assert.Equal((suggested.First, suggested.Second, suggested.Third), (f.Doc.Settings.FirstStarScore, f.Doc.Settings.SecondStarScore, f.Doc.Settings.ThirdStarScore));
        f.Chord(Key.LeftControl, Key.Z);
        Assert.Equal(stars, (f.Doc.Settings.FirstStarScore, f.Doc.Settings.SecondStarScore, f.Doc.Settings.ThirdStarScore));
    }

    /// <summary>Closing the window (its close button, or Ctrl+Q) with unsaved changes asks first, from wherever the player is.</summary>
    [Theory]
    [InlineData("close", "Answer1")] // don't save: the window closes
    [InlineData("ctrl+q", "Answer1")]
    [InlineData("close", "Answer2")] // cancel: it stays, the changes with it
    [InlineData("close", "Answer0")] // save, then close
    public void Closing_with_unsaved_changes_asks_first(string how, string answer)
    {
        using var f = new EditorFixture(open: 8);
        byte[] before = System.IO.File.ReadAllBytes(f.File(8));
        // nothing to lose: the window may close at once
        Assert.False(f.host.KeepOpenOnClose!());

        f.Tap(Key.Alpha2);
        f.Click(0, 0);
        Assert.True(f.Doc.IsModified);
        f.Tap(Key.Escape);
        f.Press("Answer1"); // to the map without saving the question's way...
        Assert.Equal("LevelList", f.Page);
        Assert.True(f.Doc.IsModified); // ...the document keeps its changes until another replaces it

        if (how == "close") Assert.True(f.host.KeepOpenOnClose!());
        else f.Chord(Key.LeftControl, Key.Q);
        f.host.Step();
        Assert.Equal(LevelEditor.PageName, f.Page);
        Assert.True(f.Screen.DialogOpen);
        Assert.False(f.host.QuitRequested);

        f.Press(answer);
        Assert.Equal(answer != "Answer2", f.host.QuitRequested);
        byte[] after = System.IO.File.ReadAllBytes(f.File(8));
        Assert.Equal(answer == "Answer0", !after.AsSpan().SequenceEqual(before));
    }
}
