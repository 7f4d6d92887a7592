using Chipfall.Board;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.Platform;
using Chipfall.UI;

namespace Chipfall.Boosters;

/// <summary>
/// One booster in the row: with the item held it opens the booster's page or tells its own
/// object to act; without it, the store. Nothing is spent here, the action takes its own unit.
/// </summary>
public class BoosterButton : Component
{
    public enum BoosterButtonType { Page = 0, Message = 1 }

    public const string StorePage = PageNames.Store;

    public string boosterItemId = "";
    public BoosterButtonType type;
    public string value = "";
    public FieldTarget[] modeMask = Array.Empty<FieldTarget>();
    public Button? button;
    /// <summary>The booster a Message button presses, set by the bar's set-up; without one the message goes by name.</summary>
    public IBooster? booster;
    /// <summary>The page server the button opens its page or the store on; set by the bar's set-up.</summary>
    public UIServer? server;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        button?.onClick.AddListener(OnClick);
    }

    public void OnClick()
    {
        if (ItemInventory.GetBalance(boosterItemId) == 0)
        {
            Show(StorePage);
            return;
        }
        switch (type)
        {
            case BoosterButtonType.Message:
                if (booster != null) booster.BoosterActivate();
                else if (!string.IsNullOrEmpty(value)) gameObject.SendMessage(value, false);
                break;
            case BoosterButtonType.Page:
                Show(value);
                break;
        }
    }

    void Show(string page)
    {
        if (server != null && server.Alive) server.ShowPage(page);
    }
}
