namespace Chipfall.Engine.Drawing;

/// <summary>Text drawn in the world (score bubbles and the like); size is the line height in world units.</summary>
public sealed class TextRenderer : Renderer, IColorTarget
{
    Color IColorTarget.color { get => color; set => color = value; }
    public string text = "";
    public Color color = Color.white;
    public float size = 0.4f;
    public bool bold = true;
    public TextAlignment alignment = TextAlignment.Center;
    /// <summary>Outline colour; alpha 0 draws none.</summary>
    public Color outline = new(0, 0, 0, 0.6f);
}
