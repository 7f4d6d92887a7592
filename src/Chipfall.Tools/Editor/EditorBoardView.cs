using System.Numerics;
using Chipfall.Content.Art;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;

namespace Chipfall.Editor;

/// <summary>
/// The board as the game draws it, on the game's own pictures, one rectangle per cell and layer,
/// with the grid, the pointer's cell, the keyboard's frame, the checks' marks and where the
/// generators and the diagonal refills are. Zoom and pan scale and move one node.
/// </summary>
public sealed class EditorBoardView
{
    /// <summary>A cell's side in the board's own units, before the zoom.</summary>
    public const float Cell = 100f;
    const float ChipShare = 128f / 140f, WallThick = 24f / 140f, WallLong = 148f / 140f;
    public const float MinZoom = 0.35f, MaxZoom = 6f;

    public readonly RectTransform viewport;
    readonly RectTransform board;
    readonly RectTransform[] layerRoots = new RectTransform[LevelState.LayerCount];
    RectTransform grid = null!, marks = null!, derived = null!;
    int width, height;

    UIImage?[] slots = [], jellies = [], chips = [], blocks = [], wallsV = [], wallsH = [];
    Text?[] digits = [];
    GameObject?[] problemMarks = [];
    readonly List<GameObject> derivedMarks = new();
    GameObject hover = null!, frame = null!, rectPreview = null!;
    UIImage rectFill = null!;

    public float zoom = 1f;
    /// <summary>The board's centre off the viewport's, in viewport units.</summary>
    public Vector2 pan;

    public EditorBoardView(RectTransform viewport)
    {
        this.viewport = viewport;
        viewport.gameObject.AddComponent<Mask>();
        board = RectTransform.Create("Board", viewport);
        board.anchorMin = board.anchorMax = new Vector2(0.5f, 0.5f);
        board.pivot = new Vector2(0.5f, 0.5f);
        string[] names = { "SlotsLayer", "ChipsLayer", "JellyLayer", "BlocksLayer", "BombsLayer", "WallsVLayer", "WallsHLayer" };
        // drawing order: slot, jelly, chip (and its bomb), block, walls, as the game's sorting puts them
        int[] order = { 0, 2, 1, 4, 3, 5, 6 };
        foreach (int i in order)
        {
            var rt = RectTransform.Create(names[i], board);
            rt.Stretch();
            layerRoots[i] = rt;
        }
    }

    public int Width => width;
    public int Height => height;

    /// <summary>The scale that fits the whole board in the viewport with a margin.</summary>
    public float FitScale
    {
        get
        {
            var r = viewport.rect;
            if (width == 0 || height == 0 || r.width <= 0 || r.height <= 0) return 1f;
            return MathF.Min(r.width / ((width + 0.5f) * Cell), r.height / ((height + 0.5f) * Cell));
        }
    }

    public float Scale => FitScale * zoom;

    public void ApplyView()
    {
        float k = Scale;
        board.transform.localScale = new Vector3(k, k, 1f);
        board.anchoredPosition = pan;
    }

    /// <summary>Zooms by a factor about a viewport point (local units from its centre).</summary>
    public void ZoomAbout(float factor, Vector2 about)
    {
        float old = zoom;
        zoom = Math.Clamp(zoom * factor, MinZoom, MaxZoom);
        float k = zoom / old;
        pan = about - (about - pan) * k;
        ApplyView();
    }

    public void Fit() { zoom = 1f; pan = Vector2.Zero; ApplyView(); }

    /// <summary>Pans so the cell is in view: in the middle when zoomed in.</summary>
    public void CenterOn(int x, int r)
    {
        // the whole board is in view at the fit's zoom: there it only has to come back to the middle
        if (zoom <= 1f) { pan = Vector2.Zero; ApplyView(); return; }
        var local = new Vector2((x + 0.5f) * Cell - width * Cell / 2, (height - r - 0.5f) * Cell - height * Cell / 2);
        pan = -local * Scale;
        ApplyView();
    }

    /// <summary>The viewport point (local units from its centre) under a screen point.</summary>
    public Vector2 ViewportPoint(Vector2 screen)
    {
        viewport.ScreenToLocalPoint(screen, out var p);
        var r = viewport.rect;
        return p - new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    public bool Contains(Vector2 screen) => viewport.ContainsScreenPoint(screen);

    /// <summary>The cell under a screen point (profile coordinates, row 0 on top); false off the board.</summary>
    public bool CellAt(Vector2 screen, out int x, out int r)
    {
        x = r = -1;
        if (!board.ScreenToLocalPoint(screen, out var p)) return false;
        float fx = (p.X + width * Cell / 2) / Cell, fr = (height * Cell / 2 - p.Y) / Cell;
        x = (int)MathF.Floor(fx); r = (int)MathF.Floor(fr);
        return x >= 0 && r >= 0 && x < width && r < height;
    }

    /// <summary>The screen point at a cell's centre (for keyboard users' frame and for tests).</summary>
    public Vector2 CellScreenPoint(int x, int r)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        board.GetScreenCorners(c);
        float u = (x + 0.5f) / width, v = (height - r - 0.5f) / height;
        return c[0] + (c[1] - c[0]) * u + (c[3] - c[0]) * v;
    }

