/*
 * Builds small scenes on a headless host and checks the draw commands that come out, with no
 * window or pixels involved. Tests place objects through the scene classes, then call Commands,
 * which rebuilds the host's draw list and copies it for inspection. Positions are compared in
 * screen pixels with y growing upwards, so a world point (x, y) is expected at (540 + 192x, 960 +
 * 192y) while the camera sits at the origin. The final test calls the host directly instead, since
 * the copy would itself allocate.
 */
using System.Numerics;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Scene;
using Xunit;

namespace Chipfall.Engine.Tests;

/// <summary>The world pass headless: 1080 x 1920 screen, orthographic size 5, so 192 pixels a unit and (0,0) at (540,960).</summary>
[Collection(AloneCollection.Name)]
public class WorldDrawPassTests
{
    /// <summary>
    /// Screen height over twice the orthographic size: 1920 / (2 * 5). It has to change along with
    /// the numbers in NewHost.
    /// </summary>
    const float Ppu = 192f;

    /// <summary>
    /// The host comes before the camera because a GameObject is given no host when it is built;
    /// tests likewise add their objects only after this call.
    /// </summary>
    static HeadlessHost NewHost(out Camera camera)
    {
        var host = new HeadlessHost(new HostOptions { Seed = 7, ScreenWidth = 1080, ScreenHeight = 1920, EchoLog = false });
        camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.orthographicSize = 5f;
        return host;
    }

    /// <summary>
    /// 100 pixels at 100 pixels a unit make a sprite one unit square, so it covers 192 screen
    /// pixels at scale 1.
    /// </summary>
    static Sprite UnitSprite(Vector2? pivot = null) => new("unit", new Image(100, 100), 100f, pivot);

    /// <summary>
    /// The tag goes into the red channel, which lets a test recognise the sprite again from its
    /// command's colour. Alpha stays 1 because a fully transparent sprite yields no command.
    /// </summary>
    static SpriteRenderer AddSprite(string name, string layer, int order, float tag, Transform? parent = null)
    {
        var sr = new GameObject(name, parent).AddComponent<SpriteRenderer>();
        sr.sprite = UnitSprite();
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        sr.color = new Color(tag, 0, 0, 1);
        return sr;
    }

