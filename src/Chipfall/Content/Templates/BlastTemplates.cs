/*
 * Builds the four blast templates and the animation clips they play. Items pairs each key with a
 * factory; Blast and Sweep assemble an object from particles, pictures and one clip, and both
 * configure their sparks through Particles. The clips address children by name, so the "Flash",
 * "Ring" and "Arm" tracks work only while the child objects keep those names. The clips are static
 * and shared by every object built here.
 */
using System.Numerics;
using Chipfall.Chips;
using Chipfall.Content.Art;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Services;

namespace Chipfall.Content.Templates;

/// <summary>
/// What a blast looks like: the clips the bombs play when they go off, the bursts and flashes left
/// where they blow, and the beams that sweep along the lines a cross clears.
/// </summary>
public static class BlastTemplates
{
    public const string SimpleBlastKey = Blasts.SimpleBlastKey;
    public const string ColorBlastKey = Blasts.ColorBlastKey;
    public const string BigBlastKey = Blasts.BigBlastKey;
    public const string SweepKey = Blasts.SweepKey;

    /// <summary>
    /// The flash of a blast, <paramref name="size"/> world units across: a soft white core that
    /// bursts out and fades inside a ring that runs on further.
    /// </summary>
    static AnimationClip Flash(string name, float size)
    {
        // Dividing the wanted width by the sprite's own width gives the scale that reaches it, so
        // the art can change size without touching the clips. With size 2.2 the core peaks at 2.42
        // units across (1.1 times) and the ring ends at 3.52 (1.6 times).
        float core = size / BoardArt.Spark.size.X, ring = size / BoardArt.Glow.size.X;
        return new AnimationClip(name, 0.4f)
            .Track("Flash", AnimProperty.Scale, true, (0f, 0.3f * core), (0.1f, core), (0.4f, 1.1f * core))
            .Track("Flash", AnimProperty.Alpha, true, (0f, 1f), (0.1f, 0.85f), (0.4f, 0f))
            .Track("Ring", AnimProperty.Scale, true, (0f, 0.3f * ring), (0.35f, 1.6f * ring))
            .Track("Ring", AnimProperty.Alpha, true, (0f, 0.9f), (0.35f, 0f));
    }

    static readonly AnimationClip smallFlash = Flash("BlastFlash", 2.2f);
    static readonly AnimationClip bigFlash = Flash("BigBlastFlash", 4.4f);
    static readonly AnimationClip colorFlash = Flash("ColorBlastFlash", 2.2f);

    /// <summary>A beam shooting out from its root: the root's width grows, then the beam fades.</summary>
    static readonly AnimationClip sweep = new AnimationClip("BombSweep", 0.45f)
        .Track("", AnimProperty.ScaleX, true, (0f, 0f), (0.15f, 1f))
        .Track("Arm", AnimProperty.Alpha, true, (0f, 1f), (0.2f, 0.85f), (0.45f, 0f));

    /// <summary>
    /// Nothing is built while the list is read: each item carries a factory that makes its object
    /// when called.
    /// </summary>
    public static IEnumerable<ContentAssistantItem> Items()
    {
        yield return new(SimpleBlastKey, () => Blast(SimpleBlastKey, smallFlash, new Color(1f, 0.85f, 0.45f, 1f), 18, 10), "Effects", pooled: true);
        yield return new(BigBlastKey, () => Blast(BigBlastKey, bigFlash, new Color(1f, 0.7f, 0.35f, 1f), 40, 24), "Effects", pooled: true);
        // Zero shards means this blast gets no "Shards" child at all.
        yield return new(ColorBlastKey, () => Blast(ColorBlastKey, colorFlash, new Color(0.85f, 0.75f, 1f, 1f), 24, 0), "Effects", pooled: true);
        yield return new(SweepKey, Sweep, "Effects", pooled: true);
    }

    /// <summary>
    /// Speeds spread between 40% and 100% of the given speed, so 5 gives 2 to 5, and a particle
    /// shrinks to a quarter of its size while fading out.
    /// </summary>
    static ParticleSystem Particles(GameObject o, Sprite sprite, Color color, int count, float speed, float size)
    {
        var ps = o.AddComponent<ParticleSystem>();
        ps.sprite = sprite;
        ps.duration = 0.15f;
        ps.startLifetime = 0.5f;
        ps.burstCount = count;
        ps.maxParticles = Math.Max(1, count);
        ps.startSpeedMin = speed * 0.4f;
        ps.startSpeedMax = speed;
        ps.startSize = size;
        ps.endSize = size * 0.25f;
        ps.startColor = color;
        ps.endColor = color.WithAlpha(0f);
        ps.drag = 2.5f;
        ps.sortingLayerName = "Effects";
        ps.additive = true;
        return ps;
    }

    static GameObject Blast(string name, AnimationClip flash, Color color, int sparks, int shards)
    {
        var o = BoardTemplates.Asleep(name);
        Particles(o, BoardArt.Spark, color, sparks, 5f, 0.22f);
        if (shards > 0)
        {
            // Shards need their own child because their particle settings differ from the sparks':
            // they are drawn without additive blending and fall.
            var s = new GameObject("Shards", o.transform);
            var ps = Particles(s, BoardArt.Shard, new Color(1f, 0.95f, 0.85f, 1f), shards, 3.5f, 0.14f);
            ps.additive = false;
            ps.gravity = new Vector2(0f, -6f);
        }
        var ring = new GameObject("Ring", o.transform);
        var r = BoardTemplates.Picture(ring, BoardArt.Glow, "Effects", 1);
        // Ring and flash start fully transparent and show only once the clip's alpha tracks drive
        // them.
        r.color = color.WithAlpha(0f);
        var f = new GameObject("Flash", o.transform);
        var g = BoardTemplates.Picture(f, BoardArt.Spark, "Effects", 2);
        g.color = new Color(1f, 1f, 1f, 0f);
        var anim = o.AddComponent<Animation>();
        anim.AddClip(flash);
        o.AddComponent<ParticleEffect>();
        return o;
    }

    static GameObject Sweep()
    {
        var o = BoardTemplates.Asleep(SweepKey);
        var ps = Particles(o, BoardArt.Spark, new Color(1f, 0.95f, 0.7f, 1f), 10, 9f, 0.16f);
        // These override what Particles set: the lower drag, 0.8 against 2.5, lets the sparks keep
        // their speed longer along the beam.
        ps.spread = 6f;
        ps.gravity = Vector2.Zero;
        ps.drag = 0.8f;
        // The clip scales the root's width from 0 to 1, and the arm, as its child, stretches along
        // with it.
        var arm = new GameObject("Arm", o.transform);
        var sr = BoardTemplates.Picture(arm, BoardArt.Spark, "Effects", 3);
        sr.color = new Color(1f, 0.95f, 0.75f, 0f);
        var anim = o.AddComponent<Animation>();
        anim.AddClip(sweep);
        o.AddComponent<ParticleEffect>();
        return o;
    }
}
