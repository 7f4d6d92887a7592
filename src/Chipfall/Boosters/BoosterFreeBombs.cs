using System.Collections;
using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Engine;
using Chipfall.Engine.Scene;
using Chipfall.Platform;
using Chipfall.Session;

namespace Chipfall.Boosters;

/// <summary>Scatters six bombs over random simple chips: three simple, two cross, one colour bomb.</summary>
public class BoosterFreeBombs : Component, IBooster
{
    public const string ItemId = "freebombs";
    public const float Pause = 0.1f;

    public static bool busy { get => GameState.Current.freeBombsBusy; set => GameState.Current.freeBombsBusy = value; }

    static readonly Powerup[] order =
        { Powerup.SimpleBomb, Powerup.SimpleBomb, Powerup.SimpleBomb, Powerup.CrossBomb, Powerup.CrossBomb, Powerup.ColorBomb };

    readonly List<SimpleChip> simple = new();
    bool running;

    public void BoosterActivate()
    {
        if (busy) return;
        Scene.FindAll(simple);
        int count = simple.Count;
        simple.Clear();
        if (count == 0) return;
        StartRoutine(CreatingBombs());
    }

    // a press cut short by its button hiding (the level ending) must not block the booster for good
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
            ItemInventory.Take(ItemId, 1);
            yield return BoosterQuiet.Wait();
            SessionAssistant.main?.MatchingCounter();
            for (int i = 0; i < order.Length; i++)
            {
                FieldAssistant.main?.AddPowerup(order[i]);
                if (i < order.Length - 1) yield return Wait.Seconds(Pause);
            }
        }
        // stopped or failed, the booster is free again
        finally
        {
            busy = false;
            running = false;
        }
    }
}
