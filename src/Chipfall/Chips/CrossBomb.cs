using System.Collections;
using Chipfall.Board;
using Chipfall.Content.Templates;
using Chipfall.Engine.Drawing;

namespace Chipfall.Chips;

/// <summary>Kind component of a cross bomb: 0.3 s after it goes off it destroys its row and its column.</summary>
public class CrossBomb : BombKind
{
    protected override string KindName => "CrossBomb";
    protected override string CreationSound => "CreateCrossBomb";
    protected override AnimationClip BumpClip => BlastTemplates.CrossBump;

    public override IEnumerator DestroyChipFunction()
    {
        if (Refuses()) yield break;
        try
        {
            bool placed = GoOff("CrossBombCrush", out int sx, out int sy);
            chip.ParentRemove();
            yield return fuse;
            var fa = FieldAssistant.main;
            if (placed && fa != null && fa.field != null)
            {
                int W = fa.field.width, H = fa.field.height;
                fa.JellyCrush(sx, sy);
                for (int x = 0; x < W; x++) if (x != sx) Sweep(fa, x, sy);
                for (int y = 0; y < H; y++) if (y != sy) Sweep(fa, sx, y);
                BlastTemplates.CrossSweep(transform.position, sx, sy, W, H, fa.slotoffset, 1f);
            }
            Push(5f, 10f);
            yield return afterBlast;
            matching = false;
            while (anim != null && anim.isPlaying) yield return null;
            Destroy(gameObject);
            // its own cell once more, now the spent bomb is gone
            fa = FieldAssistant.main;
            if (placed && fa != null)
            {
                fa.BlockCrush(sx, sy, false);
                fa.JellyCrush(sx, sy);
            }
        }
        // a stopped or failed destruction gives the board back and leaves all the same
        finally { PutAway(); }
    }

    // block and jelly go to every cell of the line, slot or not
    static void Sweep(FieldAssistant fa, int x, int y)
    {
        fa.BlockCrush(x, y, false);
        fa.JellyCrush(x, y);
        Victim(fa, x, y, 0.5f);
    }
}
