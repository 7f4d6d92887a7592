using Chipfall.Engine.Scene;

namespace Chipfall.Engine.Drawing;

/// <summary>Anything drawn in the world, ordered by sorting layer, then order in layer, then creation.</summary>
public abstract class Renderer : Component
{
    string layerName = "Default";
    public int sortingOrder;
    internal int layerIndex = 1;

    public string sortingLayerName
    {
        get => layerName;
        set { layerName = value ?? "Default"; layerIndex = SortingLayers.IndexOf(layerName); }
    }

    public int sortingLayerIndex => layerIndex;
}
