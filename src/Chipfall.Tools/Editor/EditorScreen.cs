using System.Numerics;
using Chipfall.Engine;
using Chipfall.Engine.Input;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;

namespace Chipfall.Editor;

/// <summary>
/// The editor's page: the board canvas between the tools and the level's panels. Keys come
/// through <see cref="TakeKeys"/> (the game's keyboard asks it first), the pointer is read here.
/// What it shows is rebuilt from the model whenever the model's version moves.
/// </summary>
public sealed partial class EditorScreen : Component
{
    public LevelEditor editor = null!;
    LevelDocument Model => editor.Document!;

    public EditorTool tool = EditorTool.Brush;
    public EditLayer layer = EditLayer.Chips;
    readonly int[] palette = new int[LevelState.LayerCount];
    public readonly bool[] visible = { true, true, true, true, true, true, true };
    public bool showGrid = true, showDerived = true;
    internal EditorField? focused;

    // the keyboard's cell frame
    public int frameX, frameR;
    public bool frameShown;
    bool spaceHeld, spacePanned;

    enum Drag { None, Paint, Rect, Pan }
    Drag drag;
    int lastX = -1, lastR = -1, rectX, rectR;
    Vector2 panFrom, panStart;
    int seenVersion = -1, seenEstimate;
    object? seenPaths;
    int builtW, builtH;
    bool builtPortrait;
    string message = "";
    Color messageColor = EditorKit.Text;
    float messageUntil;

    EditorBoardView? view;
    public CanvasScaler scaler = null!;

    public EditorTool Tool => tool;
    public PaletteItem CurrentItem => EditorPalette.Of(layer)[Math.Min(palette[(int)layer], EditorPalette.Of(layer).Count - 1)].Item;
    public EditorBoardView? View => view;

    protected override void Awake()
    {
        palette[(int)EditLayer.Chips] = 0;
    }

    /// <summary>Says something in the status line for a few seconds.</summary>
    public void Say(string text, bool bad = false)
    {
        message = text;
        messageColor = bad ? EditorKit.Problem : EditorKit.Ok;
        messageUntil = Time.realtimeSinceStartup + 6f;
        RefreshStatus();
    }

    public string LastMessage => message;

    /// <summary>Shows a new or another level from scratch: the view fits it again.</summary>
    public void Reset()
    {
        seenVersion = -1;
        drag = Drag.None;
        focused = null;
        CloseDialog();
        if (view != null) { view.zoom = 1f; view.pan = Vector2.Zero; }
        frameX = frameR = 0;
        frameShown = false;
        Refresh();
    }

    protected override void Update()
    {
        if (editor.Document == null) return;
        var h = host!;
        bool portrait = h.ScreenHeight > h.ScreenWidth;
        // the canvas keeps a fixed room of units on any window: landscape 1600 × 900, portrait 600 × 1000 at least
        scaler.scaleFactor = portrait ? MathF.Min(h.ScreenWidth / 600f, h.ScreenHeight / 1000f) : MathF.Min(h.ScreenWidth / 1600f, h.ScreenHeight / 900f);
        if (scaler.scaleFactor <= 0) scaler.scaleFactor = 1f;
        if (view == null || portrait != builtPortrait || h.ScreenWidth != builtW || h.ScreenHeight != builtH) BuildUI(portrait);
        if (Model.Version != seenVersion || editor.Paths != seenPaths) Refresh();
        // the estimate's figures as they come in, a few times a second at most
        if (editor.EstimateStamp != seenEstimate && Time.frameCount % 10 == 0) { seenEstimate = editor.EstimateStamp; RefreshEstimate(); }
        if (message.Length > 0 && Time.realtimeSinceStartup > messageUntil) { message = ""; RefreshStatus(); }
        Pointer(h.Input);
        view!.ApplyView();
    }

    void Refresh()
    {
        if (view == null) return;
        seenVersion = Model.Version;
        view.Show(Model, visible, layer, editor.Paths);
        seenPaths = editor.Paths;
        view.ShowGrid(showGrid);
        view.ShowDerivedLayer(showDerived);
        frameX = Math.Min(frameX, Model.Width - 1);
        frameR = Math.Min(frameR, Model.Height - 1);
        view.Frame(frameX, frameR, frameShown);
        RefreshPanels();
        RefreshStatus();
        // undo and redo are there only while there is a step to take
        RefreshTools();
    }

    // ---- keys -------------------------------------------------------------------------

