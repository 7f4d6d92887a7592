namespace Chipfall.Engine.Drawing;

/// <summary>Turns the world's renderers (sprites, lines, particles, text) into draw commands through the main camera.</summary>
public sealed class WorldDrawPass
{
    public void Emit(Scene.Scene scene, DrawList list)
    {
        // filled in with the desktop host
    }
}
