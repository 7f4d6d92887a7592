namespace Chipfall.Engine.Drawing;

public enum DrawOp
{
    /// <summary>A textured (or, with no image, solid) quad.</summary>
    Quad,
    Text,
    /// <summary>Restrict later commands to the rectangle p0 (min) .. p1 (max) until ClipPop.</summary>
    ClipPush,
    ClipPop,
}
