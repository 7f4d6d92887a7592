namespace Chipfall.Engine.Drawing;

/// <summary>A component with a group alpha an animation may drive (a canvas group).</summary>
public interface IAlphaTarget
{
    float alpha { get; set; }
}
