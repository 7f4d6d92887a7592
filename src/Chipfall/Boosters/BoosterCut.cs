/*
 * Runs the cut booster for as long as its component is enabled, with ControlAssistant switched off
 * meanwhile. Cut waits for a quiet board and a usable chip, hits the cell, spends the item and
 * animates the fall before showing the field page. Finish ends the throw from either the routine
 * or OnDisable, using the chip, life value and board hold kept in the fields.
 */
using System.Collections;
using System.Numerics;
using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Platform;
using Chipfall.Session;
using Chipfall.UI;

namespace Chipfall.Boosters;

/// <summary>Throws a tapped chip off the board, hitting the blocks and jelly where it lay.</summary>
public class BoosterCut : Component
{
    public const string ItemId = "cut";
    public const string FieldPage = PageNames.Field;

    Chip? thrown;
    int thrownLife;
    readonly BoardHold throwHold = new(BoardCounter.Animate);

    protected override void OnEnable()
    {
        TurnController(false);
        StartRoutine(Cut());
    }

    protected override void OnDisable()
    {
        TurnController(true);
        // leaving mid-throw must not keep the board busy for good
        if (thrown != null) Finish();
    }

    public void TurnController(bool b)
    {
        var c = ControlAssistant.main;
        if (c != null && c.Alive) c.enabled = b;
    }

    IEnumerator Cut()
    {
        yield return BoosterQuiet.Wait();

        Chip? targetChip = null;
        while (true)
        {
            var picked = BoosterTap.Picked(host);
            if (picked != null) targetChip = picked;
            // The chip must still sit in a slot, since its coordinates are read next; a pick that
            // fails is dropped and the wait goes on.
            if (targetChip != null && targetChip.Alive && targetChip.parentSlot != null && targetChip.parentSlot.slot != null && !targetChip.destroing) break;
            targetChip = null;
            yield return null;
        }

        var session = SessionAssistant.main;
        var fa = FieldAssistant.main;
        int x = targetChip.parentSlot.slot.x, y = targetChip.parentSlot.slot.y;
        fa?.BlockCrush(x, y, true);
        fa?.JellyCrush(x, y);
        // The item is spent only once a chip is accepted, so ignored taps cost nothing.
        ItemInventory.Take(ItemId, 1);
        session?.MatchingCounter();
        throwHold.Take(session);
        thrown = targetChip;
        thrownLife = targetChip.life;
        try
        {
            float t = 1f;
            float velocity = 0f;
            var impuls = new Vector3(Rng.Range(-3f, 3f), 0f, 0f);
            // The chip rises until velocity outgrows this: with 4, for about 0.2 seconds.
            impuls.Y = Rng.Range(1f, 5f);
            var sprite = targetChip.GetComponent<SpriteRenderer>();
            if (sprite != null) sprite.sortingLayerName = "Foreground";

            while (t > 0f)
            {
                float dt = Time.deltaTime;
                t -= dt;
                // Fall speed grows by 20 per second, so a one-second flight ends near 20 and the
                // cap of 40 matters only after a very long frame.
                velocity = MathF.Min(velocity + 20f * dt, 40f);
                if (Chip.StillThere(targetChip, thrownLife))
                {
                    var tr = targetChip.transform;
                    tr.position += impuls * dt;
                    tr.position -= new Vector3(0f, 1f, 0f) * dt * velocity;
                }
                yield return null;
            }
        }
        // stopped or failed mid-throw, the board is given back all the same
        finally { Finish(); }
        // Reached only when the flight runs to its end; a stopped routine executes just the
        // finally block.
        UIServer.main?.ShowPage(FieldPage);
    }

    /// <summary>Gives back the throw's hold on the board and takes the chip away, leaving its slot empty.</summary>
    void Finish()
    {
        var chip = thrown;
        // Cleared first, so OnDisable skips Finish after a completed throw and a repeated call has
        // no chip left to remove.
        thrown = null;
        throwHold.Release();
        if (Chip.StillThere(chip, thrownLife))
        {
            chip.ParentRemove();
            Destroy(chip.gameObject);
        }
    }
}
