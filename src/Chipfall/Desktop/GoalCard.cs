using System.Globalization;
using System.Numerics;
using Chipfall.Board;
using Chipfall.Content.Screens;
using Chipfall.Engine;
using Chipfall.Engine.Input;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.Session;
using Chipfall.UI;

namespace Chipfall.Desktop;

/// <summary>
/// Opens a level with its goal in words, the star scores and a first-time tip. Behind it the
/// board fills and the camera glides onto it, while the card keeps every press off the board
/// and the level's clock waits (<see cref="Showing"/>): neither moves nor time count until a
/// click or any key starts play, on the whole board.
/// </summary>
public class GoalCard : Component
{
    public const string PageName = PageNames.GoalCard;

    public static GoalCard? main { get => GameState.Current.Get<GoalCard>(); set => GameState.Current.Set(value); }

    public Text? goalLabel;
    public Text[] starLabels = Array.Empty<Text>();
    public Text? tipLabel;
    public GameObject? tipBox;
    public Text? startLabel;
    /// <summary>The card's box, its face and the face's shadow: a card without a tip is shorter by the tip's room.</summary>
    public RectTransform? box, face, faceShadow;
    /// <summary>How much shorter a card without a tip is, and where its invitation then sits.</summary>
    public const float TiplessShrink = 340f, TiplessStartY = -30f, TipStartY = -300f;
    /// <summary>The tip on the card now; kept as seen once play starts.</summary>
    public string? tipKey;

    readonly List<Jelly> jellies = new();
    static readonly Key[] allKeys = (Key[])Enum.GetValues(typeof(Key));

    protected override void Awake()
    {
        main = this;
        GetComponent<Button>()?.onClick.AddListener(Begin);
    }

    protected override void OnDestroy() { if (main == this) main = null; }

    /// <summary>True while a goal card waits for the player; the level's clock does not run meanwhile.</summary>
    public static bool Showing => main != null && UIServer.main != null && UIServer.main.currentPage == PageName;

    /// <summary>Shows the card for the level just built, when this game tells its levels' story; false leaves the start to the caller.</summary>
    public static bool Offer()
    {
        var card = main;
        if (card == null || !GameState.Current.levelStory || UIServer.main == null) return false;
        // filled here, not on enabling: a card still fading out from the last level is shown again without being enabled
        card.Fill();
        UIServer.main.ShowPage(PageName);
        return true;
    }

    public static string GoalText(LevelProfile p, int jelly)
    {
        var ci = CultureInfo.InvariantCulture;
        return p.target switch
        {
            FieldTarget.Jelly => string.Format(ci, "Clear all {0} jelly in {1} moves", jelly, p.moveCount),
            FieldTarget.Timer => string.Format(ci, "Score {0} points in {1}:{2:00}", p.firstStarScore, p.duraction / 60, p.duraction % 60),
            _ => string.Format(ci, "Score {0} points in {1} moves", p.firstStarScore, p.moveCount),
        };
    }

    void Fill()
    {
        var p = LevelProfile.main;
        if (p == null) return;
        var ci = CultureInfo.InvariantCulture;
        if (goalLabel != null) goalLabel.text = GoalText(p, Scene.FindAll(jellies).Count);
        jellies.Clear();
        int[] scores = { p.firstStarScore, p.secondStarScore, p.thirdStarScore };
        for (int i = 0; i < starLabels.Length && i < 3; i++) starLabels[i].text = scores[i].ToString(ci);
        (tipKey, var tip) = LevelTips.Pick(p);
        if (tipLabel != null) tipLabel.text = tip ?? "";
        tipBox?.SetActive(tip != null);
        // without a tip the invitation moves up into its place and the card loses the tip's room
        var start = startLabel != null ? startLabel.GetComponent<RectTransform>() : null;
        if (start != null) start.anchoredPosition = new Vector2(0, tip != null ? TipStartY : TiplessStartY);
        Shape(tip != null ? 0f : TiplessShrink);
    }

    /// <summary>Takes <paramref name="shrink"/> off the card's bottom, keeping its top in place on the box and the card centred on screen.</summary>
    void Shape(float shrink)
    {
        if (box == null || face == null) return;
        if (fullSize.Y <= 0)
        {
            fullSize = face.sizeDelta;
            boxAt = box.anchoredPosition;
            if (faceShadow != null) (shadowSize, shadowAt) = (faceShadow.sizeDelta, faceShadow.anchoredPosition);
        }
        face.sizeDelta = fullSize - new Vector2(0, shrink);
        face.anchoredPosition = new Vector2(0, shrink / 2f);
        if (faceShadow != null)
        {
            faceShadow.sizeDelta = shadowSize - new Vector2(0, shrink);
            faceShadow.anchoredPosition = shadowAt + new Vector2(0, shrink / 2f);
        }
        box.anchoredPosition = boxAt - new Vector2(0, shrink / 2f);
    }

    Vector2 fullSize, boxAt, shadowSize, shadowAt;

    /// <summary>Any key starts play (the full-screen and quit keys are read before this).</summary>
    public bool TakeKeys(InputState input)
    {
        if (UIServer.main == null || UIServer.main.currentPage != PageName) return false;
        for (int i = 0; i < allKeys.Length; i++)
            if (allKeys[i] != Key.None && input.GetKeyDown(allKeys[i])) { Begin(); return true; }
        return true;
    }

    public void Begin()
    {
        if (UIServer.main == null || UIServer.main.currentPage != PageName) return;
        LevelTips.MarkShown(tipKey);
        // a start before the glide ends lands on the whole board at once
        var f = FieldAssistant.main?.field;
        var cam = FieldCamera.main;
        if (f != null && cam != null) { cam.StopAllRoutines(); cam.Frame(f.width, f.height); }
        UIServer.main.ShowPage(ScreensSetup.FieldPage);
    }
}
