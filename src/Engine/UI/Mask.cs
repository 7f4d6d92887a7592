using Chipfall.Engine.Scene;

namespace Chipfall.Engine.UI;

/// <summary>
/// Clips the object's children to its rectangle, in drawing and in hit tests. The clip is the
/// screen bounds of the rectangle, so a turned mask clips to its bounding box.
/// </summary>
public sealed class Mask : Component
{
}
