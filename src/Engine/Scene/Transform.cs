using System.Numerics;

namespace Chipfall.Engine.Scene;

/// <summary>
/// Position, rotation about z (degrees) and scale, local to the parent. World values are derived
/// on demand by walking the parents, so moving a parent moves its children for free.
/// </summary>
public sealed class Transform
{
    public readonly GameObject gameObject;
    public Vector3 localPosition;
    /// <summary>Rotation about the z axis in degrees, counter-clockwise.</summary>
    public float localRotation;
    public Vector3 localScale = Vector3.One;

    Transform? parentT;
    internal readonly List<Transform> children = new();

    internal Transform(GameObject owner) { gameObject = owner; }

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
            var m = LocalMatrix();
            for (var p = parentT; p != null; p = p.parentT) m *= p.LocalMatrix();
            return m;
        }
    }

    Matrix3x2 LocalMatrix()
    {
        float sx = localScale.X, sy = localScale.Y;
        if (localRotation == 0f)
            return new Matrix3x2(sx, 0f, 0f, sy, localPosition.X, localPosition.Y);
        float rad = localRotation * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        return new Matrix3x2(sx * c, sx * s, -sy * s, sy * c, localPosition.X, localPosition.Y);
    }

    // This transform's local step applied to a point of its children's space: scale, turn, move.
    // Walking the parents this way skips building matrices (and the trigonometry of unturned ones).
    Vector2 ApplyLocal(Vector2 p)
    {
        p = new Vector2(p.X * localScale.X, p.Y * localScale.Y);
        if (localRotation != 0f)
        {
            float rad = localRotation * (MathF.PI / 180f);
            float c = MathF.Cos(rad), s = MathF.Sin(rad);
            p = new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
        }
        return new Vector2(p.X + localPosition.X, p.Y + localPosition.Y);
    }

    float WorldZ()
    {
        float z = localPosition.Z;
        for (var p = parentT; p != null; p = p.parentT) z += p.localPosition.Z;
        return z;
    }

    public Vector3 position
    {
        get
        {
            if (parentT == null) return localPosition;
            var xy = new Vector2(localPosition.X, localPosition.Y);
            float z = localPosition.Z;
            for (var t = parentT; t != null; t = t.parentT)
            {
                xy = t.ApplyLocal(xy);
                z += t.localPosition.Z;
            }
            return new Vector3(xy.X, xy.Y, z);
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
            float r = localRotation;
            for (var p = parentT; p != null; p = p.parentT) r += p.localRotation;
            return r;
        }
        set => localRotation = value - (parentT?.rotation ?? 0f);
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parentT; p != null; p = p.parentT) s *= p.localScale;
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
    internal void DropParent() => parentT = null;

    static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Finds a direct child by name.</summary>
    public Transform? Find(string childName)
    {
        foreach (var c in children) if (c.gameObject.name == childName) return c;
        return null;
    }
}
