using System.Collections;
using Chipfall.Board;
using Chipfall.Content.Templates;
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
    protected override AnimationClip BumpClip => BlastTemplates.ColorBump;

    public override IEnumerator DestroyChipFunction()
    {
        if (Refuses()) yield break;
        try
        {
            bool placed = GoOff("ColorBombCrush", out int sx, out int sy);
            var fa = FieldAssistant.main;
            int W = fa?.field?.width ?? 0, H = fa?.field?.height ?? 0;
            if (placed) fa?.JellyCrush(sx, sy);
            chip.ParentRemove();
            int id = chip.id;

            for (int x = 0; x < W; x++)
                for (int y = 0; y < H; y++)
                {
                    if (x == sx && y == sy) continue;
                    var c = fa.GetSlot(x, y)?.GetChip();
                    if (c != null && c.id == id) Lightning.CreateLightning(3, transform, c.transform, color);
                }
            Effect(BlastTemplates.ColorBlastKey);
            yield return fuse;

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
                        if (c == null || c.id != id) continue;
                        fa.BlockCrush(x, y, true);
                        fa.JellyCrush(x, y);
                        Strike(c, 1f);
                    }
            }
            yield return WindDown();
        }
        // a stopped or failed destruction gives the board back and leaves all the same
        finally { PutAway(); }
    }
}
