/*
 * After a 0.3 s fuse, draws the sweeps at once, then sends cells ring by ring through Crush, whose
 * CheckTarget test lets only those on the four lines reach CrushCell.
 */
using System.Collections;
using Chipfall.Board;
using Chipfall.Engine.Scene;
using Chipfall.Services;

namespace Chipfall.Chips;

/// <summary>Two cross bombs: the row, the column and both diagonals through the centre, growing outwards.</summary>
public class CrossCrossMixEffect : BombMixEffect
{
    static readonly WaitSeconds fuse = Wait.Seconds(0.3f);
    static readonly WaitSeconds tail = Wait.Seconds(0.2f);

    protected override IEnumerator MixEffect()
    {
        yield return Opening(false);
        PlayDefaultClip();
        AudioAssistant.Shot("CrossBombCrush");
        yield return fuse;
        var fa = FieldAssistant.main;
        fa?.JellyCrush(sx, sy);
        if (fa != null && fa.field != null)
        {
            Blasts.CrossSweep(transform.position, sx, sy, fa.field.width, fa.field.height, fa.slotoffset, 1f);
            Blasts.DiagonalSweep(transform.position, sx, sy, fa.field.width, fa.field.height, fa.slotoffset);
        }
        // Ring i is the eight cells i steps out: around (4, 4), i = 2 gives (6, 6), (6, 4), (6, 2)
        // and so on. It runs to Reach whatever the field's size.
        for (int i = 1; i <= SimpleCrossMixEffect.Reach; i++)
        {
            Crush(sx + i, sy + i); Crush(sx + i, sy); Crush(sx + i, sy - i); Crush(sx, sy + i);
            Crush(sx, sy - i); Crush(sx - i, sy + i); Crush(sx - i, sy); Crush(sx - i, sy - i);
            yield return pass;
        }
        yield return tail;
        yield return Closing();
    }

    /// <summary>
    /// A cell off the lines is ignored: around (4, 4), (6, 5) fails with difference 1, not 0, and
    /// sum 11, not 8.
    /// </summary>
    public void Crush(int x, int y)
    {
        if (CheckTarget(x, y)) CrushCell(x, y);
    }

    /// <summary>On the row, the column or a diagonal through the centre.</summary>
    public bool CheckTarget(int x, int y) => x == sx || y == sy || x - y == sx - sy || x + y == sx + sy;
}
