using System.Collections;
using System.Numerics;
using System.Reflection;
using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Engine;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Scene;
using Chipfall.Lab;
using Chipfall.Replays;
using Chipfall.Services;
using Chipfall.Session;
using Xunit;

namespace Chipfall.Tests;

/// <summary>
/// Pieces and effects are reused: a destroyed copy is shelved and handed out again. A reused copy
/// must be the same as a new one in every field, and a game must play the same with and without it.
/// </summary>
public class PoolTests
{
    static readonly Vector3 spot = new(40f, 40f, 0f);

    /// <summary>Lives a copy can have before it is destroyed: left alone, cut short, or struck.</summary>
    static void Live(BoardFixture b, GameObject o, int way)
    {
        var chip = o.GetComponent<Chip>();
        // a combination plays on a cell, as the swap of two bombs leaves it there
        var mix = o.GetComponent<BombMixEffect>();
        if (mix != null)
        {
            var cell = b.SlotAt(1, 1)?.slotForChip;
            Assert.NotNull(cell);
            var old = cell.chip;
            Assert.NotNull(old);
            Assert.NotNull(chip);
            old.ParentRemove();
            Component.Destroy(old.gameObject);
            cell.SetChip(chip);
        }
        b.host.Step(6);
        switch (way)
        {
            case 0: // runs its course: a struck piece goes off, a line loses an end, an effect plays out
                if (chip != null)
                {
                    Running.Session.MatchingCounter(); // a bomb refuses blasts of the event it was born in
                    chip.DestroyChip();
                }
                var line = o.GetComponent<Lightning>();
                if (line != null)
                {
                    var gone = new GameObject("Gone");
                    line.end = gone.transform;
                    Component.Destroy(gone);
                }
                break;
            case 1: // pushed, hinted, lifted over another, then destroyed mid-way
                if (chip != null)
                {
                    chip.impuls = new Vector3(3f, 2f, 0f);
                    chip.Flashing(-1);
                    // a combination's pictures are its parts'
                    var picture = o.GetComponent<Engine.Drawing.SpriteRenderer>() ?? o.transform.GetChild(0).gameObject.Require<Engine.Drawing.SpriteRenderer>();
                    picture.sortingOrder += 10;
                    o.name = "Renamed";
                }
                o.transform.localScale = new Vector3(0.4f, 0.7f, 1f);
                b.host.Step(5);
                chip?.DestroyChip();
                b.host.Step(3);
                // destroyed in its cell it would not be reused, as a chip is not: taken off it first
                if (mix != null) chip!.ParentRemove(); // a combination is a chip: asserted when it took the cell
                Component.Destroy(o);
                break;
        }
        for (int i = 0; i < 600 && o.Alive; i++) b.host.Step();
        Assert.False(o.Alive, $"{o.name} outlived its life");
    }

    static GameObject Make(ContentAssistant ca, string key, Transform a, Transform z)
    {
        if (key == "Lightning") return (Lightning.CreateLightning(3, a, z, Chip.colors[1]) ?? throw new InvalidOperationException("no lightning made")).gameObject;
        return ca.GetItem(key, spot);
    }

    [Fact]
    public void A_reused_copy_of_every_pooled_template_is_the_same_as_a_new_one()
    {
        var b = new BoardFixture().Start("1234", "2341", "3412", "4123");
        b.Settle();
        var ca = Running.Content;
        var ends = new GameObject("EndA").transform;
        var endz = new GameObject("EndZ").transform;
        endz.position = new Vector3(3f, 1f, 0f);
        var keys = ca.cItems.Where(i => i.pooled).Select(i => i.name).ToList();
        Assert.Contains("SimpleChipRed", keys);
        Assert.Contains("ScoreBubble", keys);
        foreach (var key in keys)
            for (int way = 0; way < 2; way++)
            {
                var used = Make(ca, key, ends, endz);
                Live(b, used, way);
                b.host.StepSeconds(ContentPool.RestSeconds + 0.1f);
                Assert.True(ca.PoolOf(key)?.Count > 0, key + " was not shelved");

                // the oldest spare of the key: this copy, or one the board's blasts shelved before it
                var again = Make(ca, key, ends, endz);
                Assert.True(again.life > 0, key + " was not reused");
                ca.pooling = false;
                var fresh = Make(ca, key, ends, endz);
                ca.pooling = true;
                Assert.NotSame(again, fresh);
                // a line keeps its point buffers for the next life; its count of points is what it draws
                new TreeComparer(again, fresh, "points", "bendPoint").Compare($"{key} after life {way}, woken");

                // the start of their lives too: their Start runs, clips begin, lines and bursts are laid
                // out; a landing chip takes the next movement number, so the two differ there only
                b.host.Step();
                new TreeComparer(again, fresh, "movementID", "points").Compare($"{key} after life {way}, started");
                Component.Destroy(again);
                Component.Destroy(fresh);
            }
        Assert.Equal(0, b.Errors);
    }

