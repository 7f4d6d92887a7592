namespace Chipfall.Engine.Drawing;

/// <summary>A component whose colour an animation may drive.</summary>
public interface IColorTarget
{
    Color color { get; set; }
}
