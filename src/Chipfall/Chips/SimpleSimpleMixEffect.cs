using System.Collections;
using Chipfall.Board;
using Chipfall.Engine.Scene;
using Chipfall.Services;

namespace Chipfall.Chips;

/// <summary>Two simple bombs: every cell within three cells of the centre goes at once.</summary>
public class SimpleSimpleMixEffect : BombMixEffect
{
    static readonly WaitSeconds settle = Wait.Seconds(0.6f);

    protected override IEnumerator MixEffect()
    {
        yield return Opening(false);
        PlayDefaultClip();
        AudioAssistant.Shot("BombCrush");
        Effect(Blasts.BigBlastKey);
        var fa = FieldAssistant.main;
        int W = fa?.field?.width ?? 0, H = fa?.field?.height ?? 0;
        for (int x = 0; x < W; x++)
            for (int y = 0; y < H; y++)
                Crush(x, y);
        BombPush.Explode(transform.position, 5f, 30f);
        yield return settle;
        yield return Closing();
    }

    public void Crush(int x, int y)
    {
        if (!CheckTarget(x, y)) return;
        CrushCell(x, y);
    }

    /// <summary>Within 3 cells of the centre, the centre included.</summary>
    public bool CheckTarget(int x, int y)
    {
        // Squared distance against 3 squared: offset (2, 2) gives 8 and is in, (3, 1) gives 10 and
        // is out.
        int dx = x - sx, dy = y - sy;
        return dx * dx + dy * dy <= 9;
    }
}
