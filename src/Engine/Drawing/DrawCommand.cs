using System.Numerics;

namespace Chipfall.Engine.Drawing;

/// <summary>
/// One drawing primitive in screen pixels (origin bottom left, y up). Hosts only rasterise
/// these; everything about what to draw and where is decided in the engine.
/// </summary>
public struct DrawCommand
{
    public DrawOp op;
    /// <summary>Texture of a quad; null draws a solid colour.</summary>
    public Image? image;
    /// <summary>Quad corners: bottom left, bottom right, top right, top left.</summary>
    public Vector2 p0, p1, p2, p3;
    /// <summary>Texture rectangle in 0..1 image space (top left origin): min and max.</summary>
    public Vector2 uvMin, uvMax;
    public Color color;
    public bool additive;

    // text
    /// <summary>The text as a string; null when it was handed over as characters, kept in the list (see <see cref="DrawList.TextOf"/>).</summary>
    public string? text;
    /// <summary>Where the characters of a text handed over as characters lie in its list.</summary>
    public int textStart, textLength;
    /// <summary>Anchor of the text: its baseline-independent box is aligned to it by align and vAlign.</summary>
    public Vector2 position;
    public float fontSize;
    public bool bold;
    public TextAlignment align;
    /// <summary>0 bottom, 0.5 middle, 1 top: which part of the line box sits on position.y.</summary>
    public float vAlign;
    public Color outline;
    public float rotation;
}
