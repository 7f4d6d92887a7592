/*
 * Writes the running level's first-star score into its label on each enable; without a level or a
 * label the text stays as it was.
 */
using Chipfall.Board;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;

namespace Chipfall.UI;

/// <summary>The score the first star needs.</summary>
public class TargetScoreCounter : Component
{
    public Text? label;

    protected override void Awake() => label = GetComponent<Text>();

    protected override void OnEnable()
    {
        if (label != null && LevelProfile.main != null)
            label.text = LevelProfile.main.firstStarScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
