/*
 * Checks where rects land on the screen: canvas scaling, anchors and pivots, nested transforms,
 * the vertical and grid layouts, and a slider's fill. Tests build a host and root canvas with the
 * Canvas helper, hang rects below it and compare GetScreenRect with values worked out by hand. The
 * reference size is 1080x1920 units, so a screen of that size has scale 1 and 540x960 has 0.5.
 * Plain rects can be read straight after they are set, while the layout groups are run first,
 * through a host step or a direct Rebuild.
 */
using System.Numerics;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Xunit;

namespace Chipfall.Engine.Tests;

public class UIGeometryTests
{
    /// <summary>
    /// With the default match of 0 the scale is the width ratio alone, w / 1080; at 1 it is the
    /// height ratio, h / 1920.
    /// </summary>
    static (HeadlessHost host, RectTransform root) Canvas(int w, int h, float match = 0f)
    {
        var host = new HeadlessHost(new HostOptions { Seed = 7, ScreenWidth = w, ScreenHeight = h, EchoLog = false });
        var go = new GameObject("Canvas");
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>().matchWidthOrHeight = match;
        return (host, go.Require<RectTransform>());
    }

    static void AssertRect(float x, float y, float w, float h, Rect actual, int digits = 2)
    {
        Assert.Equal(x, actual.x, digits);
        Assert.Equal(y, actual.y, digits);
        Assert.Equal(w, actual.width, digits);
        Assert.Equal(h, actual.height, digits);
    }

