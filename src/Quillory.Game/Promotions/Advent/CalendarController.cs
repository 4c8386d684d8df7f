/*
 * Holds the calendar's latest server state and the paths that change it. Init asks for the state
 * once the player and an enabled configuration are known, and InitStateReturned checks and stores
 * it. A door press goes through ClaimTokenReward or ClaimPreviousDayReward to Send, and
 * ClaimRewardReturn applies the answer and clears CurrentButtonClaiming and isClaiming, which mark
 * a claim under way. Once the calendar is complete, the end popup leads to ClaimPromoReward.
 * Resuming the app asks again and starts the calendar over if the server's date has moved.
 */
using System.Collections;
using EventCallbacks;
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Rendering;

/// <summary>
/// The advent calendar: fetches the player's calendar, shows its launch button while it runs, opens today's door
/// for free and a missed one after a rewarded video, and offers the end reward once the calendar is complete.
/// The server decides every door; this shows what it sends.
/// </summary>
public sealed class CalendarController : Component
{
    public const string DefaultFunction = "Quillory-live-adventCalendar";
    public const int FinalWindow = 20;
    public const float ClaimPopupDelaySeconds = 1.5f;

    private static readonly WorldLocal<CalendarController?> InstanceSlot = new();
    public static CalendarController? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    private static readonly WorldLocal<PromoContainer?> PromoInfoSlot = new();
    /// <summary>The "advent" entry of the remote configuration.</summary>
    public static PromoContainer? PromoInfo { get => PromoInfoSlot.Value; set => PromoInfoSlot.Value = value; }

    public string AdventCalendarFunction = DefaultFunction;
    public Sprite? tokenSprite;

    /// <summary>One per elf door in window order; without them each elf door shows the star in its own tint.</summary>
    public List<Sprite> ElfSprites = [];
    public List<Color> ElfTints = [];

    public State? NotEnoughCardsPopup;
    public State? AdventPopup;
    public State? ClaimPopup;
    public GameObject? adventLaunchButton;

    /// <summary>Raised when the server's date changes under an open calendar.</summary>
    public Notification resetRequired = new();

    /// <summary>
    /// The door whose claim is open, from the press or the rewarded video until the answer or a
    /// declined warning; while it is set, another claim is refused.
    /// </summary>
    public AdventButton? CurrentButtonClaiming;
    public AdventCalendarReturnObject? mostRecentCalendarState;

    /// <summary>A missed door's video is under way: the resume check must not refresh the state meanwhile.</summary>
    public bool isClaiming;

    /// <summary>
    /// Called for each request, so the id is the one current when the call is sent.
    /// </summary>
    public Func<string> playerId = static () => FacebookManager.FBid;

    private DateTime _serverDate;
    private DateTime _endDate;
    private DateTime _startDate;
    private readonly PromoStateGate _gate;

    /// <summary>
    /// Built in the constructor because a field initialiser cannot refer to the instance method
    /// Init.
    /// </summary>
    public CalendarController() => _gate = new PromoStateGate(Init);

    public DateTime ServerDate => _serverDate;
    public DateTime EndDate => _endDate;
    public DateTime StartDate => _startDate;

    private AdventCalendarState? Calendar => mostRecentCalendarState?.promoState.advent;

