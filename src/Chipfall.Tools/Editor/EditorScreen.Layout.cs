/*
 * Builds the editor's whole window and keeps its buttons and texts in step with the editing state.
 * BuildUI clears everything, chooses rectangles for a wide or a portrait window, and hands each
 * one to a Build method that fills it and stores the widgets in fields. RebuildPalette replaces
 * only the swatches, for the current layer. RefreshTools and RefreshStatus create nothing: they
 * read the tool, layer, palette choice, hovered cell and document, and recolour or reword what is
 * already there.
 */
using System.Globalization;
using System.Numerics;
using Chipfall.Board;
using Chipfall.Content.Art;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;

namespace Chipfall.Editor;

public sealed partial class EditorScreen
{
    /// <summary>
    /// The order is that of EditorTool: the index is cast to the enum when a button is clicked, and
    /// back from it for the highlight and the status line.
    /// </summary>
    static readonly string[] toolNames = { "Brush", "Eraser", "Fill", "Rectangle", "Pick" };
    /// <summary>
    /// Labels only, shown beside the names in the wide layout; the keys themselves are not read
    /// here.
    /// </summary>
    static readonly string[] toolKeys = { "B", "E", "F", "R", "I" };

    readonly Button[] toolButtons = new Button[5];
    /// <summary>
    /// Indexed by EditLayer, like eyes; both are filled together in BuildLayers, so a live layer
    /// button means its eye is there too.
    /// </summary>
    readonly Button[] layerButtons = new Button[LevelState.LayerCount];
    readonly UIImage[] eyes = new UIImage[LevelState.LayerCount];
    /// <summary>
    /// Null until the first BuildUI, and replaced by each later one, after the old objects were
    /// destroyed; hence the null and Alive tests in the refresh methods.
    /// </summary>
    Button gridButton = null!, refillButton = null!, undoButton = null!, redoButton = null!, saveButton = null!;
    RectTransform paletteRoot = null!;
    readonly List<Button> paletteButtons = new();
    Text title = null!, statusLeft = null!, statusRight = null!;
    readonly Button[] tabButtons = new Button[3];
    readonly RectTransform[] tabs = new RectTransform[3];
    int tab;
    /// <summary>
    /// Set at the start of BuildUI, before any Build method runs, as they all choose sizes and
    /// labels by it.
    /// </summary>
    bool portrait;

    /// <summary>
    /// Can run again at any time: zoom and pan are carried over to the new board view, while an
    /// open dialog and a field being typed into are dropped, without committing the text, because
    /// their objects are about to be destroyed.
    /// </summary>
    void BuildUI(bool portraitNow)
    {
        var h = host!;
        // Remembers the size and orientation this layout was made for.
        builtW = h.ScreenWidth; builtH = h.ScreenHeight; builtPortrait = portrait = portraitNow;
        float zoom = view?.zoom ?? 1f;
        var pan = view?.pan ?? Vector2.Zero;
        focused = null;
        dialog = null;
        EditorKit.Clear(transform);
        paletteButtons.Clear();
        float s = scaler.scaleFactor;
        // The window in layout units, not pixels: at a scale factor of 1.5, 1920 pixels are 1280
        // units. All the rectangles below are in these units.
        float U = h.ScreenWidth / s, V = h.ScreenHeight / s;

        RectTransform board, tools, layers, pal, panel, top, status;
        if (!portrait)
        {
            top = EditorKit.Place("TopBar", transform, 0, V - 66, U, 66);
            status = EditorKit.Place("StatusBar", transform, 0, 0, U, 38);
            // The left column and the right panel leave 8 units to the bars: 46 is the status
            // bar's 38 plus 8, and a height of V - 120 ends at V - 74, 8 below the top bar.
            var left = EditorKit.Place("Left", transform, 8, 46, 250, V - 120);
            EditorKit.Panel(left, EditorKit.Shade);
            float LH = left.sizeDelta.Y;
            tools = EditorKit.Place("Tools", left, 10, LH - 8 - 172, 230, 172);
            layers = EditorKit.Place("Layers", left, 10, LH - 8 - 172 - 10 - 334, 230, 334);
            // The palette gets the height that tools and layers leave. With V = 1080 the column is
            // 960 high and the palette 960 - 538 = 422.
            pal = EditorKit.Place("Palette", left, 10, 8, 230, LH - 8 - 172 - 10 - 334 - 14);
            panel = EditorKit.Place("Panel", transform, U - 438, 46, 430, V - 120);
            // Starts 8 right of the left column (8 + 250 + 8 = 266) and ends at U - 446, 8 short
            // of the panel.
            board = EditorKit.Place("Viewport", transform, 266, 46, U - 266 - 446, V - 120);
        }
        else
        {
            top = EditorKit.Place("TopBar", transform, 0, V - 62, U, 62);
            status = EditorKit.Place("StatusBar", transform, 0, 0, U, 34);
            tools = EditorKit.Place("Tools", transform, 6, V - 62 - 60, U - 12, 56);
            // Portrait stacks full-width strips upward from the status bar, each starting 4 to 6
            // above the last: panel 38 to 430, palette 434 to 496, layers 500 to 556, then the
            // board up to V - 126, just under the tools. Changing one height means moving the
            // strips above it.
            panel = EditorKit.Place("Panel", transform, 6, 38, U - 12, 392);
            pal = EditorKit.Place("Palette", transform, 6, 434, U - 12, 62);
            layers = EditorKit.Place("Layers", transform, 6, 500, U - 12, 56);
            board = EditorKit.Place("Viewport", transform, 6, 562, U - 12, V - 62 - 64 - 562);
        }
        var boardBack = EditorKit.Panel(board, new Color(0.05f, 0.02f, 0.14f, 0.55f), 0.3f);
        boardBack.raycastTarget = true;
        // Made before the refreshes below, and given the old zoom and pan so that resizing the
        // window doesn't lose the user's place on the board.
        view = new EditorBoardView(board) { zoom = zoom, pan = pan };

        BuildTopBar(top);
        BuildStatus(status);
        BuildTools(tools);
        BuildLayers(layers);
        paletteRoot = pal;
        BuildPanel(panel);
        // Needs paletteRoot, set above, and comes after the tools and layers because it ends in
        // RefreshTools, which tints them.
        RebuildPalette();
        Refresh();
        RefreshTools();
    }

