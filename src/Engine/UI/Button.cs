using System.Numerics;

namespace Chipfall.Engine.UI;

/// <summary>A click is a press and a release both on this button while it is interactable.</summary>
public sealed class Button : Selectable
{
    public readonly UIEvent onClick = new();

    /// <summary>Runs the click listeners as a real click would (if interactable).</summary>
    public void Click()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        EventSystem.current?.buttonClicked?.Invoke(this);
        onClick.Invoke();
    }

    internal override void OnPointerUp(Vector2 screen, bool inside)
    {
        if (inside) Click();
    }
}
