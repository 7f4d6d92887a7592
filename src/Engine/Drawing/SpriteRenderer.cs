namespace Chipfall.Engine.Drawing;

/// <summary>Draws a sprite at its transform, tinted by colour.</summary>
public sealed class SpriteRenderer : Renderer, IColorTarget
{
    Color IColorTarget.color { get => color; set => color = value; }
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX, flipY;
}
