using System.Numerics;
using Chipfall.Engine.Scene;

namespace Chipfall.Engine.UI;

/// <summary>
/// Sets the pixel size of a canvas unit. With ScaleWithScreenSize the factor blends the width and
/// height ratios to the reference resolution in log space, so match 0.5 on a screen twice as wide
/// and half as tall as the reference gives exactly 1.
/// </summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1080, 1920);
    /// <summary>0 follows the width, 1 the height.</summary>
    public float matchWidthOrHeight;
    /// <summary>Used by ConstantPixelSize.</summary>
    public float scaleFactor = 1f;

    public float ScaleFor(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor > 0 ? scaleFactor : 1f;
        return ScaleWithScreen(screenWidth, screenHeight, referenceResolution, matchWidthOrHeight);
    }

    public static float ScaleWithScreen(float screenWidth, float screenHeight, Vector2 reference, float match)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        match = Math.Clamp(match, 0f, 1f);
        float logW = MathF.Log2(screenWidth / reference.X);
        float logH = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }
}
