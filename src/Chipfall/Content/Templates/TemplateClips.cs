using Chipfall.Engine.Drawing;

namespace Chipfall.Content.Templates;

/// <summary>The clips the board's templates play. Clips hold no play state, so copies share them.</summary>
public static class TemplateClips
{
    /// <summary>Hint pulse of a chip's glow.</summary>
    public static readonly AnimationClip Flashing = new AnimationClip("Flashing", 0.8f, WrapMode.Loop)
        .Track("Glow", AnimProperty.Alpha, true, (0f, 0f), (0.4f, 0.85f), (0.8f, 0f))
        .Track("Glow", AnimProperty.Scale, true, (0f, 1f), (0.4f, 1.25f), (0.8f, 1f));

    /// <summary>A destroyed chip shrinking away.</summary>
    public static readonly AnimationClip Minimizing = new AnimationClip("Minimizing", 0.3f)
        .Track("", AnimProperty.Scale, true, (0f, 1f), (0.3f, 0f))
        .Track("", AnimProperty.Alpha, false, (0f, 1f), (0.3f, 0f))
        .Track("Glow", AnimProperty.Alpha, false, (0f, 0f));

    /// <summary>A block shaking off a layer.</summary>
    public static readonly AnimationClip BlockCrush = new AnimationClip("BlockCrush", 0.25f)
        .Track("", AnimProperty.Rotation, false, (0f, 0f), (0.06f, 8f), (0.12f, -6f), (0.18f, 3f), (0.25f, 0f))
        .Track("", AnimProperty.ScaleY, true, (0f, 1f), (0.08f, 0.85f), (0.25f, 1f));

    /// <summary>A score label rising and fading.</summary>
    public static readonly AnimationClip ScoreBubbleRise = new AnimationClip("ScoreBubbleRise", 0.9f)
        .Track("Label", AnimProperty.PositionY, true, (0f, 0f), (0.9f, 0.6f))
        .Track("Label", AnimProperty.Scale, true, (0f, 0.6f), (0.15f, 1.15f), (0.3f, 1f))
        .Track("Label", AnimProperty.Alpha, false, (0f, 1f), (0.5f, 1f), (0.9f, 0f));

    /// <summary>The lightning's fade; the line follows its time (a line has no colour a track can reach).</summary>
    public static readonly AnimationClip LightningFadeOut = new AnimationClip("LightningFadeOut", 0.25f)
        .Track("", AnimProperty.PositionZ, false, (0f, 0f), (0.25f, 0f));
}
