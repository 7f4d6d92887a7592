using System.Numerics;
using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Hosts;
using Chipfall.Session;

namespace Chipfall.Tests;

/// <summary>
/// A settled board driven through the scripted pointer: presses land on whole screen pixels at
/// a cell's centre, as the camera shows it.
/// </summary>
public sealed class InputFixture
{
    public readonly BoardFixture board;

    public InputFixture(LevelProfile p, int seed = 7, bool touch = false, bool settle = true)
    {
        board = new BoardFixture(seed);
        board.host.Input.IsTouchDevice = touch;
        board.Start(p);
        if (settle) board.Settle();
    }

    public InputFixture(params string[] rows) : this(BoardFixture.Profile(rows)) { }

    public HeadlessHost host => board.host;
    public SessionAssistant Session => board.Session;
    public AnimationAssistant Anim => Running.Animation;
    public ControlAssistant Control => Running.Control;
    public Chip? ChipAt(int x, int y) => board.ChipAt(x, y);
    public Vector3 PositionOf(int x, int y) => board.PositionOf(x, y);

    public Vector2 ScreenOf(int x, int y)
    {
        var p = Running.Camera.WorldToScreenPoint(board.PositionOf(x, y));
        return new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
    }

    public void Press(Vector2 p) { host.Input.PointerDown(p); host.Step(); }
    public void MoveTo(Vector2 p) { host.Input.PointerMove(p); host.Step(); }
    public void Release() { host.Input.PointerUp(); host.Step(); }

    /// <summary>Press on a cell, move the pointer by a screen offset, release.</summary>
    public void Drag(int x, int y, Vector2 by)
    {
        var from = ScreenOf(x, y);
        Press(from);
        MoveTo(from + by);
        Release();
    }

    /// <summary>A drag of 150 px towards a side: well past the threshold, well inside the next cell.</summary>
    public void Drag(int x, int y, Side side) =>
        Drag(x, y, side switch
        {
            Side.Right => new Vector2(150, 0),
            Side.Left => new Vector2(-150, 0),
            Side.Top => new Vector2(0, 150),
            Side.Bottom => new Vector2(0, -150),
            _ => Vector2.Zero,
        });

    /// <summary>Whether a chip stands on a cell's slot (reparenting leaves float dust).</summary>
    public bool IsOn(Chip c, int x, int y) => Vector3.Distance(c.transform.position, board.PositionOf(x, y)) < 1e-5f;

    public void FinishSwap() => host.StepUntil(() => !Anim.swaping, 5f);

    public int Shots(string key) => host.AudioLog.Count(r => r.oneShot && r.clip != null && r.clip.StartsWith(key, StringComparison.Ordinal));

    /// <summary>What a refused or absent swap must leave alone.</summary>
    public (int moves, int events, int animate, int shots) Snapshot() =>
        (Session.movesCount, Session.eventCount, Session.animate, Shots("Swap"));
}
