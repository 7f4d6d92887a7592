/*
 * Builds the level editor's side panel with its three tabs and the modal dialogs, and keeps their
 * texts in step with the model. BuildPanel lays out the tabs once for each build of the page, and
 * needs an open document because the steppers read their first values from it. Buttons and boxes
 * only write to the model; the page's Update sees the changed version and calls Refresh, which
 * comes back here through RefreshPanels. Estimate figures also arrive by RefreshEstimate alone. A
 * dialog takes over keys and board pointer while its object is set, and closing it clears that
 * object together with its Enter and Esc actions.
 */
using System.Globalization;
using System.Numerics;
using Chipfall.Board;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Input;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;

namespace Chipfall.Editor;

// the level's panels beside the board: its settings, its checks and the estimate; and the dialogs
public sealed partial class EditorScreen
{
    /// <summary>
    /// Boxes in the order they are built, which is the order Tab walks them in TakeKeys: moves, the
    /// three stars, then the comment.
    /// </summary>
    readonly List<EditorField> fields = new();
    readonly Button[] goalButtons = new Button[3];
    Text movesLabel = null!, coloursText = null!, widthText = null!, heightText = null!;
    Text checksHead = null!, checksBody = null!, estimateBody = null!;
    Button applyStars = null!;
    static readonly string[] tabNames = { "Level", "Checks", "Estimate" };

    /// <summary>
    /// Tabs are filled before ShowTab runs at the end, because ShowTab refreshes labels that the
    /// three Build methods create.
    /// </summary>
    void BuildPanel(RectTransform panel)
    {
        EditorKit.Panel(panel, EditorKit.Shade);
        // A rebuild makes new boxes, so the old ones must leave the list or Tab would still give
        // them the focus.
        fields.Clear();
        float W = panel.sizeDelta.X, H = panel.sizeDelta.Y;
        // Takes off a margin of 10 on each side and two gaps of 4 between the three tab buttons.
        float tw = (W - 20 - 8) / 3;
        for (int i = 0; i < 3; i++)
        {
            // The click needs its own copy: the loop's variable is shared by the lambdas and
            // stands at 3 once the loop ends.
            int k = i;
            tabButtons[i] = EditorKit.Button("Tab" + tabNames[i], panel, 10 + i * (tw + 4), H - 54, tw, 44, tabNames[i], EditorKit.Tool, () => ShowTab(k), portrait ? 18 : 20);
            tabs[i] = EditorKit.Place(tabNames[i], panel, 10, 10, W - 20, H - 72);
        }
        BuildSettings(tabs[0]);
        BuildChecks(tabs[1]);
        BuildEstimate(tabs[2]);
        ShowTab(tab);
    }

    public int Tab => tab;

    /// <summary>
    /// Takes 0 to 2, an index into tabNames. The tints are set before RefreshPanels, which may then
    /// recolour the Checks button for problems.
    /// </summary>
    public void ShowTab(int i)
    {
        tab = i;
        for (int k = 0; k < 3; k++)
        {
            tabs[k].gameObject.SetActive(k == i);
            Tint(tabButtons[k], k == i);
        }
        RefreshPanels();
    }

