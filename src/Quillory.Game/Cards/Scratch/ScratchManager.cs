using System.Collections;
using System.Globalization;
using EventCallbacks;
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;
using Quillory.Engine.Hosting;

/// <summary>
/// Plays one card on the scratch screen: lays the symbols out to match the server's outcome, watches how much
/// of each cover is erased, claims the main prize at once when it wins, shows the bonus popup, and on collect
/// raises the wallet ahead of the server, claims the bonus, completes the card and plays the coin stream. The
/// card being played and the play's flags are shared with the card screen, the ad flows and onboarding.
/// </summary>
public sealed class ScratchManager : Component, IScratchRewardClaim
{
    public const string DefaultCardBonusFunctionName = "Quillory-live-checkCardBonus";

    public const string FirstCardKey = "First Card";

    public const string SeeInstructionsKey = "SeeInstructions";

    /// <summary>Erased fractions above which the main area and the bonus area count as finished.</summary>
    public const float MainFinishedAt = 0.5f;

    public const float BonusFinishedAt = 0.8f;

    /// <summary>Bonus token amounts, inclusive, for which a rewarded ad is preloaded on a losing card.</summary>
    public const int PreloadAdMin = 500;

    public const int PreloadAdMax = 1500;

    public const int OnboardingBonus = 500;

    public const string SuperCardPrize = "10000";

    public const string DoubleTokensLocation = "Double Tokens";

    public const float AnimationPollSeconds = 0.1f;

    /// <summary>The bundle sprite of the bonus area's token icon when no sprite is set.</summary>
    public const string CoinsSpriteName = "token";

    /// <summary>A winning main area shows its three symbols pulsing this long before its popup covers them.</summary>
    public const float WinRevealSeconds = 1.2f;

    private static readonly WorldLocal<Card_new?> CurrentCardSlot = new();
    /// <summary>The card chosen to be played; set by the card button or onboarding, cleared after extra cards are asked for.</summary>
    public static Card_new? CurrentCard { get => CurrentCardSlot.Value; set => CurrentCardSlot.Value = value; }

    private static readonly WorldLocal<bool> CardChosenSlot = new();
    /// <summary>A card was chosen and its play has not ended; until it does, no other card can be chosen.</summary>
    public static bool cardChosen { get => CardChosenSlot.Value; private set => CardChosenSlot.Value = value; }

    private static readonly WorldLocal<bool> IsOnboardingSlot = new();
    /// <summary>The card being played is the first-run card.</summary>
    public static bool isOnboarding { get => IsOnboardingSlot.Value; set => IsOnboardingSlot.Value = value; }

    private static readonly WorldLocal<bool> PlayingSlot = new();
    /// <summary>A card play is under way (false while a minigame runs over it and once the bonus is finished).</summary>
    public static bool playing { get => PlayingSlot.Value; set => PlayingSlot.Value = value; }

    private static readonly WorldLocal<bool> SupercardSlot = new();
    /// <summary>The super-card marker, cleared at every play start unless the card is a 10000-token card.</summary>
    public static bool supercard { get => SupercardSlot.Value; set => SupercardSlot.Value = value; }

    private static readonly WorldLocal<ScratchManager?> InstanceSlot = new();
    public static ScratchManager? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public Image? scratchBG;

    /// <summary>Header text of a money or named-prize main prize.</summary>
    public Text? topWinText;

    /// <summary>Header icon beside a token main prize.</summary>
    public Image? mainHeaderToken;

    public ScratchCardManager? mainCard;

    public ScratchCardManager? bonusCard;

    public EraseProgress? EraseProgressMain;

    public EraseProgress? EraseProgressBonus;

    /// <summary>The card-picking screen, entered when the play is over.</summary>
    public State? CardPickingState;

    public Text? bonusAmountText;

    /// <summary>Token icon of the bonus area.</summary>
    public Sprite? _coinsSprite;

    public Image? _bonusCurrencyImage;

    public TileManager? tileManager;

    public PopupManager? _popupManager;

