using System.Numerics;
using Chipfall.Desktop;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.UI;
using static Chipfall.Content.Screens.ScreenKit;

namespace Chipfall.Content.Screens;

/// <summary>The card a level opens with: its number, its goal in words, the three star scores and a tip.</summary>
public static class GoalCardScreen
{
    public static GoalCard Build(Transform parent)
    {
        var (panel, box) = DialogScreens.Dialog(parent, GoalCard.PageName, "", Blue, 940);
        // a click anywhere on the card or around it starts the level
        panel.gameObject.AddComponent<Button>();
        // the board fills and the camera glides in behind the card; the level's clock waits for it
        panel.gameObject.AddComponent<GamePauseObject>();
        var card = panel.gameObject.AddComponent<GoalCard>();
        var title = box.Find("Title")?.gameObject;
        if (title != null) title.AddComponent<LevelCounter>();

        card.goalLabel = Label(box, "Goal", "", 54, Ink, new Vector2(0, 290), new Vector2(800, 140));
        card.starLabels = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * 240f;
            for (int s = 0; s <= i; s++)
                Star(box, "Star" + (i + 1) + "_" + (s + 1), new Vector2(x + (s - i / 2f) * 58f, 160), 70, true);
            card.starLabels[i] = Label(box, "StarScore" + (i + 1), "", 48, Ink, new Vector2(x, 92), new Vector2(220, 60));
        }
        var tipBox = Centered("TipBox", box, new Vector2(0, -80), new Vector2(780, 240));
        Panel(tipBox, Color.FromHex(0xEDE7FF), 1f).raycastTarget = false;
        Label(tipBox.transform, "TipCaption", "TIP", 34, Purple, new Vector2(0, 80), new Vector2(700, 44));
        card.tipLabel = Label(tipBox.transform, "Tip", "", 40, Ink, new Vector2(0, -20), new Vector2(720, 150));
        card.tipBox = tipBox.gameObject;
        card.startLabel = Label(box, "Start", "Click or press any key to start", 40, InkSoft, new Vector2(0, -300), new Vector2(780, 60));
        card.box = box.gameObject.GetComponent<RectTransform>();
        card.face = box.Find("Face")?.gameObject.GetComponent<RectTransform>();
        card.faceShadow = box.GetChild(0).gameObject.GetComponent<RectTransform>();

        UIServer.main?.AddPages(new Page(GoalCard.PageName, GoalCard.PageName));
        return card;
    }
}
