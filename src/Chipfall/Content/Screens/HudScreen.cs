/*
 * Builds the in-level panel once and returns its CPanel; the live values are left to the counter
 * components attached here. A bar at the top holds four groups: pause, moves or time, score, and
 * target or jelly. In the two outer slots that change with the level's goal, Mode lays
 * alternatives over each other and gives each a list of goals to show for. HudLayout receives the
 * bar and its groups, and BoosterBar adds its part to the same panel at the end.
 */
using System.Numerics;
using Chipfall.Board;
using Chipfall.Content.Art;
using Chipfall.Engine;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.UI;
using static Chipfall.Content.Screens.ScreenKit;

namespace Chipfall.Content.Screens;

/// <summary>The in-level panel of the page "Field": moves or time, score with its bar and stars, target or jelly, and the pause button.</summary>
public static class HudScreen
{
    public const string PanelName = "HUD";

    public static CPanel Build(Transform parent)
    {
        var panel = PanelRoot(PanelName, parent, ScreenClips.HudShow(), ScreenClips.HudHide());
        panel.gameObject.AddComponent<GamePauseObject>();

        // Anchor and pivot are both top centre, so the bar's top edge lies 16 units below the top
        // of the panel.
        var bar = Node("Bar", panel.transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(1018, 244));
        Panel(bar, Night.WithAlpha(0.94f), 1.2f);
        // The widths 140, 200, 420 and 200 add up to 960 of the bar's 1018 units, which leaves 58
        // for margins and gaps.
        var pause = Group(bar, "PauseGroup", 140);
        var left = Group(bar, "MovesGroup", 200);
        var score = Group(bar, "ScoreGroup", 420);
        var right = Group(bar, "TargetGroup", 200);

        // UIServer.main is looked up at the click, not while building, and a click does nothing if
        // there is none.
        MakeButton(pause.transform, "PauseButton", "II", Purple, () => UIServer.main?.ShowPage(ScreensSetup.PausePage), new Vector2(0, -16), new Vector2(96, 96));
        Label(pause.transform, "Level", "", 27, Caption, new Vector2(0, 66), new Vector2(140, 40)).gameObject.AddComponent<LevelCounter>();

        // The goal lists of a slot's two modes must not overlap and must together cover the goals
        // in use. A Timer level gets TIME and TARGET, a Jelly level MOVES and JELLY, a Score level
        // MOVES and TARGET. A new goal needs an entry in both slots.
        var movesMode = Mode(left, "MovesMode", FieldTarget.Score, FieldTarget.Jelly);
        CounterBox(movesMode, "MOVES").AddComponent<MoveCounter>();
        var timeMode = Mode(left, "TimeMode", FieldTarget.Timer);
        // "00:00" is wider than a count: a smaller face keeps it on one line in the box
        CounterBox(timeMode, "TIME", 60).AddComponent<Chipfall.UI.Timer>();

        var targetMode = Mode(right, "TargetMode", FieldTarget.Score, FieldTarget.Timer);
        CounterBox(targetMode, "TARGET", 60).AddComponent<TargetScoreCounter>();
        var jellyMode = Mode(right, "JellyMode", FieldTarget.Jelly);
        CounterBox(jellyMode, "JELLY").AddComponent<JellyCounter>();

        Label(score.transform, "Caption", "SCORE", 32, Caption, new Vector2(0, 74), new Vector2(400, 40));
        var number = Label(score.transform, "Score", "0", 72, Color.white, new Vector2(0, 18), new Vector2(400, 80), outline: true);
        number.gameObject.AddComponent<ScoreCounter>();
        ScoreBarOf(score.transform);

        var layout = panel.gameObject.AddComponent<HudLayout>();
        layout.bar = bar;
        // Listed from left to right. Group starts all of them at the bar's left edge, where they
        // would overlap without further placing.
        layout.groups = new[] { pause, left, score, right };
        BoosterBar.Build(panel);
        return panel;
    }

    static RectTransform Group(RectTransform bar, string name, float width) =>
        Node(name, bar.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(width, 200));

    /// <summary>
    /// Fills the whole group, so the two modes of a slot share the same area.
    /// </summary>
    static Transform Mode(RectTransform group, string name, params FieldTarget[] goals)
    {
        var rt = Stretched(name, group.transform);
        rt.gameObject.AddComponent<ModeMask>().visibleMask = goals;
        return rt.transform;
    }

    /// <summary>A rounded box with a caption and a big number; returns the number's object.</summary>
    static GameObject CounterBox(Transform mode, string caption, float numberSize = 80)
    {
        var box = Stretched("Box", mode);
        Panel(box, NightBox, 1f);
        Label(box.transform, "Caption", caption, 30, Caption, new Vector2(0, 60), new Vector2(190, 40));
        var value = Label(box.transform, "Value", "", numberSize, Color.white, new Vector2(0, -14), new Vector2(196, 100), outline: true);
        value.wrap = false; // a number never breaks over two lines
        // Callers add their counter to this object, next to the Text it has to fill.
        return value.gameObject;
    }

    static void ScoreBarOf(Transform group)
    {
        var rt = Centered("ScoreBar", group, new Vector2(0, -58), new Vector2(360, 34));
        Panel(rt, Color.FromHex(0x160E38), 0.45f);
        var area = Stretched("Fill Area", rt.transform);
        // Replaces the zero insets from Stretched: the 360 by 34 track leaves 350 by 24 for the
        // fill, so a rim of the track stays visible.
        area.Stretch(5, 5, 5, 5);
        var fill = Stretched("Fill", area.transform);
        Panel(fill, Gold, 0.3f).raycastTarget = false;
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        // The slider only displays the score; the player must not be able to drag it.
        slider.draggable = false;
        rt.gameObject.AddComponent<ScoreBar>();

        for (int i = 0; i < 3; i++)
        {
            var notch = Node("Notch" + (i + 1), rt.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(64, 64));
            // The casts here and below rely on StarType's values 0, 1 and 2 being the three stars
            // in order.
            notch.gameObject.AddComponent<ScoreBarNotch>().star = (StarType)i;
            var img = notch.gameObject.AddComponent<UIImage>();
            img.preserveAspect = true;
            img.raycastTarget = false;
            // The notch starts as an empty star; ScoreStar below is given both pictures to choose
            // from.
            img.sprite = BoardArt.Star(false);
            var star = notch.gameObject.AddComponent<ScoreStar>();
            star.starType = (StarType)i;
            star.fullStar = BoardArt.Star(true);
            star.emptyStar = BoardArt.Star(false);
        }
    }
}
