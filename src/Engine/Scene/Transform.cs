using System.Numerics;

namespace Chipfall.Engine.Scene;

/// <summary>
/// Position, rotation about z (degrees) and scale, local to the parent. World values are derived
/// by walking the parents, so moving a parent moves its children for free; the world position
/// and matrix are kept once worked out, until this transform or a parent changes or moves.
/// </summary>
public sealed class Transform
{
    public readonly GameObject gameObject;
    Vector3 localPos;
    float localRot;
    Vector3 localScl = Vector3.One;

    Transform? parentT;
    internal readonly List<Transform> children = new();

    // The kept world values, worked out exactly as a fresh walk would. "kept" is set on every
    // transform whose own or some descendant's values are kept, so a change walks down only
    // where something is kept.
    Vector3 worldPos;
    Matrix3x2 worldMatrix;
    bool posKnown, matrixKnown, kept;

    internal Transform(GameObject owner) { gameObject = owner; }

    public Vector3 localPosition
    {
        get => localPos;
        set
        {
            if (SameBits(value, localPos)) return;
            localPos = value;
            Moved();
        }
    }

    /// <summary>Rotation about the z axis in degrees, counter-clockwise.</summary>
    public float localRotation
    {
        get => localRot;
        set
        {
            if (BitConverter.SingleToInt32Bits(value) == BitConverter.SingleToInt32Bits(localRot)) return;
            localRot = value;
            Moved();
        }
    }

    public Vector3 localScale
    {
        get => localScl;
        set
        {
            if (SameBits(value, localScl)) return;
            localScl = value;
            Moved();
        }
    }

    // bit for bit, so a change of the sign of a zero still counts
    static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>Forgets the kept world values here and below.</summary>
    void Moved()
    {
        if (!kept) return;
        kept = posKnown = matrixKnown = false;
        for (int i = 0; i < children.Count; i++) children[i].Moved();
    }

    void Keep()
    {
        kept = true;
        for (var p = parentT; p != null && !p.kept; p = p.parentT) p.kept = true;
    }

    public Transform? parent
    {
        get => parentT;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public string name => gameObject.name;

    public int GetSiblingIndex() => parentT == null ? gameObject.scene.RootIndex(this) : parentT.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = parentT == null ? gameObject.scene.roots : parentT.children;
        list.Remove(this);
        index = Math.Clamp(index, 0, list.Count);
        list.Insert(index, this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The world matrix of the x/y plane (row vectors: v * M).</summary>
    public Matrix3x2 localToWorld
    {
        get
        {
            if (matrixKnown) return worldMatrix;
            var m = LocalMatrix();
            for (var p = parentT; p != null; p = p.parentT) m *= p.LocalMatrix();
            worldMatrix = m;
            matrixKnown = true;
            Keep();
            return m;
        }
    }

    Matrix3x2 LocalMatrix()
    {
        float sx = localScl.X, sy = localScl.Y;
        if (localRot == 0f)
            return new Matrix3x2(sx, 0f, 0f, sy, localPos.X, localPos.Y);
        float rad = localRot * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        return new Matrix3x2(sx * c, sx * s, -sy * s, sy * c, localPos.X, localPos.Y);
    }

    // This transform's local step applied to a point of its children's space: scale, turn, move.
    // Walking the parents this way skips building matrices (and the trigonometry of unturned ones).
    Vector2 ApplyLocal(Vector2 p)
    {
        p = new Vector2(p.X * localScl.X, p.Y * localScl.Y);
        if (localRot != 0f)
        {
            float rad = localRot * (MathF.PI / 180f);
            float c = MathF.Cos(rad), s = MathF.Sin(rad);
            p = new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
        }
        return new Vector2(p.X + localPos.X, p.Y + localPos.Y);
    }

    float WorldZ()
    {
        float z = localPos.Z;
        for (var p = parentT; p != null; p = p.parentT) z += p.localPos.Z;
        return z;
    }

    public Vector3 position
    {
        get
        {
            if (parentT == null) return localPos;
            if (posKnown) return worldPos;
            var xy = new Vector2(localPos.X, localPos.Y);
            float z = localPos.Z;
            for (var t = parentT; t != null; t = t.parentT)
            {
                xy = t.ApplyLocal(xy);
                z += t.localPos.Z;
            }
            worldPos = new Vector3(xy.X, xy.Y, z);
            posKnown = true;
            Keep();
            return worldPos;
        }
        set
        {
            if (parentT == null) { localPosition = value; return; }
            Matrix3x2.Invert(parentT.localToWorld, out var inv);
            var xy = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            localPosition = new Vector3(xy.X, xy.Y, value.Z - parentT.WorldZ());
        }
    }

    /// <summary>World rotation about z, in degrees.</summary>
    public float rotation
    {
        get
        {
            float r = localRot;
            for (var p = parentT; p != null; p = p.parentT) r += p.localRot;
            return r;
        }
        set => localRotation = value - (parentT?.rotation ?? 0f);
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            for (var p = parentT; p != null; p = p.parentT) s *= p.localScl;
            return s;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var xy = Vector2.Transform(new Vector2(local.X, local.Y), localToWorld);
        return new Vector3(xy.X, xy.Y, WorldZ() + local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix3x2.Invert(localToWorld, out var inv);
        var xy = Vector2.Transform(new Vector2(world.X, world.Y), inv);
        return new Vector3(xy.X, xy.Y, world.Z - WorldZ());
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentT) return;
        for (var p = newParent; p != null; p = p.parentT)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant");
        if (newParent != null && newParent.gameObject.scene != gameObject.scene)
            throw new InvalidOperationException("Parent belongs to another scene");

        Vector3 wp = default; float wr = 0; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        if (parentT != null) parentT.children.Remove(this); else gameObject.scene.roots.Remove(this);
        parentT = newParent;
        if (parentT != null) parentT.children.Add(this); else gameObject.scene.roots.Add(this);
        Moved();

        if (worldPositionStays)
        {
            var ps = parentT?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            rotation = wr;
            position = wp;
        }
        gameObject.ParentChanged();
    }

    /// <summary>Forgets the parent without moving or telling anyone: the shelved object has already left its parent's list.</summary>
    internal void DropParent()
    {
        parentT = null;
        Moved(); // what was kept below was worked out through the old parent
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Finds a direct child by name.</summary>
    public Transform? Find(string childName)
    {
        foreach (var c in children) if (c.gameObject.name == childName) return c;
        return null;
    }
}
