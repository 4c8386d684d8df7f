using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Sdk.Push;

/// <summary>
/// The player's switch for notifications, and three daily reminders: prepared for the day whenever the app goes to
/// the background and when the game starts, then shown by the running game at their hour as an in-game notice and,
/// where the desktop offers it, as a system notification.
/// </summary>
public sealed class NotificationManager : Component
{
    public const string EnabledKey = "AreNotificationsEnabled";

    private static readonly WorldLocal<NotificationManager?> InstanceSlot = new();
    public static NotificationManager? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public string EarlyMorningDailyReminderMessage = "Good morning! Fresh scratch cards are waiting for you.";
    public string MorningDailyReminderMessage = "Lunch break? Scratch a card or two and see what you win.";
    public string EveningDailyReminderMessage = "Your evening cards are in. One of them could be a winner!";

    public int EarlyMorningReminderTime_AM = 8;
    public int MorningDailyReminderTime_AM = 12;
    public int EveningDailyReminderTime_PM = 19;

    /// <summary>The system notifications; none where the desktop has no way to show them.</summary>
    public DesktopNotifier? notifier;

    /// <summary>Shows a due reminder in the game (the messages layer's notice).</summary>
    public Action<string>? showInGame;

    /// <summary>The game's "now" (server time, local clock reading); the device clock while there is no server time.</summary>
    public Func<DateTime> now = static () => CurrentTime.Instance is { } time && CurrentTime.IsDone
        ? time.GetCurrentTime().ToLocalTime()
        : TimeProvider.System.GetLocalNow().DateTime;

    private readonly List<ReminderNotification> _scheduled = [];
    private DateTime _preparedFor;

    public IReadOnlyList<ReminderNotification> Scheduled => _scheduled;

    public static void SetInAppNotificationsEnabled(bool isEnabled) => PlayerPrefs.SetInt(EnabledKey, isEnabled ? 1 : 0);

    public static bool hasInAppNotificationsEnabled => PlayerPrefs.GetInt(EnabledKey, 1) == 1;

    public static bool hasSystemNotificationsEnabled => true;

    public static bool hasNotificationsEnabled
    {
        get
        {
            DebugDev.Log(string.Format(DisplayFormat.Culture, "checking for enabled notifications. inapp: {0}, system: {1}", hasInAppNotificationsEnabled, hasSystemNotificationsEnabled));
            return hasInAppNotificationsEnabled;
        }
    }

    public static bool CanReceiveNotifications() => hasNotificationsEnabled;

    protected override void Awake()
    {
        if (instance is { isDestroyed: false } && !ReferenceEquals(instance, this))
        {
            Destroy(this);
            return;
        }
        instance = this;
    }

    protected override void Start() => SetNotifications();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            SetNotifications();
    }

    public void SetNotifications()
    {
        if (!hasNotificationsEnabled)
        {
            DebugDev.Log("notifications disabled.");
            _scheduled.Clear();
            return;
        }
        DebugDev.Log("Setting Notifications");
        _preparedFor = now().Date;
        SetDailyReminders(_preparedFor);
    }

    /// <summary>Today's three reminders; the ones whose hour has passed are not prepared.</summary>
    public void SetDailyReminders(DateTime refrenceDate)
    {
        _scheduled.Clear();
        ScheduleNotification(new ReminderNotification(EarlyMorningDailyReminderMessage, refrenceDate.Date.AddHours(EarlyMorningReminderTime_AM)));
        ScheduleNotification(new ReminderNotification(MorningDailyReminderMessage, refrenceDate.Date.AddHours(MorningDailyReminderTime_AM)));
        ScheduleNotification(new ReminderNotification(EveningDailyReminderMessage, refrenceDate.Date.AddHours(EveningDailyReminderTime_PM)));
    }

    public void ScheduleNotification(ReminderNotification newNotification)
    {
        ArgumentNullException.ThrowIfNull(newNotification);
        if (newNotification.FireDateTime > now())
            _scheduled.Add(newNotification);
    }

    /// <summary>Nothing is handed to the operating system ahead of time: the running game shows each reminder itself.</summary>
    public void RegisterForNotifications()
    {
    }

    public void CancelAllNotifications() => _scheduled.Clear();

    protected override void Update()
    {
        var current = now();
        if (current.Date > _preparedFor && _preparedFor != default)
            SetNotifications();
        for (var i = 0; i < _scheduled.Count; i++)
        {
            if (_scheduled[i].FireDateTime > current)
                continue;
            var due = _scheduled[i];
            _scheduled.RemoveAt(i--);
            Deliver(due);
        }
    }

    private void Deliver(ReminderNotification reminder)
    {
        if (!hasInAppNotificationsEnabled)
            return;
        DebugDev.Log("Reminder: " + reminder.Message);
        showInGame?.Invoke(reminder.Message);
        notifier?.Show("Quillory", reminder.Message);
    }
}
