/*
 * Runs the onboarding controller in an empty headless scene, with its login state, balances, card
 * display and event log replaced by delegates the tests control. A test sets any stored flags
 * first, then calls AddController, then hands over a card state with SetCard, and only then asks
 * for the card or raises events. Completion flags go through the memory settings store, while the
 * chosen card and the login prompt counts live in static members, which Dispose puts back for the
 * next test.
 */
using EventCallbacks;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Storage;
using Quillory.Engine.UI;
using Quillory.Game.Tests.Cloud.Support;

namespace Quillory.Game.Tests.Onboarding;

public sealed class OnBoardingControllerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MemoryKeyValueStore _settings = new();
    private readonly List<string> _events = [];
    /// <summary>
    /// Counts calls to the controller's showCard delegate, so a test can tell that the card was
    /// shown exactly once.
    /// </summary>
    private int _shown;
    private OnBoardingController _controller = null!;

    public OnBoardingControllerTests()
    {
        Orlix.PlayerPrefs.Use(_settings);
        _host.LoadScene("Main", _ => { });
        _host.Step();
    }

    public void Dispose()
    {
        _host.Quit();
        _host.Dispose();
        // These members are static and outlive the host, so a card or a prompt count left here
        // would reach the next test.
        ScratchManager.ReleaseCard();
        ScratchManager.isOnboarding = false;
        GameStatusChecker.ScratchToShowLoginAfter = 0;
        GameStatusChecker.PlaysBetweenLoginPrompts = 0;
    }

    /// <summary>
    /// Fills in the controller's dependencies through the AddComponent callback and then steps one
    /// frame. The popup gets its continue button and is switched off beforehand, so the controller
    /// receives it closed. Stored flags a test depends on are written before this call.
    /// </summary>
    private void AddController(bool guest, int tokens, float money, bool social = false)
    {
        var account = new TestAccount { FBid = "device-1", usedGuestLogin = guest };
        var popup = _host.ActiveScene.CreateGameObject("How To Play");
        new GameObject("Continue", popup).AddComponent<OnBoardingContinueButton>();
        popup.SetActive(false);
        _controller = _host.ActiveScene.CreateGameObject("Onboarding").AddComponent<OnBoardingController>(c =>
        {
            c._fbManager = account;
            c._showHowToPlayPopup = popup;
            c.isSocialLoggedIn = () => social;
            c.balances = () => (tokens, money);
            c.showCard = () => _shown++;
            c.recordEvent = _events.Add;
        });
        _host.Step();
    }

    /// <summary>
    /// Only the onboarding card is filled in; its claimed flag is what the tests vary.
    /// </summary>
    private static AllCardsState Deck(bool claimed) =>
        new() { onBoardingCard = new Card_new { cardName = "onboarding", isBonusClaimed = claimed } };

    /// <summary>
    /// One row per reason to offer or refuse. Tokens alone do not make a returning player: 500
    /// tokens with no money is still offered the card, while 500 tokens with 0.5 money is not. Each
    /// of the last three rows has empty balances, so its refusal comes from the completed flag, the
    /// social login or the claimed bonus.
    /// </summary>
    public static TheoryData<string, bool, int, float, bool, bool, bool, bool> Players => new()
    {
        // name, guest, tokens, money, social login, completed before, bonus claimed, offered
        { "new guest with nothing", true, 0, 0f, false, false, false, true },
        { "guest with tokens but no money", true, 500, 0f, false, false, false, true },
        { "returning guest with tokens and money", true, 500, 0.5f, false, false, false, false },
        { "completed onboarding before", true, 0, 0f, false, true, false, false },
        { "social login", false, 0, 0f, true, false, false, false },
        { "card's bonus already claimed (another device)", true, 0, 0f, false, false, true, false },
    };

    [Theory]
    [MemberData(nameof(Players))]
    public void Only_a_new_player_is_offered_the_onboarding_card(string name, bool guest, int tokens, float money, bool social, bool completed, bool claimed, bool offered)
    {
        // The name only labels the row in the test results.
        _ = name;
        Orlix.PlayerPrefs.SetBool(OnBoardingController.OnboardingCompleteKey, completed);
        AddController(guest, tokens, money, social);
        _controller.SetCard(Deck(claimed));

        Assert.Equal(offered, _controller.GetOnBoardingCard() is not null);
    }

    [Fact]
    public void The_guided_card_is_chosen_played_and_completed_once_with_its_two_events()
    {
        AddController(guest: true, tokens: 0, money: 0f);
        _controller.SetCard(Deck(claimed: false));
        LoadingSequence.OnGameReady.Raise();
        _host.Step();
        // The card is chosen by the continue click, so the popup has to be set up by the ready
        // event and a frame before the button is raised.
        _controller._showHowToPlayPopup!.GetComponentInChildren<OnBoardingContinueButton>()!.Clicked.Raise();

        Assert.Equal(("onboarding", true, 1), (ScratchManager.CurrentCard?.cardName, ScratchManager.isOnboarding, _shown));
        new CardCompleteEvent(ScratchManager.CurrentCard!).FireEvent();
        // A second completed card, after the guided one, must add no further event: the list below
        // holds one start and one finish.
        new CardCompleteEvent(new Card_new { cardName = "c-2" }).FireEvent();

        Assert.Equal(["OnBoarding_Started", "OnBoarding_Finished"], _events);
        Assert.True(OnBoardingController.HasCompletedOnboarding);
    }

    [Fact]
    public void The_token_gain_popup_runs_the_continuation_before_it_closes_and_shows_once()
    {
        AddController(guest: true, tokens: 0, money: 0f);
        var popup = _host.ActiveScene.CreateGameObject("Token Gain");
        var button = new GameObject("Continue", popup).AddComponent<OnBoardingContinueButton>();
        popup.SetActive(false);
        _controller._tokenGainPopup = popup;
        var heard = new List<string>();

        // The callback reads the popup's state at the moment it runs, so the recorded text tells
        // whether it came before or after the close.
        _controller.ShowTokenGainPopup(() => heard.Add(popup.activeSelf ? "continued while open" : "continued after close"));
        _host.Advance(0.6);
        button.Clicked.Raise();
        // If this call opened the popup again, the last assertion would find it active; if it ran
        // its callback, "again" would be in the list.
        _controller.ShowTokenGainPopup(() => heard.Add("again"));
        _host.Advance(0.6);

        Assert.Equal(["continued while open"], heard);
        Assert.False(popup.activeSelf);
    }

    [Fact]
    public void Login_prompts_come_after_the_set_count_and_then_every_set_number_of_cards()
    {
        Orlix.PlayerPrefs.SetBool(OnBoardingController.OnboardingCompleteKey, true);
        GameStatusChecker.ScratchToShowLoginAfter = 3;
        GameStatusChecker.PlaysBetweenLoginPrompts = 2;
        var deck = _host.ActiveScene.CreateGameObject("Deck").AddComponent<CardsManager>();
        AddController(guest: true, tokens: 0, money: 0f);
        // Not registered a second time when the card state also says there is no onboarding card.
        _controller.SetCard(Deck(claimed: true));
        _ = _controller.GetOnBoardingCard();
        var prompts = new List<int>();
        for (var played = 1; played <= 7; played++)
        {
            deck.CardsPlayed_local = played;
            // Stays at -1 until a prompt has been seen, so the first prompt counts when the
            // counter reads 0 after a card. From then on only a return to 0 from another value
            // counts: the counter is 0 after card 3, has left 0 after card 4 and is 0 again after
            // card 5.
            var before = OnBoardingController.HasSeenLoginPrompt ? OnBoardingController.PlaysBetweenPrompts : -1;
            new CardCompleteEvent(new Card_new { cardName = "c" + played }).FireEvent();
            if (OnBoardingController.PlaysBetweenPrompts == 0 && before != 0)
                prompts.Add(played);
        }

        Assert.Equal([3, 5, 7], prompts);
    }
}
