using System.Text.Json;
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.UI;
using Quillory.Game.Tests.Ads;

namespace Quillory.Game.Tests.Promotions.Easter;

/// <summary>
/// The real server running the egg events with small settings, the real ad SDK, and the event screen and the bonus
/// scratch built as the main scene builds them, in a popup machine over a canvas with the wallet and the loading overlay.
/// </summary>
public sealed class EggEventFixture : IAsyncDisposable
{
    /// <summary>Six cards a day; the gate closes after 2 and 4 played; item 1 costs 1 egg, item 2 more than anyone has.</summary>
    public static readonly EasterSettings Rules = new()
    {
        maxCardsPerDay = 6,
        showRVThreshold = 2,
        cardsBetweenRVs = 2,
        cardsBetweenInters = 100,
        buyCardsCost = 100,
        jackpotValue = 5000,
        shopPrices = [new EasterStorePrice { id = 1, eggCost = 1, reward = 700 }, new EasterStorePrice { id = 2, eggCost = 1000, reward = 1 }],
    };

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    private EggEventFixture(AdFixture ads) => Ads = ads;

    public AdFixture Ads { get; }

    public EasterEventManager Event { get; private set; } = null!;

    public BonusScratchController Bonus { get; private set; } = null!;

    public WalletVariables Wallet { get; } = WalletVariables.In(new GameVariables());

    public GameObject Overlays { get; private set; } = null!;

    public EasterScratchPage Page => Event._easterScratchPage!;

    /// <param name="easter">The event file's text; the default runs the event from today.</param>
    public static WorldTask<EggEventFixture> StartAsync(double fillRate = 1, string easter = """{"start":"","cardDays":3,"endModeDays":2,"bonusRefreshHour":0,"bonusTokensPerEgg":100,"bonusGrandPrizeChance":0}""") =>
        new(StartCoreAsync(fillRate, easter), static f => f.Ads.Cloud.Host.World);

    private static async Task<EggEventFixture> StartCoreAsync(double fillRate, string easter)
    {
        var ads = await AdFixture.StartAsync(fillRate, operatorFiles: folder =>
        {
            File.WriteAllText(Path.Combine(folder, "gamesettings.json"), JsonSerializer.Serialize(new { promos = new { easterSettings = Rules } }, Json));
            File.WriteAllText(Path.Combine(folder, "easter.json"), easter);
        });
        var fixture = new EggEventFixture(ads);
        fixture.Build();
        return fixture;
    }

    private void Build()
    {
        var scene = Ads.Cloud.Aws.gameObject.scene!;
        var services = scene.CreateGameObject("Services");
        services.AddComponent<WalletController>(w =>
        {
            w._tokens = Wallet.Tokens;
            w._money = Wallet.Money;
        });
        var root = scene.CreateGameObject("Canvas");
        root.AddComponent<Canvas>();
        var popups = SceneKit.Fill(root, "Popups").gameObject;
        var kit = new SceneKit(null, null);
        var cards = SceneKit.Fill(root, "Cards").gameObject;
        Event = EasterScreen.Build(new EasterScreenOptions { Popups = popups, Kit = kit, LaunchParent = cards });
        Event.settings = static () => Rules;
        Bonus = BonusScratchScreen.Build(new BonusScratchScreenOptions { Popups = popups, Kit = kit, Services = services });
        Bonus.settings = static () => Rules;
        popups.AddComponent<StateMachine>();
        Overlays = SceneKit.Fill(root, "Overlays").gameObject;
        var template = SceneKit.Fill(root, "Loading Overlay").gameObject;
        template.SetActive(false);
        services.AddComponent<LoadingScreenManager>(m =>
        {
            m.LoadingScreen = template;
            m.overlayParent = Overlays;
        });
        Ads.Advance(AdFixture.Frame);
    }

    public bool Loading => Overlays.childCount > 0;

    /// <summary>Opens the event screen and waits for the server's state to pick its page.</summary>
    public void OpenEvent(bool seenIntroduction = true)
    {
        if (seenIntroduction)
        {
            PlayerPrefs.SetInt(Event._seenOnboardingPlayerPrefKey, 1);
            PlayerPrefs.SetInt(Event._seenEndgameOnboardingPrefKey, 1);
        }
        Event.GetComponent<State>()!.ChangeToThisState();
        Until(() => !Event.isLoading);
    }

    /// <summary>
    /// Scratches the card on show past its finish, collects a golden egg from its popup, and waits for the server's
    /// answer to the report and what follows it.
    /// </summary>
    public void ScratchEasterCard()
    {
        var card = Page._easterScratchCard!;
        Assert.True(card.gameObject.activeInHierarchy, "no card is on show");
        var golden = card.currentCard!.GrandPrize;
        var answers = Answers(Event._functionCardComplete);
        var sent = Ads.Cloud.Lines.Count(l => l == "Scratch card complete");
        card.OnEraseProgress(EasterScratchController.FinishFraction);
        // The eggs fly in game time; the report's answer comes in real time.
        Ads.AdvanceUntil(() => Ads.Cloud.Lines.Count(l => l == "Scratch card complete") > sent);
        if (golden)
        {
            Assert.True(Page._goldenEggWinnerPopup!.activeSelf);
            Ads.Tap(Page._goldenEggWinnerPopup.Find("Panel/Collect")!);
        }
        Until(() => Answers(Event._functionCardComplete) > answers && !Event.isLoading);
    }

    /// <summary>Advances until the condition holds, closing any interstitial that comes as soon as it can be closed.</summary>
    public void AdvanceClosingAds(Func<bool> condition) =>
        Ads.AdvanceUntil(() =>
        {
            if (Ads.Sdk.ActiveOverlay is { } ad && ad.Ad.Format == Quillory.Sdk.Ads.AdFormat.Interstitial)
                Ads.WatchAndClose(AdFixture.InterstitialClosableAfter + 0.1);
            return condition();
        });

    /// <summary>How many answers of the function have come back to the loop.</summary>
    public int Answers(string function) => Ads.Cloud.AwsLines().Count(l => l == "parsing response for " + function);

    /// <summary>Frames until the condition holds, waiting for the server's answers between them.</summary>
    public void Until(Func<bool> condition)
    {
        Ads.StepUntilCloud(condition);
        Ads.Settle();
    }

    public ValueTask DisposeAsync() => Ads.DisposeAsync();
}
