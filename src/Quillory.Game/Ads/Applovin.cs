using System.Globalization;
using System.Text;
using Quillory.Engine;
using Quillory.Sdk.Ads;

namespace Orlix;

/// <summary>
/// The ad network integration over the mediation SDK: interstitials, rewarded videos and a bottom banner,
/// each on the unit of the running platform. A failed load is tried again 3 s later (scaled time), for as
/// long as it fails; a closed or failed showing loads the next ad at once.
/// </summary>
public sealed class Applovin : Advert
{
    /// <summary>Seconds of game time before a failed load is tried again.</summary>
    public const float RetryDelaySeconds = 3f;

    public const string PlaceholderKey = "quillory-placeholder-sdk-key";

    public string ApplovinKey = PlaceholderKey;
    public string ApplovinInterstitialAdUnitId_Android = DefaultAdUnits.InterstitialAndroid;
    public string ApplovinRewardedAdUnitId_Android = DefaultAdUnits.RewardedAndroid;
    public string ApplovinInterstitialAdUnitId_IOS = DefaultAdUnits.InterstitialIos;
    public string ApplovinRewardedAdUnitId_IOS = DefaultAdUnits.RewardedIos;
    public string ApplovinBannerAdUnitId_IOS = DefaultAdUnits.BannerIos;
    public string ApplovinBannerAdUnitId_Android = DefaultAdUnits.BannerAndroid;

    /// <summary>Set when the component is created.</summary>
    public bool platformIsIos;

    /// <summary>Behind the banner.</summary>
    public Color _bannerBackgroundColor = AdSettings.DefaultBannerBackground;

    /// <summary>The mediation SDK; set by the scene.</summary>
    public AdMediation? sdk;

    private static readonly CompositeFormat InterLoadFailed = CompositeFormat.Parse("Inter Failed-> code: {0}, message: {1}, info: {2}");
    private static readonly CompositeFormat DisplayFailed = CompositeFormat.Parse("Inter Failed-> code: {0}, message: {1}, waterfall {2}, info: {3}");

    private bool _interSubscribed;
    private bool _rewardedSubscribed;
    private bool _bannerSubscribed;
    private bool _initialisedSubscribed;

    public string ApplovinInterstitialAdUnitId => platformIsIos ? ApplovinInterstitialAdUnitId_IOS : ApplovinInterstitialAdUnitId_Android;

    public string ApplovinRewardedAdUnitId => platformIsIos ? ApplovinRewardedAdUnitId_IOS : ApplovinRewardedAdUnitId_Android;

    public string ApplovinBannerAdUnitId => platformIsIos ? ApplovinBannerAdUnitId_IOS : ApplovinBannerAdUnitId_Android;

    /// <summary>Sets the key and starts the SDK; the formats start once the SDK says it is initialised.</summary>
    public override void InitialiseAds(bool loadInters, bool loadRewarded, bool loadBanners)
    {
        if (Sdk() is not { } ads)
            return;
        ads.SetSdkKey(ApplovinKey);
        _config = new Config { showInters = loadInters, showBanners = loadBanners, showRewarded = loadRewarded };
        if (!_initialisedSubscribed)
        {
            ads.Initialized += OnSdkInitialized;
            _initialisedSubscribed = true;
        }
        ads.InitializeSdk();
    }

    public override void InitialiseInterstitialAds()
    {
        if (Sdk() is not { } ads)
            return;
        if (!_interSubscribed)
        {
            ads.Interstitial.LoadFailed += OnInterLoadFailed;
            ads.Interstitial.Hidden += OnInterHidden;
            ads.Interstitial.DisplayFailed += OnInterDisplayFailed;
            _interSubscribed = true;
        }
        LoadInterstitial();
    }

    public override void InitialiseRewardedAds()
    {
        if (Sdk() is not { } ads)
            return;
        if (!_rewardedSubscribed)
        {
            ads.Rewarded.LoadFailed += OnRewardedLoadFailed;
            ads.Rewarded.DisplayFailed += OnRewardedDisplayFailed;
            ads.Rewarded.Hidden += OnRewardedHidden;
            ads.Rewarded.RewardReceived += OnRewardedReward;
            _rewardedSubscribed = true;
        }
        LoadRewarded();
    }

    /// <summary>Creates the banner, hidden, at the bottom centre; <see cref="ShowBanner"/> shows it.</summary>
    public override void InitialiseBannerAds()
    {
        if (Sdk() is not { } ads)
            return;
        if (!_bannerSubscribed)
        {
            ads.Banner.LoadFailed += OnBannerLoadFailed;
            _bannerSubscribed = true;
        }
        ads.CreateBanner(ApplovinBannerAdUnitId, BannerPosition.BottomCenter);
        ads.SetBannerBackgroundColor(ApplovinBannerAdUnitId, _bannerBackgroundColor);
    }

    public override void LoadInterstitial() => Sdk()?.LoadInterstitial(ApplovinInterstitialAdUnitId);

    public override void LoadRewarded() => Sdk()?.LoadRewardedAd(ApplovinRewardedAdUnitId);

    public override bool IsInterstitialLoaded() => sdk?.IsInterstitialReady(ApplovinInterstitialAdUnitId) ?? false;

    public override bool IsRewardedLoaded() => sdk?.IsRewardedAdReady(ApplovinRewardedAdUnitId) ?? false;

    /// <summary>There is one rewarded unit: every zone shares it.</summary>
    public override bool IsRewardedLoaded(string zoneID) => IsRewardedLoaded();

    public override void ShowInterstitial() => ShowInterstitialWith(keepCallback: false, null);

