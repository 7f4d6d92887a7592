using Chipfall.Engine.Scene;

namespace Chipfall.Session;

/// <summary>Puts the swap animator and the pointer reader into the scene, reading through the game camera.</summary>
public static class ControlSetup
{
    public static void Build(GameScene g)
    {
        var obj = new GameObject("Control");
        obj.AddComponent<AnimationAssistant>();
        obj.AddComponent<ControlAssistant>().controlCamera = g.camera;
    }
}
