using Chipfall.Board;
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
    protected override AnimationClip BumpClip => Blasts.SimpleBump;

    protected override bool Step(ref int step, ref bool guarded, out object? wait)
    {
        wait = null;
        switch (step)
        {
            case 0:
                if (Refuses()) return false;
                guarded = true;
                placed = GoOff("BombCrush", out sx, out sy);
                chip?.ParentRemove();
                step = 1;
                wait = fuse;
                return true;
            case 1:
                var fa = FieldAssistant.main;
                if (placed && fa != null)
                {
                    fa.JellyCrush(sx, sy);
                    for (int i = 0; i < dx.Length; i++) NeighborMustDie(sx + dx[i], sy + dy[i]);
                }
                Effect(Blasts.SimpleBlastKey);
                Push(3f, 25f);
                step = WindDownStep;
                return WindDown(ref step, out wait);
            default:
                return WindDown(ref step, out wait);
        }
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
