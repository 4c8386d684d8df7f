using Quillory.Engine.Hosting;
using System.Collections;
using EventCallbacks;
using Orlix;
using Quillory.Engine;

/// <summary>
/// Takes a new player into the guided first card (how-to-play popup, then the card the server dealt for
/// it, then a token-gain popup in place of the usual win popup), stores onboarding as done when that card
/// completes, and afterwards decides after each completed card whether to invite a guest to log in.
/// </summary>
public sealed class OnBoardingController : Component
{
    public const string OnboardingCompleteKey = "OnboardingComplete";
    public const string HasSeenLoginPromptKey = "HasSeenLoginPrompt";
    public const string SpinsBetweenPromptsKey = "SpinsBetweenPrompts";
    public const string Location = "Onboarding Page";
    public const string EventText = "Loading app";
    public const float LoginPromptDelay = 2.5f;
    public const float TokenPopupDelay = 0.5f;

    public GameObject? _showHowToPlayPopup;
    public GameObject? _tokenGainPopup;
    public GameObject? _inputBlocker;
    public List<GameObject> _objectsToDisable = [];
    public State? facebookLoginPrompt;
    public bool forceOnboarding;

    public IFacebookAccount _fbManager = FacebookManager.Account;

    /// <summary>Whether the player is logged in with the social login.</summary>
    public Func<bool> isSocialLoggedIn = static () => !FacebookManager.usedGuestLogin;

    /// <summary>The balances a returning guest is recognised by.</summary>
    public Func<(int Tokens, float Money)> balances = static () =>
        (WalletController.instance?.getTokenValue() ?? 0, WalletController.instance?._money?.Value ?? 0f);

    /// <summary>Opens the chosen card through the ad pacing.</summary>
    public Action showCard = static () => AdShow.instance?.TryToShowCard();

    /// <summary>Where analytics events go; the cloud client's RecordEvent unless set.</summary>
    public Action<string>? recordEvent;

    private static readonly WorldLocal<OnBoardingController?> InstanceSlot = new();
    public static OnBoardingController? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    private bool _hasSeenTokenPopup;
    /// <summary>True while the card-list preview runs; the login prompt waits for it.</summary>
    public bool _doingMenuTransition;
    private bool _loginRegistered;
    private bool _endRegistered;
    private Card_new? _onBoardingCard;

    public static bool HasCompletedOnboarding
    {
        get => PlayerPrefs.GetBool(OnboardingCompleteKey);
        set => PlayerPrefs.SetBool(OnboardingCompleteKey, value);
    }

    public static bool HasSeenLoginPrompt
    {
        get => PlayerPrefs.GetBool(HasSeenLoginPromptKey);
        set => PlayerPrefs.SetBool(HasSeenLoginPromptKey, value);
    }

    public static int PlaysBetweenPrompts
    {
        get => PlayerPrefs.GetInt(SpinsBetweenPromptsKey, int.MaxValue);
        set => PlayerPrefs.SetInt(SpinsBetweenPromptsKey, value);
    }

