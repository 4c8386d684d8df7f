using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Rendering;
using Quillory.Sdk.Cloud;

namespace Quillory.Sdk.Ads;

/// <summary>
/// The ad mediation SDK: set the key, start (the initialised notification follows on the loop), pass the
/// consent answer, then load / ask readiness / show interstitials and rewarded videos by unit id, and a
/// banner. Ads come from the ad server under the player's session; a shown ad is a full-screen overlay in
/// the persistent scene above everything, which holds back every touch while the game runs on beneath it.
/// Every notification is raised on the frame loop. Call everything on the loop.
/// </summary>
public sealed class AdMediation : IDisposable
{
    private readonly EngineWorld _world;
    private readonly OffLoopWork _work;
    private readonly AdServerClient _server;
    private readonly AdReward _reward;
    private readonly Dictionary<(AdFormat Format, string UnitId), UnitSlot> _slots = [];
    private readonly Dictionary<string, AdBanner> _banners = [];
    private readonly HashSet<string> _reportedBannerAds = [];
    private readonly CloudService _cloud;
    private string? _showingPlacement;
    private Task _showingImpression = Task.CompletedTask;
    private bool _started;

    /// <param name="config">Timeouts and the reward.</param>
    /// <param name="world">The world whose persistent scene shows the ads and whose loop hears the notifications.</param>
    /// <param name="cloud">The cloud service; the ad server is at its address.</param>
    /// <param name="credentials">The player's session, which every ad request is made under.</param>
    /// <param name="postToLoop">Runs an action at the start of the next frame; the world's dispatcher when null.</param>
    public AdMediation(AdSdkConfig config, EngineWorld world, CloudService cloud, CloudCredentials credentials, Action<Action>? postToLoop = null)
        : this(config, world, cloud, Fixed(credentials), postToLoop)
    {
    }

    /// <param name="credentials">The player's session as the game holds it now (it changes at a logout); asked at every request.</param>
    public AdMediation(AdSdkConfig config, EngineWorld world, CloudService cloud, Func<CloudCredentials> credentials, Action<Action>? postToLoop = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(cloud);
        ArgumentNullException.ThrowIfNull(credentials);
        _world = world;
        _cloud = cloud;
        _work = new OffLoopWork(postToLoop ?? world.Dispatcher.Post);
        _reward = config.Reward;
        _server = new AdServerClient(cloud, credentials, config.LoadTimeout, _work.Lifetime);
    }

    private static Func<CloudCredentials> Fixed(CloudCredentials credentials)
    {
        ArgumentNullException.ThrowIfNull(credentials);
        return () => credentials;
    }

    /// <summary>Raised once, on the loop, after <see cref="InitializeSdk"/>.</summary>
    public event Action<AdSdkConfiguration>? Initialized;

    public AdEvents Interstitial { get; } = new();

    public RewardedAdEvents Rewarded { get; } = new();

    public AdEvents Banner { get; } = new();

    public string SdkKey { get; private set; } = "";

    /// <summary>True from the initialised notification on; loads before it fail with <see cref="AdErrorCode.NotInitialized"/>.</summary>
    public bool IsInitialized { get; private set; }

    public bool HasUserConsent { get; private set; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public AdOverlay? ActiveOverlay { get; private set; }

    public void SetSdkKey(string sdkKey)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(sdkKey);
        SdkKey = sdkKey;
    }

    /// <summary>Starts the SDK; <see cref="Initialized"/> follows on the next frame. A second call does nothing.</summary>
    public void InitializeSdk()
    {
        if (SdkKey.Length == 0)
            throw new InvalidOperationException("set the SDK key before starting the SDK");
        if (_started)
            return;
        _started = true;
        Deliver(() =>
        {
            IsInitialized = true;
            Initialized?.Invoke(new AdSdkConfiguration(HasUserConsent));
        });
    }

    public void SetHasUserConsent(bool hasConsent) => HasUserConsent = hasConsent;

    /// <summary>Starts a load; <see cref="AdEvents.Loaded"/> or <see cref="AdEvents.LoadFailed"/> follows. Nothing happens while one is loading or ready.</summary>
    public void LoadInterstitial(string unitId) => Load(AdFormat.Interstitial, unitId);

    /// <summary>True exactly when <see cref="ShowInterstitial"/> would put an ad on screen now.</summary>
    public bool IsInterstitialReady(string unitId) => IsReady(AdFormat.Interstitial, unitId);

