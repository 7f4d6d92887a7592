using System.Numerics;
using Chipfall.Chips;
using Chipfall.Engine;
using Chipfall.Engine.Scene;
using Chipfall.Services;
using Chipfall.Session;

namespace Chipfall.Board;

/// <summary>Builds the board from the level, keeps its directory and is the only chip factory.</summary>
public class FieldAssistant : Component
{
    public static FieldAssistant? main { get => GameState.Current.field; set => GameState.Current.field = value; }

    /// <summary>The slots by key x + "x" + y: a view of the index by cell below.</summary>
    public SlotMap slots = SlotMap.Empty;
    public float slotoffset = 0.7f;
    public Field? field;
    public GameObject? slotFolder;
    /// <summary>The colour names by colour id; templates, piece names and art all read this one list.</summary>
    public static readonly string[] colorNames = { "Red", "Green", "Blue", "Yellow", "Purple", "Orange" };
    public readonly string[] chipTypes = colorNames;

    // the board's one slot index, by cell, so per-frame lookups build no key strings
    Slot?[,] grid = new Slot?[0, 0];
    readonly List<SimpleChip> simpleScratch = new();
    readonly List<Wall> wallScratch = new();

    static readonly string[][] keys = BuildNames("SimpleChip", "SimpleBomb", "CrossBomb", "ColorBomb");
    static readonly string[][] objectNames = BuildNames("Chip_", "Bomb_", "CrossBomb_", "ColorBomb");

    static string[][] BuildNames(params string[] prefixes)
    {
        var colours = colorNames;
        var r = new string[prefixes.Length][];
        for (int k = 0; k < prefixes.Length; k++)
        {
            r[k] = new string[colours.Length];
            for (int i = 0; i < colours.Length; i++) r[k][i] = prefixes[k] + colours[i];
        }
        return r;
    }

    public static int width => main?.field?.width ?? 0;
    public static int height => main?.field?.height ?? 0;

    protected override void Awake() { main = this; }

    protected override void OnDestroy() { if (main == this) main = null; }

    // ---- positions ----------------------------------------------------------------------

    public Vector3 SlotPosition(int x, int y, int W, int H) =>
        new(slotoffset * (x - (W - 1) / 2f), slotoffset * (y - (H - 1) / 2f), 0f);

    // ---- construction -------------------------------------------------------------------

    /// <summary>
    /// Builds the board of the running level's profile (a full board of random chips without
    /// one): slots, jelly, blocks, walls, the starting chips and bombs, in that order.
    /// </summary>
    public void CreateField(Field f)
    {
        RemoveField();
        field = f;
        SessionAssistant.Reset();
        var profile = LevelProfile.main ?? new LevelProfile { width = f.width, height = f.height, chipCount = f.chipCount };
        profile.Fill(f);
        var content = ContentAssistant.main ?? throw new InvalidOperationException("the board is built from the content assistant's templates");
        var folder = slotFolder = new GameObject("Slots");
        BuildSlots(f, content, folder);
        BuildJelly(f, content);
        BuildBlocks(f, content);
        SlotGravity.Reshading();
        BuildWalls(f, content);
        BuildChips(f);
        BuildBombs(f, profile);

        var session = SessionAssistant.main;
        if (session != null)
        {
            session.enabled = true;
            session.MatchingCounter();
        }
    }

    void BuildSlots(Field f, ContentAssistant content, GameObject folder)
    {
        grid = new Slot[f.width, f.height];
        slots = new SlotMap(grid);
        for (int x = 0; x < f.width; x++)
            for (int y = 0; y < f.height; y++)
            {
                if (!f.slots[x, y]) continue;
                var obj = content.GetItem("SlotEmpty", SlotPosition(x, y, f.width, f.height));
                obj.name = "Slot_" + x + "x" + y;
                obj.transform.SetParent(folder.transform, true);
                var s = obj.Require<Slot>();
                s.x = x;
                s.y = y;
                grid[x, y] = s;
            }
        foreach (var s in slots.Values) s.Initialize();
    }

    /// <summary>Puts a copy of a template on a slot, named after the slot's cell.</summary>
    GameObject OnSlot(ContentAssistant content, string key, string name, Slot s)
    {
        var obj = content.GetItem(key);
        obj.transform.position = s.transform.position;
        obj.name = name + s.x + "x" + s.y;
        obj.transform.SetParent(s.transform, true);
        return obj;
    }

