/*
 * Checks which collider a point hits, in world and in screen coordinates, with transforms, sorting
 * and the camera taken into account. Each test creates its own host before any object, and At
 * places a collider with an optional renderer. Queries go through the static Physics2D right after
 * the setup, without stepping a frame.
 */
using System.Numerics;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Input;
using Chipfall.Engine.Scene;
using Xunit;

namespace Chipfall.Engine.Tests;

public class PhysicsRaycastTests
{
    static HeadlessHost NewHost() => new(new HostOptions { Seed = 7, ScreenWidth = 1080, ScreenHeight = 1920, EchoLog = false });

    static T At<T>(string name, float x, float y, string? layer = null, int order = 0) where T : Collider2D, new()
    {
        var go = new GameObject(name);
        go.transform.localPosition = new Vector3(x, y, 0);
        // The renderer's layer and order decide which of several overlapping colliders is on top;
        // without a layer the collider gets no renderer at all.
        if (layer != null)
        {
            var r = go.AddComponent<SpriteRenderer>();
            r.sortingLayerName = layer; r.sortingOrder = order;
        }
        return go.AddComponent<T>();
    }

    // box at the origin, size 2x1, rotation, scale; the point; hit?
    [Theory]
    [InlineData(0f, 1f, 0.9f, 0.4f, true)]
    [InlineData(0f, 1f, 1.1f, 0f, false)]
    [InlineData(0f, 1f, 0f, 0.6f, false)]
    [InlineData(90f, 1f, 0f, 0.9f, true)]     // turned upright: long side along y
    [InlineData(90f, 1f, 0.9f, 0f, false)]
    [InlineData(45f, 1f, 0.6f, 0.6f, true)]   // on the long diagonal
    [InlineData(45f, 1f, 0.5f, -0.5f, false)] // across the short side
    [InlineData(0f, 2f, 1.9f, 0.9f, true)]    // scale doubles it
    [InlineData(0f, 2f, 2.1f, 0f, false)]
    [InlineData(0f, -1f, 0.9f, 0.4f, true)]   // mirrored scale still covers the same area
    public void BoxHonoursRotationAndScale(float rotation, float scale, float px, float py, bool hit)
    {
        var host = NewHost();
        var box = At<BoxCollider2D>("box", 0, 0);
        box.size = new Vector2(2, 1);
        box.transform.localRotation = rotation;
        box.transform.localScale = new Vector3(scale, scale, 1);
        // At 45 degrees the point (0.6, 0.6) lies about 0.85 along the long axis, inside its half
        // length of 1. The point (0.5, -0.5) lies about 0.71 across, outside the half width of
        // 0.5.
        Assert.Equal(hit, box.OverlapPoint(new(px, py)));
        Assert.Equal(hit ? box : null, Physics2D.Raycast(new Vector2(px, py)));
    }

    [Fact]
    public void OffsetsAndParentsMoveTheArea()
    {
        var host = NewHost();
        var parent = new GameObject("slot");
        parent.transform.localPosition = new Vector3(3, 0, 0);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var chip = new GameObject("chip", parent.transform);
        var circle = chip.AddComponent<CircleCollider2D>();
        // The parent's position and scale apply to the offset and the radius: 3 + 2 × 0.5 = 4, and
        // 2 × 0.5 = 1.
        circle.radius = 0.5f; circle.offset = new Vector2(0.5f, 0);   // world centre (4, 0), radius 1
        Assert.Equal(new Vector2(4, 0), circle.worldCenter);
        Assert.True(circle.OverlapPoint(new(4.99f, 0)));
        Assert.False(circle.OverlapPoint(new(5.01f, 0)));
        // About 1.27 from the centre, so outside the circle although inside its bounding square.
        Assert.False(circle.OverlapPoint(new(3.1f, 0.9f)));
    }

    [Fact]
    public void TopmostIsHighestLayerThenOrderThenLatest()
    {
        var host = NewHost();
        var chip = At<CircleCollider2D>("chip", 0, 0, "Chips", 0);
        // Its order of 10 doesn't help: the layer is compared first, and order only matters within
        // a layer.
        var back = At<BoxCollider2D>("back", 0, 0, "Background", 10);
        var bare = At<BoxCollider2D>("bare", 0, 0);                  // no renderer: below every rendered one
        var p = Vector2.Zero;
        Assert.Same(chip, Physics2D.Raycast(p));

        var over = At<BoxCollider2D>("over", 0, 0, "Chips", 1);
        Assert.Same(over, Physics2D.Raycast(p));
        var twin = At<CircleCollider2D>("twin", 0, 0, "Chips", 1);   // same rank, created later
        Assert.Same(twin, Physics2D.Raycast(p));

        var all = new List<Collider2D>();
        Assert.Equal(5, Physics2D.RaycastAll(p, all));
        // The list runs from topmost to lowest, so its first entry is what Raycast returns.
        Assert.Equal(new Collider2D[] { twin, over, chip, back, bare }, all);

        // Disabled colliders and inactive objects drop out at once, which uncovers the next one
        // down.
        twin.enabled = false;
        over.gameObject.SetActive(false);
        Assert.Same(chip, Physics2D.Raycast(p));
        chip.gameObject.Destroy();
        Assert.Same(back, Physics2D.Raycast(p));
        Assert.Null(Physics2D.Raycast(new Vector2(9, 9)));
    }

    [Fact]
    public void ScreenPointsGoThroughTheCamera()
    {
        var host = NewHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 5f;                                   // 1920 px = 10 units
        cam.transform.localPosition = new Vector3(1, 2, -10);
        var box = At<BoxCollider2D>("box", 1 + 1.5f, 2 - 1f);        // 0.3 units = 57.6 px either side
        box.size = new Vector2(0.6f, 0.6f);
        // The view is 10 units over 1920 px, so 192 px a unit. The box is 1.5 right of and 1 below
        // the camera, whose position maps to the screen centre (540, 960); screen y grows upwards,
        // hence the minus.
        var centre = new Vector2(540 + 1.5f * 192, 960 - 192);
        Assert.Same(box, Physics2D.RaycastScreen(centre));
        // An offset of 55 px is within the 57.6 px half size; 60 px is just past it.
        Assert.Same(box, Physics2D.RaycastScreen(centre + new Vector2(55, -55)));
        Assert.Null(Physics2D.RaycastScreen(centre + new Vector2(60, 0)));
    }
}