    Vector2 Corner(int x, int r) => new(x * Cell, (height - 1 - r) * Cell);

    RectTransform CellRect(string name, RectTransform parent, int x, int r, float share = 1f)
    {
        var c = Corner(x, r);
        float s = Cell * share, o = (Cell - s) / 2;
        return EditorKit.Place(name, parent.transform, c.X + o, c.Y + o, s, s);
    }

    /// <summary>Makes the cells of a board of this size (only when the size changed).</summary>
    public void Build(int w, int h)
    {
        if (w == width && h == height && slots.Length > 0) return;
        width = w; height = h;
        board.sizeDelta = new Vector2(w * Cell, h * Cell);
        foreach (var root in layerRoots) EditorKit.Clear(root.transform);
        if (grid != null) { grid.gameObject.Destroy(); marks.gameObject.Destroy(); derived.gameObject.Destroy(); }
        int n = w * h;
        slots = new UIImage[n]; jellies = new UIImage[n]; chips = new UIImage[n]; blocks = new UIImage[n];
        wallsV = new UIImage[n]; wallsH = new UIImage[n]; digits = new Text[n]; problemMarks = new GameObject[n];
        for (int r = 0; r < h; r++)
            for (int x = 0; x < w; x++)
            {
                int i = x + w * r;
                slots[i] = EditorKit.Picture(CellRect("Slot", layerRoots[(int)EditLayer.Slots], x, r), BoardArt.Slot, Color.white);
                jellies[i] = EditorKit.Picture(CellRect("Jelly", layerRoots[(int)EditLayer.Jelly], x, r), BoardArt.Jelly(1), Color.white);
                blocks[i] = EditorKit.Picture(CellRect("Block", layerRoots[(int)EditLayer.Blocks], x, r), BoardArt.Block(1), Color.white);
                var chip = CellRect("Chip", layerRoots[(int)EditLayer.Chips], x, r, ChipShare);
                chips[i] = EditorKit.Picture(chip, BoardArt.Chip(0), Color.white);
                var digit = RectTransform.Create("Group", chip);
                digit.anchorMin = digit.anchorMax = new Vector2(1f, 0f);
                digit.pivot = new Vector2(1f, 0f);
                digit.sizeDelta = new Vector2(Cell * 0.42f, Cell * 0.42f);
                digit.anchoredPosition = new Vector2(4, -4);
                var t = EditorKit.Label(digit, "", Cell * 0.32f, Color.white);
                t.outline = new Color(0.1f, 0.03f, 0.2f, 0.95f);
                digits[i] = t;
                var c = Corner(x, r);
                // a wall stands on the cell's side, as long as the cell and a little more, like the game's
                var wv = EditorKit.Place("WallV", layerRoots[(int)EditLayer.WallsV], c.X + Cell - Cell * WallThick / 2, c.Y + Cell / 2 - Cell * WallLong / 2, Cell * WallThick, Cell * WallLong);
                wallsV[i] = EditorKit.Picture(wv, BoardArt.Wall, Color.white);
                var wh = RectTransform.Create("WallH", layerRoots[(int)EditLayer.WallsH]);
                wh.anchorMin = wh.anchorMax = Vector2.Zero;
                wh.pivot = new Vector2(0.5f, 0.5f);
                wh.sizeDelta = new Vector2(Cell * WallThick, Cell * WallLong);
                wh.anchoredPosition = new Vector2(c.X + Cell / 2, c.Y);
                wh.transform.localRotation = 90f;
                wallsH[i] = EditorKit.Picture(wh, BoardArt.Wall, Color.white);
            }

        grid = RectTransform.Create("Grid", board);
        grid.Stretch();
        var line = new Color(1f, 1f, 1f, 0.16f);
        for (int x = 0; x <= w; x++) EditorKit.Fill(EditorKit.Place("Col", grid, x * Cell - 1, 0, 2, h * Cell), line);
        for (int r = 0; r <= h; r++) EditorKit.Fill(EditorKit.Place("Row", grid, 0, r * Cell - 1, w * Cell, 2), line);

        derived = RectTransform.Create("Derived", board);
        derived.Stretch();
        derivedMarks.Clear();

        marks = RectTransform.Create("Marks", board);
        marks.Stretch();
        for (int r = 0; r < h; r++)
            for (int x = 0; x < w; x++)
            {
                var m = CellRect("Problem", marks, x, r);
                EditorKit.Outline("Ring", m, EditorKit.Problem, 7f);
                var badge = EditorKit.Place("Badge", m, 4, Cell - 34, 30, 30);
                EditorKit.Panel(badge, EditorKit.Problem, 0.12f);
                var bl = EditorKit.Label(badge, "!", 24, Color.white);
                bl.outline = Color.clear;
                m.gameObject.SetActive(false);
                problemMarks[x + w * r] = m.gameObject;
            }
        var rp = EditorKit.Place("RectPreview", marks, 0, 0, Cell, Cell);
        rectFill = EditorKit.Fill(rp, new Color(1f, 0.76f, 0.1f, 0.22f));
        EditorKit.Outline("Edge", rp, EditorKit.Gold, 4f);
        rectPreview = rp.gameObject;
        rectPreview.SetActive(false);
        var hv = EditorKit.Place("Hover", marks, 0, 0, Cell, Cell);
        EditorKit.Fill(hv, new Color(1f, 1f, 1f, 0.14f));
        EditorKit.Outline("Edge", hv, new Color(1f, 1f, 1f, 0.85f), 4f);
        hover = hv.gameObject;
        hover.SetActive(false);
        var fr = EditorKit.Place("Frame", marks, 0, 0, Cell, Cell);
        EditorKit.Outline("Edge", fr, EditorKit.Gold, 8f);
        frame = fr.gameObject;
        frame.SetActive(false);
        ApplyView();
    }

