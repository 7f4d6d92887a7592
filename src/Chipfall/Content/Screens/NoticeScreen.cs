using System.Numerics;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.UI;
using Chipfall.UI;

namespace Chipfall.Content.Screens;

/// <summary>The notice strip over every page: its own canvas above the pages and below the debug console.</summary>
public static class NoticeScreen
{
    public const string Name = "StoreNotice";

    public static StoreNoticeBar Build()
    {
        var canvas = EconomyWidgets.Canvas(Name + "Canvas", 100);
        var bar = canvas.gameObject.AddComponent<StoreNoticeBar>();

        // along the top edge, between the corners' buttons: over titles, never over a control
        var card = ScreenKit.Node(Name, canvas.transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -bar.top), new Vector2(bar.width, 150));
        ScreenKit.Panel(card, new Color(0.09f, 0.05f, 0.22f, 0.94f), 0.7f);
        var button = card.gameObject.AddComponent<Button>();
        button.onClick.AddListener(bar.Dismiss);

        var text = ScreenKit.Stretched("Text", card.transform);
        text.Stretch(bar.padding, bar.padding, bar.padding, bar.padding);
        var label = text.gameObject.AddComponent<Text>();
        label.fontSize = 28;
        label.bold = false;
        label.color = ScreenKit.Paper;
        label.alignment = TextAlignment.Center;

        bar.card = card;
        bar.label = label;
        card.gameObject.SetActive(false);
        return bar;
    }
}
