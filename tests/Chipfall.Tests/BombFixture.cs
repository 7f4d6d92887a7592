using System.Text;
using Chipfall.Chips;
using Chipfall.Services;

namespace Chipfall.Tests;

/// <summary>Helpers for blast tests: which of the board's pieces a blast took, and which sounds it made.</summary>
public static class BombFixture
{
    /// <summary>A settled board built from chip rows (and bomb codes: 1 cross, 2 simple, 3 colour).</summary>
    public static BoardFixture Settled(string[] chips, string[]? power = null, string[]? block = null, string[]? jelly = null, int seed = 7)
    {
        var b = new BoardFixture(seed).Start(BoardFixture.Profile(chips, power: power, block: block, jelly: jelly));
        b.Settle();
        return b;
    }

    /// <summary>The piece in every cell, by column then row; null where there is none.</summary>
    public static Chip?[,] Snapshot(BoardFixture b)
    {
        int W = b.field.width, H = b.field.height;
        var s = new Chip?[W, H];
        for (int x = 0; x < W; x++)
            for (int y = 0; y < H; y++)
                s[x, y] = b.ChipAt(x, y);
        return s;
    }

    /// <summary>
    /// The board as rows of text, top row first: 'x' where the snapshot's piece is gone or going,
    /// 'o' where it stays, '-' where there was none.
    /// </summary>
    public static string[] Gone(Chip?[,] snapshot)
    {
        int W = snapshot.GetLength(0), H = snapshot.GetLength(1);
        var rows = new string[H];
        var sb = new StringBuilder();
        for (int r = 0; r < H; r++)
        {
            sb.Clear();
            int y = H - 1 - r;
            for (int x = 0; x < W; x++)
            {
                var c = snapshot[x, y];
                sb.Append(c == null ? '-' : !c.Alive || c.destroing ? 'x' : 'o');
            }
            rows[r] = sb.ToString();
        }
        return rows;
    }

    /// <summary>How many clips of the sound key have started so far.</summary>
    public static int Sounded(BoardFixture b, string key)
    {
        var clips = AudioAssistant.data[key];
        int n = 0;
        foreach (var r in b.host.AudioLog)
            if (r.oneShot && clips.Exists(c => c.name == r.clip)) n++;
        return n;
    }

    /// <summary>Frames until the object is gone; fails after the timeout.</summary>
    public static void UntilGone(BoardFixture b, Chipfall.Engine.Scene.Component c, float timeout = 10f) =>
        b.host.StepUntil(() => !c.Alive, timeout);
}
