/*
 * Runs the finger booster while its component is enabled, keeping ControlAssistant off until it is
 * disabled. Finger waits for a quiet board, polls for a chip that qualifies, then places the bomb
 * at that chip's cell, spends the item and returns to the field page.
 */
using System.Collections;
using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Engine.Scene;
using Chipfall.Platform;
using Chipfall.Session;
using Chipfall.UI;

namespace Chipfall.Boosters;

/// <summary>Turns a tapped simple chip into a simple bomb of its colour.</summary>
public class BoosterFinger : Component
{
    public const string ItemId = "finger";

    protected override void OnEnable()
    {
        TurnController(false);
        StartRoutine(Finger());
    }

    /// <summary>
    /// Controls return here rather than at the end of Finger, so leaving before a choice restores
    /// them too.
    /// </summary>
    protected override void OnDisable() => TurnController(true);

    public void TurnController(bool b)
    {
        var c = ControlAssistant.main;
        if (c != null && c.Alive) c.enabled = b;
    }

    IEnumerator Finger()
    {
        yield return BoosterQuiet.Wait();

        Chip? targetChip = null;
        while (true)
        {
            var picked = BoosterTap.Picked(host);
            // A null pick keeps the earlier chip, which is then tested again.
            if (picked != null) targetChip = picked;
            // taps on bombs and on empty places are ignored
            if (targetChip != null && targetChip.Alive && !targetChip.destroing && targetChip.parentSlot != null
                && targetChip.parentSlot.slot != null && targetChip.GetComponent<SimpleChip>() != null) break;
            yield return null;
        }

        var slot = targetChip.parentSlot.slot;
        FieldAssistant.main?.AddPowerup(slot.x, slot.y, Powerup.SimpleBomb);
        SessionAssistant.main?.MatchingCounter();
        ItemInventory.Take(ItemId, 1);
        UIServer.main?.ShowPage(BoosterCut.FieldPage);
    }
}