    protected override void Awake()
    {
        // The first live controller wins; a later one destroys its game object before registering
        // anything.
        if (Instance is { isDestroyed: false } && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        LoadingSequence.OnUserInitChecksComplete.Add(_gate.OnUserKnown);
        SettingsReceivers.adventPromoInfo = OnPromoInfo;
    }

    protected override void OnDestroy()
    {
        // A duplicate that was turned away must not unhook the kept controller or clear Instance.
        if (!ReferenceEquals(Instance, this))
            return;
        LoadingSequence.OnUserInitChecksComplete.Remove(_gate.OnUserKnown);
        SettingsReceivers.adventPromoInfo = null;
        Instance = null;
    }

    /// <summary>The configuration may come after the player is known: the first enabled entry then asks for the state.</summary>
    private void OnPromoInfo(PromoContainer promo)
    {
        PromoInfo = promo;
        _gate.OnPromoInfo();
    }

    public void Init()
    {
        // Without an enabled configuration or a cloud client nothing is sent, and the gate is not
        // told that the state was asked for.
        if (PromoInfo is not { isEnabled: true } promo || AWS.Instance is not { } aws)
            return;
        _gate.Asked();
        aws.CallLambdaFunctionWithTypedCallback<AdventCalendarReturnObject>(AdventCalendarFunction,
            new PromoStatePayload { UID = playerId(), promo = promo.promoName }, InitStateReturned);
    }

    public void InitStateReturned(string? err, AdventCalendarReturnObject retObj)
    {
        if (isDestroyed)
            return;
        if (!string.IsNullOrEmpty(err))
        {
            DebugDev.LogError("Error reciving calendar state:" + err);
            return;
        }
        if (PromoInfo is null || retObj is null)
            return;
        var advent = retObj.promoState.advent;
        // All three dates must parse before anything is stored, so an unreadable answer leaves the
        // earlier state whole.
        if (!PromoDates.TryParseDate(advent.currentDate, out var server) || !PromoDates.TryParseDate(advent.endDate, out var end)
            || !PromoDates.TryParseDate(advent.startDate, out var start))
        {
            DebugDev.LogError("Error reciving calendar state: the dates do not read as year-month-day");
            return;
        }
        mostRecentCalendarState = retObj;
        (_serverDate, _endDate, _startDate) = (server, end, start);
        adventLaunchButton?.SetActive(IsInPromoRange());
        // A calendar finished earlier but not yet acknowledged opens the end popup at once,
        // provided its prize has tokens.
        if (advent.isPromoComplete && !advent.hasBeenNotified && advent.promoCompleteReward.tokens > 0)
            ClaimPopup?.ChangeToThisState();
        CardsPlayedToday.NewServerDay(server);
        RefreshLaunchButton();
    }

    /// <summary>
    /// Both end dates count and the time of day does not: with an end date of the 20th, 18:00 on
    /// the 20th is still in range. A completed or acknowledged calendar is out of range whatever
    /// the date.
    /// </summary>
    public bool IsInPromoRange() =>
        PromoInfo is { isEnabled: true } && Calendar is { isPromoComplete: false, hasBeenNotified: false }
        && _startDate.Date <= _serverDate.Date && _serverDate.Date <= _endDate.Date;

    public bool HasPlayedEnoughCards() => CardsPlayedToday.Count >= (PromoInfo?.requiredToPlay ?? 0);

    public void OpenCalendarPopup()
    {
        if (!HasPlayedEnoughCards())
            NotEnoughCardsPopup?.ChangeToThisState();
        else
            AdventPopup?.ChangeToThisState();
    }

    /// <summary>The sprite of the elf behind window <paramref name="window"/>: the k-th elf door shows the k-th sprite.</summary>
    public Sprite? ElfSprite(int window) =>
        ElfRank(window) is var k and >= 0 && k < ElfSprites.Count ? ElfSprites[k] : DownloadImages.GetSpriteByName("star");

    /// <summary>
    /// Tints repeat: with six of them, rank 6 takes the first again. Null, for no elf or no tints,
    /// makes the door keep its icon's colour.
    /// </summary>
    public Color? ElfTint(int window) =>
        ElfRank(window) is var k and >= 0 && ElfTints.Count > 0 ? ElfTints[k % ElfTints.Count] : null;

    /// <summary>
    /// Counts the elf doors up to and including the window, less one. With elves at windows 3 and
    /// 7, window 7 counts 2 and gets rank 1. The result is −1 when no elf comes that early or no
    /// state has arrived.
    /// </summary>
    private int ElfRank(int window) =>
        Calendar is { } calendar ? calendar.days.Take(window).Count(d => d.type == "elf") - 1 : -1;

    public void ClaimTokenReward(AdventButton door)
    {
        ArgumentNullException.ThrowIfNull(door);
        if (CurrentButtonClaiming is not null)
        {
            DebugDev.LogError("CalendarController - Tried to claim another door whilst the one was being claimed");
            return;
        }
        // Set before the last-door check, so that ClaimingFinalDay still knows the door after the
        // warning.
        CurrentButtonClaiming = door;
        if (door.WindowNumber == FinalWindow)
        {
            // Nothing is sent for the last door before the player confirms.
            Popup?.lastDayWarningPopup?.SetActive(true);
            return;
        }
        Send(door, withAd: false);
    }

    public void ClaimingFinalDay()
    {
        if (CurrentButtonClaiming is { } door)
            Send(door, withAd: false);
    }

    public void DeclineFinalDayClaim() => CurrentButtonClaiming = null;

    /// <summary>
    /// Opens a missed door after a rewarded video. isClaiming is raised before the video and
    /// refuses a second one, while CurrentButtonClaiming is set only when the video has been
    /// rewarded, so AdNotWatched has just the flag and the loading screen to undo.
    /// </summary>
    public void ClaimPreviousDayReward(AdventButton door)
    {
        ArgumentNullException.ThrowIfNull(door);
        if (CurrentButtonClaiming is not null || isClaiming)
        {
            DebugDev.LogError("CalendarController - Tried to claim another door whilst the one was being claimed");
            return;
        }
        isClaiming = true;
        LoadingScreenManager.instance?.StartLoading();
        StartCoroutine(PromoAds.ShowRewarded(SceneManager.GetActiveScene(), RewardedPlacements.AdventDoor, () =>
        {
            CurrentButtonClaiming = door;
            Send(door, withAd: true);
        }, AdNotWatched));
    }

    private void AdNotWatched()
    {
        isClaiming = false;
        LoadingScreenManager.instance?.EndLoading();
    }

    private void Send(AdventButton door, bool withAd)
    {
        if (AWS.Instance is not { } aws)
        {
            // Takes the normal failure path, which releases the door and shows the notice, so it
            // can be pressed again.
            ClaimRewardReturn("no cloud client", new AdventCalendarReturnObject());
            return;
        }
        LoadingScreenManager.instance?.StartLoading();
        // The index sent is the window number, counted from 1, whereas the answer's days are read
        // from position 0.
        aws.CallLambdaFunctionWithTypedCallback<AdventCalendarReturnObject>(AdventCalendarFunction,
            new PromoClaimPayload { UID = playerId(), promo = PromoInfo?.promoName ?? "advent", index = door.WindowNumber },
            ClaimRewardReturn, rewardPlacement: withAd ? RewardedPlacements.AdventDoor : null);
    }

    public void ClaimRewardReturn(string? err, AdventCalendarReturnObject retObj)
    {
        if (isDestroyed)
            return;
        LoadingScreenManager.instance?.EndLoading();
        // Kept in a local because the claim is released before the answer is checked, so that a
        // failure also lets the player try again.
        var door = CurrentButtonClaiming;
        CurrentButtonClaiming = null;
        isClaiming = false;
        // An error answer holds no state: the calendar keeps the one it had.
        if (!string.IsNullOrEmpty(err) || door is null || retObj?.promoState.advent.days is not { } days || door.WindowNumber - 1 >= days.Count)
        {
            DebugDev.LogError("CalendarController - door claim failed: " + err);
            PromoNotice.Show(SceneManager.GetActiveScene(), PromoNotice.ClaimFailed);
            return;
        }
        // Stored before the door is redrawn, because an elf door finds its sprite and tint by
        // counting elves in this state.
        mostRecentCalendarState = retObj;
        var result = days[door.WindowNumber - 1];
        door.InitButton(result, _serverDate, -1);
        var complete = retObj.promoState.advent.isPromoComplete;
        if ((result.IsTokens || result.IsMoney) && door.WindowNumber < FinalWindow && Popup?.rewardPopup is { } reward)
        {
            reward.gameObject.SetActive(true);
            reward.InitialisePopup(result);
        }
        else if (!result.IsTokens && !result.IsMoney && complete)
        {
            // Elf and empty doors get no reward popup, so when one of them completes the calendar
            // the end popup is opened from here.
            OpenClaimPopupSoon();
        }
        RefreshLaunchButton();
        if (Popup?.elfProgressBar is { } bar)
            bar.value = retObj.promoState.advent.currentElfCount;
        AdController.Instance?.RequestRewardedAd();
    }

    /// <summary>The won-amount popup's bank button.</summary>
    public void ClaimReward()
    {
        if (mostRecentCalendarState is not { } state)
            return;
        // With the calendar complete, the new balances are announced later, by ClaimPromoReward;
        // otherwise they are announced now.
        if (state.promoState.advent.isPromoComplete)
            OpenClaimPopupSoon();
        else
            new WalletAmountsChangedEvent(state.wallet.coins, state.wallet.money).FireEvent();
    }

    public void ClaimPromoReward()
    {
        if (mostRecentCalendarState is not { } state)
            return;
        new WalletAmountsChangedEvent(state.wallet.coins, state.wallet.money).FireEvent();
        AWS.Instance?.CallLambdaFunctionWithoutCallback(AdventCalendarFunction,
            new EndOfPromoPayload { UID = playerId(), promo = PromoInfo?.promoName ?? "advent" });
        // The call above has no callback, so the kept state is marked here.
        state.promoState.advent.hasBeenNotified = true;
        ClaimPopup?.Exit();
    }

    private void OpenClaimPopupSoon()
    {
        // The launch button goes at once, but the calendar stays for 1.5 seconds with the opened
        // door in view and is closed just before the end popup opens.
        adventLaunchButton?.SetActive(false);
        StartCoroutine(AfterDelay(ClaimPopupDelaySeconds, () =>
        {
            AdventPopup?.Exit();
            ClaimPopup?.ChangeToThisState();
        }));
    }

    private static IEnumerator AfterDelay(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    private CalendarPopup? Popup => AdventPopup?.GetComponent<CalendarPopup>();

    private void RefreshLaunchButton() => adventLaunchButton?.GetComponent<OpenCalendarButton>()?.SetButton();

    protected override void OnApplicationPause(bool paused)
    {
        // paused is false on resume. Nothing is asked before a first state has arrived, nor during
        // a missed door's claim, whose answer brings its own state.
        if (paused || isClaiming || PromoInfo is not { isEnabled: true } promo || mostRecentCalendarState is null || AWS.Instance is not { } aws)
            return;
        aws.CallLambdaFunctionWithTypedCallback<AdventCalendarReturnObject>(AdventCalendarFunction,
            new PromoStatePayload { UID = playerId(), promo = promo.promoName }, OnResumeState);
    }

    private void OnResumeState(string? err, AdventCalendarReturnObject retObj)
    {
        if (isDestroyed)
            return;
        if (!string.IsNullOrEmpty(err))
        {
            DebugDev.LogError("Error reciving calendar state:" + err);
            return;
        }
        if (PromoDates.TryParseDate(retObj.promoState.advent.currentDate, out var date) && date.Date != _serverDate.Date)
        {
            // The popups are closed first because InitStateReturned may open the end popup, which
            // a later Exit would close again. An answer for the same day never gets here and is
            // dropped.
            resetRequired.Raise();
            AdventPopup?.Exit();
            ClaimPopup?.Exit();
            InitStateReturned(null, retObj);
        }
    }
}
