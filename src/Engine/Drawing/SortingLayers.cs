namespace Chipfall.Engine.Drawing;

/// <summary>The sorting layers, back to front.</summary>
public static class SortingLayers
{
    public static readonly string[] names = { "Background", "Default", "Chips", "Effects", "Foreground" };

    /// <summary>Index of a layer; an unknown name sorts as "Default".</summary>
    public static int IndexOf(string name)
    {
        for (int i = 0; i < names.Length; i++) if (names[i] == name) return i;
        return 1;
    }
}
