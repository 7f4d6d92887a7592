using System.Numerics;

namespace Chipfall.Engine.Drawing;

/// <summary>A polyline through world (or local) points with a colour and width ramp.</summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] points = Array.Empty<Vector3>();
    // the points in use; the array only grows, so a reused line allocates nothing
    int count;
    public Color startColor = Color.white, endColor = Color.white;
    public float startWidth = 0.1f, endWidth = 0.1f;
    public bool useWorldSpace = true;

    public int positionCount
    {
        get => count;
        set
        {
            value = Math.Max(0, value);
            if (value > count)
            {
                if (value > points.Length) Array.Resize(ref points, value);
                // points coming back into use read as zero, as after a resize
                Array.Clear(points, count, value - count);
            }
            count = value;
        }
    }

    public void SetPosition(int index, Vector3 p) => points[Check(index)] = p;
    public Vector3 GetPosition(int index) => points[Check(index)];

    int Check(int index) => (uint)index < (uint)count ? index : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Point i in world space.</summary>
    public Vector3 WorldPoint(int index) => useWorldSpace ? points[Check(index)] : transform.TransformPoint(points[Check(index)]);

    public float widthMultiplier { get => startWidth; set { startWidth = value; endWidth = value; } }
}
