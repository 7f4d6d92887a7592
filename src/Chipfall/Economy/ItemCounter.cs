using System.Globalization;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.Platform;

namespace Chipfall.Economy;

/// <summary>
/// A text label showing how many units of an item the player holds, on one line: a number too
/// wide for its badge is drawn smaller rather than broken over lines.
/// </summary>
public class ItemCounter : Component
{
    public Text? label;
    public string? itemID;

    [ThreadStatic] static List<ItemCounter>? counters;
    [ThreadStatic] static List<ItemMask>? masks;

    float fullSize;

    protected override void Awake() => label = GetComponent<Text>();

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (label == null) return;
        if (fullSize <= 0) fullSize = label.fontSize;
        label.wrap = false;
        label.text = ItemInventory.GetBalance(itemID).ToString(CultureInfo.InvariantCulture);
        float room = label.rectTransform.rect.width;
        float wide = TextMetrics.Width(label.text, fullSize, label.bold);
        label.fontSize = room > 0 && wide > room ? fullSize * room / wide : fullSize;
    }

    /// <summary>Every active counter, then every active mask, shows the balances of now.</summary>
    public static void RefreshAll()
    {
        var host = Engine.Hosts.Host.Current;
        if (host == null) return;
        host.Scene.FindAll(counters ??= new List<ItemCounter>());
        for (int i = 0; i < counters.Count; i++)
            if (counters[i].Alive) counters[i].Refresh();
        counters.Clear();
        host.Scene.FindAll(masks ??= new List<ItemMask>());
        for (int i = 0; i < masks.Count; i++)
            if (masks[i].Alive) masks[i].Refresh();
        masks.Clear();
    }
}
