using System.Globalization;
using Chipfall.Board;
using Chipfall.Engine;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.Session;

namespace Chipfall.UI;

/// <summary>
/// A level on the level map. Its number is its place among its siblings, so the order of the
/// buttons is the order of the levels. A press starts the level once per showing of the map.
/// </summary>
public class LevelButton : Component
{
    /// <summary>Every level button by level number.</summary>
    public static Dictionary<int, LevelButton> all => GameState.Current.Part<Dictionary<int, LevelButton>>();
    /// <summary>A button has started a level during this showing of the map.</summary>
    public static bool selected { get => GameState.Current.levelSelected; set => GameState.Current.levelSelected = value; }

    public LevelProfile? profile;
    public Text? label;

    Button? button;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        int n = GetNumber();
        if (profile != null) profile.level = n;
        if (!all.TryAdd(n, this)) Log.Error($"Level {n} already has a button; \"{gameObject.name}\" is left off the map");
        button?.onClick.AddListener(OnClick);
        label = GetComponentInChildren<Text>(true);
        gameObject.name = n.ToString(CultureInfo.InvariantCulture);
        if (label != null) label.text = gameObject.name;
    }

    protected override void OnEnable() => selected = false;

    protected override void OnDisable() => selected = false;

    public int GetNumber() => transform.GetSiblingIndex() + 1;

    /// <summary>False for the place of a level whose file cannot be played.</summary>
    public bool Playable => profile != null;

    /// <summary>The first playable level after number <paramref name="number"/> on the map, or null.</summary>
    public static LevelButton? NextPlayable(int number)
    {
        var buttons = all;
        if (buttons == null) return null;
        for (int n = number + 1; buttons.TryGetValue(n, out var b); n++)
            if (b != null && b.Alive && b.Playable) return b;
        return null;
    }

    /// <summary>The nearest playable level before number <paramref name="number"/> on the map, or 0.</summary>
    public static int PreviousPlayable(int number)
    {
        var buttons = all;
        for (int n = number - 1; n >= 1; n--)
            if (buttons == null || !buttons.TryGetValue(n, out var b) || b.Playable) return n;
        return 0;
    }

    public void OnClick()
    {
        if (!Playable) return;
        if (selected) return;
        selected = true;
        LoadLevel();
    }

    /// <summary>The map's live button of level <paramref name="number"/>, or null.</summary>
    public static LevelButton? Of(int number) => all.TryGetValue(number, out var b) && b != null && b.Alive ? b : null;

    /// <summary>Presses the button of level <paramref name="i"/>, if there is one.</summary>
    public static void PlayLevel(int i) => Of(i)?.OnClick();

    /// <summary>Starts the button's level: the board, the session, the camera, the page.</summary>
    public void LoadLevel()
    {
        if (profile == null) { Log.Error($"Level button {gameObject.name} has no level"); return; }
        var fa = FieldAssistant.main;
        if (fa == null) { Log.Error("There is no board to start level " + profile.level + " on"); return; }

        LevelProfile.main = profile;
        var field = new Field(profile.width, profile.height) { chipCount = profile.chipCount };
        fa.CreateField(field);
        Session.SessionAssistant.main?.StartSession(profile.target);
        FieldCamera.main?.ShowField();
        if (!Desktop.GoalCard.Offer()) UIServer.main?.ShowPage(PageNames.Field);
    }
}