    [Fact]
    public void A_chip_kept_across_its_destruction_is_not_the_chip_that_reuses_its_object()
    {
        var b = new BoardFixture().Start("1234", "2341", "3412", "4123");
        b.Settle();
        var ca = Running.Content;
        var first = ca.GetItem<Chip>("SimpleChipGreen", spot);
        Assert.NotNull(first);
        int life = first.life;
        Component.Destroy(first.gameObject);
        Assert.False(Chip.StillThere(first, life));
        b.host.Step(); // a copy just shelved is not handed out in the same frame
        Assert.NotSame(first, ca.GetItem<Chip>("SimpleChipGreen", spot));
        b.host.StepSeconds(ContentPool.RestSeconds + 0.1f);
        var next = ca.GetItem<Chip>("SimpleChipGreen", spot);
        Assert.Same(first, next);
        Assert.NotNull(next);
        Assert.True(next.Alive);
        Assert.False(Chip.StillThere(first, life)); // the old chip is gone for whoever kept it
        Assert.True(Chip.StillThere(next, next.life));

        // destroyed in its slot, a chip is not reused: the slot still names it
        var held = b.ChipAt(0, 0);
        Assert.NotNull(held);
        var pool = ca.PoolOf(KeyOf(held));
        Assert.NotNull(pool);
        int spares = pool.Count;
        Component.Destroy(held.gameObject);
        Assert.Equal(spares, pool.Count);
        Assert.False(held.gameObject.Alive);
    }

    static string KeyOf(Chip c) => "SimpleChip" + FieldAssistant.colorNames[c.id];

