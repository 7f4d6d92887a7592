/*
 * Checks the position, rotation and scale arithmetic of Transform through chains of parents, along
 * with sibling order and reparenting. Results worked out by hand go through Near, which rounds to
 * four decimals. The tests on kept world values use SameAsFresh instead: it rebuilds the same
 * chain from new objects through Fresh and demands exact equality, so a world value left over from
 * before an edit shows up. Those tests read the values before they edit, since otherwise there
 * might be nothing stale to find.
 */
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
        // A local point is scaled, then turned, then moved. In the fourth row (1, 0) is doubled to
        // (2, 0), turned by 90 degrees to (0, 2) and moved by (1, 2) to (1, 4). Depth just adds
        // up, 1 + 2 = 3, as the z scale is 1.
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

        // Setting a world position has to solve for the local one; the parent must map that local
        // position back to the same place.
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

        // Keeping the world placement under a parent turned by 90 and scaled by 2 gives c a local
        // rotation of 30 - 90 = -60, which the detach below turns into its world rotation.
        c.SetParent(a);
        Near(new Vector3(3, 4, 0), c.position);
        Assert.Equal(30, c.rotation, 4);
        Assert.Equal(1, c.lossyScale.X, 4);

        c.SetParent(null, false);
        Assert.Equal(-60, c.rotation, 4); // the local values were kept as they were under a
        var kid = new GameObject("kid", a).transform;
        // A transform placed under its own descendant, or under itself, would make a loop that a
        // walk up the parents never leaves.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(kid));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Fact]
    public void ChildrenKeepTheirSiblingOrder()
    {
        var p = new GameObject("p").transform;
        var k = Enumerable.Range(0, 4).Select(i => new GameObject("k" + i, p).transform).ToArray();
        k[3].SetAsFirstSibling();
        // The index is the final place, counted after the removal: k3 k0 k1 k2 becomes k3 k1 k0
        // k2.
        k[0].SetSiblingIndex(2);
        Assert.Equal(new[] { "k3", "k1", "k0", "k2" }, Enumerable.Range(0, p.childCount).Select(i => p.GetChild(i).name));
        Assert.Equal(2, k[0].GetSiblingIndex());
        Assert.Same(k[2], p.Find("k2"));
        k[1].gameObject.Destroy();
        // The destroyed child leaves the list at once, with no step between, and later siblings
        // move up by one.
        Assert.Equal(3, p.childCount);
        Assert.Equal(1, k[0].GetSiblingIndex());
    }

    /// <summary>The world values a brand-new chain with the same local values gives: nothing kept in it.</summary>
    static (Vector3 position, Matrix3x2 matrix) Fresh(Transform t)
    {
        var chain = new List<Transform>();
        for (var p = t; p != null; p = p.parent) chain.Add(p);
        Transform? copy = null;
        // The chain was collected from the leaf up, so it is read backwards: each copy needs its
        // parent to exist first.
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var n = new GameObject("copy", copy).transform;
            n.localPosition = chain[i].localPosition;
            n.localRotation = chain[i].localRotation;
            n.localScale = chain[i].localScale;
            copy = n;
        }
        Assert.NotNull(copy);
        var result = (copy.position, copy.localToWorld);
        chain.Clear();
        // Walks up from the copy to find its root; destroying that removes the whole copy, so
        // repeated calls do not fill the scene.
        for (var p = copy; p != null; p = p.parent) chain.Add(p);
        chain[^1].gameObject.Destroy();
        return result;
    }

    /// <summary>
    /// Exact equality holds only while a kept value and a fresh one come from the same float
    /// operations in the same order. Changing how one of them is computed can break this by a last
    /// digit.
    /// </summary>
    static void SameAsFresh(Transform t)
    {
        var (position, matrix) = Fresh(t);
        Assert.Equal(position, t.position);          // exactly: the kept value is the walked one
        Assert.Equal(matrix, t.localToWorld);
    }

    [Fact]
    public void KeptWorldValuesFollowAMovedParentAndAMovedChild()
    {
        var top = new GameObject("top").transform;
        var mid = new GameObject("mid", top).transform;
        var leaf = new GameObject("leaf", mid).transform;
        mid.localPosition = new Vector3(1, 2, 0); leaf.localPosition = new Vector3(0.5f, 0.25f, 1);
        SameAsFresh(leaf);

        top.localPosition = new Vector3(10, 0, 0);           // a grandparent moves
        SameAsFresh(leaf);
        // The offsets add up while nothing is turned or scaled: 10 + 1 + 0.5 and 0 + 2 + 0.25.
        Assert.Equal(new Vector3(11.5f, 2.25f, 1), leaf.position);
        top.localRotation = 90;                              // turns
        SameAsFresh(leaf);
        mid.localScale = new Vector3(2, 3, 1);               // the parent grows
        SameAsFresh(leaf);
        leaf.position = new Vector3(4, 4, 0);                // the leaf placed in the world
        SameAsFresh(leaf);
        Assert.Equal(4, leaf.position.X, 4);
        top.rotation = 45;
        SameAsFresh(mid);
        SameAsFresh(leaf);
    }

    [Fact]
    public void KeptWorldValuesFollowAReparentedChild()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        a.localPosition = new Vector3(5, 0, 0);
        b.localPosition = new Vector3(0, 7, 0); b.localRotation = 30;
        var c = new GameObject("c", a).transform;
        var kid = new GameObject("kid", c).transform;
        c.localPosition = new Vector3(1, 1, 0); kid.localPosition = new Vector3(2, 0, 0);
        SameAsFresh(kid);

        c.SetParent(b, false);                               // same local values, new parent
        SameAsFresh(c);
        SameAsFresh(kid);
        // Under b the kid lies at (1, 1) + (2, 0) = (3, 1). Turning that by 30 degrees gives 3 cos
        // 30 - sin 30 and 3 sin 30 + cos 30, and b then adds 7 to y.
        Near(new Vector3(3 * MathF.Sqrt(3) / 2 - 0.5f, 1.5f + MathF.Sqrt(3) / 2 + 7, 0), kid.position);
        c.SetParent(a);                                      // back, keeping its world place
        SameAsFresh(kid);
        c.SetParent(null, false);
        SameAsFresh(kid);
    }

    [Fact]
    public void KeptWorldValuesMatchAFreshWalkThroughRandomEdits()
    {
        // The fixed seed repeats the same edits in each run, so a failure can be reproduced.
        var rng = new RandomSource(11);
        var nodes = new List<Transform>();
        // Each node after the first hangs under an earlier one, which gives one tree without
        // loops.
        for (int i = 0; i < 8; i++)
            nodes.Add(new GameObject("n" + i, i == 0 ? null : nodes[rng.Range(0, i)]).transform);
        for (int step = 0; step < 400; step++)
        {
            var t = nodes[rng.Range(0, nodes.Count)];
            switch (rng.Range(0, 6))
            {
                case 0: t.localPosition = new Vector3(rng.Range(-5f, 5f), rng.Range(-5f, 5f), rng.Range(-1f, 1f)); break;
                case 1: t.localRotation = rng.Range(0, 3) == 0 ? 0 : rng.Range(-180f, 180f); break;
                // Scales stay at 0.5 or above, so placing a child by world position never has to
                // divide by zero.
                case 2: t.localScale = new Vector3(rng.Range(0.5f, 2f), rng.Range(0.5f, 2f), 1); break;
                case 3:
                    var to = nodes[rng.Range(0, nodes.Count)];
                    bool below = false;
                    // Climbs from the new parent to its root. Meeting t on the way, or starting at
                    // it, means SetParent would throw, so that edit is skipped.
                    for (var p = to; p != null; p = p.parent) below |= p == t;
                    if (!below) t.SetParent(rng.Range(0, 4) == 0 ? null : to, rng.Range(0, 2) == 0);
                    break;
                case 4: t.position = new Vector3(rng.Range(-5f, 5f), rng.Range(-5f, 5f), 0); break;
                default: _ = t.position; _ = t.localToWorld; break;
            }
            // One edit can move a whole subtree, so all nodes are compared, not just the edited
            // one.
            for (int i = 0; i < nodes.Count; i++) SameAsFresh(nodes[i]);
        }
    }

    /// <summary>
    /// A pool that accepts whatever it is offered and exposes it, so the test can revive the
    /// object.
    /// </summary>
    sealed class Shelf : IObjectPool
    {
        public readonly List<GameObject> kept = new();
        public bool Keep(GameObject o) { kept.Add(o); return true; }
    }

    [Fact]
    public void KeptWorldValuesFollowAPooledObjectOffItsParentAndBack()
    {
        var slot = new GameObject("slot").transform;
        slot.localPosition = new Vector3(10, 20, 0);
        var chip = new GameObject("chip", slot);
        var face = new GameObject("face", chip.transform).transform;
        face.localPosition = new Vector3(1, 1, 0);
        var shelf = new Shelf();
        chip.pool = shelf;
        // Reads the position under the slot first, so a value kept from here would be wrong after
        // the revival.
        Assert.Equal(new Vector3(11, 21, 0), face.position);

        chip.Destroy();                                        // shelved: off its parent, still whole
        host.Scene.Revive(shelf.kept[0]);                     // back at the root
        SameAsFresh(face);
        // The slot's (10, 20) must be gone: the chip is at the origin, which leaves the face's own
        // offset.
        Assert.Equal(new Vector3(1, 1, 0), face.position);
    }
}
