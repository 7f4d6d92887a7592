using Chipfall.Board;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;

namespace Chipfall.UI;

/// <summary>One of the level's three stars; fills once the score reaches its threshold, checked twice a second of real time.</summary>
public class ScoreStar : Component
{
    public UIImage? image;
    public float lastUpdate;
    public bool filled;
    public Sprite? fullStar;
    public Sprite? emptyStar;
    public StarType starType;

    protected override void Awake() => image = GetComponent<UIImage>();

    protected override void OnEnable()
    {
        lastUpdate = 0;
        filled = false;
        if (image != null) image.sprite = emptyStar;
    }

    protected override void Update()
    {
        if (filled) return;
        float now = Time.realtimeSinceStartup;
        if (now - lastUpdate < 0.5f) return;
        lastUpdate = now;
        // with no level running there is nothing to earn
        filled = LevelProfile.main != null && HudNumbers.Threshold(starType) <= HudNumbers.Score;
        if (filled && image != null) image.sprite = fullStar;
    }
}
