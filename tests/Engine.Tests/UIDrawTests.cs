/*
 * Checks the draw list a headless host builds from UI canvases: command order, pixel corners,
 * texture coordinates, text lines, alpha, clipping and allocation. A test builds a small tree
 * under the canvas from Setup, then Draw rebuilds the list and returns a copy whose commands are
 * compared by position; the allocation test calls the host directly instead. Layout values are in
 * canvas units while commands hold screen pixels, so on a 540x960 screen the expected numbers are
 * half of those set. The y axis grows upwards in both.
 */
using System.Numerics;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Input;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Xunit;
using DImage = Chipfall.Engine.Drawing.Image;

namespace Chipfall.Engine.Tests;

/// <summary>
/// xUnit does not run test classes of the same collection in parallel with each other, so this
/// class does not overlap the other members of its collection.
/// </summary>
[Collection(AloneCollection.Name)]
public class UIDrawTests
{
    /// <summary>
    /// The host comes first because the objects are created with no host argument, yet must end up
    /// in this host's draw list. The default 1080x1920 screen gives scale 1, so units and pixels
    /// agree there.
    /// </summary>
    static (HeadlessHost host, RectTransform canvas) Setup(int w = 1080, int h = 1920, int order = 0)
    {
        var host = new HeadlessHost(new HostOptions { Seed = 7, ScreenWidth = w, ScreenHeight = h, EchoLog = false });
        return (host, NewCanvas("Canvas", order));
    }

