using System.Numerics;

namespace Chipfall.Engine.Drawing;

/// <summary>A picture placed in the world: an image, its scale in pixels per unit and its pivot.</summary>
public sealed class Sprite
{
    public readonly string name;
    public readonly Image image;
    public readonly float pixelsPerUnit;
    /// <summary>Pivot as a fraction of the size, (0,0) bottom left, (0.5,0.5) the centre.</summary>
    public readonly Vector2 pivot;

    public Sprite(string name, Image image, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        this.name = name;
        this.image = image ?? throw new ArgumentNullException(nameof(image));
        this.pixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    /// <summary>Size in world units.</summary>
    public Vector2 size => new(image.width / pixelsPerUnit, image.height / pixelsPerUnit);
}
