using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Content.Art;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Input;
using Chipfall.Engine.Scene;

namespace Chipfall.Content.Templates;

/// <summary>Templates of the pieces: a simple chip and three bombs for each colour.</summary>
public static class ChipTemplates
{
    public static readonly string[] colorNames = FieldAssistant.colorNames;

    // powerId numbers the pieces as the level file's bomb codes do, so the field mirror and the match weights agree
    public const int SimplePower = Chip.SimplePower, CrossPower = Chip.CrossPower, SimpleBombPower = Chip.SimpleBombPower, ColorPower = Chip.ColorPower;

    public static GameObject SimpleChip(int id) => Piece("SimpleChip", BoardArt.Chip(id), id, SimplePower).Add<SimpleChip>();
    public static GameObject SimpleBomb(int id) => Piece("SimpleBomb", BoardArt.SimpleBomb(id), id, SimpleBombPower).Add<SimpleBomb>();
    public static GameObject CrossBomb(int id) => Piece("CrossBomb", BoardArt.CrossBomb(id), id, CrossPower).Add<CrossBomb>();

    public static GameObject ColorBomb(int id)
    {
        var o = Piece("ColorBomb", BoardArt.ColorBomb(id), id, ColorPower);
        var c = Chip.colors[id];
        o.AddComponent<ColorBomb>().color = new Color(c.r + 0.25f, c.g + 0.25f, c.b + 0.25f, 1f);
        return o;
    }

    static GameObject Add<T>(this GameObject o) where T : Component, new()
    {
        o.AddComponent<T>();
        return o;
    }

    static GameObject Piece(string kind, Sprite sprite, int id, int powerId)
    {
        var o = BoardTemplates.Asleep(kind + colorNames[id]);
        BoardTemplates.Picture(o, sprite, "Chips", 0);
        var glow = new GameObject("Glow", o.transform);
        var g = BoardTemplates.Picture(glow, BoardArt.Glow, "Chips", 1);
        g.color = new Color(1f, 1f, 1f, 0f);
        var anim = o.AddComponent<Animation>();
        anim.playAutomatically = false;
        anim.AddClip(TemplateClips.Flashing);
        anim.AddClip(TemplateClips.Minimizing);
        var chip = o.AddComponent<Chip>();
        chip.id = id;
        chip.powerId = powerId;
        o.AddComponent<ChipAnimationEvent>();
        // the pointer picks chips by a point cast; the disc fills most of a slot
        o.AddComponent<CircleCollider2D>().radius = 0.32f;
        return o;
    }
}
