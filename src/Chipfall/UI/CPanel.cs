using Chipfall.Engine.Scene;

namespace Chipfall.UI;

/// <summary>A part of the screen that shows and hides with clips of its own, in real time. (Placeholder.)</summary>
public class CPanel : Component
{
    public string hide = "";
    public string show = "";
    public string currentClip = "";

    public void SetVisible(bool v) => gameObject.SetActive(v);
}
