/*
 * Turns a click into a purchase through the store assistant, using the id PSItemPack fills in;
 * while id is null, clicks do nothing.
 */
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;

namespace Chipfall.Economy;

/// <summary>A buy button: a click buys <see cref="id"/>.</summary>
public class PruvelStorePurchaser : Component
{
    public string? id;
    public Button? button;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        button?.onClick.AddListener(OnClick);
    }

    public void OnClick() { if (id != null) PruvelStoreAssistant.main?.Purchase(id); }
}
