using Orlix;
using Quillory.Engine;
using Quillory.Engine.Audio;
using Quillory.Engine.Hosting;
using Quillory.Engine.Storage;
using Quillory.Engine.UI;
using Quillory.Game.Tests.Support;

namespace Quillory.Game.Tests.Cards;

/// <summary>
/// A headless scene with a card page (built by <see cref="CardPage"/>) and a scratch page under one screen
/// machine, a <see cref="CardsManager"/> wired to them with scripted draws, a card screen that records what it
/// is told, and a device that records every sound. Deck answers are handed to the manager as the cloud client
/// hands them.
/// </summary>
public sealed class DeckFixture : IDisposable
{
    private readonly LogCapture _log;

    public DeckFixture(ScriptedDraws? draws = null, bool withCardScreen = true)
    {
        PlayerPrefs.Use(Prefs);
        _log = DevLog.Capture();
        Host = new HeadlessHost(new HeadlessHostOptions { Audio = Sounds });
        Host.LoadScene("Main", scene =>
        {
            var root = scene.CreateGameObject("Canvas");
            root.AddComponent<Canvas>();
            (CardsPage, ScratchPage, Screens) = CardPages.Under(root);
            Manager = scene.CreateGameObject("Deck").AddComponent<CardsManager>(m =>
            {
                m.rng = draws ?? new ScriptedDraws();
                m._cardScene = withCardScreen ? CardScreen : null;
            });
            CardPage.Build(new CardPageOptions
            {
                CardsPage = CardsPage,
                Kit = new SceneKit(null, null),
                Manager = Manager,
                Screens = Screens,
                ScratchScreen = ScratchPage,
            });
            // In the game the pop comes from the sound bundle; here there is no sound player to read it.
            Manager._popSound = new AudioClip("pop", 8000, 1, new float[400]);
        });
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public MemoryKeyValueStore Prefs { get; } = new();

    public RecordingSounds Sounds { get; } = new();

    public RecordingCardScreen CardScreen { get; } = new();

    public CardsManager Manager { get; private set; } = null!;

    public StateMachine Screens { get; private set; } = null!;

    public GameObject CardsPage { get; private set; } = null!;

    public GameObject ScratchPage { get; private set; } = null!;

    public IReadOnlyList<string> Lines => _log.Lines;

    public IReadOnlyList<string> Errors => _log.Errors;

    /// <summary>Cards named c1, c2, … with a token prize of 100 each.</summary>
    public static Card_new[] Deck(int count) =>
        [.. Enumerable.Range(1, count).Select(i => new Card_new { cardName = "c" + i, mainPrizeType = "t", mainPrizeInfo = "100", fileName = "lucky7" })];

    /// <summary>The first answer: kept, not laid out.</summary>
    public void Answer(params Card_new[] cards) => Manager.OnCardsStateReceived(null, State(cards));

    /// <summary>The answer of a refresh, laid out at once.</summary>
    public void Refresh(params Card_new[] cards)
    {
        Manager.isFetchingState = true;
        Manager.isAttemptingRefresh = true;
        Manager.OnCardsStateReceived(null, State(cards));
        Host.Step();
    }

    /// <summary>The layout as text: each big button by its card's name, each holder as [its small buttons].</summary>
    public string Layout()
    {
        if (Manager.currentContainer is not { } container)
            return "";
        return string.Join(" ", container.children.Select(child => child.name == CardsManager.SmallButtonHolderName
            ? "[" + string.Join(",", child.children.Select(button => button.name)) + "]"
            : child.name));
    }

    public GameObject Button(string cardName) =>
        Manager.currentContainer!.GetComponentsInChildren<CardUI>().Single(ui => ui.card.cardName == cardName).gameObject;

    public void Dispose()
    {
        Host.Quit();
        Host.Dispose();
        DeckReceivers.CurrentCard = null;
        DeckReceivers.SetCard = null;
        DeckReceivers.setCurrency = null;
        _log.Dispose();
    }

    private static AllCardsState State(Card_new[] cards) => new() { cards = [.. cards], refreshesRemaining = 2, cardsPlayed = 7, currency = "GBP" };
}

/// <summary>Hands out the given draws in order and counts them; one draw too many fails the test.</summary>
public sealed class ScriptedDraws(params double[] draws) : Random
{
    public int Taken { get; private set; }

    public override double NextDouble() =>
        Taken < draws.Length ? draws[Taken++] : throw new InvalidOperationException($"draw {Taken + 1} was not expected");
}

/// <summary>A card screen that only records what the deck told it.</summary>
public sealed class RecordingCardScreen : ICardScreen
{
    public List<string> Calls { get; } = [];

    public void loaded() => Calls.Add(nameof(loaded));

    public void OnExtraCardsReceived() => Calls.Add(nameof(OnExtraCardsReceived));

    public void ForceNoMoreCards() => Calls.Add(nameof(ForceNoMoreCards));

    public void CheckIfNoMoreCards() => Calls.Add(nameof(CheckIfNoMoreCards));
}

/// <summary>A device that plays nothing and remembers every sound started, with its settings.</summary>
public sealed class RecordingSounds : IAudioDevice
{
    private long _lastId;

    private readonly HashSet<AudioVoice> _looping = [];

    public List<(AudioClip clip, VoiceSettings settings)> Started { get; } = [];

    public Dictionary<AudioVoice, float> Volumes { get; } = [];

    public AudioVoice Play(AudioClip clip, VoiceSettings settings)
    {
        Started.Add((clip, settings));
        var voice = new AudioVoice(++_lastId);
        // A loop plays until stopped; one-shots are over at once.
        if (settings.Loop)
            _looping.Add(voice);
        return voice;
    }

    public void Stop(AudioVoice voice) => _looping.Remove(voice);

    public void SetVolume(AudioVoice voice, float volume) => Volumes[voice] = volume;

    public void SetPitch(AudioVoice voice, float pitch)
    {
    }

    public bool IsPlaying(AudioVoice voice) => _looping.Contains(voice);

    public int Looping => _looping.Count;

    public void Release(AudioClip clip)
    {
    }

    public void Update()
    {
    }
}
