using EventCallbacks;
using Orlix;
using Quillory.Engine;

/// <summary>Counts consecutive UTC days with a completed card and reports the streak ("Days_in_a_row_{n}").</summary>
public sealed class DayStreakTracker : Component
{
    public const string LastDayKey = "LastDayLoggedIn";
    public const string StreakKey = "DayStreak";

    // The day is stored in one invariant form, whatever the device's locale.
    private const string DayFormat = "yyyy-MM-dd";

    public TimeProvider clock = TimeProvider.System;

    /// <summary>Where the named events go; the cloud client's RecordEvent unless set.</summary>
    public Action<string, int>? sendEvent;

    protected override void Start() => CardCompleteEvent.RegisterListener(OnCardComplete);

    protected override void OnDestroy() => CardCompleteEvent.UnregisterListener(OnCardComplete);

    private void OnCardComplete(CardCompleteEvent e)
    {
        var now = clock.GetUtcNow().UtcDateTime;
        var today = DateOnly.FromDateTime(now);
        var stored = PlayerPrefs.GetString(LastDayKey, "");
        // With nothing stored the last day is today's date and time, which is never "today at midnight".
        DateOnly? last = DateOnly.TryParseExact(stored, DayFormat, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var day) ? day : null;
        if (last == today)
            return;
        var streak = last == today.AddDays(-1) ? PlayerPrefs.GetInt(StreakKey, 1) + 1 : 1;
        PlayerPrefs.SetInt(StreakKey, streak);
        (sendEvent ?? TrackerEvents.Record)("Days_in_a_row_" + streak.ToString(System.Globalization.CultureInfo.InvariantCulture), streak);
        PlayerPrefs.SetString(LastDayKey, today.ToString(DayFormat, System.Globalization.CultureInfo.InvariantCulture));
    }
}
