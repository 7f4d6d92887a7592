/*
 * Builds the level's dialogs as panels under one parent, each named after the page that shows it.
 * Dialog makes the common frame and returns the panel, which carries the view components, and the
 * box, which holds the labels and buttons. The labels start empty or with a placeholder and are
 * handed to OfferText, OutcomeView or WinRewardView to fill. Buttons either run a SessionCommands
 * action or switch pages through UIServer.main, looked up at click time.
 */
using System.Numerics;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.UI;
using static Chipfall.Content.Screens.ScreenKit;

namespace Chipfall.Content.Screens;

/// <summary>The level's dialogs: out of moves, out of time, won, lost, and the pause menu with its restart question.</summary>
public static class DialogScreens
{
    static readonly Vector2 ButtonSize = new(620, 136);
    /// <summary>
    /// Distance between button centres; with buttons 136 high it leaves a gap of 22.
    /// </summary>
    const float ButtonStep = 158f;

    public static void Build(Transform parent)
    {
        NoMoreMoves(parent);
        NoMoreTime(parent);
        YouWin(parent);
        YouLose(parent);
        Pause(parent);
    }

    public static CPanel NoMoreMoves(Transform parent)
    {
        var (panel, box) = Dialog(parent, PageNames.NoMoreMoves, "Out of moves", Color.FromHex(0xF08A24), 900);
        // {0} takes the amount from OfferText.Moves, while the button's label below is fixed text,
        // so a change to that constant needs a new label too.
        Offer(panel, box, "move", "+{0} moves for 1 move item; you have {1}", OfferText.Moves);
        OfferButtons(box, "+5MovesButton", "+5 moves", SessionCommands.AddExtraMoves);
        return panel;
    }

    public static CPanel NoMoreTime(Transform parent)
    {
        var (panel, box) = Dialog(parent, PageNames.NoMoreTime, "Out of time", Color.FromHex(0xF08A24), 900);
        Offer(panel, box, "time", "+{0} s for 1 time item; you have {1}", OfferText.Seconds);
        OfferButtons(box, "+15SecondsButton", "+15 seconds", SessionCommands.AddExtraTime);
        return panel;
    }

    /// <summary>The item's button (its object keeps its old name for whatever finds it) and giving up.</summary>
    static void OfferButtons(Transform box, string name, string label, Action spend)
    {
        // Made directly because Buttons would derive the name from the label: "+5 moves" would
        // give "+5movesButton", with a small m, and not the name passed in.
        MakeButton(box, name, label, Green, spend, new Vector2(0, -110), ButtonSize);
        Buttons(box, -110 - ButtonStep, ("Give up", Red, SessionCommands.Continue));
    }

    /// <summary>How far the level got against its goal, and what one item would give.</summary>
    static void Offer(CPanel panel, Transform box, string itemId, string format, int amount)
    {
        // The component sits on the panel but writes to labels inside the box, so it has to be
        // given them here.
        var text = panel.gameObject.AddComponent<OfferText>();
        text.progressLabel = Label(box, "Progress", "", 58, Ink, new Vector2(0, 200), new Vector2(780, 90));
        text.itemLabel = Label(box, "Balance", "", 40, InkSoft, new Vector2(0, 70), new Vector2(780, 120));
        text.itemId = itemId;
        text.itemFormat = format;
        text.amount = amount;
    }

    public static CPanel YouWin(Transform parent)
    {
        var (panel, box) = Dialog(parent, PageNames.YouWin, "Level complete!", Green, 1260);
        // OutcomeView serves YouLose too, and each dialog sets only part of it: the goal labels
        // stay unset here, the stars and the next and last level objects there. Code in the view
        // can't count on either group.
        var view = panel.gameObject.AddComponent<OutcomeView>();
        view.levelLabel = Label(box, "Level", "", 44, InkSoft, new Vector2(0, 440), new Vector2(700, 60));
        view.stars = new[]
        {
            Star(box, "Star1", new Vector2(-210, 290), 170, false),
            Star(box, "Star2", new Vector2(0, 320), 210, false),
            Star(box, "Star3", new Vector2(210, 290), 170, false),
        };
        view.scoreLabel = ScoreLine(box, new Vector2(0, 145));
        var reward = panel.gameObject.AddComponent<WinRewardView>();
        reward.label = Label(box, "Reward", "", 50, Color.FromHex(0x2E9E4A), new Vector2(0, 55), new Vector2(700, 70));
        Buttons(box, -80, ("Next level", Green, SessionCommands.PlayNextLevel), ("Play again", Blue, SessionCommands.RestartLevel),
            ("Levels", Purple, SessionCommands.Quit));
        // Found by the name Buttons made from the label: "Next level" loses its space and becomes
        // "NextlevelButton". Rewording the label without changing this string leaves nextLevel
        // null, with no error.
        view.nextLevel = box.Find("NextlevelButton")?.gameObject;
        // Takes the same spot as the "Next level" button, (0, -80), so only one of the two can be
        // shown at a time; the view holds both for that choice.
        view.lastLevel = Label(box, "LastLevel", "That was the last level!", 48, Ink, new Vector2(0, -80), new Vector2(760, 110)).gameObject;
        return panel;
    }

