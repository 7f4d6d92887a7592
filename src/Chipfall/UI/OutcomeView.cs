using System.Globalization;
using System.Numerics;
using Chipfall.Board;
using Chipfall.Content.Art;
using Chipfall.Engine;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.Platform;
using Chipfall.Session;

namespace Chipfall.UI;

/// <summary>
/// Fills a dialog with the level's numbers when it opens: score, the first star's score, the
/// level's number, an item's balance, and stars that pop in one by one (in real time: the game
/// clock stands still behind dialogs).
/// </summary>
public class OutcomeView : Component
{
    public Text? scoreLabel;
    public Text? goalLabel;
    /// <summary>Names what goalLabel counts: the score needed, or on a jelly level the jelly left.</summary>
    public Text? goalCaption;
    public Text? levelLabel;
    public string levelFormat = "Level {0}";
    public UIImage[] stars = Array.Empty<UIImage>();
    public string itemId = "";
    public Text? itemLabel;
    public string itemFormat = "You have {0}";
    /// <summary>Shown only while the map holds a level after this one; the last level shows <see cref="lastLevel"/> in its place.</summary>
    public GameObject? nextLevel, lastLevel;

    float openedAt;
    int earned, shown;

    protected override void OnEnable()
    {
        var ci = CultureInfo.InvariantCulture;
        int score = HudNumbers.Score;
        var p = LevelProfile.main;
        if (scoreLabel != null) scoreLabel.text = score.ToString(ci);
        // a jelly level is lost on the jelly, whatever the score: naming the score there reads as a wrong verdict
        bool jelly = p != null && p.target == FieldTarget.Jelly;
        if (goalCaption != null) goalCaption.text = jelly ? "JELLY LEFT" : "NEEDED";
        if (goalLabel != null)
        {
            if (p == null) goalLabel.text = "";
            else goalLabel.text = (jelly ? SessionAssistant.main?.jellyLeft ?? 0 : p.firstStarScore).ToString(ci);
        }
        if (levelLabel != null) levelLabel.text = p != null ? string.Format(ci, levelFormat, p.level) : "";
        bool more = p != null && LevelButton.NextPlayable(p.level) != null;
        nextLevel?.SetActive(more);
        lastLevel?.SetActive(!more);
        if (itemLabel != null && itemId.Length > 0) itemLabel.text = string.Format(ci, itemFormat, ItemInventory.GetBalance(itemId));
        earned = 0;
        for (int i = 0; i < stars.Length; i++)
        {
            if (p != null && HudNumbers.Threshold((StarType)i) <= score) earned = i + 1;
            stars[i].sprite = BoardArt.Star(false);
            stars[i].transform.localScale = Vector3.One;
        }
        shown = 0;
        openedAt = Time.realtimeSinceStartup;
    }

    protected override void Update()
    {
        float t = Time.realtimeSinceStartup - openedAt;
        if (shown < earned && t >= 0.4f + 0.3f * shown)
        {
            stars[shown].sprite = BoardArt.Star(true);
            stars[shown].transform.localScale = new Vector3(1.35f, 1.35f, 1f);
            shown++;
        }
        // each popped star settles back to its size
        for (int i = 0; i < shown; i++)
        {
            var tr = stars[i].transform;
            float s = tr.localScale.X;
            if (s <= 1f) continue;
            s = MathF.Max(1f, s - Time.unscaledDeltaTime * 1.5f);
            tr.localScale = new Vector3(s, s, 1f);
        }
    }
}