    /// <summary>Shows the interstitial when one is ready; otherwise nothing happens and the callback is dropped.</summary>
    public override void ShowInterstitial(Action? success) => ShowInterstitialWith(keepCallback: true, success);

    public override void ShowRewarded()
    {
        if (IsRewardedLoaded())
            sdk!.ShowRewardedAd(ApplovinRewardedAdUnitId);
    }

    /// <summary>The zone names the placement the ad is watched for, so its completion earns that grant's receipt.</summary>
    public override void ShowRewarded(string zoneID)
    {
        if (IsRewardedLoaded())
            sdk!.ShowRewardedAd(ApplovinRewardedAdUnitId, zoneID);
    }

    public override void ShowBanner() => Sdk()?.ShowBanner(ApplovinBannerAdUnitId);

    public override void HideBanner() => Sdk()?.HideBanner(ApplovinBannerAdUnitId);

    /// <summary>The SDK's own status report.</summary>
    public void ShowDebugger() => Sdk()?.ShowMediationDebugger();

    public override void Unsubscribe()
    {
        if (sdk is not { } ads)
            return;
        if (_initialisedSubscribed)
            ads.Initialized -= OnSdkInitialized;
        if (_interSubscribed)
        {
            ads.Interstitial.LoadFailed -= OnInterLoadFailed;
            ads.Interstitial.Hidden -= OnInterHidden;
            ads.Interstitial.DisplayFailed -= OnInterDisplayFailed;
        }
        if (_rewardedSubscribed)
        {
            ads.Rewarded.LoadFailed -= OnRewardedLoadFailed;
            ads.Rewarded.DisplayFailed -= OnRewardedDisplayFailed;
            ads.Rewarded.Hidden -= OnRewardedHidden;
            ads.Rewarded.RewardReceived -= OnRewardedReward;
        }
        if (_bannerSubscribed)
        {
            ads.Banner.LoadFailed -= OnBannerLoadFailed;
        }
        _initialisedSubscribed = _interSubscribed = _rewardedSubscribed = _bannerSubscribed = false;
    }

    protected override void Awake() => platformIsIos = OperatingSystem.IsIOS();

    private void OnSdkInitialized(AdSdkConfiguration configuration)
    {
        sdk?.SetHasUserConsent(GDPRController?.HasConsentedGDPR ?? false);
        base.InitialiseAds(_config.showInters, _config.showRewarded, _config.showBanners);
    }

    private void ShowInterstitialWith(bool keepCallback, Action? success)
    {
        DebugDev.Log("showing inter applovin");
        if (!IsInterstitialLoaded())
            return;
        DebugDev.Log("showing inter applovin loaded");
        if (keepCallback)
            base.ShowInterstitial(success);
        else
            base.ShowInterstitial();
        sdk!.ShowInterstitial(ApplovinInterstitialAdUnitId);
    }

    private void OnInterLoadFailed(string unitId, AdError error)
    {
        InterNetwork = unitId;
        DebugDev.Log(string.Format(CultureInfo.InvariantCulture, InterLoadFailed, (int)error.Code, error.Message, error.AdLoadFailureInfo));
        var waterfall = error.Waterfall;
        DebugDev.Log("Inter Failed-> Waterfall Name: " + waterfall.Name + " and Test Name: " + waterfall.TestName);
        DebugDev.Log("Inter Failed-> Waterfall latency was: " + waterfall.LatencyMillis.ToString(CultureInfo.InvariantCulture) + " milliseconds");
        foreach (var response in waterfall.NetworkResponses)
        {
            DebugDev.Log("Inter Failed-> Network -> " + response.MediatedNetwork
                + "\n...latency: " + response.LatencyMillis.ToString(CultureInfo.InvariantCulture)
                + " milliseconds\n...credentials: " + response.Credentials
                + "\n...error: " + response.Error);
        }
        StartCoroutine(LoadLater(LoadInterstitial));
    }

    private void OnInterHidden(string unitId, AdInfo ad)
    {
        InterNetwork = unitId;
        RunInterShown();
        LoadInterstitial();
    }

    // The caller waits for the close to move on; a showing that never started is its close.
    private void OnInterDisplayFailed(string unitId, AdError error, AdInfo ad)
    {
        LoadInterstitial();
        RunInterShown();
    }

    private void OnRewardedLoadFailed(string unitId, AdError error)
    {
        OnVideoRequestFail(error.Message);
        StartCoroutine(LoadLater(LoadRewarded));
    }

    // The caller is owed exactly one outcome; a showing that never started is a showing without reward.
    private void OnRewardedDisplayFailed(string unitId, AdError error, AdInfo ad)
    {
        RewardNetwork = unitId;
        DebugDev.Log(string.Format(CultureInfo.InvariantCulture, DisplayFailed, (int)error.Code, error.Message, error.Waterfall.Name, error.AdLoadFailureInfo));
        LoadRewarded();
        RunVideoFail();
    }

    private void OnRewardedHidden(string unitId, AdInfo ad)
    {
        RewardedHidden();
        LoadRewarded();
    }

    private void OnRewardedReward(string unitId, AdReward reward, AdInfo ad) => RewardReceived();

    private void OnBannerLoadFailed(string unitId, AdError error) => DebugDev.Log("Banner failed to load: " + error.Message);

    private static System.Collections.IEnumerator LoadLater(Action load)
    {
        yield return new WaitForSeconds(RetryDelaySeconds);
        load();
    }

    private AdMediation? Sdk()
    {
        if (sdk is null)
            DebugDev.LogError("No ad SDK is set", this);
        return sdk;
    }
}