    void BuildJelly(Field f, ContentAssistant content)
    {
        for (int x = 0; x < f.width; x++)
            for (int y = 0; y < f.height; y++)
            {
                var s = grid[x, y];
                if (s == null || f.jellies[x, y] < 1) continue;
                var j = OnSlot(content, "Jelly", "Jelly_", s).Require<Jelly>();
                j.level = f.jellies[x, y];
                s.jelly = j;
            }
    }

    void BuildBlocks(Field f, ContentAssistant content)
    {
        for (int x = 0; x < f.width; x++)
            for (int y = 0; y < f.height; y++)
            {
                var s = grid[x, y];
                if (s == null || f.blocks[x, y] < 1) continue;
                var b = OnSlot(content, "Block", "Block_", s).Require<Block>();
                s.block = b;
                b.slot = s;
                b.level = f.blocks[x, y];
                b.Initialize();
            }
    }

    // a wall whose own cell is a hole has nothing to hang on: skipped
    void BuildWalls(Field f, ContentAssistant content)
    {
        int W = f.width, H = f.height;
        wallScratch.Clear();
        for (int x = 0; x < W - 1; x++)
            for (int y = 0; y < H; y++)
                if (f.wallsV[x, y] && grid[x, y] != null)
                    AddWall(content, x, y, false, new Vector3(slotoffset * (x - (W - 2) / 2f), slotoffset * (y - (H - 1) / 2f), 0f));
        for (int x = 0; x < W; x++)
            for (int y = 0; y < H - 1; y++)
                if (f.wallsH[x, y] && grid[x, y] != null)
                    AddWall(content, x, y, true, new Vector3(slotoffset * (x - (W - 1) / 2f), slotoffset * (y - (H - 2) / 2f), 0f));
        for (int i = 0; i < wallScratch.Count; i++) wallScratch[i].Initialize();
        wallScratch.Clear();
    }

    // a horizontal wall is the vertical one turned a quarter
    void AddWall(ContentAssistant content, int x, int y, bool h, Vector3 position)
    {
        var obj = h ? content.GetItem("Wall", position, -90f) : content.GetItem("Wall", position);
        obj.name = (h ? "WallH_" : "WallV_") + x + "x" + y;
        // walls are built only on cells with a slot
        obj.transform.SetParent(grid[x, y]!.transform, true);
        var w = obj.Require<Wall>();
        w.x = x; w.y = y; w.h = h;
        wallScratch.Add(w);
    }

    void BuildChips(Field f)
    {
        f.FirstChipGeneration();
        var spawn = new Vector3(0f, 2f, 0f);
        for (int x = 0; x < f.width; x++)
            for (int y = 0; y < f.height; y++)
                if (f.chips[x, y] >= 0 && f.blocks[x, y] == 0 && grid[x, y] != null)
                    GetNewSimpleChip(x, y, spawn, f.chips[x, y]);
    }

    // the chips just made wrote their own power into the field's layer: it is read again from the profile
    void BuildBombs(Field f, LevelProfile profile)
    {
        for (int x = 0; x < f.width; x++)
            for (int y = 0; y < f.height; y++)
                f.powerUps[x, y] = profile.GetPowerup(x, profile.Row(y));
        for (int x = 0; x < f.width; x++)
            for (int y = 0; y < f.height; y++)
            {
                if (grid[x, y] == null) continue;
                switch (f.powerUps[x, y])
                {
                    case 1: AddPowerup(x, y, Powerup.CrossBomb); break;
                    case 2: AddPowerup(x, y, Powerup.SimpleBomb); break;
                    case 3: AddPowerup(x, y, Powerup.ColorBomb); break;
                }
            }
    }

    public void RemoveField()
    {
        if (slotFolder != null && slotFolder.Alive) slotFolder.Destroy();
        slotFolder = null;
    }

    // ---- lookups ------------------------------------------------------------------------

    public Slot? GetSlot(int x, int y)
    {
        if (field == null || !field.GetSlot(x, y)) return null;
        if (x >= grid.GetLength(0) || y >= grid.GetLength(1)) return null;
        var s = grid[x, y];
        return s != null && s.Alive ? s : null;
    }