    void BuildTopBar(RectTransform top)
    {
        EditorKit.Fill(top, new Color(0.07f, 0.03f, 0.18f, 0.92f));
        float U = top.sizeDelta.X, H = top.sizeDelta.Y;
        float bw = portrait ? 84 : 132, gap = portrait ? 4 : 8;
        (string label, Color c, Action a)[] buttons =
        {
            (portrait ? "New" : "New  ^N", EditorKit.Tool, editor.AskNew),
            (portrait ? "Open" : "Open  ^O", EditorKit.Tool, editor.AskOpen),
            (portrait ? "Save" : "Save  ^S", EditorKit.Ok, () => editor.Save()),
            (portrait ? "Play" : "Play  F5", EditorKit.Action, editor.PlayTest),
            (portrait ? "Map" : "Map  Esc", EditorKit.Danger, editor.AskBackToMap),
        };
        // Five buttons of 132 with gaps of 8 take 700, so the row starts at U - 704; the title
        // gets what is left of it, ending 2 units before the first button.
        float x = U - buttons.Length * (bw + gap) - 4;
        float titleW = x - 16;
        title = EditorKit.Caption(top, "", 14, 0, titleW, H, portrait ? 22 : 30, EditorKit.Gold);
        title.outline = new Color(0.2f, 0.08f, 0.3f, 0.9f);
        foreach (var (label, c, a) in buttons)
        {
            // The object's name is the label's first word, so it is "Save" in both layouts, with
            // or without the key hint.
            var b = EditorKit.Button(label.Split(' ')[0], top, x, 8, bw, H - 16, label, c, a, portrait ? 19 : 22);
            if (label.StartsWith("Save", StringComparison.Ordinal)) saveButton = b;
            x += bw + gap;
        }
    }

    void BuildStatus(RectTransform status)
    {
        EditorKit.Fill(status, new Color(0.07f, 0.03f, 0.18f, 0.92f));
        float U = status.sizeDelta.X, H = status.sizeDelta.Y;
        // on a narrow window the message gets the wider part; each half is cut at its edge
        float split = portrait ? U * 0.45f : U * 0.55f;
        // The label never wraps, so the mask is what keeps a long cell description from running
        // into the message on the right.
        statusLeft = EditorKit.Caption(status, "", 12, 0, split - 16, H, portrait ? 15 : 19, EditorKit.TextSoft);
        statusLeft.gameObject.AddComponent<Mask>();
        statusRight = EditorKit.Caption(status, "", split, 0, U - split - 12, H, portrait ? 15 : 19, EditorKit.Text, TextAlignment.Right);
        statusRight.gameObject.AddComponent<Mask>();
    }