    protected override void Awake()
    {
        if (instance is { isDestroyed: false } && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DeckReceivers.SetCard = SetCard;
        ScratchReceivers.ShowTokenGainPopup = ShowTokenGainPopup;
    }

    protected override void Start()
    {
        LoadingSequence.OnGameReady.Add(OnLoadFinished);
        // Every completed card counts towards the next prompt, whether or not prompts are due yet.
        CardCompleteEvent.RegisterListener(CountPlay);
        if (HasCompletedOnboarding)
            RegisterLogin();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this))
            return;
        LoadingSequence.OnGameReady.Remove(OnLoadFinished);
        CardCompleteEvent.UnregisterListener(CountPlay);
        CardCompleteEvent.UnregisterListener(CheckShowLogin);
        CardCompleteEvent.UnregisterListener(OnEndCard);
        if (DeckReceivers.SetCard == SetCard)
            DeckReceivers.SetCard = null;
        if (ScratchReceivers.ShowTokenGainPopup == ShowTokenGainPopup)
            ScratchReceivers.ShowTokenGainPopup = null;
        instance = null;
    }

    public void SetCard(AllCardsState state) => _onBoardingCard = state.onBoardingCard;

    public Card_new? GetOnBoardingCard()
    {
        var card = _onBoardingCard is { cardName.Length: > 0 } ? _onBoardingCard : null;
        if (!isReturningGuest() && !isSocialLoggedIn() && card is { isBonusClaimed: false })
            return card;
        if (forceOnboarding)
            return card;
        RegisterLogin();
        return null;
    }

    public bool isReturningGuest()
    {
        var (tokens, money) = balances();
        if (_fbManager.usedGuestLogin && tokens >= 1 && money > 0f)
            return true;
        return HasCompletedOnboarding;
    }

    private void OnLoadFinished()
    {
        if (GetOnBoardingCard() is not null)
            ShowHowToPlay();
    }

    private void ShowHowToPlay()
    {
        foreach (var hidden in _objectsToDisable)
            hidden.SetActive(false);
        Record("OnBoarding_Started");
        _showHowToPlayPopup?.SetActive(true);
        _showHowToPlayPopup?.GetComponentInChildren<OnBoardingContinueButton>()?.Clicked.Add(PlayCard);
    }

    private void PlayCard()
    {
        _showHowToPlayPopup?.GetComponentInChildren<OnBoardingContinueButton>()?.Clicked.Remove(PlayCard);
        // The card goes through the same choice as a tapped card, so nothing else is played meanwhile.
        if (_onBoardingCard is null || !ScratchManager.TryChooseCard(_onBoardingCard))
            return;
        ScratchManager.isOnboarding = true;
        showCard();
        _showHowToPlayPopup?.SetActive(false);
        // The hidden objects come back with the card screen the play returns to.
        foreach (var hidden in _objectsToDisable)
            hidden.SetActive(true);
        if (!_endRegistered)
        {
            _endRegistered = true;
            CardCompleteEvent.RegisterListener(OnEndCard);
        }
    }

    public void ShowTokenGainPopup(Action onComplete)
    {
        if (_tokenGainPopup is null || _hasSeenTokenPopup)
            return;
        StartCoroutine(TokenGainPopup(onComplete));
    }

    private IEnumerator TokenGainPopup(Action onComplete)
    {
        _inputBlocker?.SetActive(true);
        yield return new WaitForSeconds(TokenPopupDelay);
        _inputBlocker?.SetActive(false);
        _tokenGainPopup!.SetActive(true);
        var button = _tokenGainPopup.GetComponentInChildren<OnBoardingContinueButton>();
        if (button is null)
            yield break;
        void Close()
        {
            button.Clicked.Remove(onComplete);
            button.Clicked.Remove(Close);
            _hasSeenTokenPopup = true;
            _tokenGainPopup.SetActive(false);
        }
        button.Clicked.Add(onComplete);
        button.Clicked.Add(Close);
    }

    private void OnEndCard(CardCompleteEvent e)
    {
        Record("OnBoarding_Finished");
        HasCompletedOnboarding = true;
        CardCompleteEvent.UnregisterListener(OnEndCard);
        _endRegistered = false;
        _onBoardingCard = null;
        RegisterLogin();
    }

    private void RegisterLogin()
    {
        if (_loginRegistered)
            return;
        _loginRegistered = true;
        CardCompleteEvent.RegisterListener(CheckShowLogin);
    }

    private void CountPlay(CardCompleteEvent e)
    {
        // Starts from the stored default (the largest int) until the first prompt; never wraps past it.
        var plays = PlaysBetweenPrompts;
        if (plays < int.MaxValue)
            PlaysBetweenPrompts = plays + 1;
    }

    private void CheckShowLogin(CardCompleteEvent e)
    {
        if (isSocialLoggedIn() || (CardsManager.Instance?.CardsPlayed_local ?? 0) < GameStatusChecker.ScratchToShowLoginAfter)
            return;
        if (HasSeenLoginPrompt)
        {
            if (PlaysBetweenPrompts < GameStatusChecker.PlaysBetweenLoginPrompts || GameStatusChecker.PlaysBetweenLoginPrompts < 1)
                return;
        }
        else
            HasSeenLoginPrompt = true;
        ShowFacebookLogin();
        PlaysBetweenPrompts = 0;
    }

    public void ShowFacebookLogin() => StartCoroutine(ShowLogin(LoginPromptDelay));

    private IEnumerator ShowLogin(float delay)
    {
        _inputBlocker?.SetActive(true);
        yield return new WaitForSeconds(delay);
        yield return new WaitWhile(() => _doingMenuTransition);
        facebookLoginPrompt?.ChangeToThisState();
        _inputBlocker?.SetActive(false);
    }

    private void Record(string name)
    {
        if (recordEvent is { } record)
            record(name);
        else
            AWS.Instance?.RecordEvent(name, Location, EventText, -1, -1);
    }
}
