using Quillory.Engine;
using Quillory.Engine.Hosting;

/// <summary>
/// Fetches the player's game settings once the user is known to the backend, keeps them for everyone to
/// read, and hands the currencies, refresh times and ad-watch bounds to the components that own them.
/// Its <see cref="Done"/> flag is one of the flags loading waits for.
/// </summary>
public sealed class GameSettings : Component
{
    public const string DefaultLambdaName = "Quillory-live-getSettings";

    private static readonly WorldLocal<Notification> GrabbedSettingsSlot = new(static () => new Notification());
    /// <summary>Raised when settings arrive; emptied when the live instance is destroyed.</summary>
    public static Notification GrabbedSettings => GrabbedSettingsSlot.Value;

    private static readonly WorldLocal<GameSettings?> InstanceSlot = new();
    public static GameSettings? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    private static readonly WorldLocal<settings> GameSettingsSlot = new(static () => new());
    /// <summary>The last settings received.</summary>
    public static settings gameSettings { get => GameSettingsSlot.Value; private set => GameSettingsSlot.Value = value; }

    private static readonly WorldLocal<bool> DoneSlot = new();
    /// <summary>False from creation until settings arrive without error.</summary>
    public static bool Done { get => DoneSlot.Value; private set => DoneSlot.Value = value; }

    /// <summary>Name of the settings cloud function.</summary>
    public string LambdaName = DefaultLambdaName;

    /// <summary>Raised once the user is known to the backend; the fetch starts then. Set by the scene.</summary>
    public Notification? userInitChecksComplete;

    /// <summary>The player's login, for the player id. Set by the scene.</summary>
    public IFacebookAccount? _fbManager;

    /// <summary>The same settings, on the instance.</summary>
    public settings? showSettings;

    /// <summary>The last request sent.</summary>
    public SendObj? gameNameObj;

    protected override void Awake()
    {
        if (instance is not null && !ReferenceEquals(instance, this))
        {
            Destroy(this);
            return;
        }
        instance = this;
        Done = false;
    }

    protected override void OnEnable()
    {
        if (ReferenceEquals(instance, this))
            userInitChecksComplete?.Add(GetSettings);
    }

    protected override void OnDisable() => userInitChecksComplete?.Remove(GetSettings);

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this))
            return;
        instance = null;
        GrabbedSettings.Clear();
    }

    /// <summary>Asks the backend for this player's settings.</summary>
    public void GetSettings()
    {
        gameNameObj = new SendObj(_fbManager?.FBid ?? "");
        if (AWS.Instance is not { } aws)
        {
            DebugDev.LogError("No cloud client to fetch the settings with", this);
            return;
        }
        aws.CallLambdaFunctionWithTypedCallback<settings>(LambdaName, gameNameObj, OnSettings);
    }

    private void OnSettings(string? error, settings answer)
    {
        // An answer for a component a scene reload has already replaced must not set the new one's flag.
        if (isDestroyed)
            return;
        if (!string.IsNullOrEmpty(error))
        {
            DebugDev.Log("No Settings Grabbed -> " + error);
            return;
        }
        DebugDev.Log("Settings Grabbed");
        gameSettings = answer;
        showSettings = answer;
        GrabbedSettings.Raise();
        Done = true;
        SettingsReceivers.setCurrencies?.Invoke(answer.currencies);
        SettingsReceivers.setTimes?.Invoke(answer.refreshTimes);
        SettingsReceivers.SetAdWatchValues?.Invoke(answer.minValueForAdWatch, answer.maxValueForAdWatch);
        DebugDev.Log("Settings Grabbed finished");
    }
}