    void BuildTools(RectTransform tools)
    {
        float W = tools.sizeDelta.X, H = tools.sizeDelta.Y;
        if (!portrait)
        {
            EditorKit.Caption(tools, "Tools", 4, H - 28, W, 28, 21, EditorKit.TextSoft);
            for (int i = 0; i < 5; i++)
            {
                // The lambda needs a copy of its own: a for loop has a single i, and every button
                // would otherwise pick its final value, 5.
                int k = i;
                // Two columns, filled row by row from the top: Fill (i = 2) is on the left of the
                // second row, and Pick (i = 4) on the left of the third.
                float bx = (i % 2) * (W / 2 + 2), by = H - 28 - 48 * (i / 2 + 1) + 2;
                toolButtons[i] = EditorKit.Button("Tool" + toolNames[i], tools, bx, by, W / 2 - 2, 44, toolNames[i] + "  " + toolKeys[i], EditorKit.Tool, () => SetTool((EditorTool)k), 18);
            }
            // The third row, whose right half the five tools leave free; Undo and Redo take a
            // quarter of the width each.
            float uy = H - 28 - 48 * 3 + 2;
            undoButton = EditorKit.Button("Undo", tools, W / 2 + 2, uy, W / 4 - 3, 44, "Undo", EditorKit.Tool, Undo, 16);
            redoButton = EditorKit.Button("Redo", tools, W * 3 / 4 + 1, uy, W / 4 - 1, 44, "Redo", EditorKit.Tool, Redo, 16);
        }
        else
        {
            // Seven equal buttons, the five tools with Undo and Redo, and six gaps of 4 between
            // them.
            float bw = (W - 6 * 4) / 7;
            for (int i = 0; i < 5; i++)
            {
                int k = i;
                toolButtons[i] = EditorKit.Button("Tool" + toolNames[i], tools, i * (bw + 4), 2, bw, H - 4, toolNames[i], EditorKit.Tool, () => SetTool((EditorTool)k), 16);
            }
            undoButton = EditorKit.Button("Undo", tools, 5 * (bw + 4), 2, bw, H - 4, "Undo", EditorKit.Tool, Undo, 16);
            redoButton = EditorKit.Button("Redo", tools, 6 * (bw + 4), 2, bw, H - 4, "Redo", EditorKit.Tool, Redo, 16);
        }
    }

    void BuildLayers(RectTransform layers)
    {
        float W = layers.sizeDelta.X, H = layers.sizeDelta.Y;
        if (!portrait)
        {
            EditorKit.Caption(layers, "Layers   L, V", 4, H - 28, W, 28, 21, EditorKit.TextSoft);
            for (int i = 0; i < LevelState.LayerCount; i++)
            {
                int k = i;
                // Rows of 38, each 34 high with a gap of 4, below the 28 of the caption. Seven
                // layers and the row of switches under them need 28 + 8 × 38 = 332, which is why
                // BuildUI gives this block 334.
                float y = H - 28 - 38 * (i + 1) + 2;
                eyes[i] = Eye(layers, 0, y, 40, 34, () => ToggleLayer((EditLayer)k));
                layerButtons[i] = EditorKit.Button("Layer" + i, layers, 44, y, W - 44, 34, EditorPalette.LayerName((EditLayer)i), EditorKit.Tool, () => SetLayer((EditLayer)k), 18);
            }
            float gy = H - 28 - 38 * (LevelState.LayerCount + 1) + 2;
            // The flag only takes effect through the two calls after it: Refresh for the board,
            // RefreshTools for this button's own tint.
            gridButton = EditorKit.Button("Grid", layers, 0, gy, W / 2 - 2, 34, "Grid  G", EditorKit.Tool, () => { showGrid = !showGrid; Refresh(); RefreshTools(); }, 17);
            refillButton = EditorKit.Button("Refill", layers, W / 2 + 2, gy, W / 2 - 2, 34, "Refill", EditorKit.Tool, () => { showDerived = !showDerived; Refresh(); RefreshTools(); }, 17);
        }
        else
        {
            // The two extra places are for Grid and Refill, which share the one row with the
            // layers here.
            int n = LevelState.LayerCount + 2;
            float bw = (W - (n - 1) * 3) / n;
            for (int i = 0; i < LevelState.LayerCount; i++)
            {
                int k = i;
                layerButtons[i] = EditorKit.Button("Layer" + i, layers, i * (bw + 3), 0, bw, H - 2, EditorPalette.ShortName((EditLayer)i), EditorKit.Tool, () => SetLayer((EditLayer)k), 14);
                // The eye sits inside its layer button, in the upper right corner, so the button
                // has to be made first and the position is in the button's units.
                eyes[i] = Eye(layerButtons[i].GetComponent<RectTransform>()!, bw - 22, H - 24, 20, 20, () => ToggleLayer((EditLayer)k));
            }
            gridButton = EditorKit.Button("Grid", layers, LevelState.LayerCount * (bw + 3), 0, bw, H - 2, "Grid", EditorKit.Tool, () => { showGrid = !showGrid; Refresh(); RefreshTools(); }, 14);
            refillButton = EditorKit.Button("Refill", layers, (LevelState.LayerCount + 1) * (bw + 3), 0, bw, H - 2, "Refill", EditorKit.Tool, () => { showDerived = !showDerived; Refresh(); RefreshTools(); }, 14);
        }
    }

