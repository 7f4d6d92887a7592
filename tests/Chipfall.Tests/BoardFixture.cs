using System.Numerics;
using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Engine;
using Chipfall.Engine.Hosts;
using Chipfall.Session;

namespace Chipfall.Tests;

/// <summary>
/// A headless game with a board built from rows of text, top row first. Chip layer:
/// '.' random colour, '1'..'6' a colour group, '-' an empty slot, '#' a hole. Number layers
/// (jelly, block, bombs): a digit per cell, '.' for none. Walls: '|' right of the cell, '_' under it.
/// </summary>
public sealed class BoardFixture
{
    public readonly HeadlessHost host;
    public readonly GameScene game;
    // set by Start, which every test calls before it looks at the board
    public Field field = null!;

    public BoardFixture(int seed = 7)
    {
        host = new HeadlessHost(new HostOptions { Seed = seed, ScreenWidth = 1080, ScreenHeight = 1920, EchoLog = false });
        game = GameScene.Build(host);
    }

    public SessionAssistant Session => Running.Session;
    public FieldAssistant Fa => Running.Field;

    public static LevelProfile Profile(string[] chips, string[]? jelly = null, string[]? block = null, string[]? power = null,
        string[]? wallV = null, string[]? wallH = null, int colors = 6)
    {
        int h = chips.Length, w = chips[0].Length;
        var p = new LevelProfile { width = w, height = h, chipCount = colors };
        for (int r = 0; r < h; r++)
            for (int x = 0; x < w; x++)
            {
                char c = chips[r][x];
                p.SetSlot(x, r, c != '#');
                p.SetChip(x, r, c switch { '.' => 0, '-' => -1, '#' => 0, _ => c - '0' });
                if (jelly != null) p.SetJelly(x, r, Digit(jelly[r][x]));
                if (block != null) p.SetBlock(x, r, Digit(block[r][x]));
                if (power != null) p.SetPowerup(x, r, Digit(power[r][x]));
                if (wallV != null) p.SetWallV(x, r, wallV[r][x] == '|');
                if (wallH != null) p.SetWallH(x, r, wallH[r][x] == '_');
            }
        return p;
    }

    static int Digit(char c) => c >= '0' && c <= '9' ? c - '0' : 0;

    public BoardFixture Start(LevelProfile p)
    {
        field = game.StartLevel(p);
        return this;
    }

    public BoardFixture Start(params string[] chips) => Start(Profile(chips));

    /// <summary>
    /// Frames until the board has been at rest for a few frames (as the session's own waits do):
    /// the frame a destroyed chip frees its slot is at rest before gravity has seen the hole.
    /// </summary>
    public void Settle(float timeout = 30f, int restFrames = 6)
    {
        int rest = 0;
        float passed = 0;
        while (rest < restFrames)
        {
            if (passed > timeout) throw new TimeoutException($"The board did not come to rest within {timeout} s");
            host.Step();
            // a stopped clock still counts real time, so a frozen board fails instead of hanging
            passed += Time.deltaTime > 0 ? Time.deltaTime : Time.unscaledDeltaTime;
            rest = Session.CanIWait() ? rest + 1 : 0;
        }
    }

    /// <summary>Resolves the best match again and again until none is left, settling in between.</summary>
    public int ResolveAll(int limit = 500)
    {
        int resolved = 0;
        while (resolved < limit)
        {
            var list = Session.FindSolutions();
            if (list.Count == 0) return resolved;
            var best = list[0];
            foreach (var s in list) if (s.potencial > best.potencial) best = s;
            Session.MatchSolution(best);
            resolved++;
            Settle();
        }
        return resolved;
    }

    public Slot? SlotAt(int x, int y) => Fa.GetSlot(x, y);
    public Chip? ChipAt(int x, int y) => Fa.GetSlot(x, y)?.GetChip();

    /// <summary>The slot at (x, y), which the test's board must have.</summary>
    public Slot Cell(int x, int y)
    {
        var slot = SlotAt(x, y);
        Xunit.Assert.NotNull(slot);
        return slot;
    }

    /// <summary>The chip at (x, y), which must be there.</summary>
    public Chip Piece(int x, int y)
    {
        var chip = ChipAt(x, y);
        Xunit.Assert.NotNull(chip);
        return chip;
    }
    public Vector3 PositionOf(int x, int y) => (Fa.GetSlot(x, y) ?? throw new InvalidOperationException($"no slot at {x}, {y}")).transform.position;
    public int Errors => host.Logger.Entries.Count(e => e.level >= LogLevel.Error);
}
