using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Services;
using Color = Chipfall.Engine.Color;

namespace Chipfall.Chips;

/// <summary>A number that rises from a scored chip and fades; gone when its clip ends.</summary>
public class ScoreBubble : Component, IRewind
{
    public static readonly Color[] colors =
    {
        new(1f, 0.3f, 0.3f, 1f),
        new(0.3f, 1f, 0.3f, 1f),
        new(0.3f, 0.8f, 1f, 1f),
        new(1f, 1f, 0.3f, 1f),
        new(1f, 0.3f, 1f, 1f),
        new(1f, 0.6f, 0.3f, 1f),
    };

    public TextRenderer? text;
    public Animation? animationc;
    public int colorID;
    public int score;

    public static void Bubbling(int score, Transform trans, int id)
    {
        var ca = ContentAssistant.main;
        if (ca == null || trans == null) return;
        var bubble = ca.GetItem<ScoreBubble>("ScoreBubble", trans.position);
        if (bubble == null) return;
        bubble.colorID = id;
        bubble.score = score;
    }

    /// <summary>A shelved bubble back to new; its label is its template's and stays.</summary>
    public void Rewind()
    {
        animationc = null;
        colorID = 0;
        score = 0;
    }

    protected override void Awake() { animationc = GetComponent<Animation>(); }

    protected override void Start()
    {
        if (text == null) return;
        text.text = Label(score);
        var c = colors[Math.Clamp(colorID, 0, colors.Length - 1)];
        c.a = text.color.a;
        text.color = c;
    }

    // the few scores a bubble shows, written once for every game in the process
    static readonly string[] labels = new string[1024];

    static string Label(int v)
    {
        if ((uint)v >= (uint)labels.Length) return v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return labels[v] ??= v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (animationc == null || !animationc.isPlaying) Destroy(gameObject);
    }
}
