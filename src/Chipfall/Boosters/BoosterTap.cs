using Chipfall.Chips;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Hosts;
using Chipfall.Engine.Input;
using Chipfall.Engine.UI;
using Chipfall.Session;

namespace Chipfall.Boosters;

/// <summary>The chip a picking booster's tap lands on.</summary>
public static class BoosterTap
{
    /// <summary>
    /// On a tap this frame (mouse button down, or the first touch ending) the chip under it, else
    /// none. A tap the UI took (the booster's own cancel button) picks nothing.
    /// </summary>
    public static Chip? Picked(Host? host)
    {
        if (host == null) return null;
        var input = host.Input;
        var keyed = Desktop.BoardCursor.TakeBoosterPick();
        if (keyed != null) return keyed;
        if (EventSystem.PointerCapturedByUI) return null;
        if (input.GetMouseButtonDown(0))
            return ControlAssistant.main != null ? ControlAssistant.main.GetChipFromTouch() : Under(input.mousePosition);
        if (input.touchCount > 0)
        {
            var t = input.GetTouch(0);
            // the control's own pick reads no ended touch, so the tap is cast where it ended
            if (t.phase == TouchPhase.Ended) return Under(t.position);
        }
        return null;
    }

    static Chip? Under(System.Numerics.Vector2 screen)
    {
        var camera = ControlAssistant.main != null && ControlAssistant.main.controlCamera != null && ControlAssistant.main.controlCamera.Alive
            ? ControlAssistant.main.controlCamera : Camera.main;
        var hit = Physics2D.RaycastScreen(screen, camera);
        return hit != null ? hit.GetComponent<Chip>() : null;
    }
}