    /// <summary>The slot index by cell, for searches that read every cell in one pass; entries are what GetSlot checks.</summary>
    internal Slot?[,] Grid => grid;

    public Slot? GetNearSlot(int x, int y, Side side) => GetSlot(x + Utils.SideOffsetX(side), y + Utils.SideOffsetY(side));

    public Jelly? GetJelly(int x, int y)
    {
        var j = GetSlot(x, y)?.jelly;
        return j != null && j.Alive ? j : null;
    }

    public Block? GetBlock(int x, int y)
    {
        var b = GetSlot(x, y)?.block;
        return b != null && b.Alive ? b : null;
    }

    // ---- chip factory -------------------------------------------------------------------

    Chip Make(int kind, int x, int y, Vector3 position, int id)
    {
        var content = ContentAssistant.main ?? throw new InvalidOperationException("chips are made from the content assistant's templates");
        var obj = content.GetItem(keys[kind][id]);
        obj.transform.position = position;
        obj.name = objectNames[kind][id];
        var c = obj.Require<Chip>();
        var s = GetSlot(x, y) ?? throw new InvalidOperationException($"no slot at {x}, {y} for a new chip");
        s.SetChip(c);
        return c;
    }

    public Chip GetNewSimpleChip(int x, int y, Vector3 position, int id) => Make(0, x, y, position, id);

    public Chip GetNewSimpleChip(int x, int y, Vector3 position) =>
        GetNewSimpleChip(x, y, position, Rng.Range(0, Math.Max(1, field?.chipCount ?? 0)));

    public Chip GetNewBomb(int x, int y, Vector3 position, int id) => Make(1, x, y, position, id);
    public Chip GetNewCrossBomb(int x, int y, Vector3 position, int id) => Make(2, x, y, position, id);
    public Chip GetNewColorBomb(int x, int y, Vector3 position, int id) => Make(3, x, y, position, id);

    public Chip? AddPowerup(int x, int y, Powerup p)
    {
        var s = GetSlot(x, y);
        var h = s?.slotForChip;
        if (s == null || h == null) return null;
        var c = h.chip;
        int chipCount = LevelProfile.main?.chipCount ?? field?.chipCount ?? 0;
        int id = c != null ? c.id : Rng.Range(0, Math.Max(1, chipCount));
        if (c != null)
        {
            h.chip = null;
            c.parentSlot = null;
            c.gameObject.Destroy();
        }
        var at = h.transform.position;
        switch (p)
        {
            case Powerup.SimpleBomb: return GetNewBomb(s.x, s.y, at, id);
            case Powerup.CrossBomb: return GetNewCrossBomb(s.x, s.y, at, id);
            case Powerup.ColorBomb: return GetNewColorBomb(s.x, s.y, at, id);
        }
        return null;
    }

    /// <summary>Turns a random simple chip into a bomb; none when every simple chip is on its way out.</summary>
    public Chip? AddPowerup(Powerup p)
    {
        Scene.FindAll(simpleScratch);
        int candidates = 0;
        for (int i = 0; i < simpleScratch.Count; i++) if (Eligible(simpleScratch[i])) candidates++;
        if (candidates == 0) return null;
        SimpleChip pick;
        do pick = simpleScratch[Rng.Range(0, simpleScratch.Count)];
        while (!Eligible(pick));
        // an eligible chip has a holder, and a holder its slot
        var slot = pick.chip!.parentSlot!.slot;
        return AddPowerup(slot.x, slot.y, p);
    }

    // a chip that is being destroyed or has left its slot cannot be turned into a bomb in place
    static bool Eligible(SimpleChip c) => !c.matching && c.chip != null && !c.chip.destroing && c.chip.parentSlot != null;

    // ---- obstacle hits ------------------------------------------------------------------

    /// <summary>One hit on the jelly of a cell, if it has any.</summary>
    public void JellyCrush(int x, int y) => GetJelly(x, y)?.JellyCrush();

    public void BlockCrush(int x, int y, bool radius)
    {
        if (radius)
        {
            GetBlock(x + 1, y)?.BlockCrush();
            GetBlock(x, y + 1)?.BlockCrush();
            GetBlock(x - 1, y)?.BlockCrush();
            GetBlock(x, y - 1)?.BlockCrush();
        }
        GetBlock(x, y)?.BlockCrush();
    }
}
