using System.Collections;
using System.Globalization;
using System.Numerics;
using Orlix;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// The event's scratch page: today's card, the egg basket, the tries and days left, the countdown to the day's
/// end, the interstitial every few cards and, past the threshold, the more-cards page (a rewarded ad or tokens).
/// </summary>
public sealed class EasterScratchPage : EasterPage
{
    /// <summary>Seconds between looks for a rewarded ad, and how long the page waits for one.</summary>
    public const float AdPollSeconds = 0.3f;
    public const float AdWaitSeconds = 5f;

    public GameObject? _goldenEggWinnerPopup;
    public GameObject? _mainPage;
    public GameObject? _watchAdForMoreCardsPage;
    public GameObject? _outOfCardsPage;
    public EasterScratchController? _easterScratchCard;
    public Text? _daysLeftText;
    public Text? _triesLeftText;
    public Text? _eggTotalText;
    public Text? _timerText;

    /// <summary>Symbol templates: eggs for winning cells, bunnies for the others, and the golden egg.</summary>
    public List<GameObject> _scratchCardWinningSprites = [];
    public List<GameObject> _scratchCardLosingSprites = [];
    public GameObject? _scratchCardGrandPrizeIcon;

    public RectTransform? _eggBasket;

    /// <summary>Where the flying eggs are drawn: a layer over the whole canvas, so its positions are canvas positions.</summary>
    public RectTransform? _flyLayer;

    /// <summary>Speed of a flying egg, canvas units per second.</summary>
    public float _transitionStep = 900f;

    public Button? _purchaseMoreCardsButton;

    /// <summary>The pay button's caption, which names the price.</summary>
    public Text? _purchaseCostText;

    public string _claimCardLambda = "Framework-BonusScratchClaim";
    public string _purchaseCardLambda = "Framework-BonusScratchPurchaseCard";

    /// <summary>The server's clock; none until it is known.</summary>
    public Func<DateTime?> serverTime = static () => CurrentTime.Instance?.GetCurrentTime();

    public List<EasterCard> _easterScratchCards = [];
    public EasterCard? _currentEasterCard;
    public DateTime _refreshTime;
    public bool _refreshTimeRecieved;
    public int _localEggsCollectedCount;

    private Coroutine? _adWait;

    private EasterSettings Settings => _easterEventManager?._easterSettings ?? new EasterSettings();

    private int PlayedToday => Settings.maxCardsPerDay - (_easterEventManager?.GetTriesLeft() ?? 0);

    public override void Init(EasterEventManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        base.Init(manager);
        AdController.Instance?.RequestInterstitialAd();
        AdController.Instance?.RequestRewardedAd();
        _easterScratchCard?.Init(this);
        _easterScratchCards = manager.PlayerState.dailyCards;
    }

    public override void SetUp()
    {
        _mainPage?.SetActive(true);
        _goldenEggWinnerPopup?.SetActive(false);
        SetUpCard(returningFromRV: false);
        WriteTries();
        var state = _easterEventManager?.PlayerState ?? new EasterPlayerState();
        Write(_daysLeftText, state.daysLeft == 1 ? "1 day left!" : string.Format(CultureInfo.InvariantCulture, "{0} days left", state.daysLeft));
        _localEggsCollectedCount = state.currentEggs;
        Write(_eggTotalText, _localEggsCollectedCount.ToString(CultureInfo.InvariantCulture));
        if (serverTime() is { } now)
        {
            _refreshTime = now.Date.AddDays(1);
            _refreshTimeRecieved = true;
        }
    }

    protected override void Update()
    {
        if (!_refreshTimeRecieved || !IsShown || serverTime() is not { } now)
            return;
        // The whole span counts: a day or more left is time left, not a zero hours component.
        var left = _refreshTime - now;
        if (left.TotalSeconds >= 1)
        {
            Write(_timerText, EggRules.TimeLeft(left));
            return;
        }
        _refreshTimeRecieved = false;
        _easterEventManager?.ExitPopup();
    }

    public void SetDailyCards(List<EasterCard> cards) => _easterScratchCards = cards ?? [];

