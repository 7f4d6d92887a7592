using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Engine.Storage;
using Chipfall.Engine.UI;
using Chipfall.Session;

namespace Chipfall.UI;

/// <summary>One of a level's stars on the map, earned or not by the best score kept for the level.</summary>
public class ScoreStarFromMemory : Component
{
    public UIImage? image;
    public Sprite? fullStar;
    public Sprite? emptyStar;
    public StarType starType;
    public LevelButton? button;

    /// <summary>As found the last time the star was enabled.</summary>
    public bool earned;

    protected override void Awake()
    {
        image = GetComponent<UIImage>();
        for (var t = transform; t != null && button == null; t = t.parent) button = t.gameObject.GetComponent<LevelButton>();
    }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var p = button?.profile;
        if (button == null || p == null) return;
        int threshold = starType switch
        {
            StarType.First => p.firstStarScore,
            StarType.Second => p.secondStarScore,
            _ => p.thirdStarScore,
        };
        earned = threshold <= Progress.BestScore(button.GetNumber());
        if (image != null) image.sprite = earned ? fullStar : emptyStar;
    }
}