    /// <summary>A round show/hide switch: filled when the layer shows.</summary>
    static UIImage Eye(RectTransform parent, float x, float y, float w, float h, Action toggle)
    {
        var rt = EditorKit.Place("Eye", parent, x, y, w, h);
        var img = EditorKit.Panel(rt, Color.white, 0.1f);
        // The image must be hit by the pointer for the button on the same object to get its
        // clicks.
        img.raycastTarget = true;
        var b = rt.gameObject.AddComponent<Button>();
        b.onClick.AddListener(toggle);
        var dot = RectTransform.Create("Pupil", rt);
        dot.anchorMin = dot.anchorMax = new Vector2(0.5f, 0.5f);
        dot.sizeDelta = new Vector2(MathF.Min(w, h) * 0.45f, MathF.Min(w, h) * 0.45f);
        EditorKit.Panel(dot, EditorKit.Shade, 0.06f);
        // The returned image is the outer disc, whose alpha RefreshTools lowers while the layer is
        // hidden; the pupil keeps its colour.
        return img;
    }

    /// <summary>
    /// Reads the current layer, so it has to run after a change of layer. The button list is
    /// emptied along with the objects, which keeps its indices equal to the entries' and leaves no
    /// destroyed button for RefreshTools to tint.
    /// </summary>
    void RebuildPalette()
    {
        if (paletteRoot == null) return;
        EditorKit.Clear(paletteRoot.transform);
        paletteButtons.Clear();
        var entries = EditorPalette.Of(layer);
        float W = paletteRoot.sizeDelta.X, H = paletteRoot.sizeDelta.Y;
        if (!portrait)
        {
            EditorKit.Caption(paletteRoot, "Palette   1-" + entries.Count, 4, H - 28, W, 28, 21, EditorKit.TextSoft);
            // Sized for four rows of two, enough for the eight chip entries: a palette 200 high
            // gives swatches of 172 / 4 - 2 = 41, and a tall one stops at 52.
            float sh = Math.Min(52, (H - 28) / 4 - 2);
            for (int i = 0; i < entries.Count; i++)
            {
                float bx = (i % 2) * (W / 2 + 2), by = H - 28 - (sh + 2) * (i / 2 + 1);
                paletteButtons.Add(Swatch(paletteRoot, i, bx, by, W / 2 - 2, sh, entries[i]));
            }
        }
        else
        {
            // The entries share the width, but none grows past 90, so a layer with a single entry
            // doesn't get a button across the whole window.
            float bw = Math.Min(90, (W - (entries.Count - 1) * 3) / entries.Count);
            for (int i = 0; i < entries.Count; i++) paletteButtons.Add(Swatch(paletteRoot, i, i * (bw + 3), 0, bw, H, entries[i]));
        }
        RefreshTools();
    }

