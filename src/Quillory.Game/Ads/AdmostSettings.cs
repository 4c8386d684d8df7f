using Quillory.Engine;
using Quillory.Engine.Hosting;

namespace Orlix;

/// <summary>
/// The per-platform ad identifiers the game ships with, and a second consent popup with its own stored
/// answer. The remote configuration replaces the rewarded identifiers; the network integration takes its
/// unit identifiers from its own settings.
/// </summary>
public sealed class AdmostSettings : IRewardedAdIds
{
    public const string HasSeenKey = "hasSeenGDPR";

    public const string TargetedAdsKey = "targetedAdsEnabled";

    private static readonly WorldLocal<List<AdmostSettings>> ShippedSlot = new(static () => []);
    private static readonly WorldLocal<AdmostSettings?> InstanceSlot = new();

    public GameObject? GDPRPopup;

    public string Android_AppID = "";
    public string Android_BannerID = "";
    public string Android_InterstitialID = "";
    public string Android_RewardedVideoIDGeneral { get; set; } = "";
    public string Android_RewardedVideoIDDoubler { get; set; } = "";
    public string iOS_AppID = "";
    public string iOS_BannerID = "";
    public string iOS_InterstitialID = "";
    public string iOS_RewardedVideoIDGeneral { get; set; } = "";
    public string iOS_RewardedVideoIDDoubler { get; set; } = "";

    public Action onGDPRPopupComplete = static () => { };

    /// <summary>The popup copy on screen, if any.</summary>
    public GameObject? currentGDPRPopup;

    /// <summary>The first shipped settings; none (with an error line) when the game ships none.</summary>
    public static AdmostSettings? Instance
    {
        get
        {
            var instance = InstanceSlot.Value ??= ShippedSlot.Value.FirstOrDefault();
            if (instance is null)
                DebugDev.LogError(nameof(AdmostSettings) + " singleton hasn't been created yet. ");
            return instance;
        }
    }

    public bool HasSeenGDPRPopup => PlayerPrefs.GetInt(HasSeenKey, 0) == 1;

    public bool TargetedAdsEnabled => PlayerPrefs.GetInt(TargetedAdsKey, 0) == 1;

    /// <summary>
    /// Adds settings to what the game ships (the host does this at start-up). The first becomes the one the
    /// remote configuration writes its rewarded identifiers into.
    /// </summary>
    public static void Ship(AdmostSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ShippedSlot.Value.Add(settings);
        SettingsReceivers.rewardedAdIds ??= settings;
    }

    /// <summary>Forgets every shipped settings (the host does this when it shuts down).</summary>
    public static void ClearShipped()
    {
        if (SettingsReceivers.rewardedAdIds is AdmostSettings)
            SettingsReceivers.rewardedAdIds = null;
        ShippedSlot.Value.Clear();
        InstanceSlot.Value = null;
    }

    /// <summary>Shows a copy of <see cref="GDPRPopup"/>; <paramref name="onComplete"/> runs when it is closed.</summary>
    public void ServeGDPRPopup(Action? onComplete)
    {
        onGDPRPopupComplete = onComplete ?? (static () => { });
        if (GDPRPopup is null)
        {
            DebugDev.LogError(nameof(AdmostSettings) + " has no popup to serve");
            return;
        }
        currentGDPRPopup = EngineObject.Instantiate(GDPRPopup);
        currentGDPRPopup.SetActive(true);
        if (currentGDPRPopup.GetComponent<StateTransitionEventInfo>()?.StateName is { Length: > 0 } stateName)
            AWS.Instance?.RecordTransition(stateName);
    }

    public void CloseGDPRPopup()
    {
        onGDPRPopupComplete();
        if (currentGDPRPopup is not null)
        {
            EngineObject.Destroy(currentGDPRPopup);
            currentGDPRPopup = null;
        }
    }

    public void SetTargetedAdsEnabled(bool areEnabled)
    {
        PlayerPrefs.SetBool(TargetedAdsKey, areEnabled);
        PlayerPrefs.SetInt(HasSeenKey, 1);
    }
}
