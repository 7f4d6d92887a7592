using Chipfall.Engine.Drawing;

namespace Chipfall.Content.Screens;

/// <summary>Show and hide clips of the panels: a fade of the whole panel and a small pop of its box.</summary>
public static class ScreenClips
{
    public static AnimationClip DialogShow() => new AnimationClip("DialogShow", 0.36f)
        .Track("", AnimProperty.Alpha, false, (0f, 0f), (0.18f, 1f))
        .Track("Box", AnimProperty.Scale, true, (0f, 0.7f), (0.24f, 1.05f), (0.36f, 1f));

    public static AnimationClip DialogHide() => new AnimationClip("DialogHide", 0.22f)
        .Track("", AnimProperty.Alpha, false, (0f, 1f), (0.22f, 0f))
        .Track("Box", AnimProperty.Scale, true, (0f, 1f), (0.22f, 0.85f));

    public static AnimationClip HudShow() => new AnimationClip("HudShow", 0.4f)
        .Track("", AnimProperty.Alpha, false, (0f, 0f), (0.4f, 1f));

    public static AnimationClip HudHide() => new AnimationClip("HudHide", 0.25f)
        .Track("", AnimProperty.Alpha, false, (0f, 1f), (0.25f, 0f));
}
