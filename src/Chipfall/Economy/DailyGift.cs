using System.Globalization;
using Chipfall.Engine;
using Chipfall.Engine.Scene;
using Chipfall.Engine.Storage;
using Chipfall.Engine.UI;

namespace Chipfall.Economy;

/// <summary>
/// The store's free seeds, once per calendar day of the player's clock: the day of the last gift
/// is kept with the progress, and until the next day the button says when the next one comes.
/// The editor gives on every press, for testing. The gift itself is AddSomeSeeds.
/// </summary>
public class DailyGift : Component
{
    public const string DayKey = "Gift_Day";
    public const string ReadyCaption = "Free seeds";

    public Button? button;
    public Text? caption;
    string? shown;

    /// <summary>True when a press now gives: no gift yet on the player's calendar day (a clock set back counts as a new day).</summary>
    public static bool Ready(DateTime now) =>
        Application.isEditor || !Prefs.HasKey(DayKey) || Prefs.GetInt(DayKey) != DateOnly.FromDateTime(now).DayNumber;

    /// <summary>Gives the day's seeds when they are due; false when today's were given already.</summary>
    public static bool Claim(DateTime now)
    {
        var store = PruvelStoreAssistant.main;
        if (store == null || !Ready(now)) return false;
        Prefs.SetInt(DayKey, DateOnly.FromDateTime(now).DayNumber);
        store.AddSomeSeeds();
        return true;
    }

    /// <summary>What the button says: the gift while it is due, else the time to the player's next midnight.</summary>
    public static string Caption(DateTime now)
    {
        if (Ready(now)) return ReadyCaption;
        var midnight = DateOnly.FromDateTime(now).AddDays(1).ToDateTime(TimeOnly.MinValue);
        // whole minutes, rounded up, so the last minute does not read "0 min"
        int minutes = Math.Max(1, (int)Math.Ceiling((midnight - now).TotalMinutes));
        var ci = CultureInfo.InvariantCulture;
        return minutes >= 60
            ? string.Format(ci, "Next gift in {0} h {1} min", minutes / 60, minutes % 60)
            : string.Format(ci, "Next gift in {0} min", minutes);
    }

    protected override void Awake()
    {
        if (button != null) button.onClick.AddListener(() => { if (host is { } h) Claim(h.LocalTime); Refresh(true); });
    }

    protected override void OnEnable() => Refresh(true);

    protected override void Update() => Refresh(false);

    // the caption changes by the minute: it is only worked out again when one has passed
    long shownMinute = long.MinValue;

    void Refresh(bool always)
    {
        var host = this.host;
        if (host == null) return;
        var now = host.LocalTime;
        long minute = now.Ticks / TimeSpan.TicksPerMinute;
        if (!always && minute == shownMinute) return;
        shownMinute = minute;
        string text = Caption(now);
        if (text == shown) return;
        shown = text;
        if (caption != null)
        {
            caption.text = text;
            caption.fontSize = text == ReadyCaption ? 48 : 32;
        }
        if (button != null) button.interactable = Ready(now);
    }
}