    /// <summary>The scripted cascade of the board benchmark: whole rows knocked out whenever the board rests.</summary>
    internal static void Cascade(HeadlessHost host, int frames, ref int row, Action? afterStep = null)
    {
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            afterStep?.Invoke();
            PlayerPart(ref row);
        }
    }

    /// <summary>The player's part between two frames: every best match taken, and a row knocked out at rest. Returns the matches taken.</summary>
    internal static int PlayerPart(ref int row)
    {
        var session = Running.Session;
        int resolved = 0;
        while (session.CanIMatch())
        {
            var list = session.FindSolutions();
            if (list.Count == 0) break;
            var best = list[0];
            for (int i = 1; i < list.Count; i++) if (list[i].potencial > best.potencial) best = list[i];
            session.MatchSolution(best);
            resolved++;
        }
        if (session.CanIWait())
        {
            row = (row + 5) % 12;
            var fa = Running.Field;
            for (int x = 0; x < 12; x++) fa.GetSlot(x, row)?.GetChip()?.DestroyChip();
        }
        return resolved;
    }

    static HeadlessHost CascadeGame(bool pooling)
    {
        var host = new HeadlessHost(new HostOptions { Seed = 11, ScreenWidth = 1080, ScreenHeight = 1920, EchoLog = false });
        var game = GameScene.Build(host);
        Running.Content.pooling = pooling;
        game.StartLevel(new LevelProfile { width = 12, height = 12, chipCount = 4 });
        return host;
    }

    [Fact]
    [Trait("Category", Category.Slow)]
    public void A_seeded_cascade_plays_the_same_with_reused_pieces_as_with_new_ones()
    {
        var runs = new List<string>[2];
        for (int k = 0; k < 2; k++)
        {
            var host = CascadeGame(pooling: k == 0);
            var seen = runs[k] = new List<string>();
            int row = 0;
            int step = 0;
            Cascade(host, 2400, ref row, () =>
            {
                if (++step % 40 == 0) seen.Add($"{step}: {BoardChecksum.Take(step).sum} {Running.Session.score} {host.Random.Value}");
            });
            if (k == 0) Assert.True(Running.Content.PoolOf("SimpleChipRed")?.Count > 0, "the cascade reused nothing");
            host.Dispose();
        }
        Assert.Equal(runs[1], runs[0]);
    }

    /// <summary>
    /// Walks two object trees side by side and compares every field of every component: values
    /// equal, references to their own trees at the same place, anything else the same object.
    /// Arrays of plain values drawn at random (particles, a lightning's bends) must match in length.
    /// </summary>
    sealed class TreeComparer
    {
        readonly Dictionary<object, object> pairs = new(ReferenceEqualityComparer.Instance);
        readonly List<string> faults = new();
        readonly GameObject a, b;
        readonly string[] ignore;

        public TreeComparer(GameObject a, GameObject b, params string[] ignore)
        {
            this.a = a;
            this.b = b;
            this.ignore = ignore;
            Pair(a, b);
        }

        void Pair(GameObject x, GameObject y)
        {
            pairs[x] = y;
            pairs[x.transform] = y.transform;
            var cx = Components(x);
            var cy = Components(y);
            for (int i = 0; i < Math.Min(cx.Count, cy.Count); i++) pairs[cx[i]] = cy[i];
            for (int i = 0; i < Math.Min(x.transform.childCount, y.transform.childCount); i++)
                Pair(x.transform.GetChild(i).gameObject, y.transform.GetChild(i).gameObject);
        }

        static List<Component> Components(GameObject o) =>
            (List<Component>)typeof(GameObject).GetField("components", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(o)!;

        public void Compare(string what)
        {
            faults.Clear();
            Tree(a, b, a.name);
            Assert.True(faults.Count == 0, what + ":\n" + string.Join("\n", faults.Take(20)));
        }

        void Tree(GameObject x, GameObject y, string path)
        {
            if (x.name != y.name) faults.Add($"{path}: named {x.name} / {y.name}");
            if (x.activeSelf != y.activeSelf || x.activeInHierarchy != y.activeInHierarchy) faults.Add($"{path}: active differs");
            Value(x.transform.localPosition - y.transform.localPosition == Vector3.Zero, path + ".localPosition");
            Value(x.transform.localRotation == y.transform.localRotation, path + ".localRotation");
            Value(x.transform.localScale == y.transform.localScale, path + ".localScale");
            var px = x.transform.parent;
            Value(px == null ? y.transform.parent == null : ReferenceEquals(pairs.GetValueOrDefault(px, px), y.transform.parent), path + ".parent");
            var cx = Components(x);
            var cy = Components(y);
            if (cx.Count != cy.Count) { faults.Add($"{path}: {cx.Count} / {cy.Count} components"); return; }
            for (int i = 0; i < cx.Count; i++)
            {
                if (cx[i].GetType() != cy[i].GetType()) { faults.Add($"{path}: component {i} is {cx[i].GetType().Name} / {cy[i].GetType().Name}"); continue; }
                Fields(cx[i], cy[i], $"{path}/{cx[i].GetType().Name}", 0);
            }
            if (x.transform.childCount != y.transform.childCount) { faults.Add($"{path}: {x.transform.childCount} / {y.transform.childCount} children"); return; }
            for (int i = 0; i < x.transform.childCount; i++)
                Tree(x.transform.GetChild(i).gameObject, y.transform.GetChild(i).gameObject, path + "/" + x.transform.GetChild(i).name);
        }

        void Value(bool same, string path) { if (!same) faults.Add(path); }

        // the scene's own bookkeeping, numbers and places that differ between any two objects, and
        // the routine bodies a piece keeps for its next life
        static readonly HashSet<string> bookkeeping = new(StringComparer.Ordinal)
        {
            "seq", "updateIndex", "lateIndex", "<gameObject>k__BackingField", "body", "killer", "fader", "flash",
        };

        void Fields(object x, object y, string path, int depth)
        {
            for (var t = x.GetType(); t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (x is Component && (bookkeeping.Contains(f.Name) || ignore.Contains(f.Name))) continue;
                    Item(f.GetValue(x), f.GetValue(y), path + "." + f.Name, depth);
                }
        }

        void Item(object? x, object? y, string path, int depth)
        {
            if (x == null || y == null) { if (x != y) faults.Add($"{path}: {x ?? "null"} / {y ?? "null"}"); return; }
            if (ReferenceEquals(x, y)) return;
            var t = x.GetType();
            if (t != y.GetType()) { faults.Add($"{path}: {t.Name} / {y.GetType().Name}"); return; }
            if (pairs.TryGetValue(x, out var mate)) { if (!ReferenceEquals(mate, y)) faults.Add($"{path}: not the same part of its tree"); return; }
            if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal))
            {
                if (!x.Equals(y)) faults.Add($"{path}: {x} / {y}");
                return;
            }
            if (x is Component or GameObject or Transform) { faults.Add($"{path}: different objects outside the tree"); return; }
            if (x is Delegate dx) { if (dx.Method != ((Delegate)y).Method) faults.Add($"{path}: another method"); return; }
            if (depth > 6) return;
            if (x is Array ax)
            {
                var ay = (Array)y;
                if (ax.Length != ay.Length) { faults.Add($"{path}: length {ax.Length} / {ay.Length}"); return; }
                var e = t.GetElementType()!; // an array's type always names its elements
                if (e.IsValueType && !e.IsPrimitive && !e.IsEnum) return; // drawn at random
                for (int i = 0; i < ax.Length; i++) Item(ax.GetValue(i), ay.GetValue(i), $"{path}[{i}]", depth + 1);
                return;
            }
            if (x is IList lx)
            {
                var ly = (IList)y;
                if (lx.Count != ly.Count) { faults.Add($"{path}: count {lx.Count} / {ly.Count}"); return; }
                for (int i = 0; i < lx.Count; i++) Item(lx[i], ly[i], $"{path}[{i}]", depth + 1);
                return;
            }
            if (x is IDictionary dxs)
            {
                var dys = (IDictionary)y;
                if (dxs.Count != dys.Count) { faults.Add($"{path}: count {dxs.Count} / {dys.Count}"); return; }
                foreach (DictionaryEntry en in dxs)
                    if (!dys.Contains(en.Key)) faults.Add($"{path}: no {en.Key}");
                    else Item(en.Value, dys[en.Key], $"{path}[{en.Key}]", depth + 1);
                return;
            }
            // a plain value or a part owned by the component (a hold, a clip's play state)
            Fields(x, y, path, depth + 1);
        }
    }
}
