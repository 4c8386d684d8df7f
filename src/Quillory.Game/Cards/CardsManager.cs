using System.Collections;
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Audio;
using Quillory.Engine.Rendering;
using Quillory.Engine.Tweening;
using Quillory.Engine.UI;
using Quillory.Engine.Hosting;

/// <summary>
/// Keeps the player's deck as the server last sent it, answers questions about it, asks for extra cards,
/// and lays it out as a scrolling list of big and small card buttons. The first fetch starts when the
/// player is known to the backend; <see cref="IsDone"/> tells the loading sequence that a deck has arrived;
/// the first layout waits for the game to be ready, every later answer to a refresh or an extra-cards
/// request lays the deck out again.
/// </summary>
public sealed class CardsManager : Component
{
    public const string DefaultCardsStateFunction = "Quillory-live-getCardState";

    /// <summary>Stored once every card of a deck has been found played; never cleared.</summary>
    public const string AllCardsKey = "All Cards";

    /// <summary>Name of the objects that group up to four small buttons.</summary>
    public const string SmallButtonHolderName = "SmallBtnHolder";

    public const int SmallButtonsPerHolder = 4;

    public const float NoCardsCheckSeconds = 0.1f;

    private static readonly WorldLocal<bool> IsDoneSlot = new();
    /// <summary>A deck has been received at least once; cleared when the manager is destroyed.</summary>
    public static bool IsDone { get => IsDoneSlot.Value; private set => IsDoneSlot.Value = value; }

    private static readonly WorldLocal<CardsManager?> InstanceSlot = new();
    public static CardsManager? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>Total cards completed, as the server last counted them.</summary>
    public int CardsPlayed_local;

    private static readonly WorldLocal<int> RefreshesRemainingSlot = new();
    /// <summary>Extra-card requests left in the current refresh period, from the last deck answer.</summary>
    public static int RefreshesRemaining { get => RefreshesRemainingSlot.Value; private set => RefreshesRemainingSlot.Value = value; }

    /// <summary>A copy of the last answer's cards.</summary>
    public List<Card_new> cards = [];

    /// <summary>The scroll view's viewport: list containers are placed under it.</summary>
    public RectTransform? Viewport;

    public ScrollRect? ScrollRect;

    /// <summary>Template of the list container (inactive; a copy is made per layout).</summary>
    public GameObject? _containerTemplate;

    /// <summary>The losing symbols the scratch screen's tiles draw from.</summary>
    public List<Sprite> loseTiles = [];

    /// <summary>Templates of a big and a small card button, each carrying a <see cref="CardUI"/>.</summary>
    public GameObject? _bigButtonTemplate;

    public GameObject? _smallButtonTemplate;

    /// <summary>Template of the holder that groups small buttons.</summary>
    public GameObject? _holderTemplate;

    /// <summary>The card-state cloud function.</summary>
    public string _cardsStateFunction = DefaultCardsStateFunction;

    /// <summary>The card-picking screen, entered after a layout unless a card is being scratched.</summary>
    public State? _cardPickingState;

    public GameObject? _scratchScreen;

    /// <summary>Shown when a refresh fails.</summary>
    public GameObject? _errorPopup;

    /// <summary>Seconds one button takes to pop in, and the extra delay of each next button of a layout.</summary>
    public float _animationDuration = 0.25f;

    public float _delayBetweenBtnScaleUps = 0.06f;

    public AnimationCurve? _cardAnimationCurve;

    public AudioClip? _popSound;

    /// <summary>The screen machine whose current screen names where the lobby became ready.</summary>
    public StateMachine? _stateMachine;

    /// <summary>When true, the scratch screen registers each completed card with the server.</summary>
    public bool HideCardsOnPlay;

    /// <summary>Chance that a card from the seventh on opens a pair of small buttons.</summary>
    public float SmallCardsChance = 0.3f;

    /// <summary>The layout's draws; tests give it a seed.</summary>
    public Random rng = new();

    /// <summary>A deck request is in flight.</summary>
    public bool isFetchingState;

    /// <summary>The request in flight is a refresh.</summary>
    public bool isAttemptingRefresh;

    /// <summary>The card screen, once it exists.</summary>
    public ICardScreen? _cardScene;

    /// <summary>The request in flight asks for extra cards.</summary>
    public bool isGettingExtraCards;

    private float _nextAnimationDelay;
    private readonly Dictionary<Card_new, GameObject> _cardObjects = new(ReferenceEqualityComparer.Instance);
    private AllCardsState? _currentCardsStates;
    private GameObject? _currentContainer;
    private int _minValueForAdWatch;
    private int _maxValueForAdWatch;
    private Coroutine? _noCardsCheck;

    /// <summary>The last deck answer; none before the first.</summary>
    public AllCardsState? currentCardsStates => _currentCardsStates;

