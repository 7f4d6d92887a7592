using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;

namespace Chipfall.Session;

/// <summary>Puts the swap animator and the pointer reader into the scene, reading through the game camera.</summary>
public static class ControlSetup
{
    public static void Build(Camera camera)
    {
        var obj = new GameObject("Control");
        obj.AddComponent<AnimationAssistant>();
        obj.AddComponent<ControlAssistant>().controlCamera = camera;
    }
}
