using System.Collections;
using Chipfall.Board;
using Chipfall.Content.Templates;
using Chipfall.Engine.Drawing;

namespace Chipfall.Chips;

/// <summary>Kind component of a simple bomb: 0.3 s after it goes off it destroys the eight cells around it.</summary>
public class SimpleBomb : BombKind
{
    // clockwise from the top
    static readonly int[] dx = { 0, 1, 1, 1, 0, -1, -1, -1 };
    static readonly int[] dy = { 1, 1, 0, -1, -1, -1, 0, 1 };

    protected override string KindName => "SimpleBomb";
    protected override string CreationSound => "CreateBomb";
    protected override AnimationClip BumpClip => BlastTemplates.SimpleBump;

    public override IEnumerator DestroyChipFunction()
    {
        if (Refuses()) yield break;
        try
        {
            bool placed = GoOff("BombCrush", out int sx, out int sy);
            chip.ParentRemove();
            yield return fuse;
            var fa = FieldAssistant.main;
            if (placed && fa != null)
            {
                fa.JellyCrush(sx, sy);
                for (int i = 0; i < dx.Length; i++) NeighborMustDie(sx + dx[i], sy + dy[i]);
            }
            Effect(BlastTemplates.SimpleBlastKey);
            Push(3f, 25f);
            yield return WindDown();
        }
        // a stopped or failed destruction gives the board back and leaves all the same
        finally { PutAway(); }
    }

    /// <summary>Destroys what is at one cell; nothing happens where there is no slot.</summary>
    public void NeighborMustDie(int x, int y)
    {
        var fa = FieldAssistant.main;
        if (fa == null || !Victim(fa, x, y, 0.5f)) return;
        fa.BlockCrush(x, y, false);
        fa.JellyCrush(x, y);
    }
}
