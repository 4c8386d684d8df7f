using Quillory.Engine;
using Quillory.Engine.Hosting;

namespace Orlix;

/// <summary>
/// The one way into video advertising: readiness, loads and shows of rewarded videos and interstitials, the
/// banner and the consent question. It lives across scene changes. No ad loads before the player has answered
/// the consent question once; whatever the answer, ads start after it.
/// </summary>
public sealed class AdController : Component
{
    private static readonly WorldLocal<AdController?> InstanceSlot = new();
    public static AdController? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public GDPRController? _gdprController;

    /// <summary>When false the three formats start as soon as the facade starts.</summary>
    public bool _startManually;

    private Advert? _adProvider;

    /// <summary>Set by the first <see cref="Init"/>, before the consent answer, and never cleared.</summary>
    public bool Initialized { get; private set; }

    public string RewardNetwork => _adProvider?.RewardNetwork ?? "";

    public string InterNetwork => _adProvider?.InterNetwork ?? "";

    public string BannerNetwork => _adProvider?.BannerNetwork ?? "";

    /// <summary>Starts the formats asked for, after the consent question when it was never answered. Only the first call counts.</summary>
    public void Init(bool loadInters, bool loadRewarded, bool loadBanners)
    {
        if (Initialized)
            return;
        Initialized = true;
        if (HasSeenGDPR())
        {
            InitialiseProvider(loadInters, loadRewarded, loadBanners);
            return;
        }
        if (_gdprController is null)
        {
            DebugDev.LogError("No consent controller is set; ads stay off", this);
            return;
        }
        _gdprController.ShowPopup(_ => InitialiseProvider(loadInters, loadRewarded, loadBanners));
    }

    public bool IsRewardedAdReady() => _adProvider?.IsRewardedLoaded() ?? false;

    public bool IsRewardedAdReady(string zoneId) => _adProvider?.IsRewardedLoaded(zoneId) ?? false;

    public void RequestRewardedAd() => _adProvider?.LoadRewarded();

    public void RequestRewardedAd(string zoneID) => _adProvider?.LoadRewarded(zoneID);

    /// <summary>Exactly one of the two runs: success when the reward was earned, fail otherwise (at once when no ad is ready).</summary>
    public void ShowRewardedAd(Action? success, Action? fail = null)
    {
        if (Provider(logMissing: false) is not { } provider)
        {
            fail?.Invoke();
            return;
        }
        DebugDev.Log("using ad provider: " + provider.GetType().Name);
        provider.ShowRewardedVideo(success, fail);
    }

    public void ShowRewardedAd(string zoneID, Action? success, Action? fail)
    {
        if (Provider(logMissing: false) is not { } provider)
        {
            fail?.Invoke();
            return;
        }
        DebugDev.Log("using ad provider: " + provider.GetType().Name);
        provider.ShowRewardedVideo(zoneID, success, fail);
    }

    public bool IsInterstitialAdReady() => _adProvider?.IsInterstitialLoaded() ?? false;

    public void RequestInterstitialAd()
    {
        DebugDev.Log("Requesting Interstitial");
        _adProvider?.LoadInterstitial();
    }

    /// <summary>Shows an interstitial; <paramref name="onComplete"/> runs once it has closed. With none ready nothing happens at all.</summary>
    public void ShowInterstitialAd(Action? onComplete)
    {
        DebugDev.Log("Attempting Display of interstitial");
        Provider(logMissing: true)?.ShowInterstitial(onComplete);
    }

    public void ShowInterstitialAd()
    {
        DebugDev.Log("Attempting Display of interstitial");
        Provider(logMissing: true)?.ShowInterstitial();
    }

    public void ShowBanner() => Provider(logMissing: false)?.ShowBanner();

    public void HideBanner() => Provider(logMissing: false)?.HideBanner();

    /// <summary>Asks the consent question again; the new answer reaches the ad network at the next start of the game.</summary>
    public void ShowGDPRPopup(Action<bool>? callback)
    {
        if (_gdprController is null)
        {
            DebugDev.LogError("No consent controller is set", this);
            return;
        }
        _gdprController.ShowPopup(answer => callback?.Invoke(answer));
    }

    public bool HasConsented() => _gdprController?.HasConsentedGDPR ?? false;

    public bool HasSeenGDPR() => _gdprController?.HasSeenGDPR ?? false;

    protected override void Awake()
    {
        _adProvider = GetComponent<Applovin>();
        if (Instance is { isDestroyed: false } && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (ReferenceEquals(Instance, this) && !_startManually)
            Init(true, true, true);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    private void InitialiseProvider(bool loadInters, bool loadRewarded, bool loadBanners)
    {
        if (Provider(logMissing: false) is not { } provider)
        {
            DebugDev.LogError("No ad network integration on the ads object", this);
            return;
        }
        provider.Set(_gdprController);
        provider.InitialiseAds(loadInters, loadRewarded, loadBanners);
    }

    private Advert? Provider(bool logMissing)
    {
        if (_adProvider is null || _adProvider.isDestroyed)
        {
            if (logMissing)
                DebugDev.Log("Ad provider is null, adding it in");
            _adProvider = GetComponent<Advert>();
        }
        return _adProvider;
    }
}
