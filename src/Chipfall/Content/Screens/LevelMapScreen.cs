using System.Numerics;
using Chipfall.Board;
using Chipfall.Content.Art;
using Chipfall.Economy;
using Chipfall.Engine;
using Chipfall.Engine.Drawing;
using Chipfall.Engine.UI;
using Chipfall.UI;
using static Chipfall.Content.Screens.EconomyWidgets;

namespace Chipfall.Content.Screens;

/// <summary>
/// The level map page: a panel "LevelList" with the title, the seed balance, a paged grid of
/// level buttons (number, goal, three stars, or a padlock while closed), the store button and
/// the offer-wall button.
/// </summary>
public static class LevelMapScreen
{
    public const string PanelName = "LevelList";
    public const int Columns = 3;
    public const int RowsPerPage = 4;
    static readonly Vector2 Cell = new(260, 270);
    static readonly Vector2 Gap = new(50, 40);

    /// <summary>Builds the page; every level button is created active so each registers its number at once.</summary>
    public static RectTransform Build(IReadOnlyList<LevelProfile?> levels, OfferWallLauncher? offerWall)
    {
        var canvas = Canvas("LevelListCanvas", 0);
        var panel = Panel(PanelName, canvas);

        var shade = RectTransform.Create("Shade", panel);
        shade.Stretch();
        Image(shade, null, new Color(0.06f, 0.03f, 0.16f, 0.35f));

        var title = Box("Title", panel, new Vector2(0.5f, 1f), new Vector2(0, -170), new Vector2(900, 150));
        var t = Label(title, "Chipfall", 120, Gold);
        t.outline = new Color(0.25f, 0.1f, 0.35f, 1f);
        var sub = Box("Subtitle", panel, new Vector2(0.5f, 1f), new Vector2(0, -275), new Vector2(900, 60));
        Label(sub, "Pick a level", 46, Paper);
        SeedBadge(panel, new Vector2(1f, 1f), new Vector2(-150, -66));

        var grid = Box("Levels", panel, new Vector2(0.5f, 0.5f), new Vector2(0, -20),
            new Vector2(Columns * Cell.X + (Columns - 1) * Gap.X, RowsPerPage * Cell.Y + (RowsPerPage - 1) * Gap.Y));
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = Cell;
        layout.spacing = Gap;
        layout.constraint = GridConstraint.FixedColumnCount;
        layout.constraintCount = Columns;
        layout.childAlignment = ChildAlignment.UpperCenter;
        var pager = grid.gameObject.AddComponent<LevelMapPager>();
        pager.pageSize = Columns * RowsPerPage;
        var wide = panel.gameObject.AddComponent<MapWideLayout>();
        wide.grid = layout;
        wide.columns = Columns;
        wide.uprightAt = grid.anchoredPosition;

        for (int i = 0; i < levels.Count; i++)
        {
            if (levels[i] is { } profile) LevelCard(grid, profile);
            else DamagedCard(grid);
        }

        var controls = Box("Pages", panel, new Vector2(0.5f, 0f), new Vector2(0, 290), new Vector2(600, 100));
        pager.controls = controls.gameObject;
        pager.previous = Button("Previous", controls, new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(140, 100), "\u25C0", Sky, pager.Previous);
        pager.next = Button("Next", controls, new Vector2(1f, 0.5f), new Vector2(-70, 0), new Vector2(140, 100), "\u25B6", Sky, pager.Next);
        var pageText = Box("Page", controls, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 80));
        pager.pageLabel = Label(pageText, "1 / 1", 44, Paper);
        pager.Show(0);

        Button("StoreButton", panel, new Vector2(0.5f, 0f), new Vector2(-230, 160), new Vector2(400, 130), "Store", Leaf,
            static () => UIServer.main?.ShowPage(PageNames.Store), 56);
        Button("OffersButton", panel, new Vector2(0.5f, 0f), new Vector2(230, 160), new Vector2(400, 130), "Free offers", Sky,
            offerWall != null ? offerWall.ShowOfferWall : null, 52);

