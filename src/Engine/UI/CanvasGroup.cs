using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;

namespace Chipfall.Engine.UI;

/// <summary>Fades and gates a whole subtree: alpha multiplies down, and input can be switched off.</summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    float a = 1f;
    public float alpha { get => a; set => a = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    /// <summary>False makes every selectable below ignore the pointer (they still block it).</summary>
    public bool interactable = true;
    /// <summary>False lets the pointer pass through this subtree to whatever lies below.</summary>
    public bool blocksRaycasts = true;
}
