using System.Text;
using Chipfall.Content;

namespace Chipfall.Editor;

/// <summary>
/// A level being edited: its state, the edit operations the editor's tools call, and an undo
/// history without a limit. A stroke (<see cref="BeginStroke"/> ... <see cref="EndStroke"/>) is one
/// step however many cells it paints; every other operation is a step of its own. Pure: no scene,
/// no window, so it is tested fast. Files: <see cref="Open"/>, <see cref="New"/>, <see cref="Save"/>.
/// </summary>
/// <remarks>
/// A brush keeps the cell one the level can have: a hole takes everything else off its cell
/// (walls on its sides too); jelly, a block, a bomb or a chip put on a hole makes it a slot; a
/// block takes the bomb and the fixed colour off its cell, and a bomb or a fixed colour takes the
/// block; a wall where it would cut nothing (the board's edge, a hole on either side) is not put.
/// </remarks>
public sealed partial class LevelDocument
{
    readonly LevelState state;
    readonly List<LevelState> undo = new(), redo = new();
    LevelState? strokeStart;
    int strokeDepth;

    public LevelDocument(LevelState state)
    {
        this.state = state.Clone();
        opened = state.Clone();
    }

    /// <summary>The level as it is now. Read it; change it only through the operations, which keep the history.</summary>
    public LevelState State => state;
    public int Width => state.Width;
    public int Height => state.Height;
    public LevelSettings Settings => state.Settings;

    /// <summary>Rises with every change (edits, undo, redo, open, save): the editor redraws and checks again when it moves.</summary>
    public int Version { get; private set; }
    /// <summary>Heard after every change, stroke cells included.</summary>
    public event Action? Changed;

    public bool CanUndo => undo.Count > 0 && strokeDepth == 0;
    public bool CanRedo => redo.Count > 0 && strokeDepth == 0;
    public int UndoSteps => undo.Count;
    public int RedoSteps => redo.Count;

    void Touched()
    {
        Version++;
        Changed?.Invoke();
    }

    // ---- strokes and steps ----------------------------------------------------------------

    /// <summary>Starts a stroke: what is painted until <see cref="EndStroke"/> is one step.</summary>
    public void BeginStroke()
    {
        if (strokeDepth++ == 0) strokeStart = state.Clone();
    }

    /// <summary>Ends the stroke; a stroke that changed nothing leaves no step.</summary>
    public void EndStroke()
    {
        if (strokeDepth == 0) return;
        if (--strokeDepth > 0) return;
        var start = strokeStart!;
        strokeStart = null;
        if (start.Equals(state)) return;
        undo.Add(start);
        redo.Clear();
    }

    /// <summary>Runs an operation as one step (or as part of the stroke under way); true when it changed anything.</summary>
    bool Step(Func<bool> change)
    {
        BeginStroke();
        bool changed;
        try { changed = change(); }
        finally { EndStroke(); }
        if (changed) Touched();
        return changed;
    }

    public bool Undo() => CanUndo && StepTo(undo, redo);

    public bool Redo() => CanRedo && StepTo(redo, undo);

    // the last state kept in one history comes back; the present goes to the other
    bool StepTo(List<LevelState> from, List<LevelState> to)
    {
        to.Add(state.Clone());
        state.CopyFrom(from[^1]);
        from.RemoveAt(from.Count - 1);
        Touched();
        return true;
    }

    // ---- edit operations ------------------------------------------------------------------

    /// <summary>The brush: puts the item on one cell; false when it was there already or the cell is off the board.</summary>
    public bool Paint(int x, int r, PaletteItem item) => Step(() => Put(x, r, item));

    /// <summary>
    /// The eraser: the layer's default on the cell, or with no layer a plain slot with a random
    /// chip and nothing else (its walls on the right and under it go too).
    /// </summary>
    public bool Erase(int x, int r, EditLayer? layer = null) => Step(() =>
    {
        if (!state.Inside(x, r)) return false;
        if (layer is EditLayer l) return Put(x, r, new PaletteItem(l, PaletteItem.Default(l)));
        bool changed = false;
        foreach (var each in Enum.GetValues<EditLayer>())
            changed |= Put(x, r, new PaletteItem(each, PaletteItem.Default(each)));
        return changed;
    });

    /// <summary>
    /// Flood fill: the item on every cell joined to this one through sides (walls do not part
    /// them) that holds the same value in the item's layer and is a slot or a hole as this one is.
    /// </summary>
    public bool Fill(int x, int r, PaletteItem item) => Step(() =>
    {
        if (!state.Inside(x, r) || !PaletteItem.Valid(item.Layer, item.Value)) return false;
        int from = state.Get(item.Layer, x, r);
        bool slot = state.IsSlot(x, r);
        var seen = new bool[state.Width, state.Height];
        var todo = new Stack<(int, int)>();
        var region = new List<(int, int)>();
        todo.Push((x, r));
        seen[x, r] = true;
        while (todo.Count > 0)
        {
            var (cx, cr) = todo.Pop();
            region.Add((cx, cr));
            foreach (var (nx, nr) in new[] { (cx + 1, cr), (cx - 1, cr), (cx, cr + 1), (cx, cr - 1) })
            {
                if (!state.Inside(nx, nr) || seen[nx, nr]) continue;
                if (state.Get(item.Layer, nx, nr) != from || state.IsSlot(nx, nr) != slot) continue;
                seen[nx, nr] = true;
                todo.Push((nx, nr));
            }
        }
        bool changed = false;
        foreach (var (cx, cr) in region) changed |= Put(cx, cr, item);
        return changed;
    });

