using System.Collections;
using Chipfall.Engine.Scene;
using Chipfall.Platform;
using Chipfall.Session;
using Chipfall.UI;

namespace Chipfall.Boosters;

/// <summary>Lets the player's next swap stand without a line, and gives its move back.</summary>
public class BoosterSwitch : Component
{
    public const string ItemId = "switch";

    protected override void OnEnable() => StartRoutine(Switch());

    protected override void OnDisable()
    {
        var a = AnimationAssistant.main;
        if (a != null) a.forceSwap = false;
    }

    IEnumerator Switch()
    {
        yield return BoosterQuiet.Wait();

        var session = SessionAssistant.main;
        var anim = AnimationAssistant.main;
        if (session == null || anim == null) yield break;
        int currentEventCount = session.eventCount;
        int currentMovesCount = session.movesCount;
        anim.forceSwap = true;

        // a swap both moves the event count on and uses a move
        while (session.eventCount == currentEventCount || session.movesCount == currentMovesCount) yield return null;

        anim.forceSwap = false;
        session.AddMoves(1);
        ItemInventory.Take(ItemId, 1);
        UIServer.main?.ShowPage(BoosterCut.FieldPage);
    }
}
