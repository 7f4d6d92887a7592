/*
 * Tests the store that makes game objects from named templates, together with what the templates
 * produce. BoardFixture sets up the running content, GetItem makes and places a new object for a
 * key, and Register or Rebuild decide which keys exist. Another test builds a separate
 * ContentAssistant to see what a duplicate name does to the keys listed after it. The last one
 * covers RandomSprite, a component that acts once when stepped and then removes itself.
 */
using System.Numerics;
using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Content.Art;
using Chipfall.Content.Templates;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Services;
using Xunit;

namespace Chipfall.Tests;

public class ContentTests
{
    [Fact]
    public void Every_key_the_game_asks_for_is_registered()
    {
        var b = new BoardFixture();
        var ca = Running.Content;
        string[] kinds = { "SimpleChip", "SimpleBomb", "CrossBomb", "ColorBomb" };
        foreach (var k in kinds)
            foreach (var colour in ChipTemplates.colorNames)
                Assert.True(ca.Has(k + colour), k + colour);
        foreach (var k in new[] { "SlotEmpty", "Wall", "Jelly", "Block", "JellyCrush", "BlockCrush", "ScoreBubble", "Lightning" })
            Assert.True(ca.Has(k), k);
        foreach (var k in new[] { "SimpleSimpleMixEffect", "SimpleCrossMixEffect", "CrossCrossMixEffect", "SimpleColorMixEffect", "CrossColorMixEffect", "ColorColorMixEffect" })
            Assert.True(ca.Has(k), k);
        // the six combinations and four blast pictures
        Assert.Equal(42, ca.content.Count);
    }

    [Theory]
    [InlineData("SimpleChipRed", "SimpleChip", 0, 0)]
    [InlineData("CrossBombGreen", "CrossBomb", 1, 1)]
    [InlineData("SimpleBombBlue", "SimpleBomb", 2, 2)]
    [InlineData("ColorBombOrange", "ColorBomb", 5, 3)]
    public void Piece_templates_carry_colour_power_and_kind(string key, string kind, int id, int powerId)
    {
        var b = new BoardFixture();
        var c = Running.Content.GetItem<Chip>(key);
        Assert.NotNull(c);
        Assert.Equal((kind, id, powerId), (c.chipType, c.id, c.powerId));
        var anim = c.Require<Animation>();
        Assert.NotNull(anim.GetClip("Flashing"));
        Assert.NotNull(anim.GetClip("Minimizing"));
        Assert.Equal("Chips", c.Require<SpriteRenderer>().sortingLayerName);
        // A chip counts as falling from the moment it is made, even with no slot, and must give
        // that share back when it is destroyed.
        Assert.True(c.move);
        Assert.Equal(1, b.Session.gravity);
        c.gameObject.Destroy();
        Assert.Equal(0, b.Session.gravity);
    }

    [Fact]
    public void Copies_are_fresh_and_independent_and_placed_before_they_wake()
    {
        var b = new BoardFixture();
        var ca = Running.Content;
        var j1 = ca.GetItem("Jelly");
        var j2 = ca.GetItem("Jelly");
        Assert.NotSame(j1, j2);
        j1.Require<Jelly>().level = 3;
        Assert.Equal(1, j2.Require<Jelly>().level);
        // This third copy is made after j1 was changed, so it shows that the change did not reach
        // the template either.
        Assert.Equal(1, ca.GetItem("Jelly").Require<Jelly>().level);

        var wall = ca.GetItem("Wall", new Vector3(1, 2, 0), -90f);
        Assert.Same(wall, ca.zObj);
        Assert.Equal(new Vector3(1, 2, 0), wall.transform.position);
        Assert.Equal(-90f, wall.transform.rotation);
        Assert.True(wall.activeSelf);

        // a burst woken at its place emits there
        var burst = ca.GetItem("BlockCrush", new Vector3(3, 3, 0)).Require<ParticleSystem>();
        // No step has run since the burst was made, so the particles come from waking alone. Their
        // position shows that the object was placed first; otherwise they would start at the
        // origin.
        Assert.True(burst.particleCount > 0);
        Assert.Equal(3f, burst.particles[0].position.X, 1);

        // Asking for a component that the item lacks gives null, while an unknown key throws.
        Assert.Null(ca.GetItem<Chip>("Wall"));
        Assert.NotNull(b.host.Scene.Find("Wall"));
    }

    [Fact]
    public void A_missing_key_aborts_and_a_taken_key_fails_registration_there()
    {
        var b = new BoardFixture();
        var ca = Running.Content;
        Assert.Throws<KeyNotFoundException>(() => ca.GetItem("NoSuchThing"));
        Assert.Throws<InvalidOperationException>(() => ca.Register("Wall", BoardTemplates.Wall));

        var obj = new GameObject("Registry");
        // Kept inactive so the item list can be filled before the component wakes and registers
        // it.
        obj.SetActive(false);
        var other = obj.AddComponent<ContentAssistant>();
        other.cItems = new List<ContentAssistantItem>
        {
            new("A", BoardTemplates.Wall), new("A", BoardTemplates.Jelly), new("B", BoardTemplates.Block),
        };
        obj.SetActive(true); // the engine logs the failure
        // Registration stops at the second "A": the first one stays, "B" is never reached, and the
        // assistant still becomes the current one.
        Assert.Same(other, ContentAssistant.main);
        Assert.True(other.Has("A"));
        Assert.False(other.Has("B"));
        Assert.Contains(b.host.Logger.Entries, e => e.message.Contains("Two templates are named 'A'"));

        // With the duplicate gone, Rebuild gets as far as "B". After the other "A" is removed it
        // must also forget that key, so it cannot merely add to the old table.
        other.cItems.RemoveAt(1);
        other.Rebuild();
        Assert.True(other.Has("B"));
        other.cItems.RemoveAt(0);
        other.Rebuild();
        Assert.False(other.Has("A"));
    }

    [Fact]
    public void RandomSprite_picks_a_picture_once_and_leaves()
    {
        var b = new BoardFixture();
        var o = new GameObject("pic");
        var sr = o.AddComponent<SpriteRenderer>();
        // A single picture makes the random choice certain.
        o.AddComponent<RandomSprite>().sprites = new[] { BoardArt.Spark };
        b.host.Step();
        Assert.Same(BoardArt.Spark, sr.sprite);
        Assert.Null(o.GetComponent<RandomSprite>());

        var empty = new GameObject("none");
        empty.AddComponent<SpriteRenderer>();
        empty.AddComponent<RandomSprite>();
        b.host.Step();
        // With no pictures to choose from, the component stays where it is instead of removing
        // itself.
        Assert.NotNull(empty.GetComponent<RandomSprite>());
    }
}
