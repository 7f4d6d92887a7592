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
    public static FieldAssistant main { get => GameState.Current.field; set => GameState.Current.field = value; }

    public Dictionary<string, Slot> slots = new(StringComparer.Ordinal);
    public float slotoffset = 0.7f;
    public Field field;
    public GameObject slotFolder;
    public readonly string[] chipTypes = { "Red", "Green", "Blue", "Yellow", "Purple", "Orange" };

    // the same slots by cell, so per-frame lookups build no key strings
    Slot[,] grid = new Slot[0, 0];
    readonly List<SimpleChip> simpleScratch = new();
    readonly List<Wall> wallScratch = new();

    static readonly string[][] keys = BuildNames("SimpleChip", "SimpleBomb", "CrossBomb", "ColorBomb");
    static readonly string[][] objectNames = BuildNames("Chip_", "Bomb_", "CrossBomb_", "ColorBomb");

    static string[][] BuildNames(params string[] prefixes)
    {
        string[] colours = { "Red", "Green", "Blue", "Yellow", "Purple", "Orange" };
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

    public void CreateField(Field f)
    {
        RemoveField();
        field = f;
        SessionAssistant.Reset();
        var profile = LevelProfile.main ?? new LevelProfile { width = f.width, height = f.height, chipCount = f.chipCount };
        int W = f.width, H = f.height;
        var content = ContentAssistant.main;

        slotFolder = new GameObject("Slots");
        slots = new Dictionary<string, Slot>(StringComparer.Ordinal);
        grid = new Slot[W, H];
        for (int x = 0; x < W; x++)
            for (int y = 0; y < H; y++)
            {
                f.slots[x, y] = profile.GetSlot(x, H - 1 - y);
                if (!f.slots[x, y]) continue;
                var obj = content.GetItem("SlotEmpty", SlotPosition(x, y, W, H));
                obj.name = "Slot_" + x + "x" + y;
                obj.transform.SetParent(slotFolder.transform, true);
                var s = obj.GetComponent<Slot>();
                s.x = x;
                s.y = y;
                slots[x + "x" + y] = s;
                grid[x, y] = s;
            }
        foreach (var s in slots.Values) s.Initialize();

        for (int x = 0; x < W; x++)
            for (int y = 0; y < H; y++)
            {
                int v = profile.GetJelly(x, H - 1 - y);
                f.jellies[x, y] = v;
                var s = grid[x, y];
                if (s == null || v < 1) continue;
                var obj = content.GetItem("Jelly");
                obj.transform.position = s.transform.position;
                obj.name = "Jelly_" + x + "x" + y;
                obj.transform.SetParent(s.transform, true);
                var j = obj.GetComponent<Jelly>();
                j.level = v;
                s.jelly = j;
            }

        for (int x = 0; x < W; x++)
            for (int y = 0; y < H; y++)
            {
                int v = profile.GetBlock(x, H - 1 - y);
                f.blocks[x, y] = v;
                var s = grid[x, y];
                if (s == null || v < 1) continue;
                var obj = content.GetItem("Block");
                obj.transform.position = s.transform.position;
                obj.name = "Block_" + x + "x" + y;
                obj.transform.SetParent(s.transform, true);
                var b = obj.GetComponent<Block>();
                s.block = b;
                b.slot = s;
                b.level = v;
                b.Initialize();
            }
        SlotGravity.Reshading();

        wallScratch.Clear();
        for (int x = 0; x < W - 1; x++)
            for (int y = 0; y < H; y++)
            {
                bool v = profile.GetWallV(x, H - 1 - y);
                f.wallsV[x, y] = v;
                // a wall whose own cell is a hole has nothing to hang on: skipped
                if (!v || grid[x, y] == null) continue;
                var obj = content.GetItem("Wall", new Vector3(slotoffset * (x - (W - 2) / 2f), slotoffset * (y - (H - 1) / 2f), 0f));
                obj.name = "WallV_" + x + "x" + y;
                obj.transform.SetParent(grid[x, y].transform, true);
                var w = obj.GetComponent<Wall>();
                w.x = x; w.y = y; w.h = false;
                wallScratch.Add(w);
            }
        for (int x = 0; x < W; x++)
            for (int y = 0; y < H - 1; y++)
            {
                bool v = profile.GetWallH(x, H - 2 - y);
                f.wallsH[x, y] = v;
                if (!v || grid[x, y] == null) continue;
                var obj = content.GetItem("Wall", new Vector3(slotoffset * (x - (W - 1) / 2f), slotoffset * (y - (H - 2) / 2f), 0f), -90f);
                obj.name = "WallH_" + x + "x" + y;
                obj.transform.SetParent(grid[x, y].transform, true);
                var w = obj.GetComponent<Wall>();
                w.x = x; w.y = y; w.h = true;
                wallScratch.Add(w);
            }
        for (int i = 0; i < wallScratch.Count; i++) wallScratch[i].Initialize();
        wallScratch.Clear();

        for (int x = 0; x < W; x++)
            for (int y = 0; y < H; y++)
                f.chips[x, y] = profile.GetChip(x, H - 1 - y);
        f.FirstChipGeneration();
        var spawn = new Vector3(0f, 2f, 0f);
        for (int x = 0; x < W; x++)
            for (int y = 0; y < H; y++)
                if (f.chips[x, y] >= 0 && f.blocks[x, y] == 0 && grid[x, y] != null)
                    GetNewSimpleChip(x, y, spawn, f.chips[x, y]);

        for (int x = 0; x < W; x++)
            for (int y = 0; y < H; y++)
                f.powerUps[x, y] = profile.GetPowerup(x, H - 1 - y);
        for (int x = 0; x < W; x++)
            for (int y = 0; y < H; y++)
            {
                if (grid[x, y] == null) continue;
                switch (f.powerUps[x, y])
                {
                    case 1: AddPowerup(x, y, Powerup.CrossBomb); break;
                    case 2: AddPowerup(x, y, Powerup.SimpleBomb); break;
                    case 3: AddPowerup(x, y, Powerup.ColorBomb); break;
                }
            }

        var session = SessionAssistant.main;
        if (session != null)
        {
            session.enabled = true;
            session.MatchingCounter();
        }
    }

    public void RemoveField()
    {
        if (slotFolder != null && slotFolder.Alive) slotFolder.Destroy();
        slotFolder = null;
    }

    // ---- lookups ------------------------------------------------------------------------

    public Slot GetSlot(int x, int y)
    {
        if (field == null || !field.GetSlot(x, y)) return null;
        if (x >= grid.GetLength(0) || y >= grid.GetLength(1)) return null;
        var s = grid[x, y];
        return s != null && s.Alive ? s : null;
    }

    public Slot GetNearSlot(int x, int y, Side side) => GetSlot(x + Utils.SideOffsetX(side), y + Utils.SideOffsetY(side));

    public Jelly GetJelly(int x, int y)
    {
        var j = GetSlot(x, y)?.jelly;
        return j != null && j.Alive ? j : null;
    }

    public Block GetBlock(int x, int y)
    {
        var b = GetSlot(x, y)?.block;
        return b != null && b.Alive ? b : null;
    }

    // ---- chip factory -------------------------------------------------------------------

    Chip Make(int kind, int x, int y, Vector3 position, int id)
    {
        var obj = ContentAssistant.main.GetItem(keys[kind][id]);
        obj.transform.position = position;
        obj.name = objectNames[kind][id];
        var c = obj.GetComponent<Chip>();
        GetSlot(x, y).SetChip(c);
        return c;
    }

    public Chip GetNewSimpleChip(int x, int y, Vector3 position, int id) => Make(0, x, y, position, id);

    public Chip GetNewSimpleChip(int x, int y, Vector3 position) =>
        GetNewSimpleChip(x, y, position, Rng.Range(0, Math.Max(1, field.chipCount)));

    public Chip GetNewBomb(int x, int y, Vector3 position, int id) => Make(1, x, y, position, id);
    public Chip GetNewCrossBomb(int x, int y, Vector3 position, int id) => Make(2, x, y, position, id);
    public Chip GetNewColorBomb(int x, int y, Vector3 position, int id) => Make(3, x, y, position, id);

    public Chip AddPowerup(int x, int y, Powerup p)
    {
        var s = GetSlot(x, y);
        if (s == null) return null;
        var h = s.slotForChip;
        var c = h.chip;
        int chipCount = LevelProfile.main != null ? LevelProfile.main.chipCount : field.chipCount;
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
    public Chip AddPowerup(Powerup p)
    {
        Scene.FindAll(simpleScratch);
        int candidates = 0;
        for (int i = 0; i < simpleScratch.Count; i++) if (Eligible(simpleScratch[i])) candidates++;
        if (candidates == 0) return null;
        SimpleChip pick;
        do pick = simpleScratch[Rng.Range(0, simpleScratch.Count)];
        while (!Eligible(pick));
        var slot = pick.chip.parentSlot.slot;
        return AddPowerup(slot.x, slot.y, p);
    }

    // a chip that is being destroyed or has left its slot cannot be turned into a bomb in place
    static bool Eligible(SimpleChip c) => !c.matching && c.chip != null && !c.chip.destroing && c.chip.parentSlot != null;

    // ---- obstacle hits ------------------------------------------------------------------

    public void JellyCrush(int x, int y)
    {
        var obj = Scene.Find("Jelly_" + x + "x" + y);
        obj?.SendMessage("JellyCrush", false);
    }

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
