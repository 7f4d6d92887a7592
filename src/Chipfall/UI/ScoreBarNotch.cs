/*
 * Each time it is enabled, the mark sets its own x from the level's star thresholds and the
 * parent's width, keeping its y.
 */
using System.Numerics;
using Chipfall.Board;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;

namespace Chipfall.UI;

/// <summary>A mark on the score bar at its star's share of the third star's score.</summary>
public class ScoreBarNotch : Component
{
    public RectTransform? rect;
    public StarType star;

    protected override void Awake() => rect = GetComponent<RectTransform>();

    protected override void OnEnable() => Place();

    public void Place()
    {
        var p = LevelProfile.main;
        var parent = rect?.parentRect;
        if (p == null || rect == null || parent == null || p.thirdStarScore <= 0) return;
        float share = HudNumbers.Threshold(star) / (float)p.thirdStarScore;
        // Half the mark's width comes off to centre it: share 0.5, parent 400 and mark 20 give
        // 190.
        float x = share * parent.rect.width - 0.5f * rect.rect.width;
        rect.anchoredPosition = new Vector2(x, rect.anchoredPosition.Y);
    }
}