    public void LaunchShop() => _easterEventManager?.ChangeEasterPage(EasterEventManager.EasterStates.Shop);

    public void LaunchSummary() => _easterEventManager?.ChangeEasterPage(EasterEventManager.EasterStates.Summary);

    public void CloseEvent() => _easterEventManager?.ExitPopup();

    /// <summary>The next card, the more-cards page before it, or the out-of-cards page.</summary>
    public void SetUpCard(bool returningFromRV)
    {
        _currentEasterCard = _easterScratchCards.FirstOrDefault(c => !c.claimed);
        if (_currentEasterCard is null)
            DebugDev.Log("No Cards Left unclaimed");
        _easterScratchCard?.SetScratching(true);
        var played = PlayedToday;
        if (played < Settings.maxCardsPerDay && _currentEasterCard is not null)
        {
            if (!returningFromRV && EggRules.GateCloses(played, Settings))
            {
                ShowMoreCardsPage();
                return;
            }
            _watchAdForMoreCardsPage?.SetActive(false);
            _outOfCardsPage?.SetActive(false);
            ShowCard(true);
            _easterScratchCard?.SetCard(_currentEasterCard);
            return;
        }
        _outOfCardsPage?.SetActive(true);
        _watchAdForMoreCardsPage?.SetActive(false);
        ShowCard(false);
    }

    /// <summary>A golden-egg card first shows its popup; the popup's button reports it.</summary>
    public void OnScratchCardComplete(bool inGPPopup)
    {
        if (_easterScratchCard?.currentCard is not { } card)
            return;
        if (card.GrandPrize && !inGPPopup)
        {
            _goldenEggWinnerPopup?.SetActive(true);
            return;
        }
        _easterEventManager?.CardDone(card.id);
    }

    /// <summary>The reported card's answer: the new basket, then an interstitial or the next card.</summary>
    public void OnScratchCompleteReturn(int newEggAmount)
    {
        _goldenEggWinnerPopup?.SetActive(false);
        _localEggsCollectedCount = newEggAmount;
        Write(_eggTotalText, newEggAmount.ToString(CultureInfo.InvariantCulture));
        WriteTries();
        if (!EggRules.EasterInterstitialDue(PlayedToday, Settings))
        {
            SetUpCard(returningFromRV: false);
            return;
        }
        _easterEventManager?.ShowLoading();
        _easterScratchCard?.SetScratching(false);
        var ads = AdController.Instance;
        if (ads?.IsInterstitialAdReady() == true)
        {
            ads.ShowInterstitialAd(() =>
            {
                DebugDev.Log("Ad seen, saving line");
                _easterEventManager?.HideLoading();
                if (isActiveAndEnabled)
                    StartCoroutine(NextFrame(() => SetUpCard(returningFromRV: false)));
                AdController.Instance?.RequestInterstitialAd();
            });
            return;
        }
        ads?.RequestInterstitialAd();
        _easterEventManager?.HideLoading();
        SetUpCard(returningFromRV: false);
    }

    /// <summary>The server refused the card: behind its gate the more-cards page shows, otherwise the card can be played again.</summary>
    public void OnCardDoneRefused(string error)
    {
        _goldenEggWinnerPopup?.SetActive(false);
        if (error?.Contains("rewarded ad", StringComparison.Ordinal) == true)
            ShowMoreCardsPage();
        else
            SetUpCard(returningFromRV: true);
    }

    public void WatchAdForMoreCards()
    {
        _easterEventManager?.ShowLoading();
        _easterScratchCard?.SetScratching(false);
        _outOfCardsPage?.SetActive(false);
        _watchAdForMoreCardsPage?.SetActive(false);
        ShowCard(true);
        if (_adWait is not null)
            StopCoroutine(_adWait);
        _adWait = StartCoroutine(ShowRewardedWhenReady());
    }

    public void SpendCoinsOnMoreCards() => _easterEventManager?.PurchaseMoreCards();

    /// <summary>The gate is open: the card comes, past the gate once.</summary>
    public void SpendCoinsLambdaReturn()
    {
        _watchAdForMoreCardsPage?.SetActive(false);
        _outOfCardsPage?.SetActive(false);
        ShowCard(true);
        SetUpCard(returningFromRV: true);
    }

