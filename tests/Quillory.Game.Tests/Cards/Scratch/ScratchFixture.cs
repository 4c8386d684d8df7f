using EventCallbacks;
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Rendering;
using Quillory.Engine.Storage;
using Quillory.Engine.UI;
using Quillory.Game.Tests.Cloud.Support;
using Quillory.Game.Tests.Support;

namespace Quillory.Game.Tests.Cards.Scratch;

/// <summary>
/// A headless scene with a card page and the real scratch screen (built by <see cref="ScratchScreen"/>) under
/// one screen machine, a deck, and a wallet. The claim, bonus-check and card-complete functions are not on the
/// test server yet, so the play talks to a <see cref="ScriptedCloud"/> that records each request and answers
/// when the test says. Wallet and card-complete events are recorded.
/// </summary>
public sealed class ScratchFixture : IDisposable
{
    private readonly LogCapture _log;

    public ScratchFixture()
    {
        PlayerPrefs.Use(Prefs);
        _log = DevLog.Capture();
        WalletAmountsChangedEvent.RegisterListener(OnWallet);
        CardCompleteEvent.RegisterListener(OnCardComplete);
        Host = new HeadlessHost();
        Host.LoadScene("Main", scene =>
        {
            var root = scene.CreateGameObject("Canvas");
            root.AddComponent<Canvas>();
            (CardsPage, ScratchPage, Screens) = CardPages.Under(root);
            Deck = scene.CreateGameObject("Deck").AddComponent<CardsManager>();
            Balances = new WalletVariables(new IntVar("Tokens"), new FloatVars("Money"));
            scene.CreateGameObject("Wallet").AddComponent<WalletController>(w =>
            {
                w._tokens = Balances.Tokens;
                w._money = Balances.Money;
                w._fbManager = new TestAccount { FBid = PlayerId };
            });
            var walletBar = WalletBar.Build(root, new SceneKit(null, null), Balances, new Frame(200f, 20f, 244f, 56f));
            Manager = ScratchScreen.Build(new ScratchScreenOptions
            {
                Page = ScratchPage,
                Kit = new SceneKit(null, null),
                Canvas = root,
                CardsPage = CardsPage,
                Deck = Deck,
                Screens = Screens,
                WalletBar = walletBar,
            });
            Manager._aws = Cloud;
            Manager._fbManager = new TestAccount { FBid = PlayerId };
            Manager.preloadRewardedAd = () => Preloads++;
        });
        Host.Step();
        Popups = ScratchPage.GetComponentInChildren<PopupManager>(includeInactive: true)!;
        Popups.isRewardedAdReady = () => AdReady;
    }

    public const string PlayerId = "player-1";

    public HeadlessHost Host { get; }

    public MemoryKeyValueStore Prefs { get; } = new();

    public ScriptedCloud Cloud { get; } = new();

    public CardsManager Deck { get; private set; } = null!;

    public ScratchManager Manager { get; private set; } = null!;

    public PopupManager Popups { get; }

    public WalletVariables Balances { get; private set; } = null!;

    public StateMachine Screens { get; private set; } = null!;

    public GameObject CardsPage { get; private set; } = null!;

    public GameObject ScratchPage { get; private set; } = null!;

    public int Preloads { get; private set; }

    public bool AdReady { get; set; } = true;

    /// <summary>Every wallet event's totals, in order.</summary>
    public List<(int Tokens, float Money)> WalletEvents { get; } = [];

    public List<Card_new> CompletedCards { get; } = [];

    public IReadOnlyList<string> Lines => _log.Lines;

    public IReadOnlyList<string> Errors => _log.Errors;

    public static Card_new Card(string name = "c1", bool winMain = false, int bonus = 250, string prizeType = "t", string prizeInfo = "1500") =>
        new() { cardName = name, winMain = winMain, bonusTokens = bonus, mainPrizeType = prizeType, mainPrizeInfo = prizeInfo, fileName = "lucky7" };

    /// <summary>Deals the card in the deck, makes it current and opens the scratch screen.</summary>
    public void Play(Card_new card, bool onboarding = false)
    {
        Deck.OnCardsStateReceived(null, new AllCardsState { cards = [card], cardsPlayed = 3, currency = "GBP" });
        ScratchManager.CurrentCard = card;
        ScratchManager.isOnboarding = onboarding;
        Screens.ChangeState(ScratchPage);
        Host.Step();
    }

    /// <summary>Scratches both areas past their thresholds.</summary>
    public void ScratchAll()
    {
        Manager.EraseCheckMain(0.6f);
        Manager.EraseCheckBonus(0.9f);
    }

    public GameObject Shown(string popup) => ScratchPage.Find("Content/Popups/" + popup)!;

    public bool IsShown(string path) => ScratchPage.Find("Content/Popups/" + path) is { activeInHierarchy: true };

    public void Dispose()
    {
        Host.Quit();
        Host.Dispose();
        WalletAmountsChangedEvent.UnregisterListener(OnWallet);
        CardCompleteEvent.UnregisterListener(OnCardComplete);
        ScratchManager.CurrentCard = null;
        ScratchManager.isOnboarding = false;
        ScratchManager.supercard = false;
        DeckReceivers.CurrentCard = null;
        DeckReceivers.SetCard = null;
        DeckReceivers.setCurrency = null;
        _log.Dispose();
    }

    private void OnWallet(WalletAmountsChangedEvent info) => WalletEvents.Add((info.tokens, info.money));

    private void OnCardComplete(CardCompleteEvent info) => CompletedCards.Add(info.Card);
}

/// <summary>
/// Cloud calls as the play makes them: each request is kept as the JSON the client would send; a typed call
/// waits until the test answers it, with an error or with the JSON of the answer.
/// </summary>
public sealed class ScriptedCloud : IScratchCloud
{
    private readonly List<Pending> _pending = [];

    public List<(string Function, string Json)> Requests { get; } = [];

    public List<(string Name, string Location, string Text, float Number, float Additional)> Events { get; } = [];

    public void Call<T>(string functionName, object request, Action<string?, T> callback)
        where T : new()
    {
        Requests.Add((functionName, CloudJson.Serialize(request)));
        _pending.Add(new Pending(functionName, (error, json) => callback(error, json is null ? new T() : CloudJson.Deserialize<T>(json))));
    }

    public void Send(string functionName, object request) => Requests.Add((functionName, CloudJson.Serialize(request)));

    public void RecordEvent(string eventDescription, string location, string additionalText, float numberInfo, float additionalNumber) =>
        Events.Add((eventDescription, location, additionalText, numberInfo, additionalNumber));

    public List<string> To(string functionName) => [.. Requests.Where(r => r.Function == functionName).Select(r => r.Json)];

    /// <summary>Answers the oldest waiting call to the function.</summary>
    public void Answer(string functionName, string json) => Take(functionName).Respond(null, json);

    public void Fail(string functionName, string error) => Take(functionName).Respond(error, null);

    private Pending Take(string functionName)
    {
        var call = _pending.First(p => p.Function == functionName);
        _pending.Remove(call);
        return call;
    }

    private sealed record Pending(string Function, Action<string?, string?> Respond);
}

/// <summary>A texture that only has a size, for sprites that are compared, never drawn.</summary>
public sealed class SizeOnlyTexture : ITexture
{
    public int Width => 8;

    public int Height => 8;

    public static Sprite Sprite(string name) => new(new SizeOnlyTexture(), new Rect(0, 0, 8, 8), name);
}
