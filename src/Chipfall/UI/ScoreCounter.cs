/*
 * Eases the displayed number towards the session's score each frame, and starts level with it on
 * enable so that nothing runs up from zero.
 */
using Chipfall.Engine;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;

namespace Chipfall.UI;

/// <summary>The score as a number that runs up to the session's score in game time.</summary>
public class ScoreCounter : Component
{
    public Text? label;
    public float updateSpeed = 1f;
    public int target;
    public int current;
    HudLabel text;

    protected override void Awake()
    {
        label = GetComponent<Text>();
        text = new HudLabel(label);
    }

    protected override void OnEnable()
    {
        target = current = HudNumbers.Score;
        text.Set(current);
    }

    protected override void Update()
    {
        target = HudNumbers.Score;
        // Proportional to the gap left: at updateSpeed 1, 300 points behind and a 0.02 s frame
        // give 6.
        float step = updateSpeed * (Time.deltaTime * (target - current));
        current = (int)HudNumbers.CatchUp(current, target, step);
        text.Set(current);
    }
}
