using System.Numerics;
using Chipfall.Engine.Scene;

namespace Chipfall.Engine.UI;

/// <summary>
/// A control the pointer can press. The event system hands it the press that landed on it (or on a
/// graphic below it in the hierarchy); canvas groups above can switch it off.
/// </summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    /// <summary>Tinted for the control's state; defaults to the graphic on the same object.</summary>
    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    /// <summary>Multiplies the graphic's colour while pressed with the pointer over it.</summary>
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while a press that began here is held and the pointer is over the control.</summary>
    public bool isPressed { get; internal set; }

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    /// <summary>Interactable itself and under no canvas group that forbids interaction.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.enabled && !g.interactable) return false;
        }
        return true;
    }

    protected internal override void OnDisable()
    {
        isPressed = false;
        ApplyTint();
    }

    protected internal override void LateUpdate() => ApplyTint();

    internal void ApplyTint()
    {
        // found late too, in case the graphic was added after the control
        if (targetGraphic == null || !targetGraphic.Alive) targetGraphic = GetComponent<Graphic>();
        if (targetGraphic == null) return;
        targetGraphic.tint = !IsInteractable() ? disabledColor : isPressed ? pressedColor : normalColor;
    }

    internal virtual void OnPointerDown(Vector2 screen) { }
    internal virtual void OnPointerDrag(Vector2 screen) { }
    /// <summary>The press ended; <paramref name="inside"/> when it was released over this control.</summary>
    internal virtual void OnPointerUp(Vector2 screen, bool inside) { }
}
