using System.Collections;
using Chipfall.Engine.Scene;
using Chipfall.Platform;
using Chipfall.Session;

namespace Chipfall.Boosters;

/// <summary>Shuffles the board once; the item is taken when the shuffle is over.</summary>
public class BoosterShake : Component, IBooster
{
    public const string ItemId = "shake";

    public static bool busy { get => GameState.Current.shakeBusy; set => GameState.Current.shakeBusy = value; }

    bool running;

    public void BoosterActivate()
    {
        if (busy) return;
        StartRoutine(CreatingBombs());
    }

    protected override void OnDisable()
    {
        if (running) busy = false;
        running = false;
    }

    IEnumerator CreatingBombs()
    {
        busy = true;
        running = true;
        try
        {
            yield return BoosterQuiet.Wait();
            var session = SessionAssistant.main;
            if (session != null)
            {
                // the shuffle runs on the session, so a button hidden mid-way cannot leave the board half moved
                var shuffle = session.StartRoutine(session.Shuffle(true));
                yield return shuffle;
            }
            ItemInventory.Take(ItemId, 1);
        }
        // stopped or failed, the booster is free again
        finally
        {
            busy = false;
            running = false;
        }
    }
}