    public StateMachine? _stateMachine;

    public IScratchCloud _aws = new AwsScratchCloud();

    /// <summary>Makes sure a rewarded ad is loading, for a bonus that may be offered for doubling.</summary>
    public Action preloadRewardedAd = static () => AdShow.instance?.TryToLoadAd();

    /// <summary>Whose card is played.</summary>
    public IFacebookAccount _fbManager = FacebookManager.Account;

    /// <summary>The token main prize in the header; its parent holds a horizontal layout.</summary>
    public Text? _tokensText;

    public GameObject? _backBtn;

    public string _cardBonusFunctionName = DefaultCardBonusFunctionName;

    public Image? _winningIconTarget;

    public CurrencyAnimation? _currencyAnimation;

    /// <summary>Onboarding hand hints over the main and the bonus area.</summary>
    public GameObject? ScratchHandOnboarding;

    public GameObject? ScratchHandOnboardingBonus;

    /// <summary>The parts of the screen the tablet layout rescales.</summary>
    public GameObject? cardHolder;

    public string cardCompleteFunctionName = "Quillory-live-updateCardPlayedCount";

    public string CardRewardClaimFunctionName = "Quillory-live-claimCardReward";

    public float bonusRealMoneyAmount;
    public int bonusTokensAmount;
    public bool winMain;
    public bool winMoneyOnBonus;
    public bool isFinishedScratchingBonus;
    public bool isFinishedScratchingMain;
    public bool hasRegisteredCardComplete;
    public bool hasStartedScratching;
    public bool startedScratchingBonus;
    public bool recordEventIsMoney;
    public bool recordEventIsBonusWin;

    /// <summary>The bonus claim, prepared when the bonus area is finished.</summary>
    public CardRewardClaim? newClaim;

    // Counts plays, so an answer that belongs to an earlier play is recognised and dropped.
    private int _play;
    // The card of this play, fixed when it starts: every claim names it, whatever is chosen meanwhile.
    private Card_new? _card;
    // The bonus cover waits for the bonus check, so the amount under it is the one the server pays.
    private bool _bonusCheckPending;
    private bool _collected;
    private Coroutine? _returnToCards;
    private Coroutine? _relayout;
    private Coroutine? _mainReveal;

    /// <summary>Asks the server whether this card's bonus area pays money.</summary>
    public struct checkCardBonusRequest
    {
        public string FBid;

        public string cardName;
    }

    public struct checkCardBonusResponse
    {
        /// <summary>"m" when the bonus area pays money; anything else means tokens.</summary>
        public string bonusWinType;

        public float bonusWinAmount;
    }

    /// <summary>A reward claim for one area of a card.</summary>
    public sealed class CardRewardClaim
    {
        public string FBid = "";

        /// <summary>"main" or "bonus".</summary>
        public string claimType = "";

        public string cardName = "";

        /// <summary>"t" tokens, "m" money; null for a named prize.</summary>
        public string? prizeType;

        public string prizeInfo = "";

        public bool isOnboardingCard;
    }

    public sealed class CardCompleteRequest
    {
        public string FBid = "";

        public string CardComplete = "";
    }

    /// <summary>Chooses the card to play next; refused while a chosen card's play has not ended, and for a finished card.</summary>
    public static bool TryChooseCard(Card_new card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (cardChosen)
        {
            DebugDev.Log("A card is already being played; " + card.cardName + " waits");
            return false;
        }
        // The bonus claim ends a card on the server; its copy can linger in the list until the next deck.
        if (card.isBonusClaimed)
            return false;
        CurrentCard = card;
        cardChosen = true;
        return true;
    }

    /// <summary>Ends a choice whose play never started, so another card can be chosen.</summary>
    public static void ReleaseCard() => cardChosen = false;

