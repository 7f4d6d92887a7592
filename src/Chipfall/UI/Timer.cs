/*
 * Shows the session's remaining time and sounds the final warnings. Update picks the text from a
 * table of ready strings indexed by whole seconds, which OnEnable fills before the first frame
 * needs it. The sound runs separately in TimerRoutine, started on enable and stopped on disable.
 */
using System.Collections;
using Chipfall.Engine;
using Chipfall.Engine.Scene;
using Chipfall.Engine.UI;
using Chipfall.Services;
using Chipfall.Session;

namespace Chipfall.UI;

/// <summary>The time left as mm:ss, with a warning sound every second of the last ten.</summary>
public class Timer : Component
{
    public Text? label;
    public float min;
    public float sec;
    int shownMin = -1, shownSec = -1;
    static readonly WaitSeconds tick = Wait.Seconds(0.1f);
    static readonly WaitSeconds second = Wait.Seconds(1f);

    protected override void Awake() => label = GetComponent<Text>();

    protected override void OnEnable()
    {
        // No real time matches -1, so the next Update writes the label even if the time has not
        // changed.
        shownMin = shownSec = -1;
        // Rounded up with a minute to spare: 90.5 s left fills entries 0 to 151.
        Prefill((int)MathF.Ceiling(MathF.Max(TimeLeft, 0f)) + 60);
        StartRoutine(TimerRoutine());
    }

    /// <summary>
    /// Without this, enabling again could leave two routines sounding the warning.
    /// </summary>
    protected override void OnDisable() => StopAllRoutines();

    protected override void Update()
    {
        if (SessionAssistant.main == null || label == null) return;
        // Clamped because the seconds become an array index.
        float t = MathF.Max(0f, SessionAssistant.main.timeLeft);
        // format only when the shown seconds change
        int m = (int)MathF.Floor(t / 60f), s = (int)MathF.Floor(t - m * 60f);
        if (m == shownMin && s == shownSec) return;
        shownMin = m; shownSec = s;
        label.text = Cached(m * 60 + s, t);
    }

    // every whole second of the level is formatted when the clock appears, so a running clock allocates nothing
    string[] formatted = Array.Empty<string>();

    void Prefill(int upTo)
    {
        if (upTo < formatted.Length) return;
        var more = new string[upTo + 1];
        Array.Copy(formatted, more, formatted.Length);
        for (int i = formatted.Length; i <= upTo; i++) more[i] = ToTimerFormat(i);
        formatted = more;
    }

    string Cached(int seconds, float t)
    {
        // Time added beyond the spare minute extends the table here.
        if (seconds >= formatted.Length) Prefill(seconds + 60);
        return formatted[seconds];
    }

    public string ToTimerFormat(float t)
    {
        // 75 gives min 1 and sec 15, hence "01:15"; both fields keep the last value formatted,
        // including by Prefill.
        min = MathF.Floor(t / 60f);
        sec = MathF.Floor(t - min * 60f);
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        string m = ((int)min).ToString(ci), s = ((int)sec).ToString(ci);
        return (m.Length == 1 ? "0" + m : m) + ":" + (s.Length == 1 ? "0" + s : s);
    }

    static float TimeLeft => SessionAssistant.main != null ? SessionAssistant.main.timeLeft : 0f;

    public IEnumerator TimerRoutine()
    {
        yield return null;
        while (TimeLeft > 10f) yield return tick;
        // At zero the routine ends, and only the next enable starts it again.
        while (TimeLeft > 0f)
        {
            AudioAssistant.Shot("TimeWarrning");
            yield return second;
        }
    }
}
