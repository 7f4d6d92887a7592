/*
 * Searches the scene for jellies on enabling and then at intervals, writing the total through a
 * HudLabel that skips unchanged numbers.
 */
using Chipfall.Board;
using Chipfall.Engine;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;

namespace Chipfall.UI;

/// <summary>The jelly left on the board, counted at most every 0.3 s of real time.</summary>
public class JellyCounter : Component
{
    public Text? label;
    public int count;
    public float lastUpdate;
    HudLabel text;

    protected override void Awake()
    {
        label = GetComponent<Text>();
        text = new HudLabel(label);
    }

    protected override void OnEnable()
    {
        // Far enough in the past that the 0.3 s check passes, so enabling recounts at once.
        lastUpdate = -9e9f;
        Update();
    }

    protected override void Update()
    {
        float now = Time.realtimeSinceStartup;
        if (now - lastUpdate < 0.3f) return;
        lastUpdate = now;
        count = Scene.CountAll<Jelly>();
        text.Set(count);
    }
}