    protected override void Awake()
    {
        if (instance is { isDestroyed: false } && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        playing = false;
        DeckReceivers.CurrentCard = CurrentCardOrNone;
        if (AdShow.instance is { } pacing)
            pacing.scratchManager = this;
        mainCard?.Init();
        bonusCard?.Init();
        ScratchTabletLayout.Apply(this, Screen.width, Screen.height);
    }

    protected override void OnEnable()
    {
        if (!ReferenceEquals(instance, this))
            return;
        if (AdShow.instance is { } pacing)
            pacing.scratchManager = this;
        hasRegisteredCardComplete = false;
        hasStartedScratching = false;
        if (CurrentCard is null)
        {
            // The screen is only ever opened with a card; without one there is nothing to play.
            DebugDev.Log("The scratch screen opened without a card");
            return;
        }
        if (EraseProgressMain is not null)
            EraseProgressMain.OnProgress += EraseCheckMain;
        if (EraseProgressBonus is not null)
            EraseProgressBonus.OnProgress += EraseCheckBonus;
        StartScratch();
        playing = true;
    }

    protected override void OnDisable()
    {
        if (EraseProgressMain is not null)
            EraseProgressMain.OnProgress -= EraseCheckMain;
        if (EraseProgressBonus is not null)
            EraseProgressBonus.OnProgress -= EraseCheckBonus;
        // Leaving is forbidden only while a card is being scratched.
        UiStateMachine._canExitGameState = true;
        if (ReferenceEquals(instance, this))
            cardChosen = false;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this))
            return;
        instance = null;
        CurrentCard = null;
        cardChosen = false;
        playing = false;
        supercard = false;
        if (DeckReceivers.CurrentCard == CurrentCardOrNone)
            DeckReceivers.CurrentCard = null;
        if (AdShow.instance is { } pacing && ReferenceEquals(pacing.scratchManager, this))
            pacing.scratchManager = null;
    }

    /// <summary>Prepares the play of <see cref="CurrentCard"/>; runs each time the scratch screen becomes active.</summary>
    public void StartScratch()
    {
        _play++;
        _collected = false;
        newClaim = null;
        StopCoroutine(_returnToCards);
        _returnToCards = null;
        _bonusCheckPending = false;
        _card = CurrentCard;
        if (_card is not { } card)
            return;
        if (!(card.mainPrizeType == "t" && card.mainPrizeInfo == SuperCardPrize))
            supercard = false;

        if (scratchBG is not null)
        {
            // The body may still be on its way from its bundle: the plain card shows until it is in.
            scratchBG.sprite = null;
            var play = _play;
            DownloadImages.RequestSprite(card.cardScratchPath, body =>
            {
                if (play == _play && body is not null && scratchBG is not null)
                    scratchBG.sprite = body;
            });
        }
        isFinishedScratchingBonus = false;
        isFinishedScratchingMain = false;
        startedScratchingBonus = false;
        bonusRealMoneyAmount = 0f;

        ResetCover(mainCard);
        ResetCover(bonusCard);
        bonusCard?.gameObject.SetActive(false);
        topWinText?.gameObject.SetActive(false);
        _tokensText?.gameObject.parent?.SetActive(false);
        StopCoroutine(_mainReveal);
        _mainReveal = null;
        _popupManager?.HidePopups();
        _popupManager?.HideBetterLuck();
        _popupManager?.celebration?.Stop();

        ShowHeader(card);

        var winSymbol = DownloadImages.GetSpriteByName(card.cardWinPath);
        if (_winningIconTarget is not null)
            _winningIconTarget.sprite = winSymbol;
        if (mainHeaderToken is not null)
            mainHeaderToken.sprite = winSymbol;
        if (tileManager is not null)
        {
            tileManager.winImage = winSymbol;
            tileManager.loseingImages = [.. CardsManager.Instance?.loseTiles ?? []];
        }

        winMain = !isOnboarding && (CardsManager.Instance?.ShouldWinMainOnCard(card.cardName) ?? false);
        DebugDev.Log("will win main: " + winMain);
        if (_popupManager is not null)
            _popupManager.cardWon = winMain;
        if (!winMain)
            CheckCardBonus(card);

        winMoneyOnBonus = false;
        if (_bonusCurrencyImage is not null)
            _bonusCurrencyImage.sprite = _coinsSprite ?? DownloadImages.GetSpriteByName(CoinsSpriteName);
        bonusTokensAmount = isOnboarding ? OnboardingBonus : CardsManager.Instance?.GetBonusForCard(card.cardName) ?? 0;
        if (bonusAmountText is not null)
            bonusAmountText.text = DisplayFormat.Count(bonusTokensAmount);

        tileManager?.SetTiles(winMain);

        if (!winMain && bonusTokensAmount is >= PreloadAdMin and <= PreloadAdMax)
            preloadRewardedAd();

        ScratchHandOnboarding?.SetActive(isOnboarding);
        ScratchHandOnboardingBonus?.SetActive(false);
        _backBtn?.SetActive(!isOnboarding);
    }

    /// <summary>The main cover's progress handler.</summary>
    public void EraseCheckMain(float progress)
    {
        if (playing && !hasStartedScratching)
            OnFirstScratch();
        if (mainCard is not null)
            tileManager?.CheckHits(mainCard);
        if (progress <= MainFinishedAt || isFinishedScratchingMain)
            return;
        isFinishedScratchingMain = true;
        SoundsController.instance?.Play(GameSound.Reveal, 0.8f);
        bonusCard?.gameObject.SetActive(true);
        mainCard?.ImageCard.SetActive(false);
        tileManager?.RevealAll();
        bonusCard?.SetInteractivitity(!_bonusCheckPending);
        if (winMain && _card is { } card)
            ClaimMain(card);
        if (isOnboarding)
            ScratchHandOnboardingBonus?.SetActive(true);
    }

    /// <summary>The bonus cover's progress handler.</summary>
    public void EraseCheckBonus(float progress)
    {
        startedScratchingBonus = true;
        if (progress > BonusFinishedAt && !isFinishedScratchingBonus && _card is { } card)
            FinishBonus(card);
        if (isOnboarding && progress > 0f)
            ScratchHandOnboardingBonus?.SetActive(false);
    }

    /// <summary>Collects the bonus, doubled after a watched ad, and leaves the scratch screen with the coin stream.</summary>
    public void FinishedBtn(bool shouldDoubleReward)
    {
        if (!CanCollect())
            return;
        var claim = newClaim!;
        var tokens = WalletController.instance?.getTokenValue() ?? 0;
        var money = WalletController.instance?.getMoneyValue() ?? 0f;
        if (shouldDoubleReward)
        {
            tokens += 2 * bonusTokensAmount;
        }
        else
        {
            if (isOnboarding)
            {
                claim.isOnboardingCard = true;
                isOnboarding = false;
            }
            // The claim pays the money bonus whenever one was revealed, whatever the card's token bonus says.
            if (winMoneyOnBonus || bonusTokensAmount <= 0)
                money += bonusRealMoneyAmount;
            else
                tokens += bonusTokensAmount;
        }
        new WalletAmountsChangedEvent(tokens, money).FireEvent();

        if (shouldDoubleReward)
            _aws.Call<WalletAndTotalCardsPlayed>(CardRewardClaimFunctionName, claim, OnDoubledClaim(claim));
        else
            SendClaim(claim);
        RegisterCardComplete();

        _currencyAnimation?.DoAnimation(CoinTarget(claim.prizeType, logUnknown: true));
        _returnToCards = StartCoroutine(ReturnAfterAnimation());
        FinishCard();
    }

    /// <summary>Leaves the scratch screen without a coin stream; the (empty) bonus is still claimed.</summary>
    public void FinishedBtnNoReward()
    {
        if (!CanCollect())
            return;
        SendClaim(newClaim!);
        RegisterCardComplete();
        FinishCard();
        _popupManager?.HideBetterLuck();
        CardPickingState?.ChangeToThisState();
    }

    /// <summary>The double button: a rewarded ad, whose end claims the bonus doubled or plain.</summary>
    public void ShowAdForDoubleTokens()
    {
        if (_card is not { } card)
            return;
        AdShow.instance?.showRewardedAd(card.cardName, DoubleTokensLocation);
    }

    /// <summary>The first touch of the play: no way back any more, and the card list behind is dropped.</summary>
    public void OnFirstScratch()
    {
        hasStartedScratching = true;
        _backBtn?.SetActive(false);
        UiStateMachine._canExitGameState = false;
        ScratchHandOnboarding?.SetActive(false);
        CardsManager.Instance?.TryClearCurrentCardsLayout();
    }

    public void SetThresholds(int min, int max) => _popupManager?.setThresholds(min, max);

    /// <summary>Toggles the how-to instructions; returns the toggle's label ("x" once they are off).</summary>
    public static string Instructions()
    {
        var wanted = PlayerPrefs.GetInt(SeeInstructionsKey, 1) == 1;
        PlayerPrefs.SetInt(SeeInstructionsKey, wanted ? 0 : 1);
        return wanted ? "x" : "";
    }

    private static Card_new? CurrentCardOrNone() => CurrentCard;

    private static void ResetCover(ScratchCardManager? cover)
    {
        if (cover is null)
            return;
        cover.ImageCard.SetActive(true);
        // A cover image that arrived since the last play is put on now; Restart also discards every scratch.
        if (!ReferenceEquals(cover.Surface.CoverSprite, cover.ScratchSurfaceSprite))
            cover.Restart();
        cover.Card.CreateRenderTexture();
        cover.Card.isFirstFrame = true;
    }

    private void ShowHeader(Card_new card)
    {
        switch (card.whatToWin)
        {
            case TypeofWin.InGameCurrency when _tokensText is not null:
                _tokensText.text = card.whatToWinString;
                var row = _tokensText.gameObject.parent;
                row?.SetActive(true);
                if (row?.GetComponent<HorizontalLayoutGroup>() is { } layout)
                {
                    StopCoroutine(_relayout);
                    _relayout = StartCoroutine(Relayout(layout));
                }
                break;
            case TypeofWin.RealMoney when topWinText is not null:
                topWinText.text = "WIN " + UtilsScratch.getCurrencySymbol() + card.whatToWinString;
                topWinText.gameObject.SetActive(true);
                break;
            case TypeofWin.IRLPrize when topWinText is not null:
                topWinText.text = "WIN " + card.whatToWinString;
                topWinText.gameObject.SetActive(true);
                break;
        }
    }

    // Off for a frame and on again, so the row lays out the new text.
    private static IEnumerator Relayout(HorizontalLayoutGroup layout)
    {
        layout.enabled = false;
        yield return null;
        layout.enabled = true;
    }

    private void CheckCardBonus(Card_new card)
    {
        var play = _play;
        _bonusCheckPending = true;
        var request = new checkCardBonusRequest { FBid = _fbManager.FBid, cardName = card.cardName };
        _aws.Call<checkCardBonusResponse>(_cardBonusFunctionName, request, (error, answer) => OnCardBonusChecked(play, error, answer));
    }

    private void OnCardBonusChecked(int play, string? error, checkCardBonusResponse answer)
    {
        if (isDestroyed || play != _play)
            return;
        _bonusCheckPending = false;
        bonusCard?.SetInteractivitity(true);
        if (!string.IsNullOrEmpty(error))
            return;
        if (answer.bonusWinType != "m")
        {
            DebugDev.Log("No bonus cash win");
            return;
        }
        // Once the player has touched the bonus cover, the amount under it must not change.
        if (startedScratchingBonus)
            return;
        bonusRealMoneyAmount = answer.bonusWinAmount;
        winMoneyOnBonus = true;
        if (_bonusCurrencyImage is not null)
            _bonusCurrencyImage.sprite = CurrencyController.instance?.getCurrencyIcon();
        if (bonusAmountText is not null)
            bonusAmountText.text = UtilsScratch.GetMoneyStringForFloat(bonusRealMoneyAmount, false);
    }

    private void ClaimMain(Card_new card)
    {
        // A main prize the server paid once is neither claimed nor promised again.
        if (card.isMainClaimed)
            return;
        var claim = NewClaim("main", card);
        claim.prizeInfo = card.mainPrizeInfo ?? "";
        if (card.whatToWin is TypeofWin.InGameCurrency or TypeofWin.RealMoney)
        {
            var isMoney = card.whatToWin == TypeofWin.RealMoney;
            claim.prizeType = isMoney ? "m" : "t";
            recordEventIsMoney = isMoney;
            recordEventIsBonusWin = false;
            ArmRatingPopup();
        }
        SendClaim(claim);
        // The bonus waits behind the reveal, so its popup can never open under the main one.
        bonusCard?.SetInteractivitity(false);
        StopCoroutine(_mainReveal);
        _mainReveal = StartCoroutine(RevealMainWin(card));
    }

    private IEnumerator RevealMainWin(Card_new card)
    {
        yield return new WaitForSeconds(WinRevealSeconds);
        _mainReveal = null;
        bonusCard?.SetInteractivitity(!_bonusCheckPending);
        _popupManager?.ShowPopup(card.whatToWin, card.whatToWinString, false);
    }

    private void FinishBonus(Card_new card)
    {
        playing = false;
        isFinishedScratchingBonus = true;
        bonusCard?.ImageCard.SetActive(false);
        var claim = NewClaim("bonus", card);
        newClaim = claim;
        if (winMoneyOnBonus)
        {
            var amount = UtilsScratch.GetMoneyStringForFloat(bonusRealMoneyAmount, false);
            _popupManager?.ShowPopup(TypeofWin.RealMoney, amount, true);
            claim.prizeType = "m";
            claim.prizeInfo = bonusRealMoneyAmount.ToString(CultureInfo.InvariantCulture);
            recordEventIsMoney = true;
            recordEventIsBonusWin = true;
            ArmRatingPopup();
            return;
        }
        claim.prizeType = "t";
        claim.prizeInfo = bonusTokensAmount.ToString(CultureInfo.InvariantCulture);
        recordEventIsMoney = false;
        recordEventIsBonusWin = true;
        if (isOnboarding && ScratchReceivers.ShowTokenGainPopup is { } onboardingPopup)
        {
            onboardingPopup(() => FinishedBtn(false));
            return;
        }
        DebugDev.Log("Winning Bonus");
        _popupManager?.ShowPopup(TypeofWin.InGameCurrency, DisplayFormat.Count(bonusTokensAmount), true);
    }

    private CardRewardClaim NewClaim(string claimType, Card_new card) =>
        new() { FBid = _fbManager.FBid, claimType = claimType, cardName = card.cardName };

    private void ArmRatingPopup()
    {
        if (!isOnboarding)
            ScratchReceivers.ArmRatingPopup?.Invoke();
    }

    /// <summary>Whether the bonus can be collected now: a named card, a finished bonus, and not collected yet.</summary>
    private bool CanCollect()
    {
        if (_card is not { cardName.Length: > 0 })
        {
            DebugDev.Log("Card is null...");
            return false;
        }
        if (newClaim is null || _collected)
            return false;
        _collected = true;
        return true;
    }

    private void SendClaim(CardRewardClaim claim)
    {
        // The analytics of the answer follow the claim as it was sent, not whatever claim came after it.
        var isMoney = recordEventIsMoney;
        var isBonus = recordEventIsBonusWin;
        var card = _card!;
        var moneyBonus = bonusRealMoneyAmount;
        _aws.Call<WalletAndTotalCardsPlayed>(CardRewardClaimFunctionName, claim,
            (error, wallet) => OnClaimAnswered(error, wallet, new ClaimFacts(card, claim.claimType, isMoney, isBonus, moneyBonus)));
    }

    private void OnClaimAnswered(string? error, WalletAndTotalCardsPlayed wallet, ClaimFacts facts)
    {
        if (isDestroyed)
            return;
        if (!string.IsNullOrEmpty(error))
        {
            DebugDev.LogError("Card claim returned with error: " + error);
            return;
        }
        new WalletAmountsChangedEvent(wallet.coins, wallet.money).FireEvent();
        var card = facts.Card;
        MarkPaid(card, facts.ClaimType);
        if (facts.IsMoney)
        {
            var amount = facts.IsBonus ? facts.MoneyBonus : card.winMoneyAmount;
            _aws.RecordEvent("Money_Won", card.cardName, CurrencyController.instance?.getCurrencyName() ?? "", amount, wallet.money);
        }
        else if (facts.IsBonus)
        {
            if (card.bonusTokens > 0)
                _aws.RecordEvent("Tokens_Won", card.cardName, "Bonus", card.bonusTokens, wallet.coins);
            else
                _aws.RecordEvent("Nothing_Won", card.cardName, "", card.bonusTokens, wallet.coins);
        }
        else
        {
            _aws.RecordEvent("Tokens_Won", card.cardName, "Jackpot", card.winCurrencyAmount, wallet.coins);
        }
        if (CardsManager.Instance is { } deck)
            deck.CardsPlayed_local = wallet.cardsPlayed;
    }

    private Action<string?, WalletAndTotalCardsPlayed> OnDoubledClaim(CardRewardClaim claim) => (error, wallet) =>
    {
        if (isDestroyed)
            return;
        if (!string.IsNullOrEmpty(error))
        {
            DebugDev.LogError("Card claim returned with error: " + error);
            return;
        }
        // The bar shows what the server paid before the doubling answers, whatever the claim turned out to pay.
        new WalletAmountsChangedEvent(wallet.coins, wallet.money).FireEvent();
        if (_card is { } card && card.cardName == claim.cardName)
            MarkPaid(card, claim.claimType);
        if (CardsManager.Instance is { } deck)
            deck.CardsPlayed_local = wallet.cardsPlayed;
        DoubleTokens.instance?.TryDoubleTokens(claim.cardName, CoinTarget(claim.prizeType, logUnknown: false));
    };

    // The deck's copy remembers what the server paid, so a card shown again before the next deck never pays twice.
    private static void MarkPaid(Card_new card, string claimType)
    {
        if (claimType == "main")
            card.isMainClaimed = true;
        else
            card.isBonusClaimed = true;
    }

    private static MovementEnd CoinTarget(string? prizeType, bool logUnknown)
    {
        switch (prizeType)
        {
            case "t":
                return MovementEnd.token;
            case "m":
                return MovementEnd.money;
            default:
                if (logUnknown)
                    DebugDev.LogError("Unknown prize type");
                return MovementEnd.token;
        }
    }

    /// <summary>Once per play, and only when the deck hides played cards, tells the server the card is done.</summary>
    private void RegisterCardComplete()
    {
        if (hasRegisteredCardComplete || CardsManager.Instance is not { HideCardsOnPlay: true } || _card is not { } card)
            return;
        hasRegisteredCardComplete = true;
        _aws.Send(cardCompleteFunctionName, new CardCompleteRequest { FBid = _fbManager.FBid, CardComplete = card.cardName });
    }

    private void FinishCard()
    {
        if (!PlayerPrefs.Store.HasKey(FirstCardKey))
            PlayerPrefs.SetInt(FirstCardKey, 1);
        new CardCompleteEvent(_card!).FireEvent();
    }

    private IEnumerator ReturnAfterAnimation()
    {
        var wait = new WaitForSeconds(AnimationPollSeconds);
        while (_currencyAnimation is { AnimationDone: false })
            yield return wait;
        _returnToCards = null;
        _popupManager?.HidePopups();
        CardPickingState?.ChangeToThisState();
        ScratchReceivers.ShouldShowRatingPopup?.Invoke();
    }

    private sealed record ClaimFacts(Card_new Card, string ClaimType, bool IsMoney, bool IsBonus, float MoneyBonus);
}