    void BuildSettings(RectTransform root)
    {
        float W = root.sizeDelta.X, H = root.sizeDelta.Y;
        float row = portrait ? 50 : 58, lw = portrait ? 120 : 130, fs = portrait ? 19 : 21;
        float y = H - row;
        float cw = W - lw;

        EditorKit.Caption(root, "Goal", 0, y, lw, row - 8, fs, EditorKit.TextSoft);
        // RefreshPanels lists the goals in this same order to tint the buttons by index, so the
        // two arrays must change together.
        var goals = new[] { FieldTarget.Score, FieldTarget.Timer, FieldTarget.Jelly };
        string[] goalNames = { "Score", "Timer", "Jelly" };
        float gw = (cw - 8) / 3;
        for (int i = 0; i < 3; i++)
        {
            var g = goals[i];
            // The settings are read at the click, not at the build, so changing the goal keeps the
            // other values as they are by then.
            goalButtons[i] = EditorKit.Button("Goal" + goalNames[i], root, lw + i * (gw + 4), y, gw, row - 10, goalNames[i], EditorKit.Tool,
                () => Model.SetSettings(Model.Settings with { Target = g }), fs - 1);
        }

        y -= row;
        movesLabel = EditorKit.Caption(root, "Moves", 0, y, lw, row - 8, fs, EditorKit.TextSoft);
        // One row serves two settings: a Timer level edits Duraction, the other goals edit
        // MoveCount. Both lambdas test the goal when they run, so switching it needs no rebuild;
        // RefreshPanels swaps the caption.
        Stepper("Moves", root, lw, y, cw, row - 10, () => Model.Settings.Target == FieldTarget.Timer ? Model.Settings.Duraction : Model.Settings.MoveCount,
            v => Model.SetSettings(Model.Settings.Target == FieldTarget.Timer ? Model.Settings with { Duraction = v } : Model.Settings with { MoveCount = v }), 1, field: true);

        y -= row;
        EditorKit.Caption(root, "Stars", 0, y, lw, row - 8, fs, EditorKit.TextSoft);
        float sw = (cw - 8) / 3;
        fields.Add(EditorField.Make("Star1", this, root, lw, y, sw, row - 10, () => Num(Model.Settings.FirstStarScore), t => SetStar(0, t)));
        fields.Add(EditorField.Make("Star2", this, root, lw + sw + 4, y, sw, row - 10, () => Num(Model.Settings.SecondStarScore), t => SetStar(1, t)));
        fields.Add(EditorField.Make("Star3", this, root, lw + 2 * (sw + 4), y, sw, row - 10, () => Num(Model.Settings.ThirdStarScore), t => SetStar(2, t)));

        y -= row;
        EditorKit.Caption(root, "Colours", 0, y, lw, row - 8, fs, EditorKit.TextSoft);
        // Stepping past either end leaves the count at MinColours or MaxColours, since the clamp
        // is in the write and not in the buttons.
        coloursText = Stepper("Colours", root, lw, y, cw, row - 10, () => Model.Settings.ChipCount, v => Model.SetSettings(Model.Settings with { ChipCount = Math.Clamp(v, Content.LevelFile.MinColours, Content.LevelFile.MaxColours) }), 1);

        y -= row;
        EditorKit.Caption(root, "Size", 0, y, lw, row - 8, fs, EditorKit.TextSoft);
        // The two steppers share one row with 30 units between them for the ×, hence also their
        // narrower buttons of 36.
        float half = (cw - 30) / 2;
        widthText = Stepper("Width", root, lw, y, half, row - 10, () => Model.Width, v => Model.Resize(v, Model.Height), 1, buttons: 36);
        EditorKit.Caption(root, "×", lw + half, y, 30, row - 10, fs, EditorKit.TextSoft, TextAlignment.Center);
        heightText = Stepper("Height", root, lw + half + 30, y, half, row - 10, () => Model.Height, v => Model.Resize(Model.Width, v), 1, buttons: 36);

        y -= row;
        EditorKit.Caption(root, "Comment", 0, y, lw, row - 8, fs, EditorKit.TextSoft);
        // The box has a single line, so a line break shows as " / " and turns back into one when
        // kept: "a / b" is stored as two lines. A " / " typed by hand therefore becomes a line
        // break too.
        fields.Add(EditorField.Make("Comment", this, root, lw, y, cw, row - 10, () => Model.Settings.Comment.Replace("\n", " / ", StringComparison.Ordinal),
            t => Model.SetSettings(Model.Settings with { Comment = t.Replace(" / ", "\n", StringComparison.Ordinal).Trim() }), digits: false, max: 240));
        if (!portrait)
            EditorKit.Caption(root, "Click a box and type; Enter keeps it, Esc drops it.", 0, y - row, W, row - 10, 16, EditorKit.TextSoft);
    }

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    void SetStar(int which, string text)
    {
        // NumberStyles.None lets only plain digits through: an empty box, "-5", "1,000" or a
        // number too large for an int leaves the score unchanged.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v)) return;
        var s = Model.Settings;
        Model.SetSettings(which switch { 0 => s with { FirstStarScore = v }, 1 => s with { SecondStarScore = v }, _ => s with { ThirdStarScore = v } });
    }

