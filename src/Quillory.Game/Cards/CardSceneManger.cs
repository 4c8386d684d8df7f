using System.Collections;
using EventCallbacks;
using Quillory.Engine;
using Quillory.Engine.Hosting;

/// <summary>
/// The card screen's manager, on the card page: fetches the deck again after every finished card, shows the
/// loading indicator while a fetch runs (sending it again when no answer came within a few seconds), and
/// shows the no-more-cards panel when every card is played.
/// </summary>
public sealed class CardSceneManger : Component, ICardScreen, IAdWatchingFlag
{
    /// <summary>Seconds the indicator may show before the fetch is taken as lost and sent again.</summary>
    public const float StuckLoadingSeconds = 4f;

    /// <summary>Seconds after regaining focus until an ad counts as over.</summary>
    public const float AfterAdFocusSeconds = 0.5f;

    private static readonly WorldLocal<CardSceneManger?> InstanceSlot = new();
    public static CardSceneManger? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>The next refresh time as text, shared with the countdown.</summary>
    public StringVar? _nextRefreshTimeString;

    public IntVar? _appOpenCount;

    public GameObject? _noMore;

    public GameObject? _loading;

    /// <summary>The deck; the live manager when unset.</summary>
    public CardsManager? _cardsManager;

    /// <summary>A refresh started while the screen was hidden; the indicator shows when it is next seen.</summary>
    public bool notActiveButLoading;

    private Coroutine? _loadingRoutine;

    // The deck layout forced the panel because the only card left is the one just played, which the
    // server's answer still lists as unplayed; the check that follows must not hide it again.
    private bool _forcedNoMore;

    /// <summary>A full-screen ad was started from the card screen.</summary>
    public bool watchingAd { get; set; }

    private CardsManager? Deck => _cardsManager ?? CardsManager.Instance;

    protected override void Awake()
    {
        instance = this;
        if (_nextRefreshTimeString is { } next && string.IsNullOrEmpty(next.Value))
            next.Value = RefreshTimeText.Never;
        _appOpenCount?.Increment();
        Event<CardCompleteEvent>.RegisterListener(OnCardComplete);
        watchingAd = false;
    }

    protected override void OnDestroy()
    {
        Event<CardCompleteEvent>.UnregisterListener(OnCardComplete);
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override void OnEnable()
    {
        _loadingRoutine = null;
        if (Deck is not { } deck)
            return;
        // Until the first deck has arrived the start-up loading screen covers this one.
        var waitingForCards = CardsManager.IsDone && deck.isCardListEmpty() && !deck.isFetchingState && !deck.HasPlayedAllCards();
        // A wait cut short by hiding the screen goes on where it was shown.
        if (waitingForCards || _loading is { activeSelf: true })
            StartLoading();
    }

    protected override void Update()
    {
        if (!notActiveButLoading)
            return;
        if (Deck is { isFetchingState: true })
            StartLoading();
        notActiveButLoading = false;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus || !watchingAd)
            return;
        DebugDev.Log("App has focus but after ad");
        StartCoroutine(ClearWatchingAd());
    }

    /// <summary>Fetches the deck again; the indicator shows now, or when the screen is next seen.</summary>
    public void CheckForCardRefresh()
    {
        Deck?.FetchCardState(true);
        if (gameObject.activeInHierarchy)
            StartLoading();
        else
            notActiveButLoading = true;
    }

    public void loaded() => _loading?.SetActive(false);

    public void showLoading() => StartLoading();

    public void OnExtraCardsReceived()
    {
        _forcedNoMore = false;
        _noMore?.SetActive(false);
    }

    public void CheckIfNoMoreCards() => _noMore?.SetActive(_forcedNoMore || (Deck?.HasPlayedAllCards() ?? false));

    public void ForceNoMoreCards()
    {
        _forcedNoMore = true;
        _noMore?.SetActive(true);
    }

    private void OnCardComplete(CardCompleteEvent info)
    {
        if (!isDestroyed)
            CheckForCardRefresh();
    }

    private void StartLoading()
    {
        if (!gameObject.activeInHierarchy)
        {
            notActiveButLoading = true;
            return;
        }
        StopCoroutine(_loadingRoutine);
        _loadingRoutine = StartCoroutine(Loading());
    }

    private IEnumerator Loading()
    {
        _loading?.SetActive(true);
        yield return new WaitForSeconds(StuckLoadingSeconds);
        _loadingRoutine = null;
        if (_loading is not { activeSelf: true })
            yield break;
        DebugDev.Log("stuck loading, checking for refresh again");
        Deck?.setFetchingStateToFalse();
        CheckForCardRefresh();
    }

    private IEnumerator ClearWatchingAd()
    {
        yield return new WaitForSeconds(AfterAdFocusSeconds);
        watchingAd = false;
    }
}