    Button Swatch(RectTransform parent, int index, float x, float y, float w, float h, EditorPalette.Entry entry)
    {
        // The index is this call's own parameter, so the lambda needs no copy as in the loops
        // above.
        var b = EditorKit.Button("Swatch" + index, parent, x, y, w, h, "", EditorKit.Tool, () => SetPalette(index));
        var rt = b.GetComponent<RectTransform>()!;
        float pic = h - 12;
        // Portrait puts a picture three quarters as large at the top, centred, with the name under
        // it; the wide layout puts it on the left with the name beside it.
        var holder = portrait ? EditorKit.Place("Picture", rt, (w - pic * 0.75f) / 2, h - pic * 0.75f - 2, pic * 0.75f, pic * 0.75f) : EditorKit.Place("Picture", rt, 6, 6, pic, pic);
        SwatchPicture(holder, entry.Item.Layer, entry.Item.Value);
        // The "?" of the random chip and the key's number are Texts under this button too; the
        // label was made with the button and so comes before them among the children.
        var label = EditorKit.ButtonLabel(b);
        label.text = entry.Name;
        var lr = label.GetComponent<RectTransform>()!;
        // The insets go left, bottom, right, top: 0.66 of the height is kept off the top for the
        // picture.
        if (portrait) { lr.Stretch(2, 0, 2, h * 0.66f); label.fontSize = 13; }
        else { lr.Stretch(pic + 10, 2, 2, 2); label.fontSize = 16; label.alignment = TextAlignment.Left; }
        // the key that picks it, in the corner
        var key = EditorKit.Place("Key", rt, 2, h - 20, 20, 18);
        var kt = EditorKit.Label(key, (index + 1).ToString(CultureInfo.InvariantCulture), 14, EditorKit.Gold);
        kt.outline = new Color(0.1f, 0.05f, 0.2f, 0.9f);
        return b;
    }

    /// <summary>The palette entry's picture: the same sprite the board shows for it.</summary>
    static void SwatchPicture(RectTransform rt, EditLayer layer, int value)
    {
        void Pic(Sprite? s, Color c, float share = 1f)
        {
            var p = RectTransform.Create("P", rt);
            // Centres the picture by equal insets: a share of 0.9 in a box of 40 leaves 2 on each
            // side and a picture of 36. Pictures added later lie over earlier ones, so the slot
            // tile goes first.
            p.Stretch(rt.sizeDelta.X * (1 - share) / 2, rt.sizeDelta.Y * (1 - share) / 2, rt.sizeDelta.X * (1 - share) / 2, rt.sizeDelta.Y * (1 - share) / 2);
            EditorKit.Picture(p, s, c);
        }
        switch (layer)
        {
            case EditLayer.Slots:
                if (value == 1) Pic(BoardArt.Slot, Color.white);
                else Pic(null, new Color(0.02f, 0.01f, 0.06f, 0.8f), 0.9f);
                break;
            case EditLayer.Jelly: Pic(BoardArt.Slot, Color.white); Pic(BoardArt.Jelly(value), Color.white); break;
            case EditLayer.Blocks: Pic(BoardArt.Block(value), Color.white); break;
            case EditLayer.Chips:
                Pic(BoardArt.Slot, Color.white);
                // Zero is the random chip, a value from 1 up is a group and gets chip picture
                // value - 1, wrapping after six, and a negative value leaves the bare slot.
                if (value == 0)
                {
                    // any colour: a pale chip with a question mark
                    Pic(BoardArt.Chip(2), new Color(1, 1, 1, 0.4f), 0.9f);
                    var q = RectTransform.Create("Any", rt);
                    q.Stretch();
                    EditorKit.Label(q, "?", rt.sizeDelta.Y * 0.6f, Color.white).outline = new Color(0.1f, 0.05f, 0.2f, 0.9f);
                }
                else if (value > 0) Pic(BoardArt.Chip((value - 1) % 6), Color.white, 0.9f);
                break;
            case EditLayer.Bombs:
                Pic(BoardArt.Slot, Color.white);
                Pic(value switch { 1 => BoardArt.CrossBomb(0), 2 => BoardArt.SimpleBomb(0), _ => BoardArt.ColorBomb(0) }, Color.white, 0.9f);
                break;
            default:
                Pic(BoardArt.Slot, Color.white);
                var wall = RectTransform.Create("Wall", rt);
                // A wall belongs to a cell's edge: the middle of the right side for WallsV, the
                // middle of the bottom for WallsH.
                wall.anchorMin = wall.anchorMax = layer == EditLayer.WallsV ? new Vector2(1f, 0.5f) : new Vector2(0.5f, 0f);
                // Narrow and slightly longer than the cell, about 6.9 by 42.3 in a box of 40. The
                // picture stands upright, so the wall under a cell is the same one turned by 90
                // degrees.
                wall.sizeDelta = new Vector2(rt.sizeDelta.X * 24f / 140f, rt.sizeDelta.Y * 148f / 140f);
                if (layer == EditLayer.WallsH) wall.transform.localRotation = 90f;
                EditorKit.Picture(wall, BoardArt.Wall, Color.white);
                break;
        }
    }

