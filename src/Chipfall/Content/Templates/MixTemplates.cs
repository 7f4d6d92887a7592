/*
 * Builds the object that stands in for two bombs when they are combined. Items pairs each key with
 * a factory; Mix and ColorMix both call Body for the shared picture, glow, clip and Chip, then add
 * the component that carries out the effect. Clips and body are tied by child names: tracks
 * address "Glow", "A" and "B", so a renamed child must be renamed in the clips as well.
 */
using Chipfall.Chips;
using Chipfall.Content.Art;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Services;

namespace Chipfall.Content.Templates;

/// <summary>The six bomb combinations under their content keys, and the blast pictures the bombs leave.</summary>
public static class MixTemplates
{
    /// <summary>The two bombs whirling into one and bursting; its length keeps the combination on the board.</summary>
    public static readonly AnimationClip MixBump = new AnimationClip("MixBump", 0.6f)
        .Track("", AnimProperty.Scale, true, (0f, 1f), (0.25f, 1.5f), (0.6f, 0f))
        .Track("", AnimProperty.Rotation, true, (0f, 0f), (0.6f, 540f))
        .Track("A", AnimProperty.PositionX, true, (0f, -0.14f), (0.3f, 0f))
        .Track("B", AnimProperty.PositionX, true, (0f, 0.14f), (0.3f, 0f))
        .Track("Glow", AnimProperty.Alpha, true, (0f, 0.4f), (0.25f, 1f), (0.6f, 0f));

    /// <summary>The colour combinations hum while they pick and fire their bombs.</summary>
    public static readonly AnimationClip MixSpin = new AnimationClip("MixSpin", 1f, WrapMode.Loop)
        .Track("", AnimProperty.Rotation, false, (0f, 0f), (1f, 360f))
        .Track("Glow", AnimProperty.Alpha, true, (0f, 0.5f), (0.5f, 1f), (1f, 0.5f))
        .Track("Glow", AnimProperty.Scale, true, (0f, 1.2f), (0.5f, 1.6f), (1f, 1.2f));

    public static List<ContentAssistantItem> Items()
    {
        // reused as the pieces are: a combination is made at most once a move
        var list = new List<ContentAssistantItem>
        {
            new("SimpleSimpleMixEffect", () => Mix<SimpleSimpleMixEffect>("SimpleSimpleMixEffect", BoardArt.SimpleBomb(0), BoardArt.SimpleBomb(3)), "Mix", pooled: true),
            new("SimpleCrossMixEffect", () => Mix<SimpleCrossMixEffect>("SimpleCrossMixEffect", BoardArt.SimpleBomb(0), BoardArt.CrossBomb(2)), "Mix", pooled: true),
            new("CrossCrossMixEffect", () => Mix<CrossCrossMixEffect>("CrossCrossMixEffect", BoardArt.CrossBomb(1), BoardArt.CrossBomb(4)), "Mix", pooled: true),
            new("SimpleColorMixEffect", () => ColorMix("SimpleColorMixEffect", BoardArt.SimpleBomb(3), Powerup.SimpleBomb), "Mix", pooled: true),
            new("CrossColorMixEffect", () => ColorMix("CrossColorMixEffect", BoardArt.CrossBomb(2), Powerup.CrossBomb), "Mix", pooled: true),
            new("ColorColorMixEffect", () => ColorMix("ColorColorMixEffect", BoardArt.ColorBomb(5), Powerup.ColorBomb), "Mix", pooled: true),
        };
        // Blast entries travel with this list, so registering the combinations registers what the
        // bombs leave behind.
        list.AddRange(BlastTemplates.Items());
        return list;
    }

    /// <summary>
    /// Lays two sprites side by side over a glow. The caller chooses the clip and whether it starts
    /// by itself.
    /// </summary>
    static GameObject Body(string key, Sprite a, Sprite b, AnimationClip clip, bool auto)
    {
        var o = BoardTemplates.Asleep(key);
        var glow = new GameObject("Glow", o.transform);
        // Orders 3, 4 and 5 put the glow behind both bombs and the group above ordinary pieces,
        // which use 0 and 1 on the same layer.
        var g = BoardTemplates.Picture(glow, BoardArt.Glow, "Chips", 3);
        g.color = new Color(1f, 0.95f, 0.8f, 0.5f);
        var ca = new GameObject("A", o.transform);
        // Matches the first key of MixBump's "A" track, as 0.14 does for "B", so nothing jumps
        // when the clip starts. MixSpin has no track for either child, so there they keep this
        // offset and circle the centre.
        ca.transform.localPosition = new System.Numerics.Vector3(-0.14f, 0f, 0f);
        BoardTemplates.Picture(ca, a, "Chips", 4);
        var cb = new GameObject("B", o.transform);
        cb.transform.localPosition = new System.Numerics.Vector3(0.14f, 0f, 0f);
        BoardTemplates.Picture(cb, b, "Chips", 5);
        var anim = o.AddComponent<Animation>();
        anim.playAutomatically = auto;
        anim.AddClip(clip);
        var chip = o.AddComponent<Chip>();
        // no colour: it never lines up, scores nothing and no colour bomb picks it
        chip.id = -1;
        chip.powerId = -1;
        return o;
    }

    /// <summary>
    /// Used for pairs without a colour bomb. Auto-play is off, so MixBump runs only once it is
    /// played.
    /// </summary>
    static GameObject Mix<T>(string key, Sprite a, Sprite b) where T : BombMixEffect, new()
    {
        var o = Body(key, a, b, MixBump, false);
        o.AddComponent<T>();
        return o;
    }

    /// <summary>
    /// The first picture is a colour bomb in every case, and the other shows the partner. MixSpin
    /// loops and starts by itself; target tells the effect which bomb kind it works with.
    /// </summary>
    static GameObject ColorMix(string key, Sprite other, Powerup target)
    {
        var o = Body(key, BoardArt.ColorBomb(0), other, MixSpin, true);
        o.AddComponent<ColorMixEffect>().targetBomb = target;
        return o;
    }
}
