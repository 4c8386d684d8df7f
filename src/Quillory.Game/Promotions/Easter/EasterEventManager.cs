using EventCallbacks;
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.UI;

/// <summary>
/// The Easter event screen: fetches the player's event each time it opens, picks the page (introduction, scratch
/// page, shop or summary), and sends the event's cloud calls for its pages. The server's state is shown as it is;
/// when it cannot be had, an error view that can close the screen stands in for the pages.
/// </summary>
public sealed class EasterEventManager : Component
{
    public enum EasterStates
    {
        OnBoarding = 0,
        ScratchPage = 1,
        Shop = 2,
        Summary = 3,
    }

    public const string JackpotFormat = "#,##0";

    /// <summary>The error view's text when the event cannot be opened.</summary>
    public const string StateErrorText = "The egg hunt couldn't be loaded. Please try again in a moment.";

    private static readonly WorldLocal<EasterEventManager?> InstanceSlot = new();
    public static EasterEventManager? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public EasterOnBoarding? _easterOnBoarding;
    public EasterScratchPage? _easterScratchPage;
    public EasterShop? _easterShop;
    public EasterSummaryPage? _summaryPage;

    public List<Text> _jackpotTexts = [];

    /// <summary>Shown instead of the pages when the state fetch fails; it holds its own close button.</summary>
    public GameObject? _errorView;

    public string _seenOnboardingPlayerPrefKey = "seenEasterOnboarding";
    public string _seenEndgameOnboardingPrefKey = "seenEndModeOnboarding";

    public string _functionGetPlayerState = "Framework-BonusScratch";
    public string _functionPurchasePrize = "Easter-BuyState";
    public string _functionPurchaseMoreCards = "Framework-BonusScratch-SpendCoinsForCards";
    public string _functionCardComplete = "Framework-BonusScratchDone";

    /// <summary>The event's limits and prices; the remote settings' unless a test sets them.</summary>
    public Func<EasterSettings> settings = static () => GameSettings.gameSettings.promos.easterSettings;

    public EasterStates _currentState;

    public EasterSettings _easterSettings = new();

    private int _opening;

    public bool isLoading { get; private set; }

    public EasterPlayerState PlayerState { get; private set; } = new();

    public bool isInEndMode { get; private set; }

    private IEnumerable<EasterPage> Pages => new EasterPage?[] { _easterOnBoarding, _easterScratchPage, _easterShop, _summaryPage }.OfType<EasterPage>();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override void OnEnable() => Open();

    protected override void OnDisable()
    {
        // An answer still on its way belongs to the visit that is over.
        _opening++;
        if (isLoading)
            HideLoading();
    }

    /// <summary>Asks for the player's event and shows its page; all pages stay hidden until the answer.</summary>
    public void Open()
    {
        foreach (var page in Pages)
            page.Hide();
        _errorView?.SetActive(false);
        if (Call() is not { } aws)
        {
            ShowStateError("no cloud client");
            return;
        }
        ShowLoading();
        var visit = ++_opening;
        aws.CallLambdaFunctionWithTypedCallback<EasterPlayerState>(_functionGetPlayerState, Request(), (error, state) =>
        {
            if (visit != _opening)
                return;
            HideLoading();
            if (!string.IsNullOrEmpty(error))
            {
                ShowStateError(error);
                return;
            }
            OnPlayerState(state);
        });
    }

    public int GetTriesLeft() => PlayerState.dailyCards.Count(card => !card.claimed);

    public int GetTokenValue() => WalletController.instance?.getTokenValue() ?? 0;

    public string GetCurrencySymbol() => CurrencyController.instance?.getCurrencySymbol() ?? "";

    /// <summary>Reports a scratched card; the server pays its eggs once and answers the new state.</summary>
    public void CardDone(int cardId)
    {
        if (Call() is not { } aws)
            return;
        ShowLoading();
        var request = new EasterScratchRequest { UID = PlayerId(aws), ID = cardId };
        aws.CallLambdaFunctionWithTypedCallback<EasterCardDoneResponse>(_functionCardComplete, request, (error, answer) =>
        {
            HideLoading();
            if (!string.IsNullOrEmpty(error))
            {
                DebugDev.LogError("easter card done failed: " + error, this);
                _easterScratchPage?.OnCardDoneRefused(error);
                return;
            }
            PlayerState = answer.easterState;
            new WalletAmountsChangedEvent(answer.wallet.coins, answer.wallet.money).FireEvent();
            _easterScratchPage?.SetDailyCards(PlayerState.dailyCards);
            _easterScratchPage?.OnScratchCompleteReturn(PlayerState.currentEggs);
        });
    }

