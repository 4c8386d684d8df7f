using System.Collections;
using System.Globalization;
using System.Text;
using Quillory.Engine;
using Quillory.Engine.UI;
using Quillory.Engine.Hosting;

/// <summary>
/// The next deck refresh, from the times of day in the remote settings, and the countdown to it on the card
/// screen. Everything is measured on the server's clock, so changing the device clock neither hastens nor
/// delays a refresh. When a refresh time passes, the card screen fetches the deck again.
/// </summary>
public sealed class Countdown : Component
{
    public const float TickSeconds = 0.1f;

    public const string TimeLeftFormat = "{0:00}:{1:00}:{2:00}";

    private static readonly CompositeFormat TimeLeftText = CompositeFormat.Parse(TimeLeftFormat);

    private static readonly WorldLocal<Countdown?> InstanceSlot = new();
    public static Countdown? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public Text? timeLeft;

    /// <summary>The next refresh time as text, shared with the card screen.</summary>
    public StringVar? _nextRefreshTimeString;

    public DateTime nextRefreshTime;

    /// <summary><see cref="nextRefreshTime"/> has been computed from the settings.</summary>
    public bool updatedTime;

    private Coroutine? _timer;
    private List<RefreshTime> _refreshTimes = [];
    private Action? _onTimeReceived;

    /// <summary>The refresh times of day, sorted by hour.</summary>
    public IReadOnlyList<RefreshTime> refreshTimes => _refreshTimes;

    /// <summary>The countdown routine is running.</summary>
    public bool isCounting => _timer is { isRunning: true };

    protected override void Awake()
    {
        instance = this;
        _onTimeReceived = OnTimeReceived;
        CurrentTime.OnGetTimeComplete.Add(_onTimeReceived);
        SettingsReceivers.setTimes = setTimes;
        updatedTime = false;
        _refreshTimes = [];
        if (_nextRefreshTimeString is { } stored && string.IsNullOrEmpty(stored.Value))
            stored.Value = RefreshTimeText.Never;
        nextRefreshTime = RefreshTimeText.Read(_nextRefreshTimeString?.Value);
        DebugDev.Log("next refresh time: " + RefreshTimeText.Write(nextRefreshTime));
    }

    protected override void OnDestroy()
    {
        if (_onTimeReceived is not null)
            CurrentTime.OnGetTimeComplete.Remove(_onTimeReceived);
        if (SettingsReceivers.setTimes == setTimes)
            SettingsReceivers.setTimes = null;
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override void OnDisable() => _timer = null;

    protected override void Update()
    {
        if (updatedTime && _timer is null)
            _timer = StartCoroutine(Tick());
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
            CurrentTime.Instance?.FetchTime();
    }

    /// <summary>The times of day the deck refreshes; sorted by hour only, as the settings list them.</summary>
    public void setTimes(List<RefreshTime> times)
    {
        ArgumentNullException.ThrowIfNull(times);
        _refreshTimes = [.. times.Where(t => t is not null).OrderBy(t => t.hours)];
        ComputeNextRefreshTime();
    }

    /// <summary>Fetches the deck when the refresh is due, then moves the target to the next refresh time of day.</summary>
    public void ComputeNextRefreshTime()
    {
        var now = Now();
        if (updatedTime && now >= nextRefreshTime)
            CardSceneManger.instance?.CheckForCardRefresh();
        if (_refreshTimes.Count == 0)
        {
            updatedTime = false;
            return;
        }
        var ahead = _refreshTimes.Find(t => !(now.Hour > t.hours || (now.Hour == t.hours && now.Minute >= t.minutes)));
        // The date is the server's, like the hour it is compared with, so both name the same day.
        var day = ahead is null ? now.Date.AddDays(1) : now.Date;
        var entry = ahead ?? _refreshTimes[0];
        nextRefreshTime = DateTime.SpecifyKind(day.AddHours(entry.hours).AddMinutes(entry.minutes), now.Kind);
        var text = RefreshTimeText.Write(nextRefreshTime);
        DebugDev.Log("set next refresh time to " + text);
        if (_nextRefreshTimeString is not null)
            _nextRefreshTimeString.Value = text;
        updatedTime = true;
    }

    private void OnTimeReceived()
    {
        if (isDestroyed)
            return;
        updatedTime = false;
        ComputeNextRefreshTime();
    }

    private IEnumerator Tick()
    {
        var wait = new WaitForSeconds(TickSeconds);
        while (true)
        {
            yield return wait;
            var left = nextRefreshTime - Now();
            if (timeLeft is not null)
                timeLeft.text = string.Format(CultureInfo.InvariantCulture, TimeLeftText, left.Hours, left.Minutes, left.Seconds);
            if (left.Hours <= 0 && left.Minutes <= 0 && left.Seconds <= 0)
                ComputeNextRefreshTime();
        }
    }

    private static DateTime Now() => CurrentTime.Instance?.GetCurrentTime() ?? DateTime.MinValue;
}
