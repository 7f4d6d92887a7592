using Chipfall.Board;
using Chipfall.Engine.Drawing;

namespace Chipfall.Chips;

/// <summary>Kind component of a cross bomb: 0.3 s after it goes off it destroys its row and its column.</summary>
public class CrossBomb : BombKind
{
    protected override string KindName => "CrossBomb";
    protected override string CreationSound => "CreateCrossBomb";
    protected override AnimationClip BumpClip => Blasts.CrossBump;

    protected override bool Step(ref int step, ref bool guarded, out object? wait)
    {
        wait = null;
        FieldAssistant? fa;
        switch (step)
        {
            case 0:
                if (Refuses()) return false;
                guarded = true;
                placed = GoOff("CrossBombCrush", out sx, out sy);
                chip?.ParentRemove();
                step = 1;
                wait = fuse;
                return true;
            case 1:
                fa = FieldAssistant.main;
                if (placed && fa != null && fa.field != null)
                {
                    int W = fa.field.width, H = fa.field.height;
                    fa.JellyCrush(sx, sy);
                    for (int x = 0; x < W; x++) if (x != sx) Sweep(fa, x, sy);
                    for (int y = 0; y < H; y++) if (y != sy) Sweep(fa, sx, y);
                    Blasts.CrossSweep(transform.position, sx, sy, W, H, fa.slotoffset, 1f);
                }
                Push(5f, 10f);
                step = 2;
                wait = afterBlast;
                return true;
            case 2:
                matching = false;
                step = 3;
                goto case 3;
            case 3:
                if (anim != null && anim.isPlaying) return true;
                // the cell is read first: a pooled bomb is rewound as it goes
                bool hit = placed;
                int x0 = sx, y0 = sy;
                Destroy(gameObject);
                // its own cell once more, now the spent bomb is gone
                fa = FieldAssistant.main;
                if (hit && fa != null)
                {
                    fa.BlockCrush(x0, y0, false);
                    fa.JellyCrush(x0, y0);
                }
                return false;
            default:
                return false;
        }
    }

    // block and jelly go to every cell of the line, slot or not
    static void Sweep(FieldAssistant fa, int x, int y)
    {
        fa.BlockCrush(x, y, false);
        fa.JellyCrush(x, y);
        Victim(fa, x, y, 0.5f);
    }
}
