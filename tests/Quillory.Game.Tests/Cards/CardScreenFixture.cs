using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Storage;
using Quillory.Engine.UI;
using Quillory.Game.Tests.Cloud.Support;
using Quillory.Game.Tests.Support;

namespace Quillory.Game.Tests.Cards;

/// <summary>
/// A headless scene with the card page built as the main scene builds it (deck list, countdown, loading
/// indicator, no-more-cards panel), a scratch page under the same screen machine, the ad pacing, and the
/// server clock on a device clock the test sets. Frames are 0.05 s. Deck answers are handed to the manager
/// as the cloud client hands them; without a cloud client every deck request is dropped.
/// </summary>
public sealed class CardScreenFixture : IDisposable
{
    private readonly IDisposable _sink;
    private readonly List<string> _lines = [];

    public CardScreenFixture(DateTimeOffset serverNow)
    {
        PlayerPrefs.Use(Prefs);
        Clock = new FixedClock(serverNow);
        _sink = DebugDev.AddSink((_, message) => _lines.Add(message));
        Host = new HeadlessHost(new HeadlessHostOptions { FrameSeconds = 0.05 });
        Host.LoadScene("Main", scene =>
        {
            var services = scene.CreateGameObject("Services");
            Time = services.AddComponent<CurrentTime>(c => c.deviceClock = Clock);
            var root = scene.CreateGameObject("Canvas");
            root.AddComponent<Canvas>();
            (CardsPage, ScratchPage, Screens) = CardPages.Under(root);
            Manager = scene.CreateGameObject("Deck").AddComponent<CardsManager>(m => m.rng = new Random(1));
            Pacing = services.AddComponent<AdShow>(a =>
            {
                a._stateMachine = Screens;
                a._scratchScreen = ScratchPage;
                a.clock = Clock;
                a.currentDetails = new AdDetails { CardsBetween = 2, SecondsBetween = 0 };
            });
            var kit = new SceneKit(null, null);
            CardPage.Build(new CardPageOptions { CardsPage = CardsPage, Kit = kit, Manager = Manager, Screens = Screens, ScratchScreen = ScratchPage });
            Screen = CardScreenPage.Build(new CardScreenPageOptions
            {
                CardsPage = CardsPage,
                Kit = kit,
                Manager = Manager,
                Variables = Variables,
                Services = services,
                Pacing = Pacing,
                OtherGames = [new("One", "https://example.test/one"), new("Two", "https://example.test/two")],
            });
        });
        Host.Step();
        Countdown = Countdown.instance!;
        NoMore = Screen._noMore!.GetComponent<NoMore>()!;
    }

    public HeadlessHost Host { get; }

    public MemoryKeyValueStore Prefs { get; } = new();

    public GameVariables Variables { get; } = new();

    /// <summary>The device clock the server clock falls back to; <see cref="SetServerTime"/> moves both.</summary>
    public FixedClock Clock { get; }

    public CurrentTime Time { get; private set; } = null!;

    public CardsManager Manager { get; private set; } = null!;

    public AdShow Pacing { get; private set; } = null!;

    public CardSceneManger Screen { get; private set; } = null!;

    public Countdown Countdown { get; }

    public NoMore NoMore { get; }

    public StateMachine Screens { get; private set; } = null!;

    public GameObject CardsPage { get; private set; } = null!;

    public GameObject ScratchPage { get; private set; } = null!;

    public IReadOnlyList<string> Lines => _lines;

    public bool LoadingShown => Screen._loading!.activeSelf;

    public int Count(string line) => _lines.Count(l => l == line);

    /// <summary>A new server time answer, as when the app regains focus.</summary>
    public void SetServerTime(DateTimeOffset now)
    {
        Clock.Now = now;
        Time.FetchTime();
    }

    /// <summary>The answer of a refresh or extra-cards request, laid out at once.</summary>
    public void Refresh(int refreshesRemaining, params Card_new[] cards)
    {
        Manager.isAttemptingRefresh = true;
        Manager.OnCardsStateReceived(null, new AllCardsState { cards = [.. cards], refreshesRemaining = refreshesRemaining, currency = "GBP" });
        Host.Step();
    }

    public void Dispose()
    {
        Host.Quit();
        Host.Dispose();
        ScratchManager.CurrentCard = null;
        _sink.Dispose();
    }
}
