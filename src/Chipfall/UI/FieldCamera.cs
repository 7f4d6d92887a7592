using System.Collections;
using Chipfall.Engine.Scene;

namespace Chipfall.UI;

/// <summary>Glides the camera onto the board and off it. (Placeholder.)</summary>
public class FieldCamera : Component
{
    public static FieldCamera main;

    protected override void Awake() => main = this;

    public void ShowField() => StartRoutine(ShowFieldRoutine());
    public void HideField() => StartRoutine(HideFieldRoutine());
    public IEnumerator ShowFieldRoutine() { yield break; }
    public IEnumerator HideFieldRoutine() { yield break; }

    public static void ResetStatics() => main = null;
}