    /// <summary>The editor's keys while its page shows; true when it took the frame's keys (it takes them all there).</summary>
    public bool TakeKeys(InputState input)
    {
        if (dialog != null) { DialogKeys(input); return true; }
        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        // Tab walks the settings' boxes, so they need no mouse either
        if (input.GetKeyDown(Key.Tab) && fields.Count > 0)
        {
            int at = focused != null ? fields.IndexOf(focused) : -1;
            focused?.Commit();
            if (tab != 0) ShowTab(0);
            int next = at < 0 ? (shift ? fields.Count - 1 : 0) : (at + (shift ? fields.Count - 1 : 1)) % fields.Count;
            fields[next].Focus();
            RefreshPanels();
            return true;
        }
        if (focused != null && focused.Alive) { focused.Keys(input); RefreshPanels(); return true; }
        if (ctrl)
        {
            if (input.GetKeyDown(Key.Z)) { if (shift) Redo(); else Undo(); }
            else if (input.GetKeyDown(Key.Y)) Redo();
            else if (input.GetKeyDown(Key.S)) editor.Save();
            else if (input.GetKeyDown(Key.N)) editor.AskNew();
            else if (input.GetKeyDown(Key.O)) editor.AskOpen();
            else if (input.GetKeyDown(Key.Alpha0)) view?.Fit();
            else if (input.GetKeyDown(Key.Equal) || input.GetKeyDown(Key.KeypadAdd)) view?.ZoomAbout(1.25f, Vector2.Zero);
            else if (input.GetKeyDown(Key.Minus) || input.GetKeyDown(Key.KeypadSubtract)) view?.ZoomAbout(0.8f, Vector2.Zero);
            return true;
        }
        if (input.GetKeyDown(Key.F5)) { editor.PlayTest(); return true; }
        if (input.GetKeyDown(Key.Escape)) { editor.AskBackToMap(); return true; }
        if (input.GetKeyDown(Key.B)) SetTool(EditorTool.Brush);
        else if (input.GetKeyDown(Key.E)) SetTool(EditorTool.Eraser);
        else if (input.GetKeyDown(Key.F)) SetTool(EditorTool.Fill);
        else if (input.GetKeyDown(Key.R)) SetTool(EditorTool.Rectangle);
        else if (input.GetKeyDown(Key.I)) SetTool(EditorTool.Pick);
        else if (input.GetKeyDown(Key.L) || input.GetKeyDown(Key.PageDown)) SetLayer((EditLayer)(((int)layer + (shift ? LevelState.LayerCount - 1 : 1)) % LevelState.LayerCount));
        else if (input.GetKeyDown(Key.PageUp)) SetLayer((EditLayer)(((int)layer + LevelState.LayerCount - 1) % LevelState.LayerCount));
        else if (input.GetKeyDown(Key.V)) ToggleLayer(layer);
        else if (input.GetKeyDown(Key.G)) { showGrid = !showGrid; Refresh(); }
        else if (input.GetKeyDown(Key.Delete) || input.GetKeyDown(Key.Backspace)) { ShowFrame(); ApplyAt(frameX, frameR, EditorTool.Eraser); }
        for (int k = 0; k < 9; k++)
            if (input.GetKeyDown(Key.Alpha1 + k) && k < EditorPalette.Of(layer).Count) SetPalette(k);
        int dx = input.GetKeyDown(Key.Right) ? 1 : input.GetKeyDown(Key.Left) ? -1 : 0;
        int dr = input.GetKeyDown(Key.Down) ? 1 : input.GetKeyDown(Key.Up) ? -1 : 0;
        if (dx != 0 || dr != 0)
        {
            if (frameShown) { frameX = Math.Clamp(frameX + dx, 0, Model.Width - 1); frameR = Math.Clamp(frameR + dr, 0, Model.Height - 1); }
            ShowFrame();
            // a rectangle begun with Space follows the frame
            if (drag == Drag.Rect && keyRect) view!.RectPreview(rectX, rectR, frameX, frameR, true, false);
        }
        // Space applies on release, so a Space held for a drag of the board pans instead
        if (input.GetKeyDown(Key.Space)) { spaceHeld = true; spacePanned = false; }
        if (input.GetKeyUp(Key.Space))
        {
            if (spaceHeld && !spacePanned) SpaceApply();
            spaceHeld = false;
        }
        return true;
    }

    bool keyRect;

