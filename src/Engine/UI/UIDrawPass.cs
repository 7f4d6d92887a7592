namespace Chipfall.Engine.UI;

/// <summary>Turns every active canvas into draw commands, after the world.</summary>
public sealed class UIDrawPass
{
    public void Emit(Scene.Scene scene, Drawing.DrawList list)
    {
        // filled in with the UI
    }
}
