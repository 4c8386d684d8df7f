using System.Globalization;
using Orlix;
using Quillory.Engine;

/// <summary>
/// Cuts the player's use of the app into sessions: an absence of up to the grace period continues the
/// session, a longer one ends it with "Session_End" (its length in seconds) and starts a new one. The first
/// start counts as a resume, so the session id is set before the first analytics event.
/// </summary>
public sealed class SessionTracker : Component
{
    public const string SessionGuidKey = "currentSessionGuid";
    public const string StartTimeKey = "currentSessionStartTime";
    public const string EndTimeKey = "currentSessionEndTime";
    public const string LengthKey = "currentSessionLengthInSec";
    public const string SessionEndEvent = "Session_End";

    // Dates are stored in one invariant form, so a change of the device's locale cannot make them unreadable.
    private const string DateFormat = "o";

    public float gracePeriodInSeconds = 1800f;

    /// <summary>Game time when the app last resumed (or, after a pause, when that interval was last added).</summary>
    public float appResumeTimeStamp;

    /// <summary>The device's clock, for the local start and end times.</summary>
    public TimeProvider clock = TimeProvider.System;

    /// <summary>Where "Session_End" goes; the cloud client's RecordEvent unless set.</summary>
    public Action<string, float>? recordSessionEnd;

    // Pause and close can both come before the next resume; only time since the last stamp is added.
    private bool _away;

    /// <summary>The current session's id, sent with every analytics event.</summary>
    public static string CurrentSessionGUID
    {
        get => PlayerPrefs.GetString(SessionGuidKey, "");
        private set => PlayerPrefs.SetString(SessionGuidKey, value);
    }

    // At waking, not at the first frame: no event can go out before the session id is set.
    protected override void Awake() => Resume();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            Leave();
        else
            Resume();
    }

    protected override void OnApplicationQuit() => Leave();

    private void Leave()
    {
        PlayerPrefs.SetString(EndTimeKey, clock.GetLocalNow().ToString(DateFormat, CultureInfo.InvariantCulture));
        if (_away)
            return;
        _away = true;
        PlayerPrefs.AddFloat(LengthKey, Time.time - appResumeTimeStamp);
        // Moved on after adding, so a close after a pause without a resume adds nothing twice.
        appResumeTimeStamp = Time.time;
    }

    private void Resume()
    {
        _away = false;
        if (CurrentSessionGUID.Length < 2)
            CurrentSessionGUID = NewGuid();
        appResumeTimeStamp = Time.time;
        var end = PlayerPrefs.GetString(EndTimeKey, "");
        if (end.Length > 0 && DateTimeOffset.TryParseExact(end, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var endTime))
        {
            if ((clock.GetLocalNow() - endTime).TotalSeconds <= gracePeriodInSeconds)
                return;
            var length = PlayerPrefs.GetFloat(LengthKey, 0f);
            (recordSessionEnd ?? RecordWithCloud)(SessionEndEvent, length);
        }
        StartNewSession();
    }

    private void StartNewSession()
    {
        CurrentSessionGUID = NewGuid();
        PlayerPrefs.SetString(StartTimeKey, clock.GetLocalNow().ToString(DateFormat, CultureInfo.InvariantCulture));
        PlayerPrefs.SetFloat(LengthKey, 0f);
    }

    private static void RecordWithCloud(string name, float length) => AWS.Instance?.RecordEvent(name, "", "", length, -1);

    private static string NewGuid() => Guid.NewGuid().ToString();
}
