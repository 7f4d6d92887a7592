using Chipfall.Board;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;

namespace Chipfall.Chips;

/// <summary>
/// Kind component of a colour bomb: draws a lightning line to every piece of its colour at once and
/// destroys the pieces of that colour that are on the board 0.3 s later.
/// </summary>
public class ColorBomb : BombKind
{
    /// <summary>Colour of its lightning lines.</summary>
    public Color color = Color.white;

    protected override string KindName => "ColorBomb";
    protected override string CreationSound => "CreateColorBomb";
    protected override AnimationClip BumpClip => Blasts.ColorBump;

    // the colour it blasts, taken when it goes off
    int blastId;

    public override void Rewind()
    {
        base.Rewind();
        blastId = 0;
    }

    protected override bool Step(ref int step, ref bool guarded, out object? wait)
    {
        wait = null;
        FieldAssistant? fa;
        int W, H;
        switch (step)
        {
            case 0:
                if (Refuses()) return false;
                guarded = true;
                placed = GoOff("ColorBombCrush", out sx, out sy);
                fa = FieldAssistant.main;
                W = fa?.field?.width ?? 0;
                H = fa?.field?.height ?? 0;
                if (placed) fa?.JellyCrush(sx, sy);
                chip?.ParentRemove();
                blastId = chip?.id ?? 0;

                for (int x = 0; x < W; x++)
                    for (int y = 0; y < H; y++)
                    {
                        if (x == sx && y == sy) continue;
                        var c = fa?.GetSlot(x, y)?.GetChip();
                        if (c != null && c.id == blastId) Lightning.CreateLightning(3, transform, c.transform, color);
                    }
                Effect(Blasts.ColorBlastKey);
                step = 1;
                wait = fuse;
                return true;
            case 1:
                // the board as it is now: a piece that arrived meanwhile goes too, one that left is spared
                fa = FieldAssistant.main;
                if (fa != null && fa.field != null)
                {
                    W = fa.field.width; H = fa.field.height;
                    for (int x = 0; x < W; x++)
                        for (int y = 0; y < H; y++)
                        {
                            if (x == sx && y == sy) continue;
                            var c = fa.GetSlot(x, y)?.GetChip();
                            if (c == null || c.id != blastId) continue;
                            fa.BlockCrush(x, y, true);
                            fa.JellyCrush(x, y);
                            Strike(c, 1f);
                        }
                }
                step = WindDownStep;
                return WindDown(ref step, out wait);
            default:
                return WindDown(ref step, out wait);
        }
    }
}