    /// <summary>The gate stayed shut (the payment or the ad's receipt was refused): the choice comes back.</summary>
    public void OnMoreCardsRefused() => ShowMoreCardsPage();

    /// <summary>Sends a copy of the cell's symbol from the cell to the basket, growing or shrinking to the basket's size.</summary>
    public void FlyEgg(ScratchSquare square)
    {
        ArgumentNullException.ThrowIfNull(square);
        if (square._image is not { } symbol || _flyLayer is null || _eggBasket is null)
        {
            CountEgg();
            return;
        }
        var egg = Instantiate(symbol, _flyLayer.gameObject);
        var from = square.Rect.worldRect;
        StartCoroutine(Fly((RectTransform)egg.transform, from, _eggBasket.worldRect));
    }

    private IEnumerator Fly(RectTransform egg, Rect from, Rect to)
    {
        var start = from.center;
        var end = to.center;
        var startSize = new Vector2(from.width, from.height);
        var endSize = new Vector2(to.width, to.height);
        var seconds = Vector2.Distance(start, end) / MathF.Max(1f, _transitionStep);
        for (var t = 0f; t < seconds; t += Time.deltaTime)
        {
            var k = t / seconds;
            egg.Place(Vector2.Zero, Vector2.Lerp(startSize, endSize, k), Vector2.Lerp(start, end, k));
            yield return null;
        }
        Destroy(egg.gameObject);
        CountEgg();
    }

    private void CountEgg()
    {
        _localEggsCollectedCount++;
        Write(_eggTotalText, _localEggsCollectedCount.ToString(CultureInfo.InvariantCulture));
    }

    private IEnumerator ShowRewardedWhenReady()
    {
        var waited = 0f;
        while (AdController.Instance?.IsRewardedAdReady() != true)
        {
            if (waited >= AdWaitSeconds)
            {
                _adWait = null;
                _easterEventManager?.HideLoading();
                AdController.Instance?.RequestRewardedAd();
                // Without an ad the card stays locked: the choice comes back, with a word on why.
                if (gameObject.scene is { } scene)
                    NoAdNotice.Show(scene);
                ShowMoreCardsPage();
                yield break;
            }
            AdController.Instance?.RequestRewardedAd();
            yield return new WaitForSeconds(AdPollSeconds);
            waited += AdPollSeconds;
        }
        _adWait = null;
        AdController.Instance!.ShowRewardedAd(RewardedPlacements.EasterCards, OnRewardedWatched, OnRewardedFailed);
    }

    private void OnRewardedWatched()
    {
        _easterEventManager?.HideLoading();
        DebugDev.Log("Rewarded ad seen, continue with cards");
        // The server opens the gate for the ad's receipt; its answer sets the card up.
        _easterEventManager?.UnlockMoreCardsWithAd();
        AdController.Instance?.RequestRewardedAd();
    }

    private void OnRewardedFailed()
    {
        _easterEventManager?.HideLoading();
        ShowMoreCardsPage();
    }

    private void ShowMoreCardsPage()
    {
        _watchAdForMoreCardsPage?.SetActive(true);
        _outOfCardsPage?.SetActive(false);
        ShowCard(false);
        if (_purchaseMoreCardsButton is not null)
            _purchaseMoreCardsButton.interactable = (_easterEventManager?.GetTokenValue() ?? 0) >= Settings.buyCardsCost;
        Write(_purchaseCostText, string.Format(CultureInfo.InvariantCulture, "PAY {0:N0} TOKENS", Settings.buyCardsCost));
    }

    private void ShowCard(bool shown) => _easterScratchCard?.gameObject.SetActive(shown);

    private void WriteTries()
    {
        var tries = _easterEventManager?.GetTriesLeft() ?? 0;
        Write(_triesLeftText, tries == 1 ? "1 Try left" : string.Format(CultureInfo.InvariantCulture, "{0} Tries left", tries));
    }

    private static IEnumerator NextFrame(Action then)
    {
        yield return null;
        then();
    }

    private static void Write(Text? label, string text)
    {
        if (label is not null)
            label.text = text;
    }
}
