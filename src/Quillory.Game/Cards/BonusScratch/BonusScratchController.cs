/*
 * Runs one loop against the server: a load fills the card list, the first entry is put under the
 * scratch cover, and enough erasing reports it. The answer to that report replaces the whole list,
 * and an animation leads to the next card, to an advert or to the panel that asks for payment.
 * Cards are not removed locally, so the list is as the last successful answer left it. Paying or
 * watching an advert sends a request whose answer replaces the list in the same way. The flags for
 * a finished card, a running load and a pending advert wait keep these callbacks and coroutines
 * from overlapping.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using EventCallbacks;
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.UI;

/// <summary>
/// The bonus scratch: a second stack of cards from the server, made anew at a fixed hour with a countdown to it,
/// each card's eggs paid as tokens by the server, an interstitial every few cards, and past a threshold a rewarded
/// ad or tokens to go on. The server decides the gate and every amount; the answers' balances are shown.
/// </summary>
public sealed class BonusScratchController : Component
{
    public sealed class ScratchCard
    {
        /// <summary>
        /// Compared with the number stored under LastCardBoughtKey to tell whether this card's gate
        /// was already opened.
        /// </summary>
        public int id;
        public bool GrandPrize;
        public int NumberOfEggs;
        public bool claimed;
    }

    public sealed class GetBonusScratchRequest
    {
        public string FBid = "";
    }

    public sealed class GetBonusScratchResponse
    {
        /// <summary>
        /// Order matters: the first entry is the card on top. An answer can still set this to null,
        /// so the callbacks replace null with an empty list.
        /// </summary>
        public List<ScratchCard> cards = [];
        /// <summary>
        /// Used as an hour of the day on the server's clock, not as a timestamp; SetRefreshTime
        /// clamps it to 0 to 23.
        /// </summary>
        public long nextRefresh;
    }

    public sealed class CardFinishedRequest
    {
        public string FBid = "";
        public int cardId;

        /// <summary>The card's eggs, for the record only: the server pays by its own figure.</summary>
        public int tokens;
    }

    public sealed class CardFinishedResponse
    {
        public List<ScratchCard> cards = [];

        /// <summary>The token balance after the operation.</summary>
        public int tokens;
    }

    /// <summary>
    /// PlayerPrefs key for the id of the card that was on top when the gate was last opened; -1
    /// stands for none.
    /// </summary>
    public const string LastCardBoughtKey = "lastCardBought";
    /// <summary>
    /// Compared with the erase progress as a fraction: 0.64 leaves the card in play, 0.65 finishes
    /// it.
    /// </summary>
    public const float FinishFraction = 0.65f;

    /// <summary>Seconds between looks for an ad, and the most the stack waits for one behind the overlay.</summary>
    public const float AdPollSeconds = 0.3f;
    public const float AdWaitSeconds = 5f;

    /// <summary>Seconds before the first retry of a failed load, doubling up to the last.</summary>
    public const float FirstRetrySeconds = 2f;
    public const float LongestRetrySeconds = 60f;

    /// <summary>The server's word for a card behind the continue gate.</summary>
    public const string GateRefusal = "watch a rewarded ad or pay tokens to play on";

    private static readonly WorldLocal<BonusScratchController?> InstanceSlot = new();
    public static BonusScratchController? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public Text? timerNextRefresh;
    public Text? amountCardsLeft;

    /// <summary>The card display: the revealed eggs under the cover.</summary>
    public GameObject? resultsContainer;
    public Text? resultText;
    public GameObject? nextCard;
    public GameObject? moreCards;
    public ScratchCardManager? scratchCardManager;
    public GameObject? loading;
    /// <summary>
    /// Has to be set before Awake runs, since that is where the progress handler is attached.
    /// </summary>
    public EraseProgress? EraseProgress;

    /// <summary>A flying egg token, copied under the "Tokens" child of <see cref="tokenSquare"/>.</summary>
    public GameObject? eggTokenTemplate;
    public GameObject? tokenSquare;
    public GameObject? scratchScreen;

    public string getBonusScratchFunction = "framework-bonusscratch";
    public string cardFinishedFunction = "Marvento-BonusScratchDone";
    public string spendTokensFunction = "Marvento-SpendTokensForCards";

    /// <summary>The limits; the remote settings' unless a test sets them.</summary>
    public Func<EasterSettings> settings = static () => GameSettings.gameSettings.promos.easterSettings;

    /// <summary>The server's clock; none until it is known.</summary>
    public Func<DateTime?> serverTime = static () => CurrentTime.Instance?.GetCurrentTime();

    public Random random = new();

    public List<ScratchCard> _cards = [];
    public long _nextRefresh;
    /// <summary>
    /// Turns true once a load has succeeded while the server's clock was known; until then Update
    /// has no date to count down to.
    /// </summary>
    public bool updatedTime;
    public DateTime _dateRefresh;
    /// <summary>
    /// Set when the countdown runs out and cleared by a successful load, so Update starts one
    /// reload instead of one per frame. While loads fail it stays set, and further tries come from
    /// the retry timer.
    /// </summary>
    public bool gettingstate;
    /// <summary>
    /// True from the moment the card is scratched far enough until setScratchUI prepares a card
    /// again, so erasing during the report and the animation counts for nothing.
    /// </summary>
    public bool finished;
    /// <summary>
    /// Stays true until RestartNextFrame has run; while it is true and the component is active,
    /// setScratchUI puts the restart off by a frame.
    /// </summary>
    public bool firstload;
    public ScratchCard? currentCard;
    public bool winner;

    private float _retrySeconds = FirstRetrySeconds;
    private Coroutine? _retry;
    /// <summary>
    /// Shared by the rewarded and the interstitial waits, so starting either one stops the other.
    /// </summary>
    private Coroutine? _adWait;
    private bool _loadInFlight;

    /// <summary>
    /// Read through the delegate each time, so changed settings apply at once; a null result falls
    /// back to the defaults of EasterSettings.
    /// </summary>
    private EasterSettings Settings => settings() ?? new EasterSettings();

    public bool anyCardLeft() => _cards.Count > 0;

    public int cardsLeft() => _cards.Count;

    protected override void Awake()
    {
        instance = this;
        firstload = true;
        winner = false;
        LoadingSequence.OnUserInitChecksComplete.Add(loadCards);
        if (EraseProgress is not null)
            EraseProgress.OnProgress += OnEraseProgress;
    }

    protected override void OnDestroy()
    {
        LoadingSequence.OnUserInitChecksComplete.Remove(loadCards);
        if (EraseProgress is not null)
            EraseProgress.OnProgress -= OnEraseProgress;
        // Only the current holder clears the slot, so a controller destroyed late does not wipe
        // out its successor.
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>Asks for the stack; a failure is tried again later, waiting twice as long each time.</summary>
    public void loadCards()
    {
        // Start-up, the countdown and the retry timer can all call this, so a call made during a
        // running load is dropped.
        if (_loadInFlight || AWS.Instance is not { } aws)
            return;
        _loadInFlight = true;
        loading?.SetActive(true);
        aws.CallLambdaFunctionWithTypedCallback<GetBonusScratchResponse>(getBonusScratchFunction, new GetBonusScratchRequest { FBid = PlayerId(aws) }, (error, answer) =>
        {
            _loadInFlight = false;
            // Hidden before setScratchUI is called further down, because that method returns early
            // while this overlay is active.
            loading?.SetActive(false);
            if (!string.IsNullOrEmpty(error))
            {
                DebugDev.Log("get scratch bonus failed: " + error);
                ScheduleRetry();
                return;
            }
            // A success resets the delay, so a later failure starts again at 2 seconds.
            _retrySeconds = FirstRetrySeconds;
            _cards = answer.cards ?? [];
            _nextRefresh = answer.nextRefresh;
            SetRefreshTime();
            gettingstate = false;
            WriteCardsLeft();
            if (scratchScreen is { activeInHierarchy: true })
                setScratchUI();
        });
    }

    protected override void Update()
    {
        if (!updatedTime || serverTime() is not { } now)
            return;
        // The whole span counts, so a full day left reads 24:00:00 rather than nothing.
        var left = _dateRefresh - now;
        // Below one whole second the countdown counts as over: with 1.0 s left the text is still
        // written, with 0.9 s left the reload starts.
        if (left.TotalSeconds >= 1)
        {
            if (timerNextRefresh is not null)
                timerNextRefresh.text = EggRules.TimeLeft(left);
            return;
        }
        if (gettingstate)
            return;
        gettingstate = true;
        loadCards();
    }

    /// <summary>Shows the card on top of the stack, the more-cards panel before it, or nothing when none is left.</summary>
    public void setScratchUI()
    {
        // A closed screen is set up when it opens; its scratch area has not woken before that.
        if (loading is { activeSelf: true } || scratchScreen is { activeInHierarchy: false })
            return;
        // The surface is initialised before the Restart below, which may be the first use of it.
        if (scratchCardManager is { Surface.IsInitialised: false })
            scratchCardManager.Init();
        currentCard = _cards.FirstOrDefault();
        WriteCardsLeft();
        // Lets OnEraseProgress accept a card again; without this reset the new card could never be
        // finished.
        finished = false;
        if (currentCard is null)
        {
            nextCard?.SetActive(false);
            resultsContainer?.SetActive(false);
            moreCards?.SetActive(false);
            return;
        }
        WriteResult(currentCard);
        if (scratchCardManager is not null)
        {
            scratchCardManager.ScratchSurfaceSprite = null;
            if (firstload && isActiveAndEnabled)
                StartCoroutine(RestartNextFrame());
            else
                scratchCardManager.Restart();
        }
        // With the gate closed, a card is still playable if its id was stored on unlocking. With
        // 12 stored, card 12 can be scratched, but if card 13 is on top the panel comes up.
        if (MustUnlock() && PlayerPrefs.GetInt(LastCardBoughtKey, -1) != currentCard.id)
        {
            ShowMoreCards();
            return;
        }
        moreCards?.SetActive(false);
        nextCard?.SetActive(false);
        resultsContainer?.SetActive(true);
    }

    /// <summary>The kit's report: at 65 % the card is finished once and reported, the grand prize too.</summary>
    public void OnEraseProgress(float progress)
    {
        if (progress < FinishFraction || finished || currentCard is null)
            return;
        // Set before finish() is called, so progress reported from then on cannot send the same
        // card twice.
        finished = true;
        scratchCardManager?.finish();
        winner = currentCard.GrandPrize;
        ReportFinished(currentCard);
    }

    public void watchAdForMoreCards()
    {
        LoadingScreenManager.instance?.StartLoading();
        if (_adWait is not null)
            StopCoroutine(_adWait);
        // The show step can use Instance without a null check because WhenAdReady reaches it only
        // after the ready test, which is false when there is no instance.
        _adWait = StartCoroutine(WhenAdReady(
            () => AdController.Instance?.IsRewardedAdReady() == true,
            () => AdController.Instance?.RequestRewardedAd(),
            () => AdController.Instance!.ShowRewardedAd(RewardedPlacements.BonusScratchCards, OnRewardedWatched, () =>
            {
                LoadingScreenManager.instance?.EndLoading();
                moreCards?.SetActive(true);
            }),
            () =>
            {
                // No ad came: the panel stays, and says why.
                LoadingScreenManager.instance?.EndLoading();
                if (gameObject.scene is { } scene)
                    NoAdNotice.Show(scene);
                moreCards?.SetActive(true);
            }));
    }

    public void useTokensForMoreCards() => SendMoreCards(rewardPlacement: null);

    /// <summary>The rewarded ad was watched: the server opens the gate for its receipt.</summary>
    public void useAdForMoreCards() => SendMoreCards(RewardedPlacements.BonusScratchCards);

    private void OnRewardedWatched()
    {
        DebugDev.Log("Rewarded ad seen, continue with cards");
        AdController.Instance?.RequestRewardedAd();
        useAdForMoreCards();
    }

    /// <summary>
    /// Both ways through the gate call the same server function; only the placement differs, null
    /// for tokens and the advert's placement for a watched one.
    /// </summary>
    private void SendMoreCards(string? rewardPlacement)
    {
        if (AWS.Instance is not { } aws)
            return;
        LoadingScreenManager.instance?.StartLoading();
        aws.CallLambdaFunctionWithTypedCallback<CardFinishedResponse>(spendTokensFunction, new GetBonusScratchRequest { FBid = PlayerId(aws) }, (error, answer) =>
        {
            LoadingScreenManager.instance?.EndLoading();
            if (!string.IsNullOrEmpty(error))
            {
                DebugDev.Log("card finished failed: " + error);
                moreCards?.SetActive(true);
                return;
            }
            _cards = answer.cards ?? [];
            ShowBalance(answer.tokens);
            // Stored before setScratchUI runs, which would otherwise find the gate closed for this
            // card and show the panel again.
            if (_cards.Count > 0)
                PlayerPrefs.SetInt(LastCardBoughtKey, _cards[0].id);
            resultsContainer?.SetActive(true);
            setScratchUI();
            nextCard?.SetActive(false);
        }, rewardPlacement: rewardPlacement);
    }

    private void ReportFinished(ScratchCard card)
    {
        if (AWS.Instance is not { } aws)
            return;
        // Takes id and eggs from the card passed in, as the list is replaced when the answer
        // arrives.
        var request = new CardFinishedRequest { FBid = PlayerId(aws), cardId = card.id, tokens = card.NumberOfEggs };
        aws.CallLambdaFunctionWithTypedCallback<CardFinishedResponse>(cardFinishedFunction, request, (error, answer) =>
        {
            if (!string.IsNullOrEmpty(error))
            {
                DebugDev.Log("card finished failed: " + error);
                if (error.Contains(GateRefusal, StringComparison.Ordinal))
                {
                    // The server holds the gate: what this device remembered of an unlock does not count.
                    PlayerPrefs.SetInt(LastCardBoughtKey, -1);
                    ShowMoreCards();
                }
                else
                {
                    // The list is unchanged after another kind of failure, so this puts the same
                    // card back under a fresh cover and it can be scratched and reported again.
                    setScratchUI();
                }
                return;
            }
            _cards = answer.cards ?? [];
            ShowBalance(answer.tokens);
            WriteCardsLeft();
            AWS.Instance?.RecordEvent("Bonus_Entity_Completed", "bonusScratch", "", -1, -1);
            // Gets the finished card itself, because the list already holds the server's new stack
            // and no longer tells how many eggs to show.
            StartCoroutine(NextCardAnimation(card));
        });
    }

    private IEnumerator NextCardAnimation(ScratchCard finishedCard)
    {
        // The position is noted before the waits and put back once the container is hidden, so the
        // next card starts from the same place.
        var holder = resultsContainer?.GetComponent<RectTransform>();
        var position = holder?.anchoredPosition ?? Vector2.Zero;
        // The eggs vanish one after another: with 7 eggs the step is 0.1 s, so they go between 1.0
        // s and 1.6 s after the start. The spread stays under 0.7 s for any count, so the two
        // waits of 1.7 s in total outlast the last egg.
        if (finishedCard.NumberOfEggs > 0 && eggTokenTemplate is not null && tokenSquare?.Find("Tokens") is { } tokens)
        {
            var time = 0.5f;
            for (var i = 0; i < finishedCard.NumberOfEggs; i++)
            {
                var egg = Instantiate(eggTokenTemplate, tokens);
                egg.SetActive(true);
                if (egg.GetComponent<RectTransform>() is { } rect)
                    rect.anchoredPosition = new Vector2(Offset(), Offset());
                StartCoroutine(After(0.5f + time, () => Destroy(egg)));
                time += 0.7f / finishedCard.NumberOfEggs;
            }
            yield return new WaitForSeconds(0.8f);
            yield return new WaitForSeconds(0.9f);
        }
        var panel = false;
        if (_cards.Count > 0)
        {
            // Judged on the new stack. The stored unlock is not consulted here, since it belongs
            // to the card that was on top when the gate was opened.
            if (MustUnlock())
            {
                ShowMoreCards();
                panel = true;
            }
            nextCard?.SetActive(true);
            yield return new WaitForSeconds(0.7f);
        }
        resultsContainer?.SetActive(false);
        if (holder is not null)
        {
            holder.anchoredPosition = position;
            holder.localEulerAngles = Vector3.Zero;
        }
        if (_cards.Count == 0)
        {
            nextCard?.SetActive(false);
            yield break;
        }
        // The panel now has control; play goes on through SendMoreCards, so neither an
        // interstitial nor the next card may appear here.
        if (panel)
            yield break;
        resultsContainer?.SetActive(true);
        InterstitialCheck();
        yield return new WaitForSeconds(0.1f);
        nextCard?.SetActive(false);
    }

    private void InterstitialCheck()
    {
        if (!EggRules.BonusInterstitialDue(_cards.Count, Settings))
        {
            setScratchUI();
            return;
        }
        LoadingScreenManager.instance?.StartLoading();
        // Runs both after the advert and when none came, so the overlay is lifted either way. The
        // delayed setup needs a coroutine, which an inactive component cannot run, hence the
        // direct call. It ends by requesting an advert for the next time.
        void Done()
        {
            LoadingScreenManager.instance?.EndLoading();
            if (isActiveAndEnabled)
                StartCoroutine(After(0.1f, setScratchUI));
            else
                setScratchUI();
            AdController.Instance?.RequestInterstitialAd();
        }
        if (_adWait is not null)
            StopCoroutine(_adWait);
        _adWait = StartCoroutine(WhenAdReady(
            () => AdController.Instance?.IsInterstitialAdReady() == true,
            () => AdController.Instance?.RequestInterstitialAd(),
            () => AdController.Instance!.ShowInterstitialAd(() =>
            {
                DebugDev.Log("Ad seen, saving line");
                Done();
            }),
            // The card comes without its interstitial rather than behind an overlay that never lifts.
            Done));
    }

    /// <summary>Shows the ad once ready, asking for one every poll; gives up after <see cref="AdWaitSeconds"/>.</summary>
    private IEnumerator WhenAdReady(Func<bool> ready, Action request, Action show, Action none)
    {
        // Counts the poll waits, not real time: 16 polls make 4.8 s and the 17th brings it to 5.1
        // s, where it gives up. An advert that is ready at the first look is shown without any
        // wait.
        var waited = 0f;
        while (!ready())
        {
            if (waited >= AdWaitSeconds)
            {
                _adWait = null;
                none();
                yield break;
            }
            request();
            yield return new WaitForSeconds(AdPollSeconds);
            waited += AdPollSeconds;
        }
        // Cleared before the callback, so nothing later tries to stop a wait that is already over.
        _adWait = null;
        show();
    }

    private void ScheduleRetry()
    {
        if (!isActiveAndEnabled)
            return;
        if (_retry is not null)
            StopCoroutine(_retry);
        // The current delay is used and then doubled, which gives 2, 4, 8, 16, 32 and then 60
        // seconds for every further failure.
        var wait = _retrySeconds;
        _retrySeconds = MathF.Min(_retrySeconds * 2f, LongestRetrySeconds);
        _retry = StartCoroutine(After(wait, () =>
        {
            _retry = null;
            loadCards();
        }));
    }

    private void SetRefreshTime()
    {
        // Without a clock the earlier date and updatedTime stay as they are.
        if (serverTime() is not { } now)
            return;
        var hour = (int)Math.Clamp(_nextRefresh, 0, 23);
        // The refresh hour itself already counts as passed. For hour 6, a load at 05:30 aims at
        // 06:00 today, and one at 06:00 aims at 06:00 tomorrow.
        var date = now.Hour >= hour ? now.Date.AddDays(1) : now.Date;
        _dateRefresh = date.AddHours(hour);
        updatedTime = true;
    }

    /// <summary>Played today has reached a gate (the server's own rule).</summary>
    private bool MustUnlock() => EggRules.GateCloses(Settings.maxCardsPerDay - _cards.Count, Settings);

    /// <summary>
    /// Swaps the card for the panel and sets its pay button by the wallet; a missing wallet counts
    /// as 0 tokens. At a cost of 1500, a balance of 1499 disables and dims the button, 1500 enables
    /// it, and the caption reads PAY 1,500 TOKENS.
    /// </summary>
    private void ShowMoreCards()
    {
        var settings = Settings;
        if (moreCards?.Find("Tokens") is { } pay)
        {
            var affordable = (WalletController.instance?.getTokenValue() ?? 0) >= settings.buyCardsCost;
            if (pay.GetComponent<Button>() is { } button)
                button.interactable = affordable;
            var group = pay.GetComponent<CanvasGroup>() ?? pay.AddComponent<CanvasGroup>();
            group.alpha = affordable ? 1f : 0.4f;
            if (pay.GetComponentInChildren<Text>() is { } caption)
                caption.text = string.Format(CultureInfo.InvariantCulture, "PAY {0:N0} TOKENS", settings.buyCardsCost);
        }
        moreCards?.SetActive(true);
        nextCard?.SetActive(true);
        resultsContainer?.SetActive(false);
    }

    /// <summary>
    /// The event carries both balances, so the money value is passed on as the wallet has it; the
    /// server's answer here only brings tokens.
    /// </summary>
    private static void ShowBalance(int tokens) =>
        new WalletAmountsChangedEvent(tokens, WalletController.instance?.getMoneyValue() ?? 0f).FireEvent();

    private void WriteCardsLeft()
    {
        if (amountCardsLeft is not null)
            amountCardsLeft.text = _cards.Count == 1 ? "1 card left" : string.Format(CultureInfo.InvariantCulture, "{0} cards left", _cards.Count);
    }

    private void WriteResult(ScratchCard card)
    {
        if (resultText is not null)
            resultText.text = card.GrandPrize ? "GRAND PRIZE!" : card.NumberOfEggs == 1 ? "1 EGG" : string.Format(CultureInfo.InvariantCulture, "{0} EGGS", card.NumberOfEggs);
    }

    /// <summary>
    /// Clears firstload only once the frame has passed, so a setScratchUI call before that also
    /// takes the delayed way.
    /// </summary>
    private IEnumerator RestartNextFrame()
    {
        yield return null;
        firstload = false;
        scratchCardManager?.Restart();
    }

    private static IEnumerator After(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    /// <summary>
    /// The upper bound is exclusive, so offsets run from -50 to 49 on each axis.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5394:Do not use insecure randomness", Justification = "Where an egg token pops up is looks only.")]
    private float Offset() => random.Next(-50, 50);

    private static string PlayerId(AWS aws) => aws._fbManager?.FBid ?? "";
}
