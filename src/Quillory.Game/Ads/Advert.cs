using Quillory.Engine;

namespace Orlix;

/// <summary>
/// The base of an ad network integration: the formats to start, the outcome callbacks of the showing in
/// progress, and the rewarded showing that ends in exactly one of success or failure.
/// </summary>
public abstract class Advert : Component
{
    public const string TargettedAdsEnabledKey = "TargettedAdsEnabled";

    /// <summary>Set by the facade before initialisation.</summary>
    public GDPRController? GDPRController;

    /// <summary>Runs when the interstitial being shown is closed.</summary>
    public Action? OnInterShown;

    public Action? OnVideoSuccess;

    public Action? OnVideoFail;

    /// <summary>The success callback last given for each zone.</summary>
    public Dictionary<string, Action?> OnVideoShownByAdID = [];

    /// <summary>The current rewarded showing has reported its reward.</summary>
    protected bool _rewardedVideoComplete;

    /// <summary>The formats asked for at initialisation.</summary>
    protected Config _config;

    /// <summary>The unit reported by the last rewarded display failure.</summary>
    public string? RewardNetwork { get; protected set; }

    /// <summary>The unit reported by the last interstitial load failure or close.</summary>
    public string? InterNetwork { get; protected set; }

    /// <summary>Not reported by any integration so far.</summary>
    public string? BannerNetwork { get; protected set; }

    /// <summary>The copy of the consent answer that the ads were last started with.</summary>
    protected static bool TargettedAdsEnabled
    {
        get => PlayerPrefs.GetBool(TargettedAdsEnabledKey, false);
        set => PlayerPrefs.SetBool(TargettedAdsEnabledKey, value);
    }

    /// <summary>The formats to start.</summary>
    public struct Config
    {
        public bool showInters;
        public bool showBanners;
        public bool showRewarded;
    }

    public virtual void Unsubscribe()
    {
    }

    /// <summary>Starts the formats asked for, interstitials first, after copying the consent answer.</summary>
    public virtual void InitialiseAds(bool loadInters, bool loadRewarded, bool loadBanners)
    {
        if (GDPRController is { HasSeenGDPR: true } gdpr)
            TargettedAdsEnabled = gdpr.HasConsentedGDPR;
        if (loadInters)
            InitialiseInterstitialAds();
        if (loadRewarded)
            InitialiseRewardedAds();
        if (loadBanners)
            InitialiseBannerAds();
    }

    public virtual void InitialiseInterstitialAds() => LoadInterstitial();

    public virtual void InitialiseRewardedAds() => LoadRewarded();

    public virtual void InitialiseBannerAds() => LoadBanner(true);

    public virtual void LoadInterstitial()
    {
    }

    public virtual void LoadRewarded(string zoneID)
    {
    }

    public virtual void LoadRewarded()
    {
    }

    public virtual void LoadBanner(bool showWhenLoaded)
    {
    }

    public virtual void ShowInterstitial() => DebugDev.Log("Show Interstitial");

    /// <summary>Keeps <paramref name="success"/> for the close of the interstitial being shown.</summary>
    public virtual void ShowInterstitial(Action? success)
    {
        OnInterShown = success;
        DebugDev.Log("Show Interstitial");
    }

    public virtual void ShowRewarded() => DebugDev.Log("Show Rewarded");

    public virtual void ShowRewarded(string zoneID) => DebugDev.Log("Show Rewarded");

    public abstract bool IsRewardedLoaded();

    public abstract bool IsRewardedLoaded(string zoneID);

    public abstract bool IsInterstitialLoaded();

    /// <summary>As <see cref="ShowRewardedVideo(Action?, Action?)"/>, through the zone's readiness and show, keeping the success callback under the zone.</summary>
    public virtual void ShowRewardedVideo(string zoneId, Action? success, Action? fail)
    {
        OnVideoShownByAdID[zoneId] = success;
        BeginRewarded(success, fail, () => IsRewardedLoaded(zoneId), () => ShowRewarded(zoneId));
    }

    /// <summary>Shows a rewarded ad: exactly one of the callbacks runs, failure at once when none is ready.</summary>
    public virtual void ShowRewardedVideo(Action? success, Action? fail) =>
        BeginRewarded(success, fail, IsRewardedLoaded, ShowRewarded);

    public virtual void ShowBanner()
    {
    }

    public virtual void HideBanner()
    {
    }

    public virtual void OnLoadingCompleted()
    {
    }

    public void Set(GDPRController? gdprController) => GDPRController = gdprController;

    public void OnInterFinished(string id) => RunInterShown();

    public void OnRewardedFinished(string id)
    {
    }

    public void OnVideoRequestFail(string errorMessage) => DebugDev.Log("On Video Fail failed. Error: " + errorMessage);

    public void OnVideoRequestFail(string location, string zoneId, string errorMessage) =>
        DebugDev.Log("On Video Fail failed custom. Error: " + errorMessage);

    public void OnInterRequestFail(string errorMessage) => DebugDev.Log("On Inter Fail failed custom. Error: " + errorMessage);

    /// <summary>The SDK reported the reward of the showing in progress.</summary>
    protected void RewardReceived()
    {
        DebugDev.Log("Rewarded finished, give reward");
        _rewardedVideoComplete = true;
        var success = OnVideoSuccess;
        EndRewarded();
        success?.Invoke();
    }

    /// <summary>The rewarded ad left the screen: without a reward for it, the showing failed.</summary>
    protected void RewardedHidden()
    {
        if (_rewardedVideoComplete)
            return;
        DebugDev.Log("reward Cancelled, don't give reward");
        RunVideoFail();
    }

    /// <summary>The showing in progress ends without a reward.</summary>
    protected void RunVideoFail()
    {
        var fail = OnVideoFail;
        EndRewarded();
        fail?.Invoke();
    }

    /// <summary>Runs the close callback of the interstitial shown, once.</summary>
    protected void RunInterShown()
    {
        var shown = OnInterShown;
        OnInterShown = null;
        shown?.Invoke();
    }

    protected override void OnDestroy() => Unsubscribe();

    private void BeginRewarded(Action? success, Action? fail, Func<bool> isLoaded, Action show)
    {
        OnVideoSuccess = success;
        OnVideoFail = fail;
        if (isLoaded())
        {
            _rewardedVideoComplete = false;
            show();
            return;
        }
        DebugDev.Log("No Video Loaded");
        RunVideoFail();
    }

    // A showing's callbacks are dropped once one of them has run, so no late notification can run a second one.
    private void EndRewarded()
    {
        OnVideoSuccess = null;
        OnVideoFail = null;
    }
}
