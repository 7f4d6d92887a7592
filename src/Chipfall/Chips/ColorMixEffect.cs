using System.Collections;
using Chipfall.Board;
using Chipfall.Engine;
using Chipfall.Engine.Scene;
using Chipfall.Services;
using Chipfall.Session;

namespace Chipfall.Chips;

/// <summary>A colour bomb with any bomb: one random chip of every colour becomes a <see cref="targetBomb"/>, then they all go off.</summary>
public class ColorMixEffect : BombMixEffect
{
    public Powerup targetBomb = Powerup.SimpleBomb;

    static readonly WaitSeconds perTarget = Wait.Seconds(0.1f);
    static readonly WaitSeconds fuse = Wait.Seconds(0.3f);
    static readonly WaitSeconds perBomb = Wait.Seconds(0.2f);
    static readonly WaitSeconds tail = Wait.Seconds(0.4f);

    readonly List<SimpleChip> candidates = new();
    readonly List<Chip>[] groups = { new(), new(), new(), new(), new(), new() };
    public readonly List<Chip?> targets = new();
    // the life each target was in when picked: a pooled chip reused since is not a target
    readonly List<int> lives = new();

    public override void Rewind()
    {
        base.Rewind();
        targets.Clear();
        lives.Clear();
        candidates.Clear();
        for (int k = 0; k < groups.Length; k++) groups[k].Clear();
    }

    protected override IEnumerator MixEffect()
    {
        yield return Opening(true);
        AudioAssistant.Shot("ColorBombCrush");
        Effect(Blasts.ColorBlastKey);
        PickTargets();

        var fa = FieldAssistant.main;
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            var holder = Chip.StillThere(t, lives[i]) ? t.parentSlot : null;
            var bomb = holder != null && holder.slot != null && fa != null ? fa.AddPowerup(holder.slot.x, holder.slot.y, targetBomb) : null;
            targets[i] = bomb;
            lives[i] = bomb != null ? bomb.life : 0;
            if (bomb != null) Lightning.CreateLightning(3, transform, bomb.transform, Chip.colors[i]);
            yield return perTarget;
        }
        yield return fuse;

        // the new bombs were born in this event; the next one lets them go off
        var s = SessionAssistant.main;
        s?.MatchingCounter();
        for (int i = 0; i < targets.Count; i++)
        {
            var bomb = targets[i];
            if (Chip.StillThere(bomb, lives[i])) bomb.DestroyChip();
            yield return perBomb;
        }
        yield return tail;

        Release();
        fa = FieldAssistant.main;
        fa?.BlockCrush(sx, sy, false);
        fa?.JellyCrush(sx, sy);
        destroingLock = false;
        DestroyChipFunction();
    }

    /// <summary>One simple chip of each colour present, chosen at random, in colour order.</summary>
    void PickTargets()
    {
        targets.Clear();
        lives.Clear();
        for (int k = 0; k < groups.Length; k++) groups[k].Clear();
        Scene.FindAll(candidates);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i].chip;
            if (c == null || c.destroing || c.id < 0 || c.id >= groups.Length) continue;
            groups[c.id].Add(c);
        }
        candidates.Clear();
        for (int k = 0; k < groups.Length; k++)
            if (groups[k].Count > 0)
            {
                var c = groups[k][Rng.Range(0, groups[k].Count)];
                targets.Add(c);
                lives.Add(c.life);
            }
    }
}