    void SpaceApply()
    {
        ShowFrame();
        if (tool == EditorTool.Rectangle)
        {
            if (drag == Drag.Rect && keyRect)
            {
                ApplyRect(rectX, rectR, frameX, frameR);
                drag = Drag.None; keyRect = false;
                view!.RectPreview(0, 0, 0, 0, false, false);
            }
            else if (drag == Drag.None)
            {
                drag = Drag.Rect; keyRect = true; rectX = frameX; rectR = frameR;
                view!.RectPreview(rectX, rectR, frameX, frameR, true, false);
                Say("Move the frame to the other corner and press Space again");
            }
            return;
        }
        ApplyAt(frameX, frameR, tool);
    }

    void ShowFrame()
    {
        frameShown = true;
        view?.Frame(frameX, frameR, true);
        RefreshStatus();
    }

    public void Undo() { if (Model.Undo()) Say("Undone"); }
    public void Redo() { if (Model.Redo()) Say("Redone"); }

    public void SetTool(EditorTool t)
    {
        tool = t;
        if (drag == Drag.Rect) { drag = Drag.None; keyRect = false; view?.RectPreview(0, 0, 0, 0, false, false); }
        RefreshTools();
        RefreshStatus();
    }

    public void SetLayer(EditLayer l)
    {
        layer = l;
        // a layer that is worked on is seen
        if (!visible[(int)l]) { visible[(int)l] = true; Refresh(); }
        RebuildPalette();
        RefreshTools();
        RefreshStatus();
    }

    public void SetPalette(int index)
    {
        palette[(int)layer] = index;
        if (tool is EditorTool.Eraser or EditorTool.Pick) tool = EditorTool.Brush;
        RefreshTools();
        RefreshStatus();
    }

    public void ToggleLayer(EditLayer l)
    {
        visible[(int)l] = !visible[(int)l];
        Refresh();
        RefreshTools();
    }

    // ---- the pointer --------------------------------------------------------------------

    void Pointer(InputState input)
    {
        var v = view!;
        var at = input.mousePosition;
        bool over = dialog == null && v.Contains(at) && OverBoard(at);
        // a cell zoomed out of the view, under the panels, is not there to paint
        bool onCell = v.CellAt(at, out int x, out int r) && v.Contains(at);
        if (over && onCell) v.Hover(x, r); else v.Hover(-1, -1);
        // the status line names what the cell under the pointer holds
        int hx = over && onCell ? x : -1, hr = over && onCell ? r : -1;
        if (hx != hoverX || hr != hoverR || Model.Version != hoverVersion) { hoverX = hx; hoverR = hr; hoverVersion = Model.Version; RefreshStatus(); }

        if (over && input.scrollDelta != 0 && drag == Drag.None)
        {
            bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
            bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            if (ctrl) v.ZoomAbout(MathF.Pow(1.15f, input.scrollDelta), v.ViewportPoint(at));
            else if (shift) v.pan.X += input.scrollDelta * 60f;
            else v.pan.Y -= input.scrollDelta * 60f;
        }

        switch (drag)
        {
            case Drag.Pan:
                if (!input.GetMouseButton(2) && !input.GetMouseButton(0)) { drag = Drag.None; break; }
                v.pan = panStart + (v.ViewportPoint(at) - panFrom);
                if (spaceHeld) spacePanned = true;
                return;
            case Drag.Paint:
                if (!input.GetMouseButton(0)) { Model.EndStroke(); drag = Drag.None; break; }
                if (onCell && (x != lastX || r != lastR)) Line(lastX, lastR, x, r);
                return;
            case Drag.Rect when !keyRect:
                if (onCell) { rectHoverX = x; rectHoverR = r; }
                v.RectPreview(rectX, rectR, rectHoverX, rectHoverR, true, false);
                if (!input.GetMouseButton(0))
                {
                    ApplyRect(rectX, rectR, rectHoverX, rectHoverR);
                    drag = Drag.None;
                    v.RectPreview(0, 0, 0, 0, false, false);
                }
                return;
        }
        if (!over) return;

        if (input.GetMouseButtonDown(2) || input.GetMouseButtonDown(0) && spaceHeld)
        {
            drag = Drag.Pan; panFrom = v.ViewportPoint(at); panStart = v.pan;
            if (spaceHeld) spacePanned = true;
            return;
        }
        if (!onCell) return;
        if (input.GetMouseButtonDown(1)) { Pick(x, r); return; }
        if (!input.GetMouseButtonDown(0)) return;
        focused?.Commit();
        frameX = x; frameR = r;
        if (frameShown) v.Frame(x, r, true);
        switch (tool)
        {
            case EditorTool.Brush:
            case EditorTool.Eraser:
                Model.BeginStroke();
                drag = Drag.Paint;
                lastX = x; lastR = r;
                Paint(x, r, tool);
                break;
            case EditorTool.Rectangle:
                drag = Drag.Rect; keyRect = false;
                rectX = rectHoverX = x; rectR = rectHoverR = r;
                v.RectPreview(x, r, x, r, true, false);
                break;
            default:
                ApplyAt(x, r, tool);
                break;
        }
    }

