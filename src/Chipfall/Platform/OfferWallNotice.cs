using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;

namespace Chipfall.Platform;

/// <summary>
/// Stands where the offer wall's web view would open: it tells the player the wall cannot be
/// shown here. It lies over every page and keeps out of the page table.
/// </summary>
public class OfferWallNotice : Component
{
    public GameObject? view;
    public Text? message;

    OfflineOfferWall? wall;

    protected override void Awake()
    {
        wall = OfferWallSdk.Current as OfflineOfferWall;
        if (wall != null) wall.Unavailable += Show;
    }

    protected override void OnDestroy()
    {
        if (wall != null) wall.Unavailable -= Show;
        wall = null;
    }

    public void Show(string text)
    {
        if (message != null) message.text = text;
        view?.SetActive(true);
    }

    public void Hide() => view?.SetActive(false);

    public bool IsShown => view != null && view.activeSelf;
}
