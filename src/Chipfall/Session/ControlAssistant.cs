using System.Numerics;
using Chipfall.Board;
using Chipfall.Chips;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Input;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;

namespace Chipfall.Session;

/// <summary>
/// Reads the pointer for the board: a press picks the chip under it, and a drag longer than a
/// share of the screen height asks that chip to swap towards the drag. Touch devices read the
/// first touch, others the mouse. Presses the UI took are not the board's.
/// </summary>
public class ControlAssistant : Component
{
    public static ControlAssistant? main { get => GameState.Current.control; set => GameState.Current.control = value; }

    /// <summary>Share of the screen height a drag must exceed before it becomes a swap.</summary>
    public const float dragShare = 0.05f;

    public Camera? controlCamera;
    public Collider2D? hit;
    public Chip? pressedChip;
    int pressedLife;
    public Vector2 pressPoint;

    protected override void Awake() { main = this; }

    protected override void OnDestroy() { if (main == this) main = null; }

    protected override void Update()
    {
        if (Time.timeScale == 0f) return;
        // the whole press, drag included, belongs to the UI element it began on
        if (EventSystem.PointerCapturedByUI) return;
        var host = this.host;
        if (host == null) return;
        var input = host.Input;
        if (input.IsTouchDevice) ReadTouch(input);
        else ReadMouse(input);
    }

    void ReadTouch(InputState input)
    {
        if (input.touchCount == 0) return;
        var t = input.GetTouch(0);
        if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) return;
        if (t.phase == TouchPhase.Began) Press(t.position);
        Drag(t.position);
    }

    void ReadMouse(InputState input)
    {
        var p = input.mousePosition;
        if (input.GetMouseButtonDown(0)) Press(p);
        if (input.GetMouseButton(0)) Drag(p);
    }

    Camera? CastCamera => controlCamera != null && controlCamera.Alive ? controlCamera : Camera.main;

    /// <summary>
    /// A press on an object without a chip forgets the earlier press; one that hits nothing
    /// leaves it in force, so a later drag can still move the chip pressed before.
    /// </summary>
    void Press(Vector2 screen)
    {
        hit = Physics2D.RaycastScreen(screen, CastCamera);
        if (hit == null) return;
        pressedChip = hit.GetComponent<Chip>();
        pressedLife = pressedChip != null ? pressedChip.life : 0;
        pressPoint = screen;
    }

    void Drag(Vector2 screen)
    {
        if (pressedChip == null) return;
        // the board may have been rebuilt since the press
        if (!Chip.StillThere(pressedChip, pressedLife)) { pressedChip = null; return; }
        var d = screen - pressPoint;
        var host = this.host;
        if (host == null || d.Length() <= dragShare * host.ScreenHeight) return;
        var chip = pressedChip;
        pressedChip = null;
        chip.Swap(SideOf(d));
    }

    /// <summary>The board side a drag points to; a drag as wide as it is tall counts as sideways.</summary>
    public static Side SideOf(Vector2 d) =>
        MathF.Abs(d.X) < MathF.Abs(d.Y)
            ? (d.Y > 0 ? Side.Top : Side.Bottom)
            : (d.X > 0 ? Side.Right : Side.Left);

    /// <summary>The chip under the current touch (or the mouse, pressed or not), or none; boosters pick with it.</summary>
    public Chip? GetChipFromTouch()
    {
        var host = this.host;
        if (host == null) return null;
        var input = host.Input;
        Vector2 p;
        if (input.IsTouchDevice)
        {
            if (input.touchCount == 0) { hit = null; return null; }
            var t = input.GetTouch(0);
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) { hit = null; return null; }
            p = t.position;
        }
        else p = input.mousePosition;
        hit = Physics2D.RaycastScreen(p, CastCamera);
        return hit != null ? hit.GetComponent<Chip>() : null;
    }
}