    /// <summary>Colour id a chip shows: a group its own, a random chip one picked by its cell so the board does not flicker.</summary>
    static int ColourOf(LevelState s, int x, int r)
    {
        int code = s.Get(EditLayer.Chips, x, r);
        int colours = Math.Clamp(s.Settings.ChipCount, 1, Content.LevelFile.MaxColours);
        if (code >= 1) return (code - 1) % 6;
        uint h = (uint)(x * 73856093) ^ (uint)(r * 19349663);
        return (int)(h % (uint)colours);
    }

    /// <summary>Puts the level's cells into the pictures; hidden layers are switched off whole.</summary>
    public void Show(LevelDocument doc, bool[] visible, EditLayer active, BoardPaths? derived)
    {
        var s = doc.State;
        Build(s.Width, s.Height);
        for (int i = 0; i < layerRoots.Length; i++) layerRoots[i].gameObject.SetActive(visible[i]);
        bool chipsShown = visible[(int)EditLayer.Chips], bombsShown = visible[(int)EditLayer.Bombs];
        for (int r = 0; r < height; r++)
            for (int x = 0; x < width; x++)
            {
                int i = x + width * r;
                bool slot = s.IsSlot(x, r);
                slots[i]!.gameObject.SetActive(slot);
                int jelly = s.Get(EditLayer.Jelly, x, r), block = s.Get(EditLayer.Blocks, x, r), bomb = s.Get(EditLayer.Bombs, x, r), code = s.Get(EditLayer.Chips, x, r);
                jellies[i]!.gameObject.SetActive(slot && jelly > 0);
                if (jelly > 0) jellies[i]!.sprite = BoardArt.Jelly(jelly);
                blocks[i]!.gameObject.SetActive(slot && block > 0);
                if (block > 0) blocks[i]!.sprite = BoardArt.Block(block);
                // a block cell holds no chip; an empty start shows the slot bare
                bool chip = slot && block == 0 && (code >= 0 || bomb > 0);
                bool showBomb = bomb > 0 && bombsShown;
                var c = chips[i]!;
                c.gameObject.SetActive(chip && (chipsShown || showBomb));
                if (chip)
                {
                    int colour = ColourOf(s, x, r);
                    c.sprite = showBomb ? bomb switch { 1 => BoardArt.CrossBomb(colour), 2 => BoardArt.SimpleBomb(colour), _ => BoardArt.ColorBomb(colour) } : BoardArt.Chip(colour);
                    // a random chip is drawn lighter, so the fixed groups stand out
                    c.color = code == 0 && !showBomb ? new Color(1f, 1f, 1f, 0.5f) : Color.white;
                    digits[i]!.text = code >= 1 ? code.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
                }
                wallsV[i]!.gameObject.SetActive(s.Get(EditLayer.WallsV, x, r) == 1);
                wallsH[i]!.gameObject.SetActive(s.Get(EditLayer.WallsH, x, r) == 1);
            }
        // a bomb is drawn in the chip's place, so its picture lives on the chips' node
        layerRoots[(int)EditLayer.Chips].gameObject.SetActive(chipsShown || bombsShown);

        foreach (var m in problemMarks) m!.SetActive(false);
        foreach (var problem in doc.Checks.Problems)
            if (problem.HasCell && problem.X < width && problem.R < height) problemMarks[problem.X + width * problem.R]!.SetActive(true);
        ShowDerived(derived);
    }

