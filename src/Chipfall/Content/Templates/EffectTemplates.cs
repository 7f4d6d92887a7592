/*
 * Builds the short-lived objects shown over the board when something is hit, scored or struck.
 * Both crush effects share Burst and differ in name, sprite, colour and count; the bubble and the
 * lightning are put together on their own. Each comes back inactive from BoardTemplates.Asleep,
 * and the clips that move or time them live in TemplateClips.
 */
using Chipfall.Chips;
using Chipfall.Content.Art;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;

namespace Chipfall.Content.Templates;

/// <summary>Templates of the short-lived effects: hit bursts, score bubble, lightning.</summary>
public static class EffectTemplates
{
    static GameObject Burst(string name, Sprite sprite, Color start, int count)
    {
        var o = BoardTemplates.Asleep(name);
        var ps = o.AddComponent<ParticleSystem>();
        ps.sprite = sprite;
        ps.duration = 0.2f;
        ps.startLifetime = 0.45f;
        ps.burstCount = count;
        // The cap equals the burst, so one full burst just fits.
        ps.maxParticles = count;
        ps.startSpeedMin = 1f;
        ps.startSpeedMax = 2.5f;
        ps.startSize = 0.16f;
        ps.endSize = 0.04f;
        ps.startColor = start;
        // Same colour at zero alpha, so a particle fades without shifting hue.
        ps.endColor = start.WithAlpha(0f);
        ps.sortingLayerName = "Effects";
        var fx = o.AddComponent<ParticleEffect>();
        fx.sortingLayer = "Effects";
        return o;
    }

    public static GameObject JellyCrush() => Burst("JellyCrush", BoardArt.Spark, new Color(0.95f, 0.5f, 0.85f, 0.9f), 10);

    public static GameObject BlockCrush() => Burst("BlockCrush", BoardArt.Shard, new Color(0.65f, 0.5f, 0.35f, 1f), 8);

    public static GameObject ScoreBubble()
    {
        var o = BoardTemplates.Asleep("ScoreBubble");
        // ScoreBubbleRise finds this child by the name "Label". It moves the child, not the root,
        // so the root stays where the bubble was placed.
        var label = new GameObject("Label", o.transform);
        var text = label.AddComponent<TextRenderer>();
        text.size = 0.32f;
        text.sortingLayerName = "Effects";
        text.sortingOrder = 10;
        var anim = o.AddComponent<Animation>();
        anim.AddClip(TemplateClips.ScoreBubbleRise);
        var bubble = o.AddComponent<ScoreBubble>();
        bubble.text = text;
        return o;
    }

    public static GameObject Lightning()
    {
        var o = BoardTemplates.Asleep("Lightning");
        var line = o.AddComponent<LineRenderer>();
        line.widthMultiplier = 0.06f;
        line.sortingLayerName = "Effects";
        var anim = o.AddComponent<Animation>();
        anim.playAutomatically = false;
        // Both keys of this clip hold zero, so it moves nothing; its 0.25 second length is what
        // counts.
        anim.AddClip(TemplateClips.LightningFadeOut);
        var l = o.AddComponent<Lightning>();
        l.sortingLayer = "Effects";
        l.sortingOrder = 5;
        return o;
    }
}
