namespace Chipfall.Engine.UI;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public struct Padding
{
    public float left, right, top, bottom;
    public Padding(float left, float right, float top, float bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public static Padding All(float v) => new(v, v, v, v);
    public float horizontal => left + right;
    public float vertical => top + bottom;
}
