using Chipfall.Board;
using Chipfall.Engine.Scene;

namespace Chipfall.UI;

/// <summary>Shows its children only on levels whose goal is one of <see cref="visibleMask"/>.</summary>
public class ModeMask : Component
{
    public FieldTarget[] visibleMask = Array.Empty<FieldTarget>();

    protected override void OnEnable()
    {
        var p = LevelProfile.main;
        SetVisible(p != null && visibleMask != null && Array.IndexOf(visibleMask, p.target) >= 0);
    }

    public void SetVisible(bool v)
    {
        var t = transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(v);
    }
}
