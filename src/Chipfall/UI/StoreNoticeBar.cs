using Chipfall.Content.Screens;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;

namespace Chipfall.UI;

/// <summary>
/// A strip along the top edge that tells the player, in one sentence, when a kept file was
/// restored or partly lost (on the level map, until tapped) or when saving fails (on every page
/// but the board, until a save goes through). It reads the data folder's store and redraws only
/// when the store says something changed.
/// </summary>
public class StoreNoticeBar : Component
{
    public RectTransform? card;
    public Text? label;
    public float width = 410f, padding = 16f;
    /// <summary>Canvas units kept free at each side for the corners' buttons (settings, seeds, close), and above the strip.</summary>
    public float side = 335f, top = 12f, widest = 1400f;
    float canvasWidth;

    int seenVersion = -1, seenNotices;
    string? damage, failure, shown;
    bool dismissed;

    protected override void Update()
    {
        var store = host?.Store;
        if (store != null && store.Version != seenVersion)
        {
            seenVersion = store.Version;
            failure = StoreNoticeText.SaveFailure(store);
            // a new notice is shown even after the last one was tapped away
            if (store.Notices.Count != seenNotices) { seenNotices = store.Notices.Count; dismissed = false; }
            damage = StoreNoticeText.Damage(store.Notices);
        }
        string page = UIServer.main != null ? UIServer.main.currentPage : "";
        float across = CanvasWidth();
        if (across != canvasWidth)
        {
            canvasWidth = across;
            width = Math.Clamp(across - 2 * side, 400f, widest);
            shown = null; // laid out again at the new width
        }
        // in play the strip would lie over the HUD's numbers and buttons
        string? text = failure != null && !PageNames.IsInPlay(page) ? failure
            : damage != null && !dismissed && page == LevelMapScreen.PanelName ? damage
            : null;
        Show(text);
    }

    Canvas? canvas;

    float CanvasWidth()
    {
        if (canvas == null || !canvas.Alive) canvas = Canvas.Of(transform);
        return canvas != null ? canvas.size.X : 1080f;
    }

    void Show(string? text)
    {
        if (ReferenceEquals(text, shown)) return;
        shown = text;
        // told on the map: a later run does not tell it again
        if (text != null && ReferenceEquals(text, damage)) host?.Store?.NoticesSeen();
        if (card == null || label == null) return;
        card.gameObject.SetActive(text != null);
        if (text == null) return;
        // a save failure is not tapped away, so it is no control either (the keys pass it by)
        var button = card.gameObject.GetComponent<Button>();
        if (button != null) button.interactable = !ReferenceEquals(text, failure);
        label.text = text;
        float inner = width - 2 * padding;
        float height = label.GetPreferredHeight(inner) + 2 * padding;
        card.sizeDelta = new System.Numerics.Vector2(width, height);
    }

    /// <summary>Tapping the strip puts the damage notice away; a save failure stays until a save works.</summary>
    public void Dismiss()
    {
        if (failure == null || shown != failure) dismissed = true;
    }

    /// <summary>The sentence on screen now, or null.</summary>
    public string? Shown => shown;
}
