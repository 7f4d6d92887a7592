using System.Numerics;
using Chipfall.Engine.Scene;
using Xunit;

namespace Chipfall.Engine.Tests;

public class TransformTests : HostTest
{
    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    [Theory]
    // parent position, rotation, scale; child local position; child world position
    [InlineData(0f, 0f, 0f, 1f, 1f, 2f, 1f, 2f)]
    [InlineData(5f, 5f, 0f, 1f, 1f, 0f, 6f, 5f)]
    [InlineData(0f, 0f, 90f, 1f, 1f, 0f, 0f, 1f)]   // counter-clockwise
    [InlineData(1f, 2f, 90f, 2f, 1f, 0f, 1f, 4f)]
    [InlineData(0f, 0f, 180f, 0.5f, 2f, 2f, -1f, -1f)]
    public void WorldValuesComeThroughTheParents(float px, float py, float rot, float scale, float lx, float ly, float wx, float wy)
    {
        var parent = new GameObject("p").transform;
        parent.localPosition = new Vector3(px, py, 1);
        parent.localRotation = rot;
        parent.localScale = new Vector3(scale, scale, 1);
        var child = new GameObject("c", parent).transform;
        child.localPosition = new Vector3(lx, ly, 2);
        child.localRotation = 10;

        Near(new Vector3(wx, wy, 3), child.position);
        Assert.Equal(rot + 10, child.rotation, 4);
        Near(new Vector3(lx, ly, 2), parent.InverseTransformPoint(child.position));

        child.position = new Vector3(7, -3, 0);
        Near(new Vector3(7, -3, 0), child.position);
        Near(new Vector3(7, -3, 0), parent.TransformPoint(child.localPosition));
    }

    [Fact]
    public void ReparentingKeepsTheWorldPlacementUnlessToldOtherwise()
    {
        var a = new GameObject("a").transform;
        a.localPosition = new Vector3(10, 0, 0); a.localRotation = 90; a.localScale = new Vector3(2, 2, 1);
        var c = new GameObject("c").transform;
        c.localPosition = new Vector3(3, 4, 0); c.localRotation = 30;

        c.SetParent(a);
        Near(new Vector3(3, 4, 0), c.position);
        Assert.Equal(30, c.rotation, 4);
        Assert.Equal(1, c.lossyScale.X, 4);

        c.SetParent(null, false);
        Assert.Equal(-60, c.rotation, 4); // the local values were kept as they were under a
        var kid = new GameObject("kid", a).transform;
        Assert.Throws<InvalidOperationException>(() => a.SetParent(kid));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Fact]
    public void ChildrenKeepTheirSiblingOrder()
    {
        var p = new GameObject("p").transform;
        var k = Enumerable.Range(0, 4).Select(i => new GameObject("k" + i, p).transform).ToArray();
        k[3].SetAsFirstSibling();
        k[0].SetSiblingIndex(2);
        Assert.Equal(new[] { "k3", "k1", "k0", "k2" }, Enumerable.Range(0, p.childCount).Select(i => p.GetChild(i).name));
        Assert.Equal(2, k[0].GetSiblingIndex());
        Assert.Same(k[2], p.Find("k2"));
        k[1].gameObject.Destroy();
        Assert.Equal(3, p.childCount);
        Assert.Equal(1, k[0].GetSiblingIndex());
    }
}