    void ShowDerived(BoardPaths? d)
    {
        foreach (var m in derivedMarks) m.Destroy();
        derivedMarks.Clear();
        if (d == null) return;
        var cyan = new Color(0.35f, 0.95f, 1f, 0.95f);
        // a slot no chip falls into straight from a generator: only slides feed it
        foreach (var (x, r) in d.Shadowed)
        {
            if (x >= width || r >= height) continue;
            var c = Corner(x, r);
            var m = EditorKit.Place("Shadowed", derived, c.X + 6, c.Y + 6, Cell - 12, Cell - 12);
            EditorKit.Fill(m, new Color(0.35f, 0.95f, 1f, 0.13f));
            derivedMarks.Add(m.gameObject);
        }
        foreach (var (x, r) in d.Generators)
        {
            if (x >= width || r >= height) continue;
            var c = Corner(x, r);
            // a chevron over the cell's top edge: new chips come in here
            var g = EditorKit.Place("Generator", derived, c.X + Cell / 2 - 22, c.Y + Cell - 18, 44, 30);
            for (int k = -1; k <= 1; k += 2)
            {
                var bar = RectTransform.Create("Bar", g);
                bar.anchorMin = bar.anchorMax = new Vector2(0.5f, 0.5f);
                bar.sizeDelta = new Vector2(28, 8);
                bar.anchoredPosition = new Vector2(k * 9, 0);
                bar.transform.localRotation = -k * 35f;
                EditorKit.Fill(bar, cyan);
            }
            derivedMarks.Add(g.gameObject);
        }
        foreach (var (fx, fr, tx, tr) in d.Slides)
        {
            if (fx >= width || tx >= width || fr >= height || tr >= height) continue;
            var a = Corner(fx, fr) + new Vector2(Cell / 2, Cell / 2);
            var b = Corner(tx, tr) + new Vector2(Cell / 2, Cell / 2);
            var dd = b - a;
            var bar = RectTransform.Create("Diagonal", derived);
            bar.anchorMin = bar.anchorMax = Vector2.Zero;
            bar.pivot = new Vector2(0.5f, 0.5f);
            bar.sizeDelta = new Vector2(dd.Length() * 0.62f, 4);
            bar.anchoredPosition = (a + b) / 2;
            bar.transform.localRotation = MathF.Atan2(dd.Y, dd.X) * 180f / MathF.PI;
            // thin and pale: the board stays readable under them
            EditorKit.Fill(bar, cyan.WithAlpha(0.55f));
            var dot = EditorKit.Place("Head", bar, dd.Length() * 0.62f - 6, -4f, 12, 12);
            EditorKit.Panel(dot, cyan.WithAlpha(0.8f), 0.05f);
            derivedMarks.Add(bar.gameObject);
        }
    }

    public void ShowDerivedLayer(bool on) { if (derived != null) derived.gameObject.SetActive(on); }

    public void ShowGrid(bool on) { if (grid != null) grid.gameObject.SetActive(on); }

    public void Hover(int x, int r) => Put(hover, x, r, x, r);

    public void Frame(int x, int r, bool on)
    {
        if (on) Put(frame, x, r, x, r);
        else frame.SetActive(false);
    }

    public void RectPreview(int x0, int r0, int x1, int r1, bool on, bool erase)
    {
        if (!on) { rectPreview.SetActive(false); return; }
        rectFill.color = erase ? new Color(1f, 0.3f, 0.35f, 0.22f) : new Color(1f, 0.76f, 0.1f, 0.22f);
        Put(rectPreview, x0, r0, x1, r1);
    }

    void Put(GameObject o, int x0, int r0, int x1, int r1)
    {
        if (x0 < 0 || r0 < 0 || x0 >= width || r0 >= height) { o.SetActive(false); return; }
        int ax = Math.Min(x0, x1), bx = Math.Max(x0, x1), ar = Math.Min(r0, r1), br = Math.Max(r0, r1);
        var c = Corner(ax, br);
        EditorKit.Move(o.GetComponent<RectTransform>()!, c.X, c.Y, (bx - ax + 1) * Cell, (br - ar + 1) * Cell);
        o.SetActive(true);
    }
}
