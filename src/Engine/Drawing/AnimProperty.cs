namespace Chipfall.Engine.Drawing;

/// <summary>What an animation track drives on its target object.</summary>
public enum AnimProperty
{
    PositionX, PositionY, PositionZ, Rotation, ScaleX, ScaleY,
    /// <summary>Both scale axes at once.</summary>
    Scale,
    ColorR, ColorG, ColorB,
    /// <summary>Alpha of the target's colour (renderers, UI graphics) or of its canvas group.</summary>
    Alpha,
}