    /// <summary>
    /// Sets each highlight from the state, not from the last click, so it can be called after any
    /// change and more than once, even before all the buttons exist.
    /// </summary>
    void RefreshTools()
    {
        for (int i = 0; i < toolButtons.Length; i++)
            if (toolButtons[i] != null && toolButtons[i].Alive) Tint(toolButtons[i], (int)tool == i);
        for (int i = 0; i < layerButtons.Length; i++)
        {
            if (layerButtons[i] == null || !layerButtons[i].Alive) continue;
            Tint(layerButtons[i], (int)layer == i);
            eyes[i].color = visible[i] ? Color.white : new Color(1, 1, 1, 0.25f);
        }
        if (gridButton != null && gridButton.Alive) Tint(gridButton, showGrid, EditorKit.Action);
        if (refillButton != null && refillButton.Alive) Tint(refillButton, showDerived, EditorKit.Action);
        // Each layer remembers its own chosen swatch, so going back to a layer brings its brush
        // back.
        int chosen = palette[(int)layer];
        // The eraser and the picker don't use the chosen entry, so no swatch is lit while one of
        // them is active.
        for (int i = 0; i < paletteButtons.Count; i++) Tint(paletteButtons[i], i == chosen && tool is not (EditorTool.Eraser or EditorTool.Pick));
        // Undo and Redo are built together, so testing one covers both. Without a document there
        // is no history to ask, and they stay as they are.
        if (undoButton != null && undoButton.Alive && editor.Document != null) { undoButton.interactable = Model.CanUndo; redoButton.interactable = Model.CanRedo; }
    }

    static void Tint(Button b, bool on, Color? onColor = null)
    {
        // Changes the image's colour only, so the label keeps its own; a button without an image
        // is left alone.
        if (b.GetComponent<UIImage>() is { } img) img.color = on ? onColor ?? EditorKit.ToolOn : EditorKit.Tool;
    }

    void RefreshStatus()
    {
        if (statusLeft == null || !statusLeft.Alive || editor.Document == null) return;
        // The index is held to the layer's last entry: 7 on a layer with three entries reads entry
        // 2 instead of running past the list.
        var entry = EditorPalette.Of(layer)[Math.Min(palette[(int)layer], EditorPalette.Of(layer).Count - 1)];
        string what = tool switch
        {
            EditorTool.Eraser => "Eraser",
            EditorTool.Pick => "Pick",
            _ => toolNames[(int)tool] + ": " + entry.Name,
        };
        // The cell under the pointer wins over the framed one, and with neither the part is left
        // out. Rows and columns count from 0 inside and from 1 on screen, so cell (0, 0) reads
        // "row 1 col 1".
        string cell = hoverX >= 0 && hoverX < Model.Width && hoverR < Model.Height ? $"  ·  row {hoverR + 1} col {hoverX + 1}: {CellWords(hoverX, hoverR)}"
            : frameShown ? $"  ·  row {frameR + 1} col {frameX + 1}: {CellWords(frameX, frameR)}" : "";
        // Portrait leaves out the layer and the zoom to save width; a zoom of 1.25 reads "125 %".
        statusLeft.text = portrait ? what + cell : $"{what}  ·  {EditorPalette.LayerName(layer)}{cell}  ·  {(int)MathF.Round((view?.zoom ?? 1f) * 100)} %";
        // A pending message takes the place of the problem count, which returns once the message
        // is empty again.
        if (message.Length > 0) { statusRight.text = message; statusRight.color = messageColor; }
        else
        {
            int n = Model.Checks.Problems.Count;
            statusRight.text = n == 0 ? "Ready to save" : n == 1 ? "1 problem before it can be saved" : n + " problems before it can be saved";
            statusRight.color = n == 0 ? EditorKit.Ok : EditorKit.Problem;
        }
        string star = Model.IsModified ? "  •  unsaved" : "";
        title.text = portrait ? $"Level {Model.Number}{(Model.IsModified ? " •" : "")}" : $"Level {Model.Number}  ·  {Model.Width} × {Model.Height}{star}";
    }
}
