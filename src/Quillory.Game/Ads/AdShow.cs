using System.Collections;
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;

/// <summary>
/// Paces the ads around cards and runs the card's two rewarded-ad offers (double tokens, continue). The pacing
/// rule is fetched from the server once per start of the game; <see cref="IsDone"/> tells the loading
/// sequence it has been answered (or failed, leaving a fallback rule).
/// </summary>
public sealed class AdShow : Component
{
    public const string DefaultAdFunctionName = "Quillory-live-getAdDetails";

    /// <summary>The rule used when the server cannot give one: an ad every third card, no time gap.</summary>
    public const int FallbackCardsBetween = 2;

    public const int FallbackSecondsBetween = 0;

    /// <summary>Seconds of game time between an ad closing and the screen moving on.</summary>
    public const float AfterAdSeconds = 0.1f;

    public const string AdsStarted = "adsStarted";

    public const string AdsWatched = "adsWatched";

    /// <summary>A gap this long allows an ad whatever the rule's seconds say.</summary>
    private static readonly TimeSpan AlwaysEnoughTime = TimeSpan.FromMinutes(1);

    private static readonly WorldLocal<bool> IsDoneSlot = new();
    /// <summary>The pacing rule has been answered, with or without error; cleared when the component is destroyed.</summary>
    public static bool IsDone { get => IsDoneSlot.Value; private set => IsDoneSlot.Value = value; }

    private static readonly WorldLocal<AdShow?> InstanceSlot = new();
    public static AdShow? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>Whether interstitials are allowed at all.</summary>
    public bool ShowAds = true;

    /// <summary>The continue offer's popup, hidden once its ad has been watched.</summary>
    public GameObject? continuePopup;

    /// <summary>Ads watched, raised by one per ad.</summary>
    public IntVar? _adsWatchedCount;

    public GameObject? _scratchScreen;

    public StateMachine? _stateMachine;

    /// <summary>The scratch play, whose claim the double-tokens offer ends in.</summary>
    public IScratchRewardClaim? scratchManager;

    /// <summary>The card screen, told before an ad shows.</summary>
    public IAdWatchingFlag? cardScreen;

    /// <summary>The cloud function that answers the pacing rule.</summary>
    public string AdFunctionName = DefaultAdFunctionName;

    /// <summary>The rule in force: these starting values until the server's answer arrives.</summary>
    public AdDetails currentDetails = new() { CardsBetween = 2, SecondsBetween = 45 };

    /// <summary>The device clock (UTC) the gaps between ads are measured with.</summary>
    public TimeProvider clock = TimeProvider.System;

    /// <summary>Time of the last ad (UTC).</summary>
    public DateTime lastcard;

    /// <summary>The gap since the last ad at the last pacing decision.</summary>
    public TimeSpan timeSpan;

    /// <summary>The last pacing decision: enough cards since the last ad.</summary>
    public bool seenEnoughCards;

    /// <summary>The last pacing decision: enough time since the last ad.</summary>
    public bool enoughTimePast;

    /// <summary>An interstitial has been seen since the last continue offer.</summary>
    public bool interstialSeen;

    /// <summary>Cards started since the last ad.</summary>
    public int cardInterval;

    public string incrementAdsWatchedFunctionName = "Quillory-live-incrementAdsWatched";

    private DateTime Now => clock.GetUtcNow().UtcDateTime;

