using System.Collections;
using Chipfall.Board;
using Chipfall.Engine.Scene;
using Chipfall.Services;

namespace Chipfall.Chips;

/// <summary>A simple and a cross bomb: three rows and three columns through the centre, growing outwards.</summary>
public class SimpleCrossMixEffect : BombMixEffect
{
    /// <summary>Reach of the rays: covers the largest board from any cell.</summary>
    public const int Reach = 11;

    static readonly WaitSeconds fuse = Wait.Seconds(0.3f);
    static readonly WaitSeconds tail = Wait.Seconds(0.1f);

    protected override IEnumerator MixEffect()
    {
        yield return Opening(false);
        PlayDefaultClip();
        AudioAssistant.Shot("CrossBombCrush");
        yield return fuse;
        var fa = FieldAssistant.main;
        fa?.JellyCrush(sx, sy);
        if (fa != null && fa.field != null)
            Blasts.CrossSweep(transform.position, sx, sy, fa.field.width, fa.field.height, fa.slotoffset, 3f);
        for (int i = 1; i <= Reach; i++)
        {
            Crush(sx + i, sy + 1); Crush(sx + i, sy); Crush(sx + i, sy - 1);
            Crush(sx - i, sy + 1); Crush(sx - i, sy); Crush(sx - i, sy - 1);
            Crush(sx - 1, sy + i); Crush(sx, sy + i); Crush(sx + 1, sy + i);
            Crush(sx - 1, sy - i); Crush(sx, sy - i); Crush(sx + 1, sy - i);
            Wave(sx + i, sy); Wave(sx - i, sy); Wave(sx, sy + i); Wave(sx, sy - i);
            yield return pass;
        }
        yield return tail;
        yield return Closing();
    }

    /// <summary>Every listed cell is crushed; cells without a slot only get the block and jelly requests.</summary>
    public void Crush(int x, int y) => CrushCell(x, y);

    /// <summary>The push travels out with the cross along the centre row and column.</summary>
    public void Wave(int x, int y)
    {
        var s = FieldAssistant.main?.GetSlot(x, y);
        if (s != null) BombPush.Explode(s.transform.position, 3f, 10f);
    }
}