    public static CPanel YouLose(Transform parent)
    {
        var (panel, box) = Dialog(parent, PageNames.YouLose, "Level failed", Red, 980);
        var view = panel.gameObject.AddComponent<OutcomeView>();
        view.levelLabel = Label(box, "Level", "", 44, InkSoft, new Vector2(0, 270), new Vector2(700, 60));
        view.scoreLabel = ScoreLine(box, new Vector2(0, 160));
        // The offsets -150 and 110 repeat those in ScoreLine, which keeps the goal in the same two
        // columns as the score above it.
        view.goalCaption = Label(box, "GoalCaption", "NEEDED", 42, InkSoft, new Vector2(-150, 40), new Vector2(260, 56));
        view.goalLabel = Label(box, "Goal", "", 52, Ink, new Vector2(110, 40), new Vector2(300, 60), TextAlignment.Left);
        Buttons(box, -110, ("Try again", Green, SessionCommands.RestartLevel), ("Levels", Purple, SessionCommands.Quit));
        return panel;
    }

    public static CPanel Pause(Transform parent)
    {
        var (panel, box) = Dialog(parent, ScreensSetup.PausePage, "Paused", Purple, 1060);
        Label(box, "Message", "Take a breath.", 50, Ink, new Vector2(0, 300), new Vector2(760, 80));
        Buttons(box, 160, ("Resume", Green, () => UIServer.main?.ShowPage(ScreensSetup.FieldPage)),
            ("Restart", Blue, () => UIServer.main?.ShowPage(ScreensSetup.RestartPage)),
            ("Settings", Purple, () => UIServer.main?.ShowPage(SettingsScreen.PageName)),
            ("Map", Red, SessionCommands.Quit));
        // Built along with the pause menu but not returned; it is reached by its page name,
        // ScreensSetup.RestartPage.
        ConfirmRestart(parent);
        return panel;
    }

    /// <summary>A restart throws the try away, so the pause menu asks first; the answer that keeps it comes first.</summary>
    static CPanel ConfirmRestart(Transform parent)
    {
        var (panel, box) = Dialog(parent, ScreensSetup.RestartPage, "Restart level?", Blue, 760);
        Label(box, "Message", "The score and the moves of this try\nare lost, and the level starts over.", 44, Ink,
            new Vector2(0, 130), new Vector2(780, 160));
        // "Keep playing" goes back to the pause menu, not to the board, so the player still has to
        // press Resume.
        Buttons(box, -40, ("Keep playing", Green, () => UIServer.main?.ShowPage(ScreensSetup.PausePage)),
            ("Restart", Red, SessionCommands.RestartLevel));
        return panel;
    }

    /// <summary>
    /// A dimmed screen that keeps the board from the pointer, and a big rounded box with a shadow
    /// and a coloured title ribbon. Returns the panel and the box to fill.
    /// </summary>
    internal static (CPanel, Transform) Dialog(Transform parent, string name, string title, Color ribbon, float height)
    {
        var panel = PanelRoot(name, parent, ScreenClips.DialogShow(), ScreenClips.DialogHide());
        // Added first so that the box is drawn over it. Its raycastTarget is left alone, unlike on
        // decorative images, because this one has to catch the pointer.
        var dim = Stretched("Dim", panel.transform);
        dim.gameObject.AddComponent<UIImage>().color = new Color(0.06f, 0.03f, 0.16f, 0.62f);

        var size = new Vector2(880, height);
        var box = Centered("Box", panel.transform, new Vector2(0, -20), size);
        DropShadow(box.transform, Vector2.Zero, size, 1.6f, 18f);
        Panel(Centered("Face", box.transform, Vector2.Zero, size), Paper, 1.6f);

        var ribbonSize = new Vector2(700, 140);
        // Centres the ribbon on the box's upper edge: with a height of 900 it sits at 450 and
        // covers 380 to 520.
        var top = new Vector2(0, height / 2f);
        DropShadow(box.transform, top, ribbonSize, 1.3f, 10f);
        Panel(Centered("Ribbon", box.transform, top, ribbonSize), ribbon, 1.3f);
        Label(box.transform, "Title", title, 66, Color.white, top + new Vector2(0, 2), ribbonSize - new Vector2(40, 20), outline: true);
        // the ribbon stands half above the box
        panel.gameObject.AddComponent<DialogWideLayout>().box = new Vector2(size.X, height + ribbonSize.Y);
        // Callers place content from the box's centre with y upwards, so in a box 900 high it
        // should stay between -450 and the ribbon's lower edge at 380.
        return (panel, box.transform);
    }

    static Text ScoreLine(Transform box, Vector2 at)
    {
        Label(box, "ScoreCaption", "SCORE", 42, InkSoft, at + new Vector2(-150, 0), new Vector2(260, 56));
        return Label(box, "Score", "0", 64, Ink, at + new Vector2(110, 0), new Vector2(300, 70), TextAlignment.Left);
    }

    /// <summary>
    /// topY is the centre of the first button, not its edge; the rest follow downwards, so -80
    /// gives -80, -238 and -396. Object names come from the labels without spaces, so labels within
    /// one box must differ.
    /// </summary>
    internal static void Buttons(Transform box, float topY, params (string label, Color color, Action click)[] buttons)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            var (label, color, click) = buttons[i];
            MakeButton(box, label.Replace(" ", "") + "Button", label, color, click, new Vector2(0, topY - i * ButtonStep), ButtonSize);
        }
    }
}
