/*
 * Awake hooks AskSoon to the game-ready event; after a short delay AskIdleAmount fetches the
 * reward and SetUpPopup either opens the popup or goes straight to spawnCards. The popup's buttons
 * lead to CollectCoins or DoubleCoins, and both send their operation through IdleFunctionsCall,
 * whose successful answer updates the wallet and then spawns the cards. Separately, pausing or
 * destroying the component sends SetTime, which marks the start of the next absence. The static
 * isWatchingAd links the two halves: while it is set, a pause is not reported as an absence.
 */
using System.Collections;
using System.Globalization;
using EventCallbacks;
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.UI;

/// <summary>
/// Tokens for time away: the game tells the backend when it goes to the background, and once it is ready again asks
/// what the time away pays (by the server's clock) and offers it in a welcome-back popup, doubled after a rewarded ad.
/// </summary>
public sealed class IdelTokenGainController : Component
{
    public const string FunctionsName = "IdleFunctions";
    public const string GainFunctionName = "IdleTokenGain";
    public const string StartTimeKey = "IdelStartTime";

    private static readonly WorldLocal<IdelTokenGainController?> InstanceSlot = new();
    /// <summary>
    /// Set in Awake; OnDestroy clears it only while it still points to this component.
    /// </summary>
    public static IdelTokenGainController? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    private static readonly WorldLocal<bool> ClaimedSlot = new();
    /// <summary>
    /// Turns true once a collect or double has succeeded, or when SetUpPopup finds nothing worth
    /// offering. In both cases spawnCards follows directly.
    /// </summary>
    public static bool IsClaimed { get => ClaimedSlot.Value; private set => ClaimedSlot.Value = value; }

    private static readonly WorldLocal<bool> WatchingSlot = new();
    public static bool isWatchingAd { get => WatchingSlot.Value; set => WatchingSlot.Value = value; }

    public StringVar? playerName;
    public State? popupState;
    public Button? collectButton;
    public Text? tokensGainedText;
    public Text? nameText;
    public Text? timeAwayText;
    public Button? doubleButton;
    public int tokensGained;
    public TimeSpan timeAway;
    public float collectDelayTime;
    public bool adRequested;
    /// <summary>
    /// Set when a Double request goes out and reset only in Awake, so it records the attempt, not
    /// its success.
    /// </summary>
    public bool requestedDouble;
    public int tokensPerSecond = 2;
    public int maximumTokenAmount = 5000;

    /// <summary>A shorter time away is no absence worth welcoming back from; its tokens wait for a longer one.</summary>
    public int minimumSecondsAway = 300;

    /// <summary>The player's login; set by the scene.</summary>
    public IFacebookAccount? account;

    /// <summary>Lays the deck out once the idle reward is settled; set by the scene.</summary>
    public Action? spawnCards;

    /// <summary>The texts' formats: {0} is the player's name, the time away.</summary>
    public string nameFormat = "Welcome back, {0}!";
    public string timeAwayFormat = "You were away for {0}";

    protected override void Awake()
    {
        instance = this;
        requestedDouble = false;
        // OnDestroy removes this same handler; without that the event would still call into a
        // destroyed component.
        LoadingSequence.OnGameReady.Add(AskSoon);
        collectButton?.onClick.AddListener(CollectCoins);
        doubleButton?.onClick.AddListener(DoubleCoins);
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Only going to the background counts, not coming back. A rewarded ad can pause the game
        // too, and reporting then would restart the absence while its reward is still being
        // claimed.
        if (paused && GameSettings.Done && !isWatchingAd)
            ReportTime();
    }

