namespace Chipfall.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One reference unit is scaleFactor pixels, whatever the screen.</summary>
    ConstantPixelSize,
    /// <summary>Scales with the screen against the reference resolution.</summary>
    ScaleWithScreenSize,
}