    /// <summary>
    /// The list is built afresh on each call, so a test can alter the scene and call again to see
    /// only the new state.
    /// </summary>
    static List<DrawCommand> Commands(Host host)
    {
        host.BuildDrawList();
        var all = new List<DrawCommand>();
        for (int i = 0; i < host.DrawList.Count; i++) all.Add(host.DrawList[i]);
        return all;
    }

    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// In the first row the centre is at 540 + 192 = 732 and 960 + 2 * 192 = 1344, and half a
    /// sprite is 96, giving 636..828 by 1248..1440. In the second, a quarter turn about the
    /// bottom-left pivot carries the far corner from (1, 1) to (-1, 1), hence 348 and 1152.
    /// </summary>
    [Theory]
    // x, y, rotation, scale, pivotX, pivotY, camera x -> expected bottom-left and top-right corners
    [InlineData(1f, 2f, 0f, 1f, 0.5f, 0.5f, 0f, 636f, 1248f, 828f, 1440f)]
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 540f, 960f, 348f, 1152f)]
    [InlineData(0f, 0f, 0f, 2f, 0.5f, 0.5f, 0f, 348f, 768f, 732f, 1152f)]
    [InlineData(3f, -1f, 0f, 1f, 0.5f, 0.5f, 3f, 444f, 672f, 636f, 864f)]
    public void SpriteLandsWhereTheCameraSeesIt(float x, float y, float rot, float scale, float px, float py, float camX,
        float blX, float blY, float trX, float trY)
    {
        var host = NewHost(out var cam);
        cam.transform.localPosition = new Vector3(camX, 0, -10);
        // placed through a parent, so the world transform is what counts
        var parent = new GameObject("parent");
        parent.transform.localPosition = new Vector3(x - 1f, y, 0);
        parent.transform.localScale = new Vector3(scale, scale, 1);
        var sr = new GameObject("s", parent.transform).AddComponent<SpriteRenderer>();
        // Dividing by the scale cancels the parent's, so the child always sits one world unit
        // right of the parent, at x. For scale 2 the parent is at -1 and the child at 0.5 * 2 - 1
        // = 0.
        sr.transform.localPosition = new Vector3(1f / scale, 0, 0);
        sr.transform.localRotation = rot;
        sr.sprite = UnitSprite(new Vector2(px, py));

        var cmds = Commands(host);
        var q = Assert.Single(cmds);
        Assert.Equal(DrawOp.Quad, q.op);
        Assert.Same(sr.sprite.image, q.image);
        Near(new Vector2(blX, blY), q.p0);
        Near(new Vector2(trX, trY), q.p2);
        // The sprite's middle, measured from its pivot in local units, must project to the
        // midpoint of opposite corners. This ties the draw pass to the camera's own
        // WorldToScreenPoint.
        var world = sr.transform.TransformPoint(new Vector3((0.5f - px), (0.5f - py), 0));
        Near(cam.WorldToScreenPoint(world), (q.p0 + q.p2) / 2f);
    }

    [Fact]
    public void OrderIsLayerThenOrderThenCreation()
    {
        var host = NewHost(out _);
        AddSprite("a", "Foreground", 0, 0.1f);
        AddSprite("b", "Background", 5, 0.2f);
        AddSprite("c", "Default", -3, 0.3f);
        AddSprite("d", "Default", -3, 0.4f);
        AddSprite("e", "Chips", 2, 0.5f);
        AddSprite("f", "Background", -1, 0.6f);
        AddSprite("g", "NoSuchLayer", -4, 0.7f); // an unknown layer sorts as Default
        AddSprite("off", "Background", -9, 0.8f).enabled = false;
        var hiddenParent = new GameObject("hidden");
        AddSprite("h", "Background", -9, 0.9f, hiddenParent.transform);
        hiddenParent.SetActive(false);
        // The extreme orders catch a comparison done by subtraction, which would overflow. They
        // also show that order cannot outrank layer: "j" has the largest order there is and still
        // comes before "a" in Foreground.
        AddSprite("i", "Effects", int.MinValue, 0.95f);
        AddSprite("j", "Effects", int.MaxValue, 0.05f);

        var tags = new List<float>();
        foreach (var c in Commands(host)) tags.Add(c.color.r);
        // By name this is f, b, g, c, d, e, i, j, a. The sprites "c" and "d" tie on layer and
        // order, so creation decides. The disabled sprite and the one under an inactive parent are
        // absent, though order -9 would have put them first.
        Assert.Equal(new[] { 0.6f, 0.2f, 0.7f, 0.3f, 0.4f, 0.5f, 0.95f, 0.05f, 0.1f }, tags);
    }

    [Fact]
    public void NothingWithoutACameraAndNothingOffScreen()
    {
        // NewHost is avoided here because it would add a camera.
        var host = new HeadlessHost(new HostOptions { ScreenWidth = 1080, ScreenHeight = 1920, EchoLog = false });
        var s = AddSprite("s", "Default", 0, 1f);
        Assert.Empty(Commands(host));

        var cam = new GameObject("cam").AddComponent<Camera>();
        Assert.Single(Commands(host));
        s.transform.localPosition = new Vector3(4f, 0, 0); // 0.5 beyond the right edge at x = 2.81
        Assert.Empty(Commands(host));
        // The sprite's left edge is at 2.9 - 0.5 = 2.4, inside the view's half width of 5 * 1080 /
        // 1920 = 2.8125, so culling must go by extent and not by centre.
        s.transform.localPosition = new Vector3(2.9f, 0, 0); // overlaps the edge
        Assert.Single(Commands(host));
        s.color = new Color(1, 1, 1, 0);
        Assert.Empty(Commands(host));
        cam.gameObject.SetActive(false);
        // With the colour opaque again, the inactive camera is the only reason left for an empty
        // list.
        s.color = Color.white;
        Assert.Empty(Commands(host));
    }

    [Fact]
    public void FlippedSpriteSwapsItsTextureCorners()
    {
        var host = NewHost(out _);
        var s = AddSprite("s", "Default", 0, 1f);
        s.flipX = true;
        var q = Assert.Single(Commands(host));
        // Only u trades ends; v still runs from 0 to 1.
        Assert.Equal(new Vector2(1, 0), q.uvMin);
        Assert.Equal(new Vector2(0, 1), q.uvMax);
    }

    [Fact]
    public void LineWidthAndColourRunAlongItsLength()
    {
        var host = NewHost(out _);
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.positionCount = 2;
        line.SetPosition(0, new Vector3(-1, 0, 0));
        line.SetPosition(1, new Vector3(1, 0, 0));
        line.startWidth = 0.2f; line.endWidth = 0.6f;
        line.startColor = Color.red; line.endColor = Color.blue;

        var cmds = Commands(host);
        // Each quad carries one colour, so the ramp becomes steps, and the end quads are checked
        // as nearly red and nearly blue rather than exactly so.
        Assert.True(cmds.Count > 4, "a colour ramp is cut into several quads");
        var first = cmds[0]; var last = cmds[^1];
        // For a line running right, p0 and p3 are the lower and upper corners at its start, p1 and
        // p2 those at its end. The widths come to 38.4 and 115.2 pixels.
        Assert.Equal(0.2f * Ppu, first.p3.Y - first.p0.Y, 2);
        Assert.Equal(0.6f * Ppu, last.p2.Y - last.p1.Y, 2);
        Assert.Equal(540f - Ppu, first.p0.X, 2);
        Assert.Equal(540f + Ppu, last.p1.X, 2);
        Assert.True(first.color.r > 0.9f && first.color.b < 0.1f);
        Assert.True(last.color.b > 0.9f && last.color.r < 0.1f);
        for (int i = 1; i < cmds.Count; i++) Near(cmds[i - 1].p1, cmds[i].p0); // no gaps
    }

    [Fact]
    public void LineCornersAreMitredAndHairpinsGetAJoin()
    {
        var host = NewHost(out _);
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.positionCount = 3;
        line.SetPosition(0, new Vector3(-1, 0, 0));
        line.SetPosition(1, new Vector3(0, 0, 0));
        line.SetPosition(2, new Vector3(0, 1, 0));
        // Half the width is 0.25 units, or 48 pixels. The path turns left, so the outer corner
        // lies right of and below the joint, at (588, 912).
        line.widthMultiplier = 0.5f;

        var cmds = Commands(host);
        Assert.Equal(2, cmds.Count);
        // the two segments share their corner points at the joint
        Near(cmds[0].p1, cmds[1].p0);
        Near(cmds[0].p2, cmds[1].p3);
        // the outer corner of a right angle sits half a width out on both axes
        Near(new Vector2(540f + 0.25f * Ppu, 960f - 0.25f * Ppu), cmds[0].p1);

        // a line that turns straight back cannot be mitred: a square fills the joint
        line.SetPosition(2, new Vector3(-1, 0.01f, 0));
        // Two segments and one join. The turn is close to 180 degrees, where a mitre's point would
        // run far out.
        Assert.Equal(3, Commands(host).Count);
    }

    [Fact]
    public void ParticlesAndTextFollowTheirObjects()
    {
        var host = NewHost(out _);
        var go = new GameObject("fx");
        // The object stays inactive while the system is set up, so the burst on activation already
        // uses these settings. Zero speed keeps the particles at the origin, where the loop below
        // looks for them.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.burstCount = 5; ps.additive = true; ps.startSpeedMin = ps.startSpeedMax = 0;
        ps.sortingLayerName = "Effects";
        go.SetActive(true);

        var t = new GameObject("label").AddComponent<TextRenderer>();
        t.text = "Hello";
        t.size = 0.5f;
        t.transform.localPosition = new Vector3(1, -1, 0);
        t.transform.localScale = new Vector3(2, 2, 1);
        t.transform.localRotation = 30f;

        var cmds = Commands(host);
        Assert.Equal(6, cmds.Count);
        // The label has no layer set and comes before the particles in Effects, so it is command 0
        // and the five particles are 1 to 5.
        var text = cmds[0];
        Assert.Equal(DrawOp.Text, text.op);
        Assert.Equal("Hello", text.text);
        Assert.Equal(0.5f * 2f * Ppu, text.fontSize, 2);
        Near(new Vector2(540f + Ppu, 960f - Ppu), text.position);
        Assert.Equal(30f, text.rotation, 3);
        for (int i = 1; i < 6; i++)
        {
            Assert.Equal(DrawOp.Quad, cmds[i].op);
            Assert.True(cmds[i].additive);
            Assert.Null(cmds[i].image);
            Near(new Vector2(540f, 960f), (cmds[i].p0 + cmds[i].p2) / 2f);
        }
    }

    [Fact]
    public void EmittingAFrameAllocatesNothing()
    {
        var host = NewHost(out _);
        for (int i = 0; i < 200; i++)
        {
            var s = AddSprite("s" + i, SortingLayers.names[i % 5], i % 3, 1f);
            // Ten columns from x = -2 to 1.6 and twenty rows from y = -4 to 3.6 keep all 200
            // sprites in view, so none is culled out of the measurement.
            s.transform.localPosition = new Vector3(i % 10 * 0.4f - 2f, i / 10 * 0.4f - 4f, 0);
        }
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.positionCount = 5;
        for (int i = 0; i < 5; i++) line.SetPosition(i, new Vector3(i - 2, i % 2, 0));
        line.endColor = Color.red;
        new GameObject("t").AddComponent<TextRenderer>().text = "x";
        var fx = new GameObject("fx").AddComponent<ParticleSystem>();
        fx.loop = true;

        // These rounds let one-time costs, such as buffers growing to size, fall before the
        // counter is read.
        for (int i = 0; i < 5; i++) { host.Step(); host.BuildDrawList(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // There is no Step here, so only the building of the list is measured. The counter covers
        // this thread alone.
        for (int i = 0; i < 50; i++) host.BuildDrawList();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a pass that allocates nothing merely because it draws nothing.
        Assert.True(host.DrawList.Count > 200);
    }
}
