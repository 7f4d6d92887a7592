using Chipfall.Engine;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;

namespace Chipfall.DebugConsole;

/// <summary>One row of the console: a field's name and its value, in its category's colour.</summary>
public class DebugPanelField : Component
{
    public Text? titleT;
    public Text? valueT;
    Color mColor = Color.white;

    public Color color
    {
        get => mColor;
        set
        {
            mColor = value;
            if (titleT != null) titleT.color = value;
            if (valueT != null) valueT.color = value;
        }
    }

    /// <summary>Shows the field's value, or deactivates the row once it should no longer be listed.</summary>
    public void Refresh(DebugPanel panel)
    {
        if (!panel.parameters.TryGetValue(name, out var f) || !panel.categories.TryGetValue(f.category, out bool shown) || !shown
            || (panel.ignoreDefLog && DebugPanel.IsDeflog(f.category)))
        {
            RemoveField();
            return;
        }
        if (valueT != null && !ReferenceEquals(valueT.text, f.value)) valueT.text = f.value;
    }

    public void RemoveField() => gameObject.SetActive(false);
}
