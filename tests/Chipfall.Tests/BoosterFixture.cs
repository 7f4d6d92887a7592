/*
 * Starts a level through SessionFixture, stocks five boosters and settles the board, so a test can
 * tap at once. Tests look up a booster's button by item id or turn a cell into a screen point,
 * then send pointer input through the host. Only stepping the host moves the game on.
 */
using System.Numerics;
using Chipfall.Board;
using Chipfall.Boosters;
using Chipfall.Chips;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Platform;
using Chipfall.Session;

namespace Chipfall.Tests;

/// <summary>A running level in the whole scene, with the booster row, items to spend and taps on cells.</summary>
public sealed class BoosterFixture
{
    public readonly SessionFixture s;

    public BoosterFixture(LevelProfile p, int units = 2, int seed = 7)
    {
        s = new SessionFixture(seed);
        s.Play(p);
        s.host.Step(); // the store reads the balances, the page server shows "Field"
        foreach (var id in new[] { "cut", "finger", "freebombs", "shake", "switch" }) ItemInventory.Give(id, units);
        s.Settle();
    }

    public Engine.Hosts.HeadlessHost host => s.host;
    public SessionAssistant Session => s.Session;
    public string Page => s.Page;
    public Chip? ChipAt(int x, int y) => s.ChipAt(x, y);
    public int Balance(string id) => ItemInventory.GetBalance(id);

    public BoosterList List => host.Scene.FindFirst<BoosterList>() ?? throw new InvalidOperationException("the game has no booster row");

    /// <summary>
    /// Entries without a BoosterButton are skipped; an id that matches none throws here instead of
    /// returning null.
    /// </summary>
    public BoosterButton Button(string item)
    {
        foreach (var (_, t) in List.pairs)
        {
            var b = t.gameObject.GetComponent<BoosterButton>();
            if (b != null && b.boosterItemId == item) return b;
        }
        throw new InvalidOperationException("no booster button for " + item);
    }

    /// <summary>
    /// Uses the slot's position and the camera at the time of the call, rounded to whole pixels; a
    /// cell without a slot throws.
    /// </summary>
    public Vector2 ScreenOf(int x, int y)
    {
        var p = Running.Camera.WorldToScreenPoint(s.board.PositionOf(x, y));
        return new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
    }

    /// <summary>
    /// Press and release each get their own frame, so a tap costs two frames and does not wait for
    /// its effects.
    /// </summary>
    public void Tap(Vector2 screen)
    {
        host.Input.PointerDown(screen);
        host.Step();
        host.Input.PointerUp();
        host.Step();
    }

    public void Tap(int x, int y) => Tap(ScreenOf(x, y));

    /// <summary>Frames until the booster's wait for a quiet board is surely over.</summary>
    public void LetItWait() => host.StepSeconds(0.3f);

    /// <summary>
    /// Steps no frames: it reads the counters as they stand, so settle first.
    /// </summary>
    public void AssertAtRest()
    {
        Xunit.Assert.Equal(0, Session.animate);
        Xunit.Assert.Equal(0, Session.matching);
        Xunit.Assert.Equal(0, Session.gravity);
    }
}