    /// <summary>Shows the loaded ad: <see cref="AdEvents.Displayed"/> at once, <see cref="AdEvents.Hidden"/> when closed; or <see cref="AdEvents.DisplayFailed"/>.</summary>
    public void ShowInterstitial(string unitId) => Show(AdFormat.Interstitial, unitId);

    public void LoadRewardedAd(string unitId) => Load(AdFormat.Rewarded, unitId);

    public bool IsRewardedAdReady(string unitId) => IsReady(AdFormat.Rewarded, unitId);

    /// <summary>Shows the loaded ad; watched to the end it raises <see cref="RewardedAdEvents.RewardReceived"/> before <see cref="AdEvents.Hidden"/>.</summary>
    public void ShowRewardedAd(string unitId) => ShowRewardedAd(unitId, null);

    /// <summary>
    /// As <see cref="ShowRewardedAd(string)"/>, for a named placement (what the reward is for): watched to the end,
    /// the ad server's receipt for it waits in the cloud's <see cref="CloudService.RewardReceipts"/> for the call
    /// that redeems it.
    /// </summary>
    public void ShowRewardedAd(string unitId, string? placement)
    {
        var before = ActiveOverlay;
        Show(AdFormat.Rewarded, unitId);
        if (ActiveOverlay is { } shown && !ReferenceEquals(shown, before))
            _showingPlacement = string.IsNullOrEmpty(placement) ? null : placement;
    }

    /// <summary>Creates the banner hidden and starts loading it; <see cref="ShowBanner"/> puts it on screen. A second call does nothing.</summary>
    public void CreateBanner(string unitId, BannerPosition position)
    {
        ArgumentException.ThrowIfNullOrEmpty(unitId);
        if (_work.IsDisposed || _banners.ContainsKey(unitId))
            return;
        _banners[unitId] = AdBanner.Create(_world.SceneManager.persistentScene, unitId, position, ClickBanner);
        Load(AdFormat.Banner, unitId);
    }

    public void SetBannerBackgroundColor(string unitId, Color colour) => FindBanner(unitId)?.SetBackground(colour);

    public void ShowBanner(string unitId)
    {
        if (FindBanner(unitId) is not { } banner)
            return;
        banner.gameObject.SetActive(true);
        ReportBannerImpression(banner);
    }

    public void HideBanner(string unitId) => FindBanner(unitId)?.gameObject.SetActive(false);

    /// <summary>The banner view, once created.</summary>
    public AdBanner? FindBanner(string unitId) => _banners.GetValueOrDefault(unitId);

    /// <summary>Logs what every unit is doing, the desktop stand-in for a debugger screen.</summary>
    public void ShowMediationDebugger()
    {
        _world.Log.Info($"ads: key set {SdkKey.Length > 0}, initialised {IsInitialized}, consent {HasUserConsent}, showing {ActiveOverlay?.Ad.AdUnitIdentifier ?? "nothing"}");
        foreach (var ((format, unitId), slot) in _slots)
            _world.Log.Info($"ads: {format} {unitId}: {(slot.Loading ? "loading" : slot.Ready is not null ? "ready" : "idle")}");
    }

    /// <summary>Closes the overlay and the banners and stops loads in flight; no notification is raised afterwards.</summary>
    public void Dispose()
    {
        if (_work.IsDisposed)
            return;
        _work.Dispose();
        if (ActiveOverlay is { } overlay)
            EngineObject.Destroy(overlay.gameObject);
        ActiveOverlay = null;
        foreach (var banner in _banners.Values)
            EngineObject.Destroy(banner.gameObject);
        _banners.Clear();
    }

    private void Load(AdFormat format, string unitId)
    {
        ArgumentException.ThrowIfNullOrEmpty(unitId);
        if (_work.IsDisposed)
            return;
        var events = EventsOf(format);
        if (!IsInitialized)
        {
            var error = Error(AdErrorCode.NotInitialized, "the SDK is not initialised");
            Deliver(() => events.RaiseLoadFailed(unitId, error));
            return;
        }
        var slot = Slot(format, unitId);
        if (slot.Loading || slot.Ready is not null)
            return;
        slot.Loading = true;
        _work.Run(_ => _server.LoadAsync(unitId, format), outcome => Finish(format, unitId, slot, outcome));
    }

    private void Finish(AdFormat format, string unitId, UnitSlot slot, LoadOutcome outcome)
    {
        slot.Loading = false;
        var events = EventsOf(format);
        if (outcome.Ad is not { } ad)
        {
            events.RaiseLoadFailed(unitId, outcome.Error!);
            return;
        }
        if (format == AdFormat.Banner)
        {
            if (FindBanner(unitId) is { } banner)
            {
                banner.SetCreative(ad.Info, CreateTexture(ad));
                if (banner.IsShown)
                    ReportBannerImpression(banner);
            }
        }
        else
        {
            slot.Ready = ad;
        }
        events.RaiseLoaded(unitId, ad.Info);
    }

