using Quillory.Engine;

/// <summary>
/// Keeps the player's deck as the server last sent it. The first fetch starts when the player is known to
/// the backend; <see cref="IsDone"/> tells the loading sequence that a deck has arrived.
/// </summary>
public sealed class CardsManager : Component
{
    public const string DefaultCardsStateFunction = "Quillory-live-getCardState";

    /// <summary>A deck has been received at least once; cleared when the manager is destroyed.</summary>
    public static bool IsDone { get; private set; }

    public static CardsManager? Instance { get; private set; }

    /// <summary>Total cards completed, as the server last counted them.</summary>
    public int CardsPlayed_local;

    /// <summary>Extra-card requests left in the current refresh period, from the last deck answer.</summary>
    public static int RefreshesRemaining { get; private set; }

    /// <summary>A copy of the last answer's cards.</summary>
    public List<Card_new> cards = [];

    /// <summary>The card-state cloud function.</summary>
    public string _cardsStateFunction = DefaultCardsStateFunction;

    /// <summary>Shown when a refresh fails.</summary>
    public GameObject? _errorPopup;

    /// <summary>A deck request is in flight.</summary>
    public bool isFetchingState;

    /// <summary>The request in flight is a refresh.</summary>
    public bool isAttemptingRefresh;

    private AllCardsState? _currentCardsStates;

    /// <summary>The last deck answer; none before the first.</summary>
    public AllCardsState? currentCardsStates => _currentCardsStates;

    protected override void Awake()
    {
        if (Instance is { isDestroyed: false } && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
    }

    protected override void OnEnable()
    {
        if (ReferenceEquals(Instance, this))
            StartupNotifications.OnUserInitChecksComplete.Add(FetchFirstCardState);
    }

    protected override void OnDisable() => StartupNotifications.OnUserInitChecksComplete.Remove(FetchFirstCardState);

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this))
            return;
        Instance = null;
        IsDone = false;
    }

    /// <summary>Asks for the deck, unless a request is already in flight.</summary>
    public void FetchCardState(bool isRefreshing)
    {
        if (isFetchingState)
            return;
        if (AWS.Instance is not { } aws)
        {
            DebugDev.LogError("state fetch err: no cloud client", this);
            return;
        }
        isFetchingState = true;
        isAttemptingRefresh = isRefreshing;
        var request = new CardsStateRequest { FBid = aws._fbManager?.FBid ?? "", newTokenEconomy = true };
        aws.CallLambdaFunctionWithTypedCallback<AllCardsState>(_cardsStateFunction, request, OnCardsStateReceived);
    }

    /// <summary>Releases the in-flight guard, so a request whose answer never came can be sent again.</summary>
    public void setFetchingStateToFalse() => isFetchingState = false;

    private void FetchFirstCardState() => FetchCardState(false);

    private void OnCardsStateReceived(string? error, AllCardsState state)
    {
        if (isDestroyed)
            return;
        isFetchingState = false;
        if (!string.IsNullOrEmpty(error))
        {
            DebugDev.Log("state fetch err: " + error);
            if (isAttemptingRefresh)
                _errorPopup?.SetActive(true);
            isAttemptingRefresh = false;
            return;
        }
        state.cards ??= [];
        state.currency ??= "";
        state.onBoardingCard ??= new Card_new();
        RefreshesRemaining = state.refreshesRemaining;
        _currentCardsStates = state;
        cards = [.. state.cards];
        CardsPlayed_local = state.cardsPlayed;
        isAttemptingRefresh = false;
        IsDone = true;
    }
}
