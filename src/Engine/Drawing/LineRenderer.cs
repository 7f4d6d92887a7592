using System.Numerics;

namespace Chipfall.Engine.Drawing;

/// <summary>A polyline through world (or local) points with a colour and width ramp.</summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] points = Array.Empty<Vector3>();
    public Color startColor = Color.white, endColor = Color.white;
    public float startWidth = 0.1f, endWidth = 0.1f;
    public bool useWorldSpace = true;

    public int positionCount
    {
        get => points.Length;
        set { if (value != points.Length) Array.Resize(ref points, Math.Max(0, value)); }
    }

    public void SetPosition(int index, Vector3 p) => points[index] = p;
    public Vector3 GetPosition(int index) => points[index];

    /// <summary>Point i in world space.</summary>
    public Vector3 WorldPoint(int index) => useWorldSpace ? points[index] : transform.TransformPoint(points[index]);

    public float widthMultiplier { get => startWidth; set { startWidth = value; endWidth = value; } }
}