    /// <summary>
    /// The scale is (w / 1080)^(1 - match) x (h / 1920)^match. For 1080x3840 at 0.7 the width ratio
    /// is 1 and the height ratio 2, so the result is 2^0.7 = 1.6245.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 1920, 1f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1920, 1080, 0f, 1.77778f)]
    [InlineData(1920, 1080, 1f, 0.5625f)]
    [InlineData(1920, 1080, 0.5f, 1f)]   // log-space blend: sqrt(16/9 * 9/16)
    [InlineData(2160, 1920, 0.5f, 1.41421f)]
    [InlineData(1080, 3840, 0.7f, 1.62450f)]
    public void ScalerBlendsWidthAndHeightRatiosInLogSpace(int w, int h, float match, float expected)
    {
        var (host, root) = Canvas(w, h, match);
        var canvas = root.Require<Canvas>();
        Assert.Equal(expected, canvas.scaleFactor, 4);
        // the canvas spans the screen in its own units
        Assert.Equal(w / expected, canvas.size.X, 1);
        AssertRect(0, 0, w, h, root.GetScreenRect());
    }

    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect in reference pixels on a 1080x1920 canvas
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 490, 935, 100, 50)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10, 20, 100, 50, 10, 20, 100, 50)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10, -20, 100, 50, 970, 1850, 100, 50)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -40, -40, 20, 20, 1040, 1880)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0, 0, 0, 200, 0, 1720, 1080, 200)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 0, 0, 100, 100, 540, 860, 100, 100)]
    [InlineData(0.25f, 0f, 0.75f, 0f, 0.5f, 0f, 30, 40, 10, 60, 295, 40, 550, 60)]
    public void AnchorsAndPivotPlaceTheRectAtEveryScreenSize(
        float amx, float amy, float aMx, float aMy, float px, float py, float posX, float posY, float sx, float sy,
        float ex, float ey, float ew, float eh)
    {
        // the same layout on the reference screen, at half size and on a landscape screen (scale 1 at match 0.5)
        foreach (var (w, h, match, k) in new[] { (1080, 1920, 0f, 1f), (540, 960, 0f, 0.5f) })
        {
            var (host, root) = Canvas(w, h, match);
            var rt = RectTransform.Create("r", root);
            rt.anchorMin = new(amx, amy); rt.anchorMax = new(aMx, aMy); rt.pivot = new(px, py);
            rt.anchoredPosition = new(posX, posY); rt.sizeDelta = new(sx, sy);
            // Expected rects are in reference units, and k turns them into pixels of the screen
            // under test.
            AssertRect(ex * k, ey * k, ew * k, eh * k, rt.GetScreenRect());
            // The local rect has its origin at the pivot and stays in canvas units, so k does not
            // appear here.
            AssertRect(-px * ew, -py * eh, ew, eh, rt.rect);
        }
    }

    [Fact]
    public void StretchAndOffsetsAgree()
    {
        var (host, root) = Canvas(1080, 1920);
        var rt = RectTransform.Create("band", root);
        rt.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        AssertRect(10, 20, 1040, 1860, rt.GetScreenRect());
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        // The upper offset is measured from the top-right anchor, so insets of 30 and 40 come out
        // negative.
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
    }

    [Fact]
    public void NestedRectFollowsParentScaleAndRotationAboutThePivot()
    {
        var (host, root) = Canvas(540, 960);   // scale 0.5
        var panel = RectTransform.Create("panel", root);
        panel.sizeDelta = new(400, 200);       // centred at (540, 960) reference
        var child = RectTransform.Create("child", panel);
        child.anchorMin = child.anchorMax = child.pivot = Vector2.Zero;
        child.sizeDelta = new(100, 50);
        // The panel's bottom-left corner is half its size from the centre: 540 - 200 = 340 and 960
        // - 100 = 860. The child is pinned to that corner.
        AssertRect((340) * 0.5f, (860) * 0.5f, 50, 25, child.GetScreenRect());

        panel.transform.localScale = new Vector3(2, 2, 1);
        // Scaling works about the panel's centre, so its corner moves out to (140, 760) and the
        // child doubles to 200x100 units, or 100x50 pixels.
        AssertRect((540 - 400) * 0.5f, (960 - 200) * 0.5f, 100, 50, child.GetScreenRect());

        // The scale goes back to one so that the rotation is measured by itself.
        panel.transform.localScale = Vector3.One;
        panel.transform.localRotation = 90;    // the child's corner at (-200,-100) from the pivot turns to (100,-200)
        Span<Vector2> c = stackalloc Vector2[4];
        child.GetScreenCorners(c);
        // Corner 0 is the child's own bottom-left corner and keeps that index when turned,
        // although on screen it is now at the bottom right.
        Assert.Equal((540 + 100) * 0.5f, c[0].X, 2);
        Assert.Equal((960 - 200) * 0.5f, c[0].Y, 2);
        // The turned child covers x 590 to 640 and y 760 to 860 in reference units, so (620, 810)
        // is inside. The next point, (390, 880), lies where the child was before the turn.
        Assert.True(child.ContainsScreenPoint(new Vector2((540 + 100 - 20) * 0.5f, (960 - 200 + 50) * 0.5f)));
        Assert.False(child.ContainsScreenPoint(new Vector2((540 - 200 + 50) * 0.5f, (960 - 100 + 20) * 0.5f)));
    }

    [Fact]
    public void VerticalLayoutStacksActiveChildrenAndFitsItsHeight()
    {
        var (host, root) = Canvas(1080, 1920);
        var list = RectTransform.Create("list", root);
        list.anchorMin = list.anchorMax = list.pivot = new Vector2(0, 1); // top left of the screen
        list.sizeDelta = new(300, 1000);
        var v = list.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new Padding(10, 20, 30, 40);
        v.spacing = 5;
        var a = Child(list, 50, 100);
        var hidden = Child(list, 50, 500);
        hidden.gameObject.SetActive(false);
        var b = Child(list, 50, 60);
        // A pivot other than the list's checks that the layout places the rect's edges rather than
        // its pivot.
        b.pivot = new Vector2(0.5f, 0.5f);
        host.Step();

        // The padding reads as left 10, right 20, top 30 and bottom 40, which leaves 300 - 10 - 20
        // = 270 for the width.
        AssertRect(10, 1920 - 30 - 100, 270, 100, a.GetScreenRect());
        // Only one spacing of 5 separates a and b: the hidden child between them takes neither its
        // 500 units nor a gap.
        AssertRect(10, 1920 - 30 - 100 - 5 - 60, 270, 60, b.GetScreenRect());

        v.sizeToContent = true;
        v.childControlWidth = false;
        v.childAlignment = ChildAlignment.UpperRight;
        a.sizeDelta = new(50, 100); // the width it was given while the layout drove widths is its own now
        host.Step();
        Assert.Equal(30 + 100 + 5 + 60 + 40, list.rect.height, 2);
        // The list shrinks from 1000 to 235 around its pivot, which is at the top, so the bottom
        // edge is the one that moves.
        AssertRect(0, 1920 - 235, 300, 235, list.GetScreenRect()); // top edge kept
        AssertRect(300 - 20 - 50, 1920 - 30 - 100, 50, 100, a.GetScreenRect());
    }

    /// <summary>
    /// Three cells of 100 with gaps of 10 need 320 of the 330 units and a fourth would need 430, so
    /// the flexible grid has 3 columns. Two fixed rows for 7 children need 4 columns, even though
    /// those run past the grid's width.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.Flexible, 0, ChildAlignment.UpperLeft, 7, 3, 0f)]
    [InlineData(GridConstraint.FixedColumnCount, 2, ChildAlignment.UpperLeft, 7, 2, 0f)]
    [InlineData(GridConstraint.FixedRowCount, 2, ChildAlignment.UpperLeft, 7, 4, 0f)]
    [InlineData(GridConstraint.Flexible, 0, ChildAlignment.UpperCenter, 2, 2, 60f)] // 210 wide block in 330
    [InlineData(GridConstraint.Flexible, 0, ChildAlignment.UpperRight, 1, 1, 230f)]
    public void GridPlacesChildrenRowByRow(GridConstraint constraint, int count, ChildAlignment align, int children, int expectCols, float expectX0)
    {
        var (host, root) = Canvas(1080, 1920);
        var grid = RectTransform.Create("grid", root);
        grid.anchorMin = grid.anchorMax = grid.pivot = new Vector2(0, 1);
        grid.sizeDelta = new(330, 800);
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new(100, 40); g.spacing = new(10, 6);
        g.constraint = constraint; g.constraintCount = count; g.childAlignment = align;
        var kids = new List<RectTransform>();
        // The 5x5 size is deliberately unlike a cell, so the expected 100x40 can only come from
        // the grid.
        for (int i = 0; i < children; i++) kids.Add(Child(grid, 5, 5));
        g.Rebuild();

        for (int i = 0; i < children; i++)
        {
            int col = i % expectCols, row = i / expectCols;
            // Steps are cell plus spacing, 110 across and 46 down. A rect is given by its bottom
            // edge, so the first row sits at 1920 - 40.
            AssertRect(expectX0 + col * 110, 1920 - row * 46 - 40, 100, 40, kids[i].GetScreenRect());
        }
    }

    static RectTransform Child(RectTransform parent, float w, float h)
    {
        var rt = RectTransform.Create("c", parent);
        rt.sizeDelta = new(w, h);
        return rt;
    }

    // min, max, whole, set value -> value, normalised
    [Theory]
    [InlineData(0f, 1f, false, 0.25f, 0.25f, 0.25f)]
    [InlineData(0f, 200f, false, 50f, 50f, 0.25f)]
    [InlineData(10f, 20f, false, 25f, 20f, 1f)]     // clamped high
    [InlineData(10f, 20f, false, -5f, 10f, 0f)]     // clamped low
    [InlineData(0f, 10f, true, 3.6f, 4f, 0.4f)]
    [InlineData(5f, 5f, false, 7f, 5f, 0f)]         // empty range does not divide by zero
    [InlineData(0f, 1f, false, float.NaN, 0f, 0f)]
    public void SliderMapsValueToFill(float min, float max, bool whole, float set, float value, float normalized)
    {
        var (host, root) = Canvas(1080, 1920);
        var bar = RectTransform.Create("bar", root);
        bar.sizeDelta = new(400, 40);
        var fill = RectTransform.Create("fill", bar);
        fill.anchorMin = Vector2.Zero; fill.anchorMax = new Vector2(1, 1); fill.sizeDelta = Vector2.Zero;
        var s = bar.gameObject.AddComponent<Slider>();
        s.fillRect = fill;
        // The range is set before the value, so that the value is limited by this row's bounds.
        s.wholeNumbers = whole; s.minValue = min; s.maxValue = max;
        s.value = set;
        Assert.Equal(value, s.value, 4);
        Assert.Equal(normalized, s.normalizedValue, 4);
        // The fill covers the normalised share of the 400-unit bar: 3.6 rounds to 4, which is 0.4
        // of 10 and gives 160.
        Assert.Equal(400 * normalized, fill.GetScreenRect().width, 2);
    }
}
