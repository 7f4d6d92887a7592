/*
 * Builds the board's cell objects in code, without any saved scene data. Each public method starts
 * with Asleep, gives the object a sprite through Picture, then adds its components and returns it
 * still inactive. Pieces and bomb effects are built with the same two helpers, so a change to
 * either reaches far beyond the board.
 */
using Chipfall.Board;
using Chipfall.Content.Art;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;

namespace Chipfall.Content.Templates;

/// <summary>Templates of the board itself: slot, wall, jelly and block.</summary>
public static class BoardTemplates
{
    /// <summary>A new object that stays asleep until the registry has placed it.</summary>
    internal static GameObject Asleep(string name)
    {
        var o = new GameObject(name);
        // Switched off before any component is added, so the fields the templates set afterwards
        // are in place by the time the object is switched on.
        o.SetActive(false);
        return o;
    }

    internal static SpriteRenderer Picture(GameObject o, Sprite sprite, string layer, int order = 0)
    {
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }

    public static GameObject SlotEmpty()
    {
        var o = Asleep("SlotEmpty");
        Picture(o, BoardArt.Slot, "Background");
        o.AddComponent<Slot>();
        o.AddComponent<SlotForChip>();
        o.AddComponent<SlotGravity>();
        o.AddComponent<SlotGenerator>();
        return o;
    }

    public static GameObject Wall()
    {
        var o = Asleep("Wall");
        Picture(o, BoardArt.Wall, "Default", 3);
        o.AddComponent<Wall>();
        return o;
    }

    /// <summary>
    /// Pictures count layers from one and the array from zero: s[0] holds picture(1) and the last
    /// entry picture(MaxLayers).
    /// </summary>
    static Sprite[] Layers(Func<int, Sprite> picture)
    {
        var s = new Sprite[BoardArt.MaxLayers];
        for (int i = 0; i < s.Length; i++) s[i] = picture(i + 1);
        return s;
    }

    public static GameObject Jelly()
    {
        var o = Asleep("Jelly");
        Picture(o, BoardArt.Jelly(1), "Default", 0);
        var j = o.AddComponent<Jelly>();
        j.sprites = Layers(BoardArt.Jelly);
        return o;
    }

    public static GameObject Block()
    {
        var o = Asleep("Block");
        Picture(o, BoardArt.Block(1), "Default", 2);
        var anim = o.AddComponent<Animation>();
        // Waking a block must not shake it; the crush clip waits until it is played.
        anim.playAutomatically = false;
        anim.AddClip(TemplateClips.BlockCrush);
        var b = o.AddComponent<Block>();
        b.sprites = Layers(BoardArt.Block);
        return o;
    }
}
