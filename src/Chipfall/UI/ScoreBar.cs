using Chipfall.Board;
using Chipfall.Engine;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.Session;

namespace Chipfall.UI;

/// <summary>The score as a bar that fills towards the third star's score, a third of the gap a second.</summary>
public class ScoreBar : Component
{
    public Slider? slider;
    public float target;
    public float current;
    public int max;

    protected override void Awake() => slider = GetComponent<Slider>();

    protected override void OnEnable()
    {
        if (SessionAssistant.main != null) current = target = SessionAssistant.main.score;
        if (LevelProfile.main != null) max = LevelProfile.main.thirdStarScore;
        Show();
    }

    protected override void Update()
    {
        target = HudNumbers.Score;
        float step = Time.deltaTime * (target - current) / 3f;
        current = HudNumbers.CatchUp(current, target, step);
        Show();
    }

    void Show()
    {
        if (slider != null) slider.value = max > 0 ? current / max : 0f;
    }
}
