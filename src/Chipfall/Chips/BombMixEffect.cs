using System.Collections;
using Chipfall.Board;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Services;
using Chipfall.Session;

namespace Chipfall.Chips;

/// <summary>
/// A combination of two swapped bombs: the table from the pair of kinds to the effect's template,
/// and the piece that plays it. While it runs it is locked, so blasts reaching its cell cannot remove it.
/// </summary>
public abstract class BombMixEffect : Component, IRewind, IChipEnd
{
    public static Dictionary<BombPair, string> data => GameState.Current.bombMixes;

    public Chip? chip;
    public bool destroingLock = true;
    /// <summary>The combination's cell, read when it goes off.</summary>
    public int sx, sy;
    readonly BoardHold matchingHold = new(BoardCounter.Matching);

    /// <summary>Time between two passes of a growing pattern.</summary>
    protected static readonly WaitSeconds pass = Wait.Seconds(0.05f);

    public static void Initialize()
    {
        AddBombMixEffect(new BombPair("CrossBomb", "CrossBomb"), "CrossCrossMixEffect");
        AddBombMixEffect(new BombPair("SimpleBomb", "SimpleBomb"), "SimpleSimpleMixEffect");
        AddBombMixEffect(new BombPair("ColorBomb", "ColorBomb"), "ColorColorMixEffect");
        AddBombMixEffect(new BombPair("CrossBomb", "SimpleBomb"), "SimpleCrossMixEffect");
        AddBombMixEffect(new BombPair("CrossBomb", "ColorBomb"), "CrossColorMixEffect");
        AddBombMixEffect(new BombPair("SimpleBomb", "ColorBomb"), "SimpleColorMixEffect");
    }

    // the swap may ask before its assistant first ran
    static void EnsureTable() { if (data.Count == 0) Initialize(); }

    public static void AddBombMixEffect(BombPair pair, string effect)
    {
        if (pair == null || data.ContainsKey(pair)) return;
        data.Add(pair, effect);
    }

    /// <summary>The combination's template for two kind names; none when they make no combination.</summary>
    static string? EffectOf(string pa, string pb)
    {
        EnsureTable();
        // six pairs: looked through, rather than a pair made for every swap to look it up
        foreach (var e in data) if (e.Key.CompareTo(pa, pb)) return e.Value;
        return null;
    }

    public static bool ContainsPair(string pa, string pb) => EffectOf(pa, pb) != null;

    public static bool ContainsPair(BombPair pair)
    {
        EnsureTable();
        return pair != null && data.ContainsKey(pair);
    }

    public static void Mix(string pa, string pb, SlotForChip slot) => Place(EffectOf(pa, pb), slot);

    /// <summary>Puts the pair's combination into the holder; it goes off once the board is quiet.</summary>
    public static void Mix(BombPair pair, SlotForChip slot)
    {
        EnsureTable();
        if (pair != null && data.TryGetValue(pair, out var key)) Place(key, slot);
    }

    static void Place(string? key, SlotForChip slot)
    {
        if (key == null || slot == null) return;
        var ca = ContentAssistant.main;
        if (ca == null) return;
        // placed on its slot at once, so the effect never shows for a frame at the origin
        var effect = ca.GetItem<BombMixEffect>(key, slot.transform.position);
        if (effect == null) return;
        var c = effect.GetChip();
        if (c != null) slot.SetChip(c);
    }

    /// <summary>A shelved combination back to new, locked again; its chip is found again when it wakes.</summary>
    public virtual void Rewind()
    {
        Release();
        chip = null;
        destroingLock = true;
        sx = sy = 0;
    }

    public Chip? GetChip()
    {
        if (chip == null) chip = GetComponent<Chip>();
        return chip;
    }

    public void EndChip() { if (Alive) DestroyChipFunction(); }

    public void DestroyChipFunction()
    {
        if (destroingLock) return;
        GetChip()?.ParentRemove();
        Destroy(gameObject);
    }

    protected override void Start() { Launch(Run()); }

    // however the combination ends, stopped or failed included, it gives the board back and leaves
    IEnumerator Run()
    {
        try { yield return MixEffect(); }
        finally
        {
            Release();
            if (Alive)
            {
                destroingLock = false;
                DestroyChipFunction();
            }
        }
    }

    protected override void OnDestroy() { Release(); }

    protected abstract IEnumerator MixEffect();

    /// <summary>Steps shared by every combination: wait for the slot and for the board, then hold the board.</summary>
    protected IEnumerator Opening(bool quietBoard)
    {
        yield return null;
        var c = GetChip() ?? throw new InvalidOperationException("a combination's template carries its chip");
        while (c.parentSlot == null) yield return null;
        transform.position = c.parentSlot.transform.position;
        while (true)
        {
            var s = SessionAssistant.main;
            if (s != null && (quietBoard ? s.CanIWait() : s.CanIMatch())) break;
            yield return null;
        }
        Hold();
        var slot = c.parentSlot.slot;
        sx = slot.x;
        sy = slot.y;
    }

    void Hold() => matchingHold.Take();

    /// <summary>Gives the board back; also when the object goes early, so the count never stays raised.</summary>
    protected void Release() => matchingHold.Release();

    /// <summary>Closing of the three non-colour combinations.</summary>
    protected IEnumerator Closing()
    {
        Release();
        var anim = GetComponent<Animation>();
        while (anim != null && anim.isPlaying) yield return null;
        FieldAssistant.main?.BlockCrush(sx, sy, false);
        destroingLock = false;
        DestroyChipFunction();
    }

    protected void PlayDefaultClip() => GetComponent<Animation>()?.Play();

    /// <summary>Crushes one cell: its block (only that cell), its jelly, then its chip with a 0.5 share.</summary>
    protected static void CrushCell(int x, int y)
    {
        var fa = FieldAssistant.main;
        if (fa == null) return;
        var s = fa.GetSlot(x, y);
        fa.BlockCrush(x, y, false);
        fa.JellyCrush(x, y);
        BombKind.Strike(s?.GetChip(), 0.5f);
    }

    protected GameObject? Effect(string key, float rotation = 0f)
    {
        var ca = ContentAssistant.main;
        return ca != null && ca.Has(key) ? ca.GetItem(key, transform.position, rotation) : null;
    }
}