    /// <summary>A value between − and +; with <paramref name="field"/> the value is a box to type into, else a plain number.</summary>
    Text Stepper(string name, RectTransform root, float x, float y, float w, float h, Func<int> read, Action<int> write, int step, bool field = false, float buttons = 56)
    {
        // Buttons stay near square on low rows: at a height of 48 the default 56 becomes 54, at 40
        // it becomes 46, while 36 stays 36.
        float bw = Math.Min(buttons, h + 6);
        // The value is read afresh at each click and handed on unchecked, so any limit has to be
        // kept by the write that the caller passes.
        EditorKit.Button(name + "Less", root, x, y, bw, h, "-", EditorKit.Tool, () => write(read() - step), 26);
        EditorKit.Button(name + "More", root, x + w - bw, y, bw, h, "+", EditorKit.Tool, () => write(read() + step), 26);
        if (field)
        {
            var f = EditorField.Make(name + "Field", this, root, x + bw + 4, y, w - 2 * bw - 8, h, () => Num(read()), t =>
            {
                if (int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out int v)) write(v);
            });
            // Joining the list gives the box its refresh from RefreshPanels and its place in the
            // Tab order. The plain label below is in no list, so its caller must keep the returned
            // Text and refresh it.
            fields.Add(f);
            return f.text;
        }
        var back = EditorKit.Place(name + "Value", root, x + bw + 4, y, w - 2 * bw - 8, h);
        EditorKit.Panel(back, new Color(1, 1, 1, 0.12f), 0.18f);
        return EditorKit.Label(back, Num(read()), Math.Min(24, h * 0.5f), Color.white);
    }

    /// <summary>
    /// Row i shows problem i of the model's list; JumpToProblem relies on that to turn a row's
    /// index into a problem.
    /// </summary>
    readonly List<(Button button, Text text)> problemRows = new();

    void BuildChecks(RectTransform root)
    {
        float W = root.sizeDelta.X, H = root.sizeDelta.Y;
        checksHead = EditorKit.Caption(root, "", 0, H - 40, W, 36, portrait ? 20 : 22, EditorKit.Ok);
        // one row a problem: a click frames its cell on the board
        problemRows.Clear();
        float rowH = portrait ? 46 : 52;
        // As many rows as fit between the heading (48) and the note (44), but at least one. With H
        // = 600 in landscape, 508 / 56 gives 9 rows.
        int rows = Math.Max(1, (int)((H - 48 - 44) / (rowH + 4)));
        for (int i = 0; i < rows; i++)
        {
            int k = i;
            var rt = EditorKit.Place("Problem" + i, root, 0, H - 48 - (i + 1) * (rowH + 4), W, rowH);
            var back = EditorKit.Panel(rt, new Color(1f, 0.3f, 0.36f, 0.16f), 0.15f);
            back.raycastTarget = true;
            var b = rt.gameObject.AddComponent<Button>();
            b.onClick.AddListener(() => JumpToProblem(k));
            var lr = RectTransform.Create("Text", rt);
            lr.Stretch(10, 2, 8, 2);
            var t = EditorKit.Label(lr, "", portrait ? 15 : 17, EditorKit.Text, TextAlignment.Left, bold: false);
            t.wrap = true;
            problemRows.Add((b, t));
            // Rows wait hidden until RefreshPanels has a problem to put in them.
            rt.gameObject.SetActive(false);
        }
        // The note gets the height the rows left over: 44 + 508 - 504 = 48 for H = 600. Max keeps
        // it at 44 when the one forced row did not fit.
        var body = EditorKit.Place("ChecksNote", root, 0, 0, W, 44 + Math.Max(0, H - 48 - 44 - rows * (rowH + 4)));
        checksBody = EditorKit.Label(body, "", portrait ? 15 : 17, EditorKit.TextSoft, TextAlignment.Left, bold: false);
        checksBody.wrap = true;
        checksBody.verticalAlignment = VerticalAlignment.Top;
    }

    /// <summary>Frames a problem's cell and brings it into view.</summary>
    public void JumpToProblem(int index)
    {
        var problems = Model.Checks.Problems;
        // A problem without a cell concerns no single place, so its click does nothing; nor does
        // one on a row whose problem is gone.
        if (index >= problems.Count || !problems[index].HasCell || view == null) return;
        var p = problems[index];
        // The frame must stay on the board: in a level 9 wide, an X of 9 frames column 8.
        frameX = Math.Min(p.X, Model.Width - 1);
        frameR = Math.Min(p.R, Model.Height - 1);
        frameShown = true;
        view.Frame(frameX, frameR, true);
        view.CenterOn(frameX, frameR);
        RefreshStatus();
    }

    void BuildEstimate(RectTransform root)
    {
        float W = root.sizeDelta.X, H = root.sizeDelta.Y;
        // The lowest 58 units are left to the button: its height of 50 and a gap of 8.
        var body = EditorKit.Place("Figures", root, 0, 58, W, H - 58);
        estimateBody = EditorKit.Label(body, "", portrait ? 16 : 18, EditorKit.Text, TextAlignment.Left, bold: false);
        estimateBody.wrap = true;
        estimateBody.verticalAlignment = VerticalAlignment.Top;
        applyStars = EditorKit.Button("ApplyStars", root, 0, 0, W, 50, "Apply the suggested stars", EditorKit.Ok, () => editor.ApplySuggestedStars(), 20);
    }

    /// <summary>The panels' texts from the model (a box being typed into keeps what is typed).</summary>
    void RefreshPanels()
    {
        // Nothing can be shown without a document, before the labels are first built, or once they
        // have been destroyed.
        if (editor.Document == null || checksHead == null || !checksHead.Alive) return;
        var s = Model.Settings;
        var goals = new[] { FieldTarget.Score, FieldTarget.Timer, FieldTarget.Jelly };
        for (int i = 0; i < 3; i++) Tint(goalButtons[i], s.Target == goals[i]);
        movesLabel.text = s.Target == FieldTarget.Timer ? "Seconds" : "Moves";
        coloursText.text = Num(s.ChipCount);
        widthText.text = Num(Model.Width);
        heightText.text = Num(Model.Height);
        foreach (var f in fields) if (!f.Focused) f.Show();

        var problems = Model.Checks.Problems;
        checksHead.text = problems.Count == 0 ? "No problems: the level can be saved" : problems.Count == 1 ? "1 problem to mend before saving" : problems.Count + " problems to mend before saving";
        checksHead.color = problems.Count == 0 ? EditorKit.Ok : EditorKit.Problem;
        int shown = Math.Min(problems.Count, problemRows.Count);
        for (int i = 0; i < problemRows.Count; i++)
        {
            var (button, text) = problemRows[i];
            button.gameObject.SetActive(i < shown);
            if (i < shown) text.text = LevelChecks.Plain(problems[i]);
        }
        // With 12 problems and 9 rows the note reads "… and 3 more"; otherwise it holds a hint
        // that depends on whether there are problems at all.
        checksBody.text = problems.Count > shown ? "… and " + (problems.Count - shown) + " more: they show as these are mended."
            : problems.Count == 0 ? "Red rings on the board mark the cells of a problem; a click on one here shows its cell.\nF5 plays the level as it is now."
            : "A click on a problem shows its cell on the board.";
        EditorKit.ButtonLabel(tabButtons[1]).text = problems.Count == 0 ? "Checks" : "Checks (" + problems.Count + ")";
        // Only a closed Checks tab turns to the warning colour; the open one keeps the tint that
        // ShowTab gave it.
        if (tabButtons[1].GetComponent<UIImage>() is { } img && tab != 1) img.color = problems.Count == 0 ? EditorKit.Tool : EditorKit.Danger;
        RefreshEstimate();
    }

    /// <summary>
    /// Called by RefreshPanels, and by Update on its own as figures come in, so that running plays
    /// do not redraw the other panels.
    /// </summary>
    public void RefreshEstimate()
    {
        if (estimateBody == null || !estimateBody.Alive) return;
        estimateBody.text = editor.EstimateText();
        applyStars.interactable = editor.CanApplyStars;
        // how far the plays have come, seen from the other tabs too
        var f = editor.Estimate?.Figures;
        // The plays expected in all: 200 runs with 3 bots make 600, so 150 plays show as 25 %. A
        // total of zero must skip the division below and gives the plain title.
        int total = f == null ? 0 : f.Runs * f.Bots.Count;
        EditorKit.ButtonLabel(tabButtons[2]).text = f == null || f.Complete || total == 0 ? "Estimate" : $"Estimate {100 * f.Plays / total} %";
    }

    // ---- dialogs ------------------------------------------------------------------------

    GameObject? dialog;
    /// <summary>
    /// The bare actions of the first and last button, without the closing; DialogKeys closes the
    /// dialog itself before it runs one.
    /// </summary>
    Action? dialogEnter, dialogCancel;

    public bool DialogOpen => dialog != null;

    /// <summary>A question over the editor, with its buttons (the first is Enter's, the last Esc's).</summary>
    public RectTransform ShowDialog(string heading, string body, float height, params (string label, Color color, Action action)[] buttons)
    {
        // One dialog at a time: an open one goes away without running any of its actions.
        CloseDialog();
        // Layout is in canvas units, not pixels: a 1920 × 1080 window at a scale of 1.2 gives 1600
        // × 900.
        float U = host!.ScreenWidth / scaler.scaleFactor, V = host.ScreenHeight / scaler.scaleFactor;
        var shade = EditorKit.Place("Dialog", transform, 0, 0, U, V);
        // The shade covers the whole page and takes the pointer's hits, so the controls beneath
        // cannot be clicked.
        EditorKit.Fill(shade, new Color(0.02f, 0.01f, 0.08f, 0.6f), hits: true);
        dialog = shade.gameObject;
        float w = Math.Min(U - 24, 620);
        var box = EditorKit.Place("Box", shade, (U - w) / 2, (V - height) / 2, w, height);
        EditorKit.Panel(box, EditorKit.ShadeSoft, 0.5f);
        var t = EditorKit.Caption(box, heading, 24, height - 64, w - 48, 48, 28, EditorKit.Gold, TextAlignment.Center);
        t.outline = new Color(0.2f, 0.08f, 0.3f, 0.9f);
        if (body.Length > 0)
        {
            var b = EditorKit.Place("Body", box, 28, 90, w - 56, height - 164);
            var bt = EditorKit.Label(b, body, 20, EditorKit.Text, TextAlignment.Center, bold: false);
            bt.wrap = true;
            bt.verticalAlignment = VerticalAlignment.Top;
        }
        // Shares the width left by margins of 24 and gaps of 10: two buttons in a box of 620 get
        // 281 each. Max avoids a division by zero when there are none.
        float bw = (w - 48 - (buttons.Length - 1) * 10) / Math.Max(1, buttons.Length);
        for (int i = 0; i < buttons.Length; i++)
        {
            var (label, color, action) = buttons[i];
            // Closing comes first, because the action may open another dialog, which a later close
            // would take away.
            EditorKit.Button("Answer" + i, box, 24 + i * (bw + 10), 20, bw, 56, label, color, () => { CloseDialog(); action(); }, 21);
        }
        // With a single button both keys run the same action; with none they only close the
        // dialog.
        dialogEnter = buttons.Length > 0 ? buttons[0].action : null;
        dialogCancel = buttons.Length > 0 ? buttons[^1].action : null;
        return box;
    }

    public void CloseDialog()
    {
        if (dialog != null && dialog.Alive) dialog.Destroy();
        dialog = null;
        dialogEnter = dialogCancel = null;
    }

    void DialogKeys(InputState input)
    {
        // The action is taken out before CloseDialog, which sets the field to null.
        if (input.GetKeyDown(Key.Escape)) { var a = dialogCancel; CloseDialog(); a?.Invoke(); }
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter)) { var a = dialogEnter; CloseDialog(); a?.Invoke(); }
    }

    /// <summary>The levels of the folder as buttons, to open one.</summary>
    public void ShowOpenDialog(IReadOnlyList<int> numbers, bool unsaved, Action<int> open)
    {
        int cols = portrait ? 6 : 8;
        // Rounds up to whole rows, so 20 levels in 8 columns take 3. The cap shows at most 48
        // levels in portrait and 56 in landscape, and the loop below stops at the same limit.
        int rowsShown = Math.Min((numbers.Count + cols - 1) / cols, portrait ? 8 : 7);
        float height = 190 + rowsShown * 58 + (unsaved ? 34 : 0);
        // Cancel is the only answer, so Enter closes this dialog as well as Esc; a level is opened
        // by its own button.
        var box = ShowDialog("Open a level", "", height, ("Cancel", EditorKit.Tool, static () => { }));
        float w = box.sizeDelta.X;
        float cw = (w - 48 - (cols - 1) * 8) / cols;
        if (unsaved) EditorKit.Caption(box, "The changes to this level are not saved yet.", 24, height - 100, w - 48, 30, 18, EditorKit.Problem, TextAlignment.Center);
        for (int i = 0; i < numbers.Count && i < rowsShown * cols; i++)
        {
            int n = numbers[i];
            float x = 24 + (i % cols) * (cw + 8), y = height - 130 - (unsaved ? 34 : 0) - (i / cols + 1) * 58;
            // These buttons are not among ShowDialog's answers, so each has to close the dialog
            // itself before opening its level.
            EditorKit.Button("Open" + n, box, x, y, cw, 50, Num(n), n == editor.Document?.Number ? EditorKit.ToolOn : EditorKit.Action, () => { CloseDialog(); open(n); }, 22);
        }
    }

    /// <summary>The size of a new level, by steppers, then Create.</summary>
    public void ShowNewDialog(int number, bool unsaved, Action<int, int> create)
    {
        // The steppers and Create share these two locals. Create reads them when pressed, and the
        // model is not touched before that.
        int w0 = 9, h0 = 9;
        Text? wt = null, ht = null;
        var box = ShowDialog("A new level: " + number, unsaved ? "The changes to this level are not saved yet." : $"Its size (up to {LevelState.MaxSize} × {LevelState.MaxSize}); the settings panel changes it later too.", 300,
            ("Create", EditorKit.Ok, () => create(w0, h0)), ("Cancel", EditorKit.Tool, static () => { }
        ));
        float w = box.sizeDelta.X, sw = (w - 48 - 40) / 2;
        var row = EditorKit.Place("Size", box, 24, 96, w - 48, 50);
        // The label is assigned only after MiniStepper returns, which is soon enough as the write
        // runs on a click. The clamp holds the size from 1 to MaxSize, so "-" at 1 stays at 1.
        wt = MiniStepper(row, 0, sw, () => w0, v => { w0 = Math.Clamp(v, 1, LevelState.MaxSize); wt!.text = Num(w0); });
        EditorKit.Caption(row, "×", sw, 0, 40, 50, 26, EditorKit.TextSoft, TextAlignment.Center);
        ht = MiniStepper(row, sw + 40, sw, () => h0, v => { h0 = Math.Clamp(v, 1, LevelState.MaxSize); ht!.text = Num(h0); });
    }

    /// <summary>
    /// No refresh reaches these values, unlike those of Stepper, so the write passed in must also
    /// update the returned label.
    /// </summary>
    Text MiniStepper(RectTransform row, float x, float w, Func<int> read, Action<int> write)
    {
        EditorKit.Button("Less", row, x, 0, 56, 50, "-", EditorKit.Tool, () => write(read() - 1), 26);
        EditorKit.Button("More", row, x + w - 56, 0, 56, 50, "+", EditorKit.Tool, () => write(read() + 1), 26);
        var back = EditorKit.Place("Value", row, x + 60, 0, w - 120, 50);
        EditorKit.Panel(back, new Color(1, 1, 1, 0.12f), 0.18f);
        return EditorKit.Label(back, Num(read()), 24, Color.white);
    }
}