    protected override void Awake()
    {
        if (instance is { isDestroyed: false } && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        StartupNotifications.OnUserInitChecksComplete.Add(CheckAdRequirments);
        lastcard = Now;
        cardInterval = 0;
        interstialSeen = false;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this))
            return;
        StartupNotifications.OnUserInitChecksComplete.Remove(CheckAdRequirments);
        instance = null;
        IsDone = false;
    }

    /// <summary>Fetches the pacing rule.</summary>
    public void CheckAdRequirments()
    {
        if (AWS.Instance is not { } aws)
        {
            DebugDev.LogError("Ad Show_ No cloud client", this);
            return;
        }
        var request = new CardsStateRequest { FBid = PlayerId(), newTokenEconomy = false };
        aws.CallLambdaFunctionWithTypedCallback<AdDetails>(AdFunctionName, request, OnAdDetailsReceived);
    }

    /// <summary>
    /// The player starts the chosen card: an interstitial first when more than CardsBetween cards were started
    /// and enough time passed since the last ad, then the scratch screen.
    /// </summary>
    public void TryToShowCard()
    {
        seenEnoughCards = false;
        enoughTimePast = false;
        timeSpan = Now - lastcard;
        enoughTimePast = timeSpan >= TimeSpan.FromSeconds(currentDetails.SecondsBetween) || timeSpan >= AlwaysEnoughTime;
        cardInterval++;
        seenEnoughCards = cardInterval > currentDetails.CardsBetween;
        if (seenEnoughCards && enoughTimePast && ShowAds)
        {
            var ads = AdController.Instance;
            if (ads is not null && ads.IsInterstitialAdReady())
            {
                SetWatchingAd();
                ads.ShowInterstitialAd(OnInterstitialClosed);
                return;
            }
            // Due but not ready: the count and the time stay, so the next card tries again.
            ads?.RequestInterstitialAd();
        }
        SwitchScreens();
    }

    /// <summary>A bonus that may be doubled is coming: makes sure a rewarded ad is loading.</summary>
    public void TryToLoadAd()
    {
        if (AdController.Instance is { } ads && !ads.IsRewardedAdReady())
            ads.RequestRewardedAd();
    }

    /// <summary>
    /// The double-tokens offer: watched to the end claims the doubled reward, otherwise the normal one. With no ad to
    /// show the player is told so; doubling cannot be had without the ad.
    /// </summary>
    public void showRewardedAd(string cardName, string RVLocation)
    {
        if (AdController.Instance is not { } ads)
            return;
        if (!ads.IsRewardedAdReady())
        {
            ads.RequestRewardedAd();
            NoAdNotice.Show(SceneManager.GetActiveScene());
            return;
        }
        CountAdWatched();
        ReportAd(AdsStarted);
        ads.ShowRewardedAd(
            RewardedPlacements.DoubleTokens,
            () =>
            {
                scratchManager?.FinishedBtn(true);
                lastcard = Now;
            },
            () => scratchManager?.FinishedBtn(false));
    }

    public void resetCardInterval() => cardInterval = 0;

    /// <summary>The continue offer's button: a rewarded ad, then the scratch screen.</summary>
    public void Continue()
    {
        CountAdWatched();
        ReportAd(AdsStarted);
        SetWatchingAd();
        if (AdController.Instance is not { } ads)
        {
            TryToLoadAd();
            return;
        }
        ads.ShowRewardedAd(() => AfterAd(ContinueWatched), TryToLoadAd);
    }

    public void SwitchScreens()
    {
        if (_stateMachine is null || _scratchScreen is null)
        {
            DebugDev.LogError("Ad Show_ no scratch screen to switch to", this);
            ScratchManager.ReleaseCard();
            return;
        }
        // A change refused (a slide under way) starts no play, so the chosen card must not hold the others back.
        if (!ReferenceEquals(_stateMachine.ChangeState(_scratchScreen), _scratchScreen))
            ScratchManager.ReleaseCard();
    }

    private void OnAdDetailsReceived(string? error, AdDetails details)
    {
        if (isDestroyed)
            return;
        if (string.IsNullOrEmpty(error))
        {
            currentDetails = details;
        }
        else
        {
            currentDetails.CardsBetween = FallbackCardsBetween;
            currentDetails.SecondsBetween = FallbackSecondsBetween;
            DebugDev.Log("Ad Show_ No Details Grabbed.");
        }
        IsDone = true;
    }

    private void OnInterstitialClosed()
    {
        DebugDev.Log("Ad seen, go to scratch");
        AdController.Instance?.RequestInterstitialAd();
        AfterAd(InterstitialWatched);
    }

    private void InterstitialWatched()
    {
        CountAdWatched();
        SwitchScreens();
        AdController.Instance?.RequestRewardedAd();
        interstialSeen = true;
        lastcard = Now;
        cardInterval = 0;
    }

    private void ContinueWatched()
    {
        ReportAd(AdsWatched);
        lastcard = Now;
        cardInterval = 0;
        SwitchScreens();
        AdController.Instance?.RequestInterstitialAd();
        interstialSeen = false;
        HideContinuePopup();
    }

    /// <summary>Runs <paramref name="step"/> a moment after an ad has closed; nothing when this component has gone meanwhile.</summary>
    private void AfterAd(Action step)
    {
        if (!isActiveAndEnabled)
            return;
        StartCoroutine(After(step));
    }

    private static IEnumerator After(Action step)
    {
        yield return new WaitForSeconds(AfterAdSeconds);
        step();
    }

    private void HideContinuePopup()
    {
        if (continuePopup is null)
            return;
        if (continuePopup.GetComponent<State>() is { StateMachine: { } machine } state && ReferenceEquals(machine.currentState, continuePopup))
            state.Exit();
        else
            continuePopup.SetActive(false);
    }

    private void CountAdWatched() => _adsWatchedCount?.Increment();

    private void SetWatchingAd()
    {
        if (cardScreen is not null)
            cardScreen.watchingAd = true;
    }

    private void ReportAd(string type) =>
        AWS.Instance?.CallLambdaFunctionWithoutCallback(incrementAdsWatchedFunctionName, new AdEvent { FBid = PlayerId(), type = type });

    private static string PlayerId() => AWS.Instance?._fbManager?.FBid ?? "";
}