        if (Application.isEditor)
            Button("UnlockAll", panel, new Vector2(0f, 1f), new Vector2(170, -66), new Vector2(300, 96), "Unlock all", Berry,
                static () => LevelButtonLocker.UnlockAllLevels(), 36);
        return panel;
    }

    /// <summary>One level's button: its colour tells the goal, its children the number, stars and lock. Its place in the grid is its number.</summary>
    public static void LevelCard(RectTransform grid, LevelProfile profile)
    {
        var rt = RectTransform.Create("Level", grid);
        rt.sizeDelta = Cell;
        var go = rt.gameObject;
        go.SetActive(false);

        Image(rt, BoardArt.Button, GoalColor(profile.target), true, BoardArt.ButtonBorder, 1f);
        go.AddComponent<Button>();
        var button = go.AddComponent<LevelButton>();
        button.profile = profile;
        var locker = go.AddComponent<LevelButtonLocker>();

        var goal = NumberAndCaption(rt, Color.white, GoalName(profile.target), 102, new Color(1, 1, 1, 0.9f));

        var stars = Box("Stars", rt, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(240, 80));
        for (int s = 0; s < 3; s++)
        {
            var star = Box("Star" + (s + 1), stars, new Vector2(0.5f, 0.5f), new Vector2((s - 1) * 76, s == 1 ? 8 : 0), new Vector2(74, 74));
            star.gameObject.SetActive(false);
            var img = Image(star, BoardArt.Star(false), Color.white);
            img.raycastTarget = false;
            var memory = star.gameObject.AddComponent<ScoreStarFromMemory>();
            memory.starType = (StarType)s;
            memory.fullStar = BoardArt.Star(true);
            memory.emptyStar = BoardArt.Star(false);
            star.gameObject.SetActive(true);
        }

        // a closed level keeps its number, dimmed under the veil, with the padlock where the stars go
        var lockView = RectTransform.Create("Lock", rt);
        lockView.Stretch(10, 22, 10, 8);
        var dim = Card(lockView, new Color(0.12f, 0.1f, 0.2f, 0.55f), 0.8f);
        dim.raycastTarget = false;
        var icon = Box("Padlock", lockView, new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(96, 96));
        Image(icon, EconomyArt.Padlock, Color.white).raycastTarget = false;

        locker.lockedElements = [lockView.gameObject];
        locker.unlockedElements = [goal.gameObject, stars.gameObject];
        go.SetActive(true);
    }

    /// <summary>
    /// The place of a level whose file cannot be played: it keeps its number (so the levels after it
    /// keep theirs, and their progress), cannot be pressed, and the lock of the next level passes it by.
    /// </summary>
    static void DamagedCard(RectTransform grid)
    {
        var rt = RectTransform.Create("Level", grid);
        rt.sizeDelta = Cell;
        var go = rt.gameObject;
        go.SetActive(false);
        Image(rt, BoardArt.Button, new Color(0.42f, 0.4f, 0.48f, 1f), true, BoardArt.ButtonBorder, 1f);
        go.AddComponent<LevelButton>();

        NumberAndCaption(rt, new Color(1, 1, 1, 0.55f), "Unavailable", 60, new Color(1, 1, 1, 0.85f));
        go.SetActive(true);
    }

    /// <summary>A card's number (its first text, which its button fills in) and the caption under it; returns the caption's box.</summary>
    static RectTransform NumberAndCaption(RectTransform card, Color numberColor, string caption, float captionY, Color captionColor)
    {
        var number = RectTransform.Create("Number", card);
        number.Stretch(0, 112, 0, 8);
        var n = Label(number, "", 100, numberColor);
        n.outline = new Color(0.15f, 0.05f, 0.25f, 0.6f);

        var box = RectTransform.Create("Goal", card);
        box.anchorMin = new Vector2(0, 0); box.anchorMax = new Vector2(1, 0);
        box.pivot = new Vector2(0.5f, 0f);
        box.sizeDelta = new Vector2(0, 44);
        box.anchoredPosition = new Vector2(0, captionY);
        Label(box, caption, 32, captionColor);
        return box;
    }

    public static string GoalName(FieldTarget target) => target switch
    {
        FieldTarget.Timer => "Timed",
        FieldTarget.Jelly => "Jelly",
        _ => "Score",
    };

    static Color GoalColor(FieldTarget target) => target switch
    {
        FieldTarget.Timer => Color.FromHex(0x3F9BE8),
        FieldTarget.Jelly => Color.FromHex(0xD95AA8),
        _ => Color.FromHex(0xF2A23A),
    };
}
