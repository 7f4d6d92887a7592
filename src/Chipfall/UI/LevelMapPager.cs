using System.Globalization;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;

namespace Chipfall.UI;

/// <summary>
/// Shows the level buttons under its object a page at a time. Buttons are only switched off,
/// never moved, so each keeps its place and with it its level number. On the map the mouse
/// wheel turns the pages too: down for the next, up for the one before.
/// </summary>
public class LevelMapPager : Component
{
    public int pageSize = 12;
    public int page;
    public Button? previous;
    public Button? next;
    public Text? pageLabel;
    /// <summary>Holds the arrows and the page number; hidden while every level fits one page.</summary>
    public GameObject? controls;

    public int PageCount => Math.Max(1, (transform.childCount + Math.Max(1, pageSize) - 1) / Math.Max(1, pageSize));

    // a wheel that turns in small steps (a touchpad) turns a page once they add up to a notch
    float wheel;

    protected override void OnEnable() => Show(page);

    protected override void Update()
    {
        var host = this.host;
        if (host == null) return;
        float turned = host.Input.scrollDelta;
        if (turned == 0) return;
        if (UIServer.main == null || UIServer.main.currentPage != Content.Screens.LevelMapScreen.PanelName) { wheel = 0; return; }
        wheel += turned;
        if (MathF.Abs(wheel) < 1f) return;
        if (wheel < 0) Next(); else Previous();
        wheel = 0;
    }

    public void Next() => Show(page + 1);

    public void Previous() => Show(page - 1);

    /// <summary>The page that holds level <paramref name="number"/>.</summary>
    public void ShowLevel(int number) => Show((number - 1) / Math.Max(1, pageSize));

    public void Show(int p)
    {
        int size = Math.Max(1, pageSize), count = PageCount;
        page = Math.Clamp(p, 0, count - 1);
        var t = transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(i / size == page);
        if (previous != null) previous.interactable = page > 0;
        if (next != null) next.interactable = page < count - 1;
        if (pageLabel != null) pageLabel.text = (page + 1).ToString(CultureInfo.InvariantCulture) + " / " + count.ToString(CultureInfo.InvariantCulture);
        controls?.SetActive(count > 1);
    }
}