    private bool IsReady(AdFormat format, string unitId) =>
        !_work.IsDisposed && IsInitialized && ActiveOverlay is null && _slots.GetValueOrDefault((format, unitId))?.Ready is not null;

    private void Show(AdFormat format, string unitId)
    {
        ArgumentException.ThrowIfNullOrEmpty(unitId);
        if (_work.IsDisposed)
            return;
        var events = EventsOf(format);
        var slot = _slots.GetValueOrDefault((format, unitId));
        if (slot?.Ready is not { } ad)
        {
            events.RaiseDisplayFailed(unitId, Error(AdErrorCode.NotReady, "no ad is loaded for the unit"), NoAd(unitId, format));
            return;
        }
        if (ActiveOverlay is not null)
        {
            events.RaiseDisplayFailed(unitId, Error(AdErrorCode.AlreadyShowing, "another ad is on screen"), ad.Info);
            return;
        }
        slot.Ready = null;
        ActiveOverlay = AdOverlay.Create(_world.SceneManager.persistentScene, ad, CreateTexture(ad), Completed, Closed, Clicked);
        _showingImpression = Report("ads/impression", ad.Info.AdId);
        events.RaiseDisplayed(unitId, ad.Info);
    }

    private void Completed(AdOverlay overlay)
    {
        if (overlay.Ad.Format != AdFormat.Rewarded)
            return;
        if (_showingPlacement is { } placement)
            Complete(overlay.Ad.AdId, placement);
        else
            Report("ads/completed", overlay.Ad.AdId);
        Rewarded.RaiseRewardReceived(overlay.Ad.AdUnitIdentifier, _reward, overlay.Ad);
    }

    /// <summary>Reports the completion for the placement; the receipt it earns is put where the paying call takes it.</summary>
    private void Complete(string adId, string placement)
    {
        if (_work.IsDisposed)
            return;
        var impression = _showingImpression;
        _cloud.RewardReceipts.Expect(placement, _work.RunForResult(async _ =>
        {
            // The server takes a completion only after the display it follows.
            await impression.ConfigureAwait(false);
            return await _server.CompleteAsync(adId, placement).ConfigureAwait(false);
        }));
    }

    private void Closed(AdOverlay overlay)
    {
        if (ReferenceEquals(ActiveOverlay, overlay))
        {
            ActiveOverlay = null;
            _showingPlacement = null;
        }
        EngineObject.Destroy(overlay.gameObject);
        EventsOf(overlay.Ad.Format).RaiseHidden(overlay.Ad.AdUnitIdentifier, overlay.Ad);
    }

    private void Clicked(AdOverlay overlay) => Click(overlay.Ad);

    private void ClickBanner(AdBanner banner) => Click(banner.Ad!);

    private void Click(AdInfo ad)
    {
        if (ad.ClickUrl.Length > 0)
            _world.Application.OpenURL(ad.ClickUrl);
        EventsOf(ad.Format).RaiseClicked(ad.AdUnitIdentifier, ad);
    }

    private void ReportBannerImpression(AdBanner banner)
    {
        if (banner.Ad is { } ad && _reportedBannerAds.Add(ad.AdId))
            Report("ads/impression", ad.AdId);
    }

    // Shut down meanwhile, the report is lost with the run.
    private Task Report(string path, string adId) => _work.Run(_ => _server.ReportAsync(path, adId));

    private ITexture CreateTexture(LoadedAd ad) =>
        _world.Graphics.CreateTexture(ad.Creative.Width, ad.Creative.Height, ad.Creative.Pixels);

    private UnitSlot Slot(AdFormat format, string unitId)
    {
        if (!_slots.TryGetValue((format, unitId), out var slot))
            _slots[(format, unitId)] = slot = new UnitSlot();
        return slot;
    }

    private AdEvents EventsOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        _ => Banner,
    };

    private static AdError Error(AdErrorCode code, string message) =>
        new(code, message, message, new AdWaterfall("", "", 0, []));

    private static AdInfo NoAd(string unitId, AdFormat format) => new(unitId, format, "", "", 0, "");

    private void Deliver(Action action) => _work.Deliver(action);

    /// <summary>One unit's state: a load in flight, or an ad waiting to be shown.</summary>
    private sealed class UnitSlot
    {
        public bool Loading;
        public LoadedAd? Ready;
    }
}
