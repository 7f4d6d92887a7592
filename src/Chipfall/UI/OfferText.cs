using System.Globalization;
using Chipfall.Board;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.Platform;
using Chipfall.Session;

namespace Chipfall.UI;

/// <summary>
/// The out-of-moves and out-of-time offers in plain words: the score against the target (or the
/// jelly still on the board), and what one item gives and how many the player has.
/// </summary>
public class OfferText : Component
{
    public const int Moves = SessionAssistant.extraMoves;
    public const int Seconds = (int)SessionAssistant.extraTime;

    public Text? progressLabel;
    public Text? itemLabel;
    public string itemId = "";
    public string itemFormat = "+{0} for 1 item; you have {1}";
    public int amount;

    readonly List<Jelly> jellies = new();
    int shownBalance;

    protected override void OnEnable()
    {
        var ci = CultureInfo.InvariantCulture;
        var p = LevelProfile.main;
        if (progressLabel != null && p != null)
        {
            if (p.target == FieldTarget.Jelly)
            {
                int left = Scene.FindAll(jellies).Count;
                jellies.Clear();
                progressLabel.text = left == 1 ? "1 jelly left to clear" : string.Format(ci, "{0} jelly left to clear", left);
            }
            else progressLabel.text = string.Format(ci, "{0} of {1} points", HudNumbers.Score, p.firstStarScore);
        }
        ShowBalance();
    }

    // the store can open over the offer and sell the item while the offer waits
    protected override void Update()
    {
        if (ItemInventory.GetBalance(itemId) != shownBalance) ShowBalance();
    }

    void ShowBalance()
    {
        shownBalance = ItemInventory.GetBalance(itemId);
        if (itemLabel != null) itemLabel.text = string.Format(CultureInfo.InvariantCulture, itemFormat, amount, shownBalance);
    }
}