    static RectTransform NewCanvas(string name, int order)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().sortingOrder = order;
        go.AddComponent<CanvasScaler>();
        // No RectTransform is added by hand; Require relies on one being present once the canvas
        // components are on the object.
        return go.Require<RectTransform>();
    }

    /// <summary>
    /// The red value doubles as a name tag: tests read it back from the commands to tell which
    /// image a quad came from.
    /// </summary>
    static UIImage Img(RectTransform parent, string name, float r, float x = 0, float y = 0, float w = 100, float h = 100)
    {
        var rt = RectTransform.Create(name, parent);
        // With anchors and pivot at zero, x and y are the offset of the image's bottom-left corner
        // from that of its parent, which keeps expected corners simple sums.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new(x, y); rt.sizeDelta = new(w, h);
        var img = rt.gameObject.AddComponent<UIImage>();
        img.color = new Color(r, 0, 0, 1);
        return img;
    }

    /// <summary>
    /// Copies the commands into a fresh list, so that a result can still be compared after a later
    /// build has refilled the host's own list.
    /// </summary>
    static List<DrawCommand> Draw(HeadlessHost host)
    {
        host.BuildDrawList();
        var l = new List<DrawCommand>();
        for (int i = 0; i < host.DrawList.Count; i++) l.Add(host.DrawList[i]);
        return l;
    }

    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }

    [Fact]
    public void CanvasesDrawBySortingOrderAndObjectsInHierarchyOrder()
    {
        var (host, low) = Setup(order: 2);
        var high = NewCanvas("High", 1);                  // created later, drawn first
        var parent = Img(low, "P", 0.1f);
        Img(parent.rectTransform, "A", 0.2f);
        // B is created after A but moved in front of it in the hierarchy, so 0.3 is expected
        // before 0.2. Creation order alone would give the reverse.
        Img(parent.rectTransform, "B", 0.3f).transform.SetAsFirstSibling();
        Img(low, "C", 0.4f);
        Img(high, "H", 0.9f);
        var hidden = Img(low, "Hidden", 0.5f);
        // An inactive object and a disabled component are two separate ways to be left out, so
        // both are tried; neither 0.5 nor 0.6 may show up.
        hidden.gameObject.SetActive(false);
        var off = Img(low, "Off", 0.6f);
        off.enabled = false;

        var reds = Draw(host).ConvertAll(c => c.color.r);
        Assert.Equal(new[] { 0.9f, 0.1f, 0.3f, 0.2f, 0.4f }, reds);
    }

    [Fact]
    public void NineSliceKeepsCornersAndStretchesTheMiddleWithMatchingUVs()
    {
        var (host, canvas) = Setup(540, 960);              // 0.5 pixel per unit
        // At half scale this rect covers pixels (50, 100) to (200, 150). The nine quads run row by
        // row from the bottom, left to right: 0 is bottom left, 4 the centre and 8 top right.
        var img = Img(canvas, "Panel", 1, 100, 200, 300, 100);
        img.sprite = new Sprite("frame", new DImage(40, 20));
        img.type = ImageType.Sliced;
        img.border = new Vector4(10, 5, 10, 5);            // left, bottom, right, top in image pixels
        var q = Draw(host);
        Assert.Equal(9, q.Count);
        // bottom-left corner: 10x5 units from the rect's corner, uv from the image's bottom-left corner
        Near(new(50, 100), q[0].p0);
        Near(new(55, 102.5f), q[0].p2);
        // The border takes 10 of 40 image pixels across and 5 of 20 up, a quarter each way.
        // Texture v runs down from the top of the image, so the bottom strip is 0.75 to 1.
        Near(new(0, 0.75f), q[0].uvMin);
        Near(new(0.25f, 1f), q[0].uvMax);
        // centre stretches between the borders
        Near(new(55, 102.5f), q[4].p0);
        Near(new(195, 147.5f), q[4].p2);
        Near(new(0.25f, 0.25f), q[4].uvMin);
        Near(new(0.75f, 0.75f), q[4].uvMax);
        // top-right corner
        Near(new(200, 150), q[8].p2);
        Assert.Equal((1f, 0f), (q[8].uvMax.X, q[8].uvMin.Y));

        // a rect narrower than its borders shrinks them instead of folding over
        img.rectTransform.sizeDelta = new(10, 100);
        q = Draw(host);
        Assert.Equal(6, q.Count);                           // the zero-width middle column drops out
        Near(new(52.5f, 100), q[0].p1);
    }

    /// <summary>
    /// The texture is cut along with the quad rather than squeezed into it. A quarter of 400 from
    /// the right keeps x 300 to 400 and u 0.75 to 1.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Left, 0.25f, 0f, 100f, 0f, 0.25f)]
    [InlineData(FillOrigin.Right, 0.25f, 300f, 400f, 0.75f, 1f)]
    [InlineData(FillOrigin.Left, 1f, 0f, 400f, 0f, 1f)]
    public void FilledImageCutsItsWidth(FillOrigin origin, float fill, float x0, float x1, float u0, float u1)
    {
        var (host, canvas) = Setup();
        var img = Img(canvas, "Bar", 1, 0, 0, 400, 40);
        img.sprite = new Sprite("bar", new DImage(8, 8));
        img.type = ImageType.Filled; img.fillOrigin = origin; img.fillAmount = fill;
        var q = Draw(host)[0];
        Assert.Equal((x0, x1, u0, u1), (q.p0.X, q.p1.X, q.uvMin.X, q.uvMax.X));

        // An empty fill must give no command at all, not a quad of zero width.
        img.fillAmount = 0;
        Assert.Empty(Draw(host));
    }

    [Fact]
    public void TextScalesToPixelsAlignsAndWraps()
    {
        var (host, canvas) = Setup(540, 960);
        var rt = RectTransform.Create("Label", canvas);
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new(100, 100); rt.sizeDelta = new(400, 300);
        var t = rt.gameObject.AddComponent<Text>();
        t.fontSize = 40; t.lineSpacing = 1.25f;               // a 50-unit line
        t.alignment = TextAlignment.Left; t.verticalAlignment = VerticalAlignment.Top;
        t.outline = new Color(0, 0, 0, 0.5f);
        // the headless measure is 0.6 x size per character: 400 units hold 16 characters of size 40
        t.text = "AAAA BBBB CCCC DDDD\nE";
        var cmds = Draw(host);
        Assert.Equal(new[] { "AAAA BBBB CCCC", "DDDD", "E" }, cmds.ConvertAll(c => c.text));
        var first = cmds[0];
        Assert.Equal(DrawOp.Text, first.op);
        Assert.Equal(20f, first.fontSize, 3);                 // 40 units at half scale
        Near(new(50, (100 + 300 - 25) * 0.5f), first.position); // left edge, centre of the top line
        Assert.Equal(0.5f, first.vAlign);
        Assert.Equal(TextAlignment.Left, first.align);
        Near(new(50, (100 + 300 - 75) * 0.5f), cmds[1].position);
        // Three lines of 50 units; unlike the command positions, the preferred height stays in
        // canvas units.
        Assert.Equal(150f, t.GetPreferredHeight(400), 3);

        t.alignment = TextAlignment.Right; t.verticalAlignment = VerticalAlignment.Bottom; t.text = "Hi";
        var one = Draw(host)[0];
        // Right alignment anchors the line at the rect's right edge, (100 + 400) x 0.5 = 250. With
        // bottom alignment, the single line's centre is half a line, 25 units, above the lower
        // edge.
        Near(new(250, (100 + 25) * 0.5f), one.position);

        // a word wider than the rect is cut, never lost
        rt.sizeDelta = new(100, 300);                          // 4 characters a line
        t.text = "ABCDEFGHIJ";
        Assert.Equal(new[] { "ABCD", "EFGH", "IJ" }, Draw(host).ConvertAll(c => c.text));
    }

    [Fact]
    public void CanvasGroupAlphaMultipliesDownTheTree()
    {
        var (host, canvas) = Setup();
        var outer = Img(canvas, "Outer", 1);
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = Img(outer.rectTransform, "Inner", 1);
        var g = inner.gameObject.AddComponent<CanvasGroup>();
        g.alpha = 0.5f;
        var leaf = Img(inner.rectTransform, "Leaf", 1);
        leaf.color = new Color(1, 0, 0, 0.8f);
        // A group also fades the graphic on its own object: outer gets 0.5, inner 0.5 x 0.5 =
        // 0.25, and leaf its own 0.8 x 0.25 = 0.2.
        var a = Draw(host).ConvertAll(c => c.color.a);
        Assert.Equal(new[] { 0.5f, 0.25f, 0.2f }, a);

        // an animation drives the group through its alpha target
        ((IAlphaTarget)g).alpha = 0;
        // Zero alpha on the inner group removes inner and leaf from the list altogether, leaving
        // only the outer image.
        Assert.Single(Draw(host));
    }

    [Fact]
    public void MasksClipOneRectangleAtATime()
    {
        var (host, canvas) = Setup();
        var outer = Img(canvas, "Outer", 0.1f, 0, 0, 400, 400);
        outer.gameObject.AddComponent<Mask>();
        var inner = Img(outer.rectTransform, "Inner", 0.2f, 100, 100, 600, 100);
        inner.gameObject.AddComponent<Mask>();
        Img(inner.rectTransform, "Leaf", 0.3f);
        Img(outer.rectTransform, "After", 0.4f);
        var ops = Draw(host);
        // A mask's own image is drawn before its clip opens. Clips do not nest: the outer one is
        // popped before the inner is pushed, then pushed again for After, so one pop always ends
        // the clipping.
        Assert.Equal(new[] { DrawOp.Quad, DrawOp.ClipPush, DrawOp.Quad, DrawOp.ClipPop, DrawOp.ClipPush, DrawOp.Quad,
            DrawOp.ClipPop, DrawOp.ClipPush, DrawOp.Quad, DrawOp.ClipPop }, ops.ConvertAll(c => c.op));
        // The inner mask spans x 100 to 700, and the outer ends at 400, so the pushed rectangle is
        // their overlap.
        Near(new(100, 100), ops[4].p0);
        Near(new(400, 200), ops[4].p1);                          // the inner mask cut to the outer one
        Near(new(400, 400), ops[7].p1);                          // the outer clip resumes for later siblings
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        var (host, canvas) = Setup();
        int clicks = 0;
        var list = RectTransform.Create("List", canvas);
        list.Stretch();
        var v = list.gameObject.AddComponent<VerticalLayoutGroup>();
        v.sizeToContent = true;
        list.gameObject.AddComponent<Mask>();
        list.gameObject.AddComponent<CanvasGroup>().alpha = 0.9f;
        var grid = RectTransform.Create("Grid", list);
        grid.gameObject.AddComponent<GridLayoutGroup>().sizeToContent = true;
        for (int i = 0; i < 12; i++)
        {
            var b = Img(grid, "B" + i, 1);
            b.sprite = new Sprite("s", new DImage(16, 16));
            b.type = ImageType.Sliced; b.border = new Vector4(4, 4, 4, 4);
            b.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
            var label = RectTransform.Create("L", b.rectTransform).gameObject.AddComponent<Text>();
            label.text = "Level " + i + " with a long name";
        }
        // a score counting up every frame, as characters
        var scoreRect = RectTransform.Create("Score", canvas);
        scoreRect.sizeDelta = new(400, 100);
        var score = scoreRect.gameObject.AddComponent<Text>();
        var box = new GameObject("Chip").AddComponent<BoxCollider2D>();
        box.gameObject.AddComponent<SpriteRenderer>();
        new GameObject("Chip2").AddComponent<CircleCollider2D>();
        var hits = new List<Collider2D>(4);
        var es = EventSystem.For(host);

        void Frame(int i)
        {
            // press, drag and release on the first cell of the grid
            if (i % 4 == 0) host.Input.PointerDown(new(50, 1870));
            else if (i % 4 == 2) host.Input.PointerUp();
            else host.Input.PointerMove(new(40 + i % 3, 1860));
            // Scripted input has to be applied before the event system processes it, and both come
            // before the build, so a frame draws the state its input led to.
            host.Input.ApplyScripted();
            es.Process();
            score.SetNumber(99_990 + i);
            host.BuildDrawList();
            Physics2D.Raycast(new Vector2(0.1f, 0.1f));
            Physics2D.RaycastAll(Vector2.Zero, hits);
        }
        // Eight warm-up frames, two whole click cycles, let buffers and caches fill before the
        // counter is read. The measured frames include the step from 99999 to 100000, where the
        // score gains a digit.
        for (int i = 0; i < 8; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 8; i < 40; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // These checks show that the frames did real work: twelve buttons of nine quads plus
        // labels were drawn, 40 frames gave 40 / 4 = 10 clicks, and the last score is 99990 + 39.
        Assert.True(host.DrawList.Count > 12 * 9);
        Assert.Equal(10, clicks);
        Assert.Equal("100029", score.text);
    }

    [Theory]
    [InlineData("12345", 400f)]
    [InlineData("-7", 400f)]
    [InlineData("AAAA BBBB CCCC DDDD\nE", 400f)]  // lines of their own
    [InlineData("ABCDEFGHIJ", 100f)]               // wider than the rect: cut
    public void A_text_set_as_characters_draws_as_the_same_text_set_as_a_string(string text, float width)
    {
        var (host, canvas) = Setup();
        var rt = RectTransform.Create("T", canvas);
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new(100, 100); rt.sizeDelta = new(width, 300);
        var t = rt.gameObject.AddComponent<Text>();
        t.fontSize = 40; t.outline = new Color(0, 0, 0, 0.5f);
        t.text = text;
        var asString = Draw(host);
        float preferred = t.preferredWidth, height = t.GetPreferredHeight(width);
        Assert.NotEmpty(asString);

        // Drawing another text in between means that a match below cannot come from state left
        // over from the first draw.
        t.text = "something else";
        Draw(host);
        t.SetChars(text.ToCharArray());
        var asChars = Draw(host);
        Assert.Equal(asString.Count, asChars.Count);
        for (int i = 0; i < asString.Count; i++)
        {
            var a = asString[i];
            var b = asChars[i];
            // Characters are looked up through the draw list that holds them, so this must happen
            // before another build. The expected side carries its text as a string.
            Assert.Equal(a.text, host.DrawList.TextOf(b).ToString());
            // How the text is stored may differ between the two ways, so those fields are levelled
            // out; position, size, colours and alignment must still be equal.
            a.text = null; b.text = null; a.textStart = b.textStart = a.textLength = b.textLength = 0;
            Assert.Equal(a, b);
        }
        Assert.Equal(preferred, t.preferredWidth);
        Assert.Equal(height, t.GetPreferredHeight(width));
        Assert.Equal(text, t.text);
        Assert.Equal(text, t.characters.ToString());
    }
}
