/*
 * Copies the pack whose id equals packID into the card's texts, buy button, masks and counter when
 * the component starts. It then destroys itself, leaving the card to those components. A card
 * whose pack is not found keeps its content as it was.
 */
using System.Globalization;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;

namespace Chipfall.Economy;

/// <summary>Fills one store card from its pack in the catalogue, once, then leaves.</summary>
public class PSItemPack : Component
{
    public string? packID;
    public Text? title;
    public Text? description;
    public Text? priceTag2;
    public PruvelStorePurchaser? buyButton;
    public ItemMask? buyButtonMask;
    public ItemCounter? counter;
    public ItemMask? counterMask;

    protected override void Start()
    {
        StoreItemPack? pack = null;
        var packs = PruvelStoreAssistant.main?.itemPacks;
        // The loop runs to the end, so of two packs with the same id the later one is used.
        if (packs != null)
            foreach (var p in packs)
                if (p != null && p.id == packID) pack = p;
        if (pack == null)
        {
            Destroy(this);
            return;
        }

        if (title != null) title.text = pack.name;
        if (description != null) description.text = pack.description;
        if (buyButton != null) buyButton.id = pack.id;
        if (priceTag2 != null) priceTag2.text = pack.price.ToString(CultureInfo.InvariantCulture);
        // Shows the mask's children while the seeds cover the price: at a price of 30, a balance
        // of 30 shows them and 29 hides them.
        if (buyButtonMask != null)
        {
            buyButtonMask.itemID = PruvelStoreAssistant.Seed;
            buyButtonMask.mustBe = ComparisonOperator.EqualGreater;
            buyButtonMask.value = pack.price;
            // the masks may have looked before their settings arrived
            if (buyButtonMask.isActiveAndEnabled) buyButtonMask.Refresh();
        }
        // Visible only while the player holds at least one unit of the item the pack delivers, not
        // of the pack itself.
        if (counterMask != null)
        {
            counterMask.itemID = pack.itemId;
            counterMask.mustBe = ComparisonOperator.Greater;
            counterMask.value = 0;
            if (counterMask.isActiveAndEnabled) counterMask.Refresh();
        }
        if (counter != null)
        {
            counter.itemID = pack.itemId;
            // An inactive counter is skipped here, as its OnEnable refreshes it later with the new
            // itemID.
            if (counter.isActiveAndEnabled) counter.Refresh();
        }
        Destroy(this);
    }
}
