using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Sdk.Cloud;

namespace Quillory.Sdk.Ads;

/// <summary>
/// The ad mediation SDK: set the key, start (the initialised notification follows on the loop), pass the
/// consent answer, then load / ask readiness / show interstitials and rewarded videos by unit id, and a
/// banner. Ads come from the ad server under the player's session; a shown ad is a full-screen overlay in
/// the persistent scene above everything, which holds back every touch while the game runs on beneath it.
/// Every notification is raised on the frame loop.
/// </summary>
public sealed class AdMediation : IDisposable
{
    /// <param name="config">Timeouts and the reward.</param>
    /// <param name="world">The world whose persistent scene shows the ads and whose loop hears the notifications.</param>
    /// <param name="cloud">The cloud service; the ad server is at its address.</param>
    /// <param name="credentials">The player's session, which every ad request is made under.</param>
    public AdMediation(AdSdkConfig config, EngineWorld world, CloudService cloud, CloudCredentials credentials)
    {
        throw new NotImplementedException();
    }

    /// <summary>Raised once, on the loop, after <see cref="InitializeSdk"/>.</summary>
    public event Action<AdSdkConfiguration>? Initialized;

    public AdEvents Interstitial { get; } = new();

    public RewardedAdEvents Rewarded { get; } = new();

    public AdEvents Banner { get; } = new();

    public string SdkKey { get; private set; } = "";

    public bool IsInitialized { get; private set; }

    public bool HasUserConsent { get; private set; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public AdOverlay? ActiveOverlay { get; private set; }

    public void SetSdkKey(string sdkKey) => throw new NotImplementedException();

    /// <summary>Starts the SDK; <see cref="Initialized"/> follows on the next frame. A second call does nothing.</summary>
    public void InitializeSdk() => Initialized?.Invoke(new AdSdkConfiguration(HasUserConsent));

    public void SetHasUserConsent(bool hasConsent) => throw new NotImplementedException();

    /// <summary>Starts a load; <see cref="AdEvents.Loaded"/> or <see cref="AdEvents.LoadFailed"/> follows. Nothing happens while one is loading or ready.</summary>
    public void LoadInterstitial(string unitId) => throw new NotImplementedException();

    /// <summary>True exactly when <see cref="ShowInterstitial"/> would put an ad on screen now.</summary>
    public bool IsInterstitialReady(string unitId) => throw new NotImplementedException();

    /// <summary>Shows the loaded ad; <see cref="AdEvents.Displayed"/> then <see cref="AdEvents.Hidden"/>, or <see cref="AdEvents.DisplayFailed"/>.</summary>
    public void ShowInterstitial(string unitId) => throw new NotImplementedException();

    public void LoadRewardedAd(string unitId) => throw new NotImplementedException();

    public bool IsRewardedAdReady(string unitId) => throw new NotImplementedException();

    /// <summary>Shows the loaded ad; watched to the end it raises <see cref="RewardedAdEvents.RewardReceived"/> before <see cref="AdEvents.Hidden"/>.</summary>
    public void ShowRewardedAd(string unitId) => throw new NotImplementedException();

    /// <summary>Creates the banner hidden and starts loading it; <see cref="ShowBanner"/> puts it on screen.</summary>
    public void CreateBanner(string unitId, BannerPosition position) => throw new NotImplementedException();

    public void SetBannerBackgroundColor(string unitId, Color colour) => throw new NotImplementedException();

    public void ShowBanner(string unitId) => throw new NotImplementedException();

    public void HideBanner(string unitId) => throw new NotImplementedException();

    /// <summary>The banner view, once created.</summary>
    public AdBanner? FindBanner(string unitId) => throw new NotImplementedException();

    /// <summary>Logs what every unit is doing, the desktop stand-in for a debugger screen.</summary>
    public void ShowMediationDebugger() => throw new NotImplementedException();

    /// <summary>Closes the overlay and the banners and stops loads in flight; no notification is raised afterwards.</summary>
    public void Dispose() => throw new NotImplementedException();
}
