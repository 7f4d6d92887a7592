using System.Numerics;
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
    public const string SimpleBlastKey = "SimpleBombBlast";
    public const string ColorBlastKey = "ColorBombBlast";
    public const string BigBlastKey = "BigBombBlast";
    public const string SweepKey = "BombSweep";

    /// <summary>A simple bomb swelling, then shrinking away as its neighbours go.</summary>
    public static readonly AnimationClip SimpleBump = Bump("SimpleBump", 1.35f, 0f);

    /// <summary>A cross bomb giving a quarter turn while it swells.</summary>
    public static readonly AnimationClip CrossBump = Bump("CrossBump", 1.25f, 90f);

    /// <summary>A colour bomb spinning up while its lightning finds its victims.</summary>
    public static readonly AnimationClip ColorBump = Bump("ColorBump", 1.3f, 360f);

    static AnimationClip Bump(string name, float swell, float turn) => new AnimationClip(name, 0.5f)
        .Track("", AnimProperty.Scale, true, (0f, 1f), (0.25f, swell), (0.5f, 0f))
        .Track("", AnimProperty.Rotation, true, (0f, 0f), (0.5f, turn))
        .Track("", AnimProperty.Alpha, false, (0f, 1f), (0.3f, 1f), (0.5f, 0f))
        .Track("Glow", AnimProperty.Alpha, true, (0f, 0f), (0.25f, 1f), (0.5f, 0f))
        .Track("Glow", AnimProperty.Scale, true, (0f, 1f), (0.3f, 1.8f));

    /// <summary>
    /// The flash of a blast, <paramref name="size"/> world units across: a soft white core that
    /// bursts out and fades inside a ring that runs on further.
    /// </summary>
    static AnimationClip Flash(string name, float size)
    {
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

    public static IEnumerable<ContentAssistantItem> Items()
    {
        yield return new(SimpleBlastKey, () => Blast(SimpleBlastKey, smallFlash, new Color(1f, 0.85f, 0.45f, 1f), 18, 10), "Effects", pooled: true);
        yield return new(BigBlastKey, () => Blast(BigBlastKey, bigFlash, new Color(1f, 0.7f, 0.35f, 1f), 40, 24), "Effects", pooled: true);
        yield return new(ColorBlastKey, () => Blast(ColorBlastKey, colorFlash, new Color(0.85f, 0.75f, 1f, 1f), 24, 0), "Effects", pooled: true);
        yield return new(SweepKey, Sweep, "Effects", pooled: true);
    }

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
            var s = new GameObject("Shards", o.transform);
            var ps = Particles(s, BoardArt.Shard, new Color(1f, 0.95f, 0.85f, 1f), shards, 3.5f, 0.14f);
            ps.additive = false;
            ps.gravity = new Vector2(0f, -6f);
        }
        var ring = new GameObject("Ring", o.transform);
        var r = BoardTemplates.Picture(ring, BoardArt.Glow, "Effects", 1);
        r.color = color.WithAlpha(0f);
        var f = new GameObject("Flash", o.transform);
        var g = BoardTemplates.Picture(f, BoardArt.Spark, "Effects", 2);
        g.color = new Color(1f, 1f, 1f, 0f);
        var anim = o.AddComponent<Animation>();
        anim.AddClip(flash);
        o.AddComponent<Chipfall.Chips.ParticleEffect>();
        return o;
    }

    static GameObject Sweep()
    {
        var o = BoardTemplates.Asleep(SweepKey);
        var ps = Particles(o, BoardArt.Spark, new Color(1f, 0.95f, 0.7f, 1f), 10, 9f, 0.16f);
        ps.spread = 6f;
        ps.gravity = Vector2.Zero;
        ps.drag = 0.8f;
        var arm = new GameObject("Arm", o.transform);
        var sr = BoardTemplates.Picture(arm, BoardArt.Spark, "Effects", 3);
        sr.color = new Color(1f, 0.95f, 0.75f, 0f);
        var anim = o.AddComponent<Animation>();
        anim.AddClip(sweep);
        o.AddComponent<Chipfall.Chips.ParticleEffect>();
        return o;
    }

    /// <summary>
    /// Beams from a cell to the board's edge along its row and column, <paramref name="thickness"/> cells wide.
    /// </summary>
    public static void CrossSweep(Vector3 at, int sx, int sy, int W, int H, float cell, float thickness)
    {
        Beam(at, 0f, (W - 1 - sx + 0.5f) * cell, thickness * cell);
        Beam(at, 180f, (sx + 0.5f) * cell, thickness * cell);
        Beam(at, 90f, (H - 1 - sy + 0.5f) * cell, thickness * cell);
        Beam(at, 270f, (sy + 0.5f) * cell, thickness * cell);
    }

    /// <summary>Beams along both diagonals, each to where it leaves the board.</summary>
    public static void DiagonalSweep(Vector3 at, int sx, int sy, int W, int H, float cell)
    {
        float right = W - 1 - sx, left = sx, up = H - 1 - sy, down = sy;
        float diagonal = cell * 1.4142f;
        Beam(at, 45f, (MathF.Min(right, up) + 0.5f) * diagonal, cell);
        Beam(at, 135f, (MathF.Min(left, up) + 0.5f) * diagonal, cell);
        Beam(at, 225f, (MathF.Min(left, down) + 0.5f) * diagonal, cell);
        Beam(at, 315f, (MathF.Min(right, down) + 0.5f) * diagonal, cell);
    }

    static void Beam(Vector3 at, float rotation, float length, float thickness)
    {
        var ca = ContentAssistant.main;
        if (ca == null || !ca.Has(SweepKey) || length <= 0) return;
        var o = ca.GetItem(SweepKey, at, rotation);
        var ps = o.GetComponent<ParticleSystem>();
        if (ps != null)
        {
            // the burst left on waking flew the template's way; send it along the beam instead
            ps.direction = rotation;
            ps.Clear();
            ps.Play();
        }
        var arm = o.transform.Find("Arm");
        if (arm == null) return;
        var size = BoardArt.Spark.size;
        arm.localPosition = new Vector3(length / 2f, 0f, 0f);
        arm.localScale = new Vector3(length / size.X * 1.15f, thickness / size.Y * 1.1f, 1f);
    }
}