    /// <summary>The list container shown now, or none.</summary>
    public GameObject? currentContainer => _currentContainer;

    /// <summary>The button shown for a card of the current layout, or none.</summary>
    public GameObject? ButtonFor(Card_new card) => _cardObjects.GetValueOrDefault(card);

    protected override void Awake()
    {
        if (Instance is { isDestroyed: false } && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        SettingsReceivers.SetAdWatchValues = SetAdWatchValues;
    }

    protected override void OnEnable()
    {
        if (!ReferenceEquals(Instance, this))
            return;
        StartupNotifications.OnUserInitChecksComplete.Add(FetchFirstCardState);
        LoadingSequence.OnGameReady.Add(SpawnCards);
    }

    protected override void OnDisable()
    {
        StartupNotifications.OnUserInitChecksComplete.Remove(FetchFirstCardState);
        LoadingSequence.OnGameReady.Remove(SpawnCards);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this))
            return;
        TryClearCurrentCardsLayout();
        if (SettingsReceivers.SetAdWatchValues == SetAdWatchValues)
            SettingsReceivers.SetAdWatchValues = null;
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

    /// <summary>Asks for extra cards; the answer is a new deck, laid out at once. Not held back by a request in flight.</summary>
    public void RequestExtraCards()
    {
        if (AWS.Instance is not { } aws)
        {
            DebugDev.LogError("state fetch err: no cloud client", this);
            return;
        }
        isGettingExtraCards = true;
        var request = new GetExtraCardsRequest { FBid = aws._fbManager?.FBid ?? "", getExtraCards = true, newTokenEconomy = true };
        // Paid for by the rewarded ad just watched for extra cards: its receipt goes along.
        aws.CallLambdaFunctionWithTypedCallback<AllCardsState>(_cardsStateFunction, request, OnCardsStateReceived, rewardPlacement: RewardedPlacements.ExtraCards);
    }

    /// <summary>Releases the in-flight guard, so a request whose answer never came can be sent again.</summary>
    public void setFetchingStateToFalse() => isFetchingState = false;

    /// <summary>Lays the deck out afresh and shows the card-picking screen unless a card is being scratched.</summary>
    public void SpawnCards()
    {
        TryClearCurrentCardsLayout();
        TrySpawnCards();
        if (_scratchScreen is not { activeInHierarchy: true })
            _cardPickingState?.ChangeToThisState();
    }

    /// <summary>Builds the buttons of the last deck answer into a new list container.</summary>
    public void TrySpawnCards()
    {
        _nextAnimationDelay = 0f;
        if (_currentCardsStates is null)
        {
            DebugDev.Log("Called spawn cards before the state is fetched.");
            return;
        }
        if (_cardObjects.Count == cards.Count || HasPlayedAllCards())
        {
            StartNoCardsCheck();
            return;
        }
        CardButtonSizes.Choose(cards, rng, SmallCardsChance);
        if (Viewport is null || _containerTemplate is null)
        {
            DebugDev.LogError("the card list has no viewport or container template", this);
            return;
        }
        var container = Instantiate(_containerTemplate, Viewport.gameObject);
        container.SetActive(true);
        _currentContainer = container;
        if (ScrollRect is not null)
        {
            ScrollRect.content = container.transform as RectTransform;
            ScrollRect.StopMovement();
        }

        var current = DeckReceivers.CurrentCard?.Invoke();
        foreach (var card in cards)
        {
            if (card is null)
                continue;
            if (current is null || card.cardName != current.cardName)
            {
                Create(card);
                continue;
            }
            // The answer can still hold the card just played; it must not be offered again.
            DebugDev.LogError("CARD THE SAME");
            DebugDev.LogError("This is how many cards are left in the card stack: " + cards.Count);
            if (cards.Count == 1)
                _cardScene?.ForceNoMoreCards();
        }
        StartNoCardsCheck();
    }

    /// <summary>Removes the shown list and forgets its buttons.</summary>
    public void TryClearCurrentCardsLayout()
    {
        if (_currentContainer is not null)
            Destroy(_currentContainer);
        _currentContainer = null;
        _cardObjects.Clear();
    }

    /// <summary>The button of one card: big directly in the list, small in the last holder with room (a new one when there is none).</summary>
    public void Create(Card_new card)
    {
        ArgumentNullException.ThrowIfNull(card);
        var template = card.isBigButton ? _bigButtonTemplate : _smallButtonTemplate;
        if (_currentContainer is null || template is null || (!card.isBigButton && _holderTemplate is null))
        {
            DebugDev.LogError("the card list has no container or button template", this);
            return;
        }
        var parent = _currentContainer;
        if (!card.isBigButton)
        {
            parent = OpenSmallButtonHolder();
            if (parent is null)
            {
                parent = Instantiate(_holderTemplate!, _currentContainer);
                parent.name = SmallButtonHolderName;
                parent.SetActive(true);
            }
        }
        var button = Instantiate(template, parent);
        button.name = card.cardName;
        button.SetActive(true);
        if (button.GetComponent<CardUI>() is { } ui)
        {
            ui.card = card;
            ui.Initiate();
        }
        _cardObjects[card] = button;
    }