    /// <summary>Opens today's gate for tokens.</summary>
    public void PurchaseMoreCards() => SendMoreCards(rewardPlacement: null);

    /// <summary>Opens today's gate for the rewarded ad just watched: its receipt goes along instead of tokens.</summary>
    public void UnlockMoreCardsWithAd() => SendMoreCards(RewardedPlacements.EasterCards);

    private void SendMoreCards(string? rewardPlacement)
    {
        if (Call() is not { } aws)
            return;
        ShowLoading();
        aws.CallLambdaFunctionWithTypedCallback<WalletAndTotalCardsPlayed>(_functionPurchaseMoreCards, Request(aws), (error, wallet) =>
        {
            HideLoading();
            if (!string.IsNullOrEmpty(error))
            {
                DebugDev.LogError("easter more cards failed: " + error, this);
                _easterScratchPage?.OnMoreCardsRefused();
                return;
            }
            new WalletAmountsChangedEvent(wallet.coins, wallet.money).FireEvent();
            _easterScratchPage?.SpendCoinsLambdaReturn();
        }, rewardPlacement: rewardPlacement);
    }

    /// <summary>Buys a shop item; the server takes its eggs and pays its tokens in one go.</summary>
    public void PurchasePrize(int id, Action<EasterPlayerState> bought)
    {
        ArgumentNullException.ThrowIfNull(bought);
        if (Call() is not { } aws)
            return;
        ShowLoading();
        var request = new EasterScratchRequest { UID = PlayerId(aws), ID = id };
        aws.CallLambdaFunctionWithTypedCallback<EasterCardDoneResponse>(_functionPurchasePrize, request, (error, answer) =>
        {
            HideLoading();
            if (!string.IsNullOrEmpty(error))
            {
                DebugDev.LogError("easter purchase failed: " + error, this);
                return;
            }
            PlayerState = answer.easterState;
            new WalletAmountsChangedEvent(answer.wallet.coins, answer.wallet.money).FireEvent();
            bought(PlayerState);
        });
    }

    public void ShowLoading()
    {
        isLoading = true;
        LoadingScreenManager.instance?.StartLoading();
    }

    public void HideLoading()
    {
        isLoading = false;
        LoadingScreenManager.instance?.EndLoading();
    }

    /// <summary>Hides the other pages, shows this one and runs its set-up.</summary>
    public void ChangeEasterPage(EasterStates state)
    {
        _currentState = state;
        foreach (var page in Pages)
            page.Hide();
        if (Page(state) is not { } shown)
            return;
        shown.Show();
        shown.SetUp();
    }

    /// <summary>Leaves the event screen.</summary>
    public void ExitPopup()
    {
        if (GetComponent<State>() is { } state && state.StateMachine?.currentState == gameObject)
            state.Exit();
        else
            gameObject.SetActive(false);
    }

    private void OnPlayerState(EasterPlayerState state)
    {
        PlayerState = state;
        _easterSettings = settings() ?? new EasterSettings();
        isInEndMode = state.isInEndMode;
        foreach (var page in Pages)
            page.Init(this);
        var jackpot = GetCurrencySymbol() + _easterSettings.jackpotValue.ToString(JackpotFormat, System.Globalization.CultureInfo.InvariantCulture);
        foreach (var label in _jackpotTexts)
            label.text = jackpot;
        var seen = PlayerPrefs.GetInt(isInEndMode ? _seenEndgameOnboardingPrefKey : _seenOnboardingPlayerPrefKey) == 1;
        ChangeEasterPage(!seen ? EasterStates.OnBoarding : isInEndMode ? EasterStates.Shop : EasterStates.ScratchPage);
    }

    private void ShowStateError(string error)
    {
        DebugDev.LogError("easter state failed: " + error, this);
        _errorView?.SetActive(true);
    }

    private EasterPage? Page(EasterStates state) => state switch
    {
        EasterStates.OnBoarding => _easterOnBoarding,
        EasterStates.ScratchPage => _easterScratchPage,
        EasterStates.Shop => _easterShop,
        EasterStates.Summary => _summaryPage,
        _ => null,
    };

    private AWS? Call()
    {
        if (AWS.Instance is { } aws)
            return aws;
        DebugDev.LogError("easter: no cloud client", this);
        return null;
    }

    private EasterRequest Request(AWS? aws = null) => new() { UID = PlayerId(aws ?? AWS.Instance) };

    private static string PlayerId(AWS? aws) => aws?._fbManager?.FBid ?? "";
}
