using Chipfall.Board;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;

namespace Chipfall.UI;

/// <summary>"Level " and the number of the level being played.</summary>
public class LevelCounter : Component
{
    public Text? label;

    protected override void Awake() => label = GetComponent<Text>();

    protected override void OnEnable()
    {
        if (label == null) return;
        var p = LevelProfile.main;
        label.text = p != null ? "Level " + p.level : "";
    }
}