    /// <summary>Timing of the next button's appearance; each call delays the one after a little more.</summary>
    public AnimationInformation GetAnimationInformation()
    {
        var information = new AnimationInformation(_animationDuration, _nextAnimationDelay, _cardAnimationCurve, _popSound ?? SoundsController.instance?.effects.GetValueOrDefault(GameSound.Pop));
        _nextAnimationDelay += _delayBetweenBtnScaleUps;
        return information;
    }

    /// <summary>Whether every card of the deck is played (an empty deck counts); false before any answer.</summary>
    /// <summary>Rewrites the currency symbol on every card button shown, after the player picked a currency.</summary>
    public void RefreshCardsCurrency()
    {
        if (currentContainer is null)
            return;
        foreach (var button in currentContainer.GetComponentsInChildren<CardUI>(includeInactive: true))
            button.RefreshCurrency();
    }

    public bool HasPlayedAllCards()
    {
        if (_currentCardsStates is null)
        {
            DebugDev.Log("called HasPlayedAllCards a card before state is ready");
            return false;
        }
        var allPlayed = cards.TrueForAll(card => card?.isComplete ?? true);
        if (allPlayed && !PlayerPrefs.Store.HasKey(AllCardsKey))
            PlayerPrefs.SetInt(AllCardsKey, 1);
        return allPlayed;
    }

    /// <summary>True when no card button is shown.</summary>
    public bool isCardListEmpty() => _cardObjects.Count == 0;

    /// <summary>Whether the main area of the named card wins; false for a name not in the deck.</summary>
    public bool ShouldWinMainOnCard(string cardName) => FindCard(cardName)?.winMain ?? false;

    /// <summary>The bonus tokens of the named card; 0 for a name not in the deck.</summary>
    public int GetBonusForCard(string cardName) => FindCard(cardName)?.bonusTokens ?? 0;

    /// <summary>Bounds of the reward for watching an ad, from the remote settings.</summary>
    public void SetAdWatchValues(int min, int max)
    {
        _minValueForAdWatch = min;
        _maxValueForAdWatch = max;
    }

    public void GetValuesForDoubleAd(out int min, out int max)
    {
        min = _minValueForAdWatch;
        max = _maxValueForAdWatch;
    }

    private Card_new? FindCard(string cardName)
    {
        var card = cards.Find(c => c is not null && c.cardName == cardName);
        if (card is null)
            DebugDev.LogError("no card named " + cardName + " in the deck");
        return card;
    }

    private GameObject? OpenSmallButtonHolder()
    {
        var children = _currentContainer!.children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (child.name.Contains(SmallButtonHolderName, StringComparison.Ordinal) && child.childCount < SmallButtonsPerHolder)
                return child;
        }
        return null;
    }

    private void StartNoCardsCheck()
    {
        StopCoroutine(_noCardsCheck);
        _noCardsCheck = StartCoroutine(CheckForNoCardsWhenScreenExists());
        AWS.Instance?.RecordEvent("Lobby_Ready", _stateMachine?.currentState?.name ?? "", "", -1, -1);
    }

    private IEnumerator CheckForNoCardsWhenScreenExists()
    {
        var wait = new WaitForSeconds(NoCardsCheckSeconds);
        while (_cardScene is null)
            yield return wait;
        _noCardsCheck = null;
        _cardScene.CheckIfNoMoreCards();
    }

    private void FetchFirstCardState() => FetchCardState(false);

    /// <summary>Handles the answer of both deck requests.</summary>
    internal void OnCardsStateReceived(string? error, AllCardsState state)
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
            isGettingExtraCards = false;
            return;
        }
        state.cards ??= [];
        state.currency ??= "";
        state.onBoardingCard ??= new Card_new();
        _cardScene?.loaded();
        RefreshesRemaining = state.refreshesRemaining;
        _currentCardsStates = state;
        cards = [.. state.cards];
        CardsPlayed_local = state.cardsPlayed;
        if (isGettingExtraCards || isAttemptingRefresh)
        {
            _cardScene?.OnExtraCardsReceived();
            isGettingExtraCards = false;
            isAttemptingRefresh = false;
            SpawnCards();
        }
        DeckReceivers.SetCard?.Invoke(state);
        IsDone = true;
        DeckReceivers.setCurrency?.Invoke(state.currency);
    }
}