    /// <summary>The item on every cell of the rectangle between two corners (either order; cut to the board).</summary>
    public bool Rectangle(int x0, int r0, int x1, int r1, PaletteItem item) => Step(() =>
    {
        int xa = Math.Max(0, Math.Min(x0, x1)), xb = Math.Min(state.Width - 1, Math.Max(x0, x1));
        int ra = Math.Max(0, Math.Min(r0, r1)), rb = Math.Min(state.Height - 1, Math.Max(r0, r1));
        bool changed = false;
        for (int r = ra; r <= rb; r++)
            for (int x = xa; x <= xb; x++)
                changed |= Put(x, r, item);
        return changed;
    });

    /// <summary>
    /// What a cell holds, as a palette item: the value of <paramref name="layer"/>, or with no
    /// layer the top thing on it (hole, bomb, block, fixed colour or no chip, jelly, wall, else a slot).
    /// </summary>
    public PaletteItem PickUp(int x, int r, EditLayer? layer = null)
    {
        if (layer is EditLayer l) return new PaletteItem(l, state.Get(l, x, r));
        if (!state.IsSlot(x, r)) return PaletteItem.Hole;
        foreach (var each in new[] { EditLayer.Bombs, EditLayer.Blocks, EditLayer.Chips, EditLayer.Jelly, EditLayer.WallsV, EditLayer.WallsH })
        {
            int v = state.Get(each, x, r);
            if (v != PaletteItem.Default(each)) return new PaletteItem(each, v);
        }
        return PaletteItem.Slot;
    }

    /// <summary>New settings, one step; false when they are the ones the level has.</summary>
    public bool SetSettings(LevelSettings settings) => Step(() =>
    {
        if (settings == state.Settings) return false;
        state.Settings = settings;
        return true;
    });

    /// <summary>A new size (1 to 12 each way), anchored top-left: what still fits stays. One step.</summary>
    public bool Resize(int width, int height) => Step(() =>
    {
        width = Math.Clamp(width, 1, LevelState.MaxSize);
        height = Math.Clamp(height, 1, LevelState.MaxSize);
        if (width == state.Width && height == state.Height) return false;
        state.Resize(width, height);
        return true;
    });

    /// <summary>One cell's change under the brush's rules; true when anything on the board changed.</summary>
    bool Put(int x, int r, PaletteItem item)
    {
        if (!state.Inside(x, r) || !PaletteItem.Valid(item.Layer, item.Value)) return false;
        var before = changes;
        int v = item.Value;
        switch (item.Layer)
        {
            case EditLayer.Slots:
                if (v == 0)
                {
                    SetCell(EditLayer.Chips, x, r, -1);
                    SetCell(EditLayer.Jelly, x, r, 0);
                    SetCell(EditLayer.Blocks, x, r, 0);
                    SetCell(EditLayer.Bombs, x, r, 0);
                    SetCell(EditLayer.WallsV, x, r, 0);
                    SetCell(EditLayer.WallsV, x - 1, r, 0);
                    SetCell(EditLayer.WallsH, x, r, 0);
                    SetCell(EditLayer.WallsH, x, r - 1, 0);
                }
                else if (!state.IsSlot(x, r)) SetCell(EditLayer.Chips, x, r, 0);
                SetCell(EditLayer.Slots, x, r, v);
                break;
            case EditLayer.WallsV:
            case EditLayer.WallsH:
                if (v == 1)
                {
                    int ax = item.Layer == EditLayer.WallsV ? x + 1 : x, ar = item.Layer == EditLayer.WallsV ? r : r + 1;
                    if (!state.Inside(ax, ar) || !state.IsSlot(x, r) || !state.IsSlot(ax, ar)) return false;
                }
                SetCell(item.Layer, x, r, v);
                break;
            default:
                bool something = item.Layer == EditLayer.Chips || v != 0;
                if (!something) { SetCell(item.Layer, x, r, v); break; }
                if (!state.IsSlot(x, r))
                {
                    SetCell(EditLayer.Chips, x, r, 0);
                    SetCell(EditLayer.Slots, x, r, 1);
                }
                if (item.Layer == EditLayer.Blocks)
                {
                    SetCell(EditLayer.Bombs, x, r, 0);
                    if (state.Get(EditLayer.Chips, x, r) > 0) SetCell(EditLayer.Chips, x, r, 0);
                }
                else if (item.Layer == EditLayer.Bombs || (item.Layer == EditLayer.Chips && v > 0)) SetCell(EditLayer.Blocks, x, r, 0);
                SetCell(item.Layer, x, r, v);
                break;
        }
        return changes != before;
    }

    int changes;

    void SetCell(EditLayer layer, int x, int r, int v)
    {
        if (!state.Inside(x, r) || state.Get(layer, x, r) == v) return;
        state.Set(layer, x, r, v);
        changes++;
    }
}