    protected override void OnDestroy()
    {
        LoadingSequence.OnGameReady.Remove(AskSoon);
        // A game that never reached the backend has no time away to report.
        if (GameSettings.Done)
            ReportTime();
        // If another component has taken the slot since, it must not be cleared by this one's end.
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    private void ReportTime()
    {
        // Written as UTC in the round-trip format, which LocalFormula can read back under the
        // invariant culture.
        PlayerPrefs.SetString(StartTimeKey, DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        IdleFunctionsCall(IdleOperations.SetTime);
    }

    public void IdleFunctionsCall(IdleOperations op, string? rewardPlacement = null)
    {
        if (AWS.Instance is not { } aws)
            return;
        // The enum member's name itself is sent, so renaming a member of IdleOperations changes
        // the request.
        var request = new GenericDebugObject { FBid = account?.FBid ?? "", operation = op.ToString() };
        if (op == IdleOperations.Double)
            requestedDouble = true;
        // Whatever operation runs, the ad is over by now, so later pauses are reported again.
        isWatchingAd = false;
        Log("Doing " + request.operation);
        // SetTime pays nothing, so it leaves here without touching the wallet, IsClaimed or the
        // cards.
        if (op == IdleOperations.SetTime)
        {
            aws.CallLambdaFunctionWithoutCallback(FunctionsName, request);
            return;
        }
        aws.CallLambdaFunctionWithTypedCallback<Wallet>(FunctionsName, request, (error, answer) =>
        {
            if (!string.IsNullOrEmpty(error))
            {
                Log("collect failed: " + error);
                return;
            }
            // The wallet takes the amounts from the answer; tokensGained is only for display and
            // is not added here.
            new WalletAmountsChangedEvent(answer.coins, answer.money).FireEvent();
            IsClaimed = true;
            spawnCards?.Invoke();
        }, rewardPlacement: rewardPlacement);
    }

    public void CollectCoins()
    {
        Log("Only collecting no double");
        // The popup is left without waiting for the answer; the wallet and the cards follow in the
        // callback.
        IdleFunctionsCall(IdleOperations.Collect);
        NewReferralsCheck.Instance?.LaunchPopup();
        popupState?.Exit();
    }

    public void DoubleCoins()
    {
        Log("Watching ad for double");
        if (AdController.Instance is not { } ads)
            return;
        // With no ad loaded, one is requested for a later try and the popup stays open, so the
        // player can press again or just collect.
        if (!ads.IsRewardedAdReady())
        {
            ads.RequestRewardedAd();
            if (gameObject.scene is { } scene)
                NoAdNotice.Show(scene);
            return;
        }
        // Must be set before the ad opens, because the ad itself may trigger OnApplicationPause.
        isWatchingAd = true;
        // The first action runs the doubling, which clears isWatchingAd inside IdleFunctionsCall;
        // the second clears it directly and leaves the popup open, so a plain collect is still
        // possible.
        ads.ShowRewardedAd(RewardedPlacements.IdleDouble, () =>
        {
            IdleFunctionsCall(IdleOperations.Double, RewardedPlacements.IdleDouble);
            popupState?.Exit();
        }, () => isWatchingAd = false);
    }

    /// <summary>Once the game is ready, a moment after its first fetches.</summary>
    public float askDelaySeconds = 1f;

    private void AskSoon() => StartCoroutine(AskAfterDelay());

    private IEnumerator AskAfterDelay()
    {
        yield return new WaitForSecondsRealtime(askDelaySeconds);
        AskIdleAmount();
    }

    /// <summary>Asks the backend what the time away pays and offers it.</summary>
    public void AskIdleAmount()
    {
        if (AWS.Instance is not { } aws)
            return;
        DebugDev.Log("Getting idle coins collects");
        aws.CallLambdaFunctionWithTypedCallback<IdleCollectResponse>(GainFunctionName, new FbAndGameName { FBid = account?.FBid ?? "" }, (error, answer) =>
        {
            // The answer can arrive after the scene is gone, when there is no popup left to fill
            // and no component to run the coroutine.
            if (isDestroyed)
                return;
            if (!string.IsNullOrEmpty(error))
            {
                Log(error);
                return;
            }
            tokensGained = answer.tokensWhileAwayGained;
            // A negative time becomes zero, which SetUpPopup treats as too short.
            timeAway = TimeSpan.FromSeconds(Math.Max(0, answer.timeAway));
            collectDelayTime = answer.delayTime;
            Log($"gained {tokensGained} in {timeAway}, button after {collectDelayTime}");
            SetUpPopup();
        });
    }

    /// <summary>The local estimate: an absent or unreadable start time is no time away.</summary>
    public static (int Tokens, TimeSpan Away) LocalFormula(string? storedStart, DateTime nowUtc, int tokensPerSecond, int maximumTokenAmount)
    {
        if (string.IsNullOrEmpty(storedStart)
            || !DateTime.TryParse(storedStart, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var start))
            return (0, TimeSpan.Zero);
        var away = nowUtc - start;
        // A clock set back since the start was stored gives a negative span, which pays nothing.
        if (away <= TimeSpan.Zero)
            return (0, TimeSpan.Zero);
        var seconds = (long)away.TotalSeconds;
        var cap = Math.Max(0, maximumTokenAmount);
        var rate = Math.Max(0, tokensPerSecond);
        // The cap is tested before multiplying. With a rate of 2 and a cap of 5000 the limit is
        // 5000 / 2 + 1 = 2501 seconds: from there on the result is 5000, while 2500 seconds give
        // 2500 * 2 = 5000 and 600 give 1200. With a rate of 3 the limit is 1667, since 1666
        // seconds still give only 4998.
        var tokens = rate == 0 ? 0 : seconds >= cap / rate + 1 ? cap : (int)Math.Min(cap, seconds * rate);
        return (tokens, away);
    }

    /// <summary>Hours, minutes and seconds; whole days count in the hours.</summary>
    public static string FormatTimeAway(TimeSpan away) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (long)away.TotalHours, away.Minutes, away.Seconds);

    private void SetUpPopup()
    {
        // Both conditions must hold for a popup: 299 seconds away shows none however many tokens
        // were gained, while 300 seconds with at least one token does. No request is sent on this
        // path, yet the cards must still be laid out.
        if (tokensGained <= 0 || timeAway.TotalSeconds < minimumSecondsAway)
        {
            IsClaimed = true;
            DebugDev.Log("NO MONEY, TRY SPAWNING CARDS");
            spawnCards?.Invoke();
            return;
        }
        if (tokensGainedText is not null)
            tokensGainedText.text = tokensGained.ToString("N0", CultureInfo.InvariantCulture);
        if (nameText is not null)
            nameText.text = string.Format(CultureInfo.InvariantCulture, nameFormat, string.IsNullOrEmpty(playerName?.Value) ? "friend" : playerName.Value);
        var shown = FormatTimeAway(timeAway);
        Log("time away: " + shown);
        if (timeAwayText is not null)
            timeAwayText.text = string.Format(CultureInfo.InvariantCulture, timeAwayFormat, shown);
        // Hidden before the popup opens, so the collect button is not seen until ShowCollectLater
        // brings it back; the double button is left as it is.
        collectButton?.gameObject.SetActive(false);
        popupState?.ChangeToThisState();
        StartCoroutine(ShowCollectLater());
    }

    private IEnumerator ShowCollectLater()
    {
        // A negative delay from the server counts as none.
        yield return new WaitForSecondsRealtime(Math.Max(0f, collectDelayTime));
        Log("showing button");
        collectButton?.gameObject.SetActive(true);
    }

    private static void Log(string text) => DebugDev.Log("Idle Checker " + text);
}
