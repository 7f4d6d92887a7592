/*
 * Polls the session's moves each frame through a HudLabel, so the text is rewritten only on
 * change.
 */
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.Session;

namespace Chipfall.UI;

/// <summary>The moves left.</summary>
public class MoveCounter : Component
{
    public Text? label;
    HudLabel text;

    protected override void Awake()
    {
        label = GetComponent<Text>();
        text = new HudLabel(label);
    }

    protected override void Update()
    {
        // With no session, the last number stays.
        if (SessionAssistant.main != null) text.Set(SessionAssistant.main.movesCount);
    }
}
