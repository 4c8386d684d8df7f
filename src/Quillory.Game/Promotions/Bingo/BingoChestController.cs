/*
 * Runs the bingo chest promotion on the client and keeps the last server answer in
 * mostRecentChestState, which the getters read. Init asks for the state and InitStateReturned
 * checks and stores it, along with the dates, the free-chest deadline and the picture orders. A
 * chest press goes through ClaimTokenReward or ClaimWithVideo to Send, and the answer comes back
 * to ClaimReturned. CurrentButtonClaiming links those steps, as it names the chest being claimed.
 * When a cycle is complete, the claim popup leads to ClaimPromoReward, which updates the wallet
 * display and tells the server.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using EventCallbacks;
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Rendering;

/// <summary>
/// The bingo chests: fetches the player's cycles, shows the launch button while the promotion is on, opens chests
/// (daily mode: today's free, a missed one after a video; free-chest mode: one free per 22 hours, others after a
/// video when allowed) and offers each cycle's reward once it is complete. The server decides every chest.
/// </summary>
public sealed class BingoChestController : Component
{
    public const string DefaultFunction = "Quillory-live-bingoChests";
    public const string DefaultDeleteStateFunction = "Quillory-live-bingoChestsDeleteState";
    public const string DeadlineKey = "FreeChestDeadline";
    public const string ImageOrderFile = "imageorder.bin";
    /// <summary>
    /// In daily mode this chest asks for confirmation before it is sent. It has to agree with the
    /// number of chests the popup builds.
    /// </summary>
    public const int FinalDayChest = 9;
    public const float ClaimPopupDelaySeconds = 1.5f;
    public static readonly TimeSpan FreeChestEvery = TimeSpan.FromHours(22);

    /// <summary>Above this many tokens the token cash-out takes over from the chest popup.</summary>
    public const int CashOutTokens = 4_999_999;

    private static readonly WorldLocal<BingoChestController?> InstanceSlot = new();
    public static BingoChestController? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    private static readonly WorldLocal<PromoContainer?> PromoInfoSlot = new();
    /// <summary>The "bingochests" entry of the remote configuration.</summary>
    public static PromoContainer? PromoInfo { get => PromoInfoSlot.Value; set => PromoInfoSlot.Value = value; }

    public string BingoChestsFunction = DefaultFunction;
    public string BingoChestsDeleteStateFunction = DefaultDeleteStateFunction;
    public Sprite? tokenSprite;
    public List<Sprite?> LosingSprites = [];
    public List<Sprite?> WinningSprites = [];
    public State? NotEnoughCardsPopup;
    public State? MainPopup;
    public State? ClaimPopup;
    public GameObject? bingoChestsLaunchButton;
    public ImageOrders imageOrders = new();
    public bool stateDeletedForReverse;

    /// <summary>How many pictures of each kind a cycle shuffles when the scene gives no sprites.</summary>
    public int winningPictureCount = 3;
    public int losingPictureCount = 9;

    public Notification resetRequired = new();
    /// <summary>
    /// The chest whose claim is waiting for the server or, for the final daily chest, for the
    /// player's answer to the warning. While it is set, other claims are refused with a logged
    /// error.
    /// </summary>
    public ChestButton? CurrentButtonClaiming;
    public BingoChestsReturnObject? mostRecentChestState;
    public Func<string> playerId = static () => FacebookManager.FBid;
    /// <summary>Where the picture orders are kept; the app's data folder unless the scene says otherwise.</summary>
    public Func<string>? dataFolder;

    private DateTime _serverDate;
    private DateTime _endDate;
    private DateTime _startDate;
    /// <summary>
    /// Told when the user is known and when the promotion's entry arrives; it holds Init as its
    /// callback, and Init reports back through Asked once it really sends a request.
    /// </summary>
    private readonly PromoStateGate _gate;

    public BingoChestController() => _gate = new PromoStateGate(Init);
    /// <summary>
    /// Local copies of the server's hasBeenNotified, for the current and the previous cycle. They
    /// are set here when a claim popup opens, so the next press of the launch button goes on to the
    /// chests without waiting for a new state.
    /// </summary>
    private bool _currentAcknowledged;
    private bool _previousAcknowledged;

    public DateTime ServerDate => _serverDate;
    public DateTime EndDate => _endDate;
    public DateTime StartDate => _startDate;

    public bool IsFreeChestMode => mostRecentChestState?.promoState.bingochests.isNewConfig ?? false;

    protected override void Awake()
    {
        // A second controller destroys its own object and registers nothing, so the first keeps
        // the callbacks. An instance already destroyed doesn't count and is replaced.
        if (Instance is { isDestroyed: false } && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        LoadingSequence.OnUserInitChecksComplete.Add(_gate.OnUserKnown);
        SettingsReceivers.bingoChestsPromoInfo = OnPromoInfo;
    }

    protected override void OnDestroy()
    {
        // A duplicate removed in Awake also ends up here; without this check it would unhook the
        // live controller's callbacks and clear Instance.
        if (!ReferenceEquals(Instance, this))
            return;
        LoadingSequence.OnUserInitChecksComplete.Remove(_gate.OnUserKnown);
        SettingsReceivers.bingoChestsPromoInfo = null;
        resetRequired.Clear();
        Instance = null;
    }

    private void OnPromoInfo(PromoContainer promo)
    {
        PromoInfo = promo;
        _gate.OnPromoInfo();
    }

    public void Init()
    {
        // Leaves before Asked when the promotion is off or there is no cloud client, so the gate
        // is not told of a request that was never sent.
        if (PromoInfo is not { isEnabled: true } promo || AWS.Instance is not { } aws)
            return;
        _gate.Asked();
        aws.CallLambdaFunctionWithTypedCallback<BingoChestsReturnObject>(BingoChestsFunction, StatePayload(promo), InitStateReturned);
    }

    private PromoStatePayload StatePayload(PromoContainer promo) => new() { UID = playerId(), promo = promo.promoName };

    /// <summary>
    /// Checks the whole answer before storing any of it: an error, a missing object or an
    /// unreadable date leaves the previous state and dates in place.
    /// </summary>
    public void InitStateReturned(string? err, BingoChestsReturnObject retObj)
    {
        if (isDestroyed)
            return;
        if (!string.IsNullOrEmpty(err))
        {
            DebugDev.LogError("Error receiving bingo chests state: " + err);
            return;
        }
        if (PromoInfo is not { } promo || retObj is null)
            return;
        // The server still holds free-chest state while the configuration asks for daily mode.
        // That state is deleted on the server and fetched anew instead of being shown.
        if (retObj.promoState.bingochests.isNewConfig && !promo.shouldBeOnV2)
        {
            BackToDailyMode(promo);
            return;
        }
        var cycle = retObj.promoState.bingochests.currentPromo;
        if (!PromoDates.TryParseDate(cycle.currentDate, out var server) || !PromoDates.TryParseDate(cycle.cycleEndDate, out var end)
            || !PromoDates.TryParseDate(cycle.cycleStartDate, out var start))
        {
            DebugDev.LogError("Error receiving bingo chests state: the dates do not read as year-month-day");
            return;
        }
        mostRecentChestState = retObj;
        _currentAcknowledged = cycle.hasBeenNotified;
        _previousAcknowledged = retObj.promoState.bingochests.previousPromo.hasBeenNotified;
        StoreDeadline(cycle);
        (_serverDate, _endDate, _startDate) = (server, end, start);
        bingoChestsLaunchButton?.SetActive(isInPromoRange());
        // An opened chest means the cycle is under way, so its stored picture order is reused and
        // the opened chests keep their pictures. With none opened, nothing has been seen yet and a
        // new order is drawn.
        if (cycle.days.Any(d => d.isClaimed))
            LoadImageOrders();
        else
            GenerateImageOrders();
        CardsPlayedToday.NewServerDay(server);
        RefreshLaunchButton();
    }

    /// <summary>
    /// Deletes the server's state and calls Init again, once. stateDeletedForReverse breaks the
    /// loop: if free-chest state still comes back after a successful deletion, the launch button is
    /// hidden and no further request is made. A failed deletion leaves the flag unset.
    /// </summary>
    private void BackToDailyMode(PromoContainer promo)
    {
        if (stateDeletedForReverse)
        {
            DebugDev.LogError("State has been deleted but qualifier is still pointing at V2 version of function, needs to be pointing at ver 9 or lower");
            bingoChestsLaunchButton?.SetActive(false);
            return;
        }
        AWS.Instance?.CallLambdaFunctionWithCallback(BingoChestsDeleteStateFunction, StatePayload(promo), error =>
        {
            if (isDestroyed)
                return;
            if (!string.IsNullOrEmpty(error))
            {
                DebugDev.LogError("Error deleting bingo chests state: " + error);
                return;
            }
            stateDeletedForReverse = true;
            Init();
        });
    }

    /// <summary>The next free chest, 22 hours after the server's own record of the last one, in server UTC.</summary>
    private static void StoreDeadline(BingoChestCalendarState cycle)
    {
        // Empty means no free chest has been taken yet, so there is no deadline to work out and
        // the stored one is left alone.
        if (string.IsNullOrEmpty(cycle.lastDateAndTimeClaimed))
            return;
        if (!PromoDates.TryParseDateTime(cycle.lastDateAndTimeClaimed, out var last))
        {
            DebugDev.LogError("Error receiving bingo chests state: lastDateAndTimeClaimed does not read as " + PromoDates.DateTimeFormat);
            return;
        }
        // A chest taken at 10:00 gives 08:00 the next day. The "o" format is independent of the
        // device's culture and is read back with RoundtripKind in FreeChestDeadline.
        PlayerPrefs.SetString(DeadlineKey, (last + FreeChestEvery).ToString("o", CultureInfo.InvariantCulture));
    }

    /// <summary>The stored deadline; none when it was never stored or cannot be read.</summary>
    public static DateTime? FreeChestDeadline() =>
        DateTime.TryParse(PlayerPrefs.GetString(DeadlineKey, ""), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var at)
            ? at.ToUniversalTime()
            : null;

    public bool isInPromoRange() => PromoInfo is { isEnabled: true };

    public BingoChestCalendarState? getMostRecentState() => mostRecentChestState?.promoState.bingochests.currentPromo;

    public BingoChestCalendarState? getPreviousState() => mostRecentChestState?.promoState.bingochests.previousPromo;

    public int getItemCount() => getMostRecentState()?.currentItemCount ?? 0;

    public int getPreviousItemCount() => getPreviousState()?.currentItemCount ?? 0;

    /// <summary>
    /// Counts from 0: on the cycle's first day the start and server dates are equal.
    /// </summary>
    public int getDaysSinceStart() => PromoDates.WholeDays(_startDate, _serverDate);

    /// <summary>
    /// A missing promotion entry counts as a requirement of 0 cards.
    /// </summary>
    public bool hasPlayedEnoughCards() => CardsPlayedToday.Count >= (PromoInfo?.requiredToPlay ?? 0);

    /// <summary>
    /// Goes below zero once more cards than required have been played.
    /// </summary>
    public int getRemainingCards() => (PromoInfo?.requiredToPlay ?? 0) - CardsPlayedToday.Count;

    /// <summary>
    /// In daily mode one chest falls due per day, the first on day 0. Two days after the start
    /// three are due, so with 2 opened the answer is true and with 3 it is false. In free-chest
    /// mode the server's own flag decides.
    /// </summary>
    public bool hasUnclaimedChests() =>
        getMostRecentState() is { } cycle && (IsFreeChestMode ? cycle.canOpenFreeChest : cycle.doorsOpened < getDaysSinceStart() + 1);

    public Sprite? getTokenSprite() => tokenSprite ?? DownloadImages.GetSpriteByName("token");

    /// <summary>
    /// The k-th chest that holds an item gets the k-th entry of the shuffled order. With days of
    /// type item, tokens, item, chest 3 gives k = 2 and so winningSpritesOrder[1]. When k, the
    /// order or the scene's sprites don't reach, the "star" picture is used.
    /// </summary>
    public Sprite? getWinningSprite(int chestNumber)
    {
        var k = getMostRecentState()?.days.Take(chestNumber).Count(d => d.type == "item") ?? 0;
        return k >= 1 && k <= imageOrders.winningSpritesOrder.Count && imageOrders.winningSpritesOrder[k - 1] is var i && i < WinningSprites.Count
            ? WinningSprites[i]
            : DownloadImages.GetSpriteByName("star");
    }

    /// <summary>
    /// Uses the chest number itself as the place in the order, unlike the winning pictures, which
    /// count item chests only. Gives null when the order or the sprite list is too short.
    /// </summary>
    public Sprite? getLosingSprite(int chestNumber) =>
        chestNumber >= 1 && chestNumber <= imageOrders.losingSpritesOrder.Count && imageOrders.losingSpritesOrder[chestNumber - 1] is var i && i < LosingSprites.Count
            ? LosingSprites[i]
            : null;

    public List<int> getWinningImageIndexes()
    {
        var indexes = new List<int>();
        var k = 0;
        foreach (var chest in getMostRecentState()?.days ?? [])
        {
            if (chest.type != "item")
                continue;
            // Counts item chests whether opened or not, so k matches the count in
            // getWinningSprite. If chests 1 and 4 hold items and only chest 4 is open, the result
            // is winningSpritesOrder[1] alone.
            k++;
            if (chest.isClaimed && k <= imageOrders.winningSpritesOrder.Count)
                indexes.Add(imageOrders.winningSpritesOrder[k - 1]);
        }
        return indexes;
    }

    private string ImageOrderPath => Path.Combine(dataFolder?.Invoke() ?? Application.persistentDataPath, ImageOrderFile);

    /// <summary>
    /// Sets the new orders in memory before touching the disk, so an IOException is logged and the
    /// pictures still work for this session. The counts come from the scene's sprites or, without
    /// any, from the two picture counts.
    /// </summary>
    private void GenerateImageOrders()
    {
        var random = new Random();
        imageOrders = new ImageOrders
        {
            winningSpritesOrder = Shuffled(WinningSprites.Count > 0 ? WinningSprites.Count : winningPictureCount, random),
            losingSpritesOrder = Shuffled(LosingSprites.Count > 0 ? LosingSprites.Count : losingPictureCount, random),
        };
        try
        {
            if (File.Exists(ImageOrderPath))
                File.Delete(ImageOrderPath);
            File.WriteAllText(ImageOrderPath, JsonSerializer.Serialize(new StoredOrders(imageOrders.winningSpritesOrder, imageOrders.losingSpritesOrder)));
        }
        catch (IOException e)
        {
            DebugDev.LogError("could not keep the picture orders: " + e.Message);
        }
    }

    /// <summary>
    /// Falls back to a fresh shuffle when the file is missing, cannot be read or is not valid JSON.
    /// A file holding only a JSON null leaves the current orders as they are.
    /// </summary>
    private void LoadImageOrders()
    {
        try
        {
            if (!File.Exists(ImageOrderPath))
            {
                DebugDev.Log("file does not exist");
                GenerateImageOrders();
                return;
            }
            if (JsonSerializer.Deserialize<StoredOrders>(File.ReadAllText(ImageOrderPath)) is { } stored)
                imageOrders = new ImageOrders { winningSpritesOrder = stored.Winning, losingSpritesOrder = stored.Losing };
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            DebugDev.LogError("could not read the picture orders: " + e.Message);
            GenerateImageOrders();
        }
    }

    private sealed record StoredOrders(List<int> Winning, List<int> Losing);

    /// <summary>
    /// Gives each index a random key and sorts by it. For a count of 3 with keys 50, 10 and 30 the
    /// result is 1, 2, 0. Each index from 0 to count - 1 appears exactly once.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5394:Do not use insecure randomness", Justification = "Which picture a chest shows is looks only; what it holds comes from the server.")]
    private static List<int> Shuffled(int count, Random random) =>
        [.. Enumerable.Range(0, count).Select(i => (Index: i, Key: random.Next())).OrderBy(p => p.Key).Select(p => p.Index)];

    /// <summary>
    /// Goes by priority: the current cycle's unclaimed end reward, then the previous cycle's, then
    /// the card requirement, then the chests. The rewards come first so that a finished cycle can
    /// be claimed without playing today's cards.
    /// </summary>
    public void OpenMainPopup()
    {
        if (getMostRecentState() is { isPromoComplete: true } current && !_currentAcknowledged)
        {
            OpenClaim(current, isCurrent: true);
            _currentAcknowledged = true;
        }
        else if (getPreviousState() is { isPromoComplete: true } previous && !_previousAcknowledged)
        {
            OpenClaim(previous, isCurrent: false);
            _previousAcknowledged = true;
        }
        else if (!hasPlayedEnoughCards())
        {
            NotEnoughCardsPopup?.ChangeToThisState();
        }
        else
        {
            MainPopup?.ChangeToThisState();
        }
    }

    private void OpenClaim(BingoChestCalendarState cycle, bool isCurrent)
    {
        ClaimPopup?.ChangeToThisState();
        ClaimPopup?.GetComponent<ChestClaim>()?.Prepare(cycle, isCurrent);
    }

    /// <summary>A free chest's press.</summary>
    public void ClaimFromPress(ChestButton chest)
    {
        DebugDev.Log("Closing loading screen if returned from ad");
        LoadingScreenManager.instance?.EndLoading();
        ClaimTokenReward(chest);
    }

    /// <summary>A chest that opens with a rewarded video.</summary>
    public void ClaimWithVideo(ChestButton chest)
    {
        if (CurrentButtonClaiming is not null)
        {
            DebugDev.LogError("BingoChestController - Tried to claim another door whilst the one was being claimed");
            return;
        }
        DebugDev.Log("waiting for an ad, loading");
        LoadingScreenManager.instance?.StartLoading();
        // The claim is sent from the first callback only; the second just ends the loading screen,
        // leaving the chest unclaimed and no claim pending.
        StartCoroutine(PromoAds.ShowRewarded(SceneManager.GetActiveScene(), RewardedPlacements.BingoChest,
            () => Send(chest, withAd: true),
            () => LoadingScreenManager.instance?.EndLoading()));
    }

    public void ClaimTokenReward(ChestButton chest)
    {
        ArgumentNullException.ThrowIfNull(chest);
        // Opening the last daily chest ends the cycle, so the chest is parked in
        // CurrentButtonClaiming and nothing is sent until ClaimingFinalDay. DeclineFinalDayClaim
        // lets it go. Free-chest mode skips this warning.
        if (!IsFreeChestMode && chest.chestNumber == FinalDayChest)
        {
            CurrentButtonClaiming = chest;
            Popup?.lastDayWarningPopup?.SetActive(true);
            return;
        }
        if (CurrentButtonClaiming is not null)
        {
            DebugDev.LogError("BingoChestController - Tried to claim another door whilst the one was being claimed");
            return;
        }
        Send(chest, withAd: false);
    }

    public void ClaimingFinalDay()
    {
        if (CurrentButtonClaiming is not { } chest)
            return;
        DebugDev.Log("Contacting AWS to get chest reward for final day, LOADING START!!!");
        CurrentButtonClaiming = null;
        Send(chest, withAd: false);
    }

    public void DeclineFinalDayClaim() => CurrentButtonClaiming = null;

    /// <summary>
    /// Marks the chest as being claimed and starts the loading screen; ClaimReturned undoes both.
    /// </summary>
    private void Send(ChestButton chest, bool withAd)
    {
        DebugDev.Log("Contacting AWS to get chest reward from server LOADING START!!!");
        LoadingScreenManager.instance?.StartLoading();
        CurrentButtonClaiming = chest;
        if (AWS.Instance is not { } aws)
        {
            // Goes through the normal answer path with an error, so loading ends, the chest is
            // released and the player sees the failure notice.
            ClaimReturned("no cloud client", new BingoChestsReturnObject());
            return;
        }
        // The server gets the chest's number counted from 1. The placement name goes along only
        // when a video was watched.
        aws.CallLambdaFunctionWithTypedCallback<BingoChestsReturnObject>(BingoChestsFunction,
            new PromoClaimPayload { UID = playerId(), promo = PromoInfo?.promoName ?? "bingochests", index = chest.chestNumber },
            ClaimReturned, Qualifier, withAd ? RewardedPlacements.BingoChest : null);
    }

    private string? Qualifier => string.IsNullOrEmpty(PromoInfo?.PromoQualifier) ? null : PromoInfo.PromoQualifier;

    public void ClaimReturned(string? err, BingoChestsReturnObject retObj)
    {
        if (isDestroyed)
            return;
        DebugDev.Log("Server responded, loading ended");
        LoadingScreenManager.instance?.EndLoading();
        var chest = CurrentButtonClaiming;
        // Released before the answer is checked, so a failed claim does not block the next press.
        CurrentButtonClaiming = null;
        // An error answer holds no state: keep the one shown, and let the player try again.
        if (!string.IsNullOrEmpty(err) || chest is null || retObj?.promoState.bingochests.currentPromo.days is not { } days || chest.chestNumber - 1 >= days.Count)
        {
            DebugDev.LogError("Bingo Chests Error: " + err);
            PromoNotice.Show(SceneManager.GetActiveScene(), PromoNotice.ClaimFailed);
            return;
        }
        var cycle = retObj.promoState.bingochests.currentPromo;
        // The claim's answer replaces the whole stored state, so the getters and the launch button
        // below already see the opened chest.
        mostRecentChestState = retObj;
        StoreDeadline(cycle);
        var result = days[chest.chestNumber - 1];
        // Only daily mode redraws the pressed chest here, from its own entry: chest 4 reads
        // days[3].
        if (!retObj.promoState.bingochests.isNewConfig)
            chest.InitButton(result, -1, retObj, getDaysSinceStart());
        // Tokens or money show their own popup first, and its bank button then calls ClaimReward,
        // which handles a completed cycle. Any other result goes straight to the end-of-cycle
        // popup, after 1.5 seconds, if the cycle is complete.
        if ((result.IsTokens || result.IsMoney) && Popup?.rewardPopup is { } reward)
        {
            reward.gameObject.SetActive(true);
            reward.InitialisePopup(result);
        }
        else if (cycle.isPromoComplete)
        {
            StartCoroutine(AfterDelay(ClaimPopupDelaySeconds, OpenCurrentClaim));
        }
        RefreshLaunchButton();
        Popup?.UpdateIndicators(cycle.currentItemCount);
        AdController.Instance?.RequestRewardedAd();
    }

    /// <summary>The won-amount popup's bank button.</summary>
    public void ClaimReward()
    {
        // When the cycle has just been completed, the wallet event is left to ClaimPromoReward, so
        // the balance changes after the final prize has been claimed.
        if (getMostRecentState() is { isPromoComplete: true })
            StartCoroutine(AfterDelay(ClaimPopupDelaySeconds, OpenCurrentClaim));
        else if (mostRecentChestState?.wallet is { } wallet)
            new WalletAmountsChangedEvent(wallet.coins, wallet.money).FireEvent();
    }

    private void OpenCurrentClaim()
    {
        if (getMostRecentState() is not { } cycle)
            return;
        OpenClaim(cycle, isCurrent: true);
        _currentAcknowledged = true;
    }

    /// <summary>
    /// Shows the balance from the last server answer, then reports the claim without waiting for a
    /// reply. Does nothing while no state has been received.
    /// </summary>
    public void ClaimPromoReward()
    {
        if (mostRecentChestState is not { } state)
            return;
        new WalletAmountsChangedEvent(state.wallet.coins, state.wallet.money).FireEvent();
        AWS.Instance?.CallLambdaFunctionWithoutCallback(BingoChestsFunction,
            new EndOfPromoPayload { UID = playerId(), promo = PromoInfo?.promoName ?? "bingochests" }, Qualifier);
        // Both flags are set, so OpenMainPopup does not offer either cycle's reward again before
        // the next state arrives.
        _currentAcknowledged = _previousAcknowledged = true;
        ClaimPopup?.Exit();
        // At 4,999,999 coins or fewer the chests come back; from 5,000,000 they stay closed,
        // because the token cash-out takes over.
        if (state.wallet.coins <= CashOutTokens)
            MainPopup?.ChangeToThisState();
    }

    private static IEnumerator AfterDelay(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    /// <summary>
    /// Looked up through MainPopup on each use, so it is null, and callers skip their step, when no
    /// popup is wired.
    /// </summary>
    private ChestPopup? Popup => MainPopup?.GetComponent<ChestPopup>();

    private void RefreshLaunchButton() => bingoChestsLaunchButton?.GetComponent<OpenCalendarButton>()?.SetButton();
}