    int rectHoverX, rectHoverR;
    int hoverX = -1, hoverR = -1, hoverVersion = -1;

    static readonly EditLayer[] wordLayers = { EditLayer.Chips, EditLayer.Jelly, EditLayer.Blocks, EditLayer.Bombs, EditLayer.WallsV, EditLayer.WallsH };

    /// <summary>What a cell holds, in words: its hole or slot, then each layer that holds something there.</summary>
    string CellWords(int x, int r)
    {
        var s = Model.State;
        if (!s.IsSlot(x, r)) return "hole";
        var b = new System.Text.StringBuilder();
        foreach (var l in wordLayers)
        {
            int v = s.Get(l, x, r);
            if (v == PaletteItem.Default(l)) continue;
            if (l == EditLayer.Chips && s.Get(EditLayer.Blocks, x, r) > 0) continue;
            b.Append(b.Length > 0 ? ", " : "").Append(new PaletteItem(l, v).Name);
        }
        return b.Length > 0 ? b.ToString() : "slot, random chip";
    }

    /// <summary>True when nothing of the interface lies over the board at that point.</summary>
    bool OverBoard(Vector2 at)
    {
        var es = EventSystem.current;
        var hit = es?.RaycastAt(at);
        return hit != null && hit.gameObject == view!.viewport.gameObject;
    }

    /// <summary>Paints every cell on the way, so a quick drag leaves no gaps.</summary>
    void Line(int x0, int r0, int x1, int r1)
    {
        int steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(r1 - r0));
        for (int i = 1; i <= steps; i++)
        {
            int x = x0 + (int)MathF.Round((x1 - x0) * i / (float)steps);
            int r = r0 + (int)MathF.Round((r1 - r0) * i / (float)steps);
            Paint(x, r, tool);
        }
        lastX = x1; lastR = r1;
    }

    /// <summary>One cell's change by the brush or the eraser, under the model's rules (a hole takes the rest of its cell with it).</summary>
    void Paint(int x, int r, EditorTool how)
    {
        if (how == EditorTool.Eraser) { Model.Erase(x, r, layer); return; }
        var item = CurrentItem;
        // the model puts no wall where it would cut nothing: say why the brush left none
        if (!Model.Paint(x, r, item) && item.Layer is EditLayer.WallsV or EditLayer.WallsH && Model.State.Get(item.Layer, x, r) == 0)
            Say("A wall stands only between two slots: " + (item.Layer == EditLayer.WallsV ? "this one and the one on its right" : "this one and the one under it"), bad: true);
    }

    /// <summary>A tool's whole action at one cell (the keyboard's Space, a click of fill or pick).</summary>
    public void ApplyAt(int x, int r, EditorTool how)
    {
        if (!Model.State.Inside(x, r)) return;
        switch (how)
        {
            case EditorTool.Pick: Pick(x, r); return;
            case EditorTool.Fill: Fill(x, r); return;
            default:
                Model.BeginStroke();
                Paint(x, r, how);
                Model.EndStroke();
                return;
        }
    }

    void ApplyRect(int x0, int r0, int x1, int r1) => Model.Rectangle(x0, r0, x1, r1, CurrentItem);

    void Fill(int x, int r) => Model.Fill(x, r, CurrentItem);

    /// <summary>Takes up what the cell holds: in the active layer, else the topmost thing there.</summary>
    public void Pick(int x, int r)
    {
        var item = Model.PickUp(x, r, layer);
        // nothing of the active layer here (no jelly, a random chip): what lies on top instead
        if (item.Value == PaletteItem.Default(layer) && layer != EditLayer.Slots || EditorPalette.IndexOf(item) < 0) item = Model.PickUp(x, r);
        int i = EditorPalette.IndexOf(item);
        if (i < 0) return;
        layer = item.Layer;
        palette[(int)layer] = i;
        tool = EditorTool.Brush;
        RebuildPalette();
        RefreshTools();
        Say("Picked up: " + item.Name);
    }
}
