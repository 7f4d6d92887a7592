using System.Numerics;
using Chipfall.Board;
using Chipfall.Content.Screens;
using Chipfall.Engine;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.UI;

namespace Chipfall.Editor;

/// <summary>The editor's marks on the game's level map: an "Edit" action on every level and a "New level" tile after the last.</summary>
sealed class MapActions
{
    const string TileName = "NewLevel";
    readonly LevelEditor editor;
    readonly Transform? grid;
    readonly LevelMapPager? pager;

    public MapActions(LevelEditor editor)
    {
        this.editor = editor;
        pager = Engine.Hosts.Host.Current?.Scene.FindFirst<LevelMapPager>();
        grid = pager?.transform;
    }

    public void Add()
    {
        if (grid == null) return;
        for (int i = 0; i < grid.childCount; i++)
            if (grid.GetChild(i).gameObject.GetComponent<LevelButton>() is { } b) EditButton(b);
        NewTile(grid);
    }

    void EditButton(LevelButton level)
    {
        var card = level.GetComponent<RectTransform>();
        if (card == null || card.transform.Find("Edit") != null) return;
        int n = level.GetNumber();
        EconomyWidgets.Button("Edit", card, new Vector2(1f, 1f), new Vector2(-36, -18), new Vector2(92, 50), "Edit", ScreenKit.Purple,
            () => editor.Open(n), 28);
    }

    void NewTile(Transform grid)
    {
        var rt = RectTransform.Create(TileName, grid);
        rt.sizeDelta = new Vector2(260, 270);
        ScreenKit.ButtonFace(rt, new Color(0.55f, 0.45f, 0.95f, 0.85f), 1f, editor.NewFromMap);
        var plus = RectTransform.Create("Plus", rt);
        plus.Stretch(0, 100, 0, 20);
        EconomyWidgets.Label(plus, "+", 130, Color.white).outline = new Color(0.15f, 0.05f, 0.25f, 0.6f);
        var text = RectTransform.Create("Caption", rt);
        text.anchorMin = Vector2.Zero; text.anchorMax = new Vector2(1, 0);
        text.pivot = new Vector2(0.5f, 0f);
        text.sizeDelta = new Vector2(0, 44);
        text.anchoredPosition = new Vector2(0, 60);
        EconomyWidgets.Label(text, "New level", 36, Color.white);
        pager?.Show(pager.page);
    }

    /// <summary>After a save: the map's card plays the saved level, and a level new to the folder gets its card.</summary>
    public void Saved(int number, LevelProfile? profile)
    {
        if (profile == null) return;
        if (LevelButton.Of(number) is { } button)
        {
            if (button.Playable) button.profile = profile;
            return;
        }
        if (grid == null || number != LevelButton.all.Count + 1) return;
        // the tile goes and comes back after the new card, so the card's place is its number
        grid.Find(TileName)?.gameObject.Destroy();
        LevelMapScreen.LevelCard(grid.gameObject.GetComponent<RectTransform>()!, profile);
        // the card wakes (and joins the buttons by number) only when the map shows again: found by its place
        if (grid.GetChild(grid.childCount - 1).gameObject.GetComponent<LevelButton>() is { } added) EditButton(added);
        NewTile(grid);
    }
}
