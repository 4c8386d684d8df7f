using Orlix.Minigames;
using Quillory.Game.Tests.Economy.Support;

namespace Quillory.Game.Tests.Minigames;

/// <summary>The minigame controller against the real server: offers, collects and their retries.</summary>
public sealed class MinigameCollectTests
{
    // Two coins of 5 dropped at once, so a game may be collected as soon as it is offered.
    private const string Settings = """
        {"features": {"triggers": [], "minigames": [
          {"name": "CatchGame", "catchGameSettings": {"numberToSpawn": 2, "value": 5, "spawnInterval": 0}}]}}
        """;

    [Fact]
    public async Task A_refused_collect_is_sent_again_then_told_and_the_offer_pays_once_whatever_is_sent_after()
    {
        await using var f = await EconomyFixture.StartAsync();
        f.Server.WriteOperatorFile("gamesettings.json", Settings);
        f.Add<WalletController>(w =>
        {
            w._tokens = f.Balances.Tokens;
            w._money = f.Balances.Money;
            w._fbManager = f.Server.Account;
        });
        var told = new List<string>();
        var controller = f.Add<MiniGameController>(c =>
        {
            c.collectRetryDelays = [0f, 0f];
            c.tellPlayer = told.Add;
            c.account = f.Server.Account;
        });
        var trigger = f.Add<MiniGameTrigger>(t => t.MiniGameLoadName = CatchMinigameUIController.Name);
        // A new player has no wallet row yet: nothing paid so far.
        f.Balances.Tokens.ChangeValueWithoutDelegate(0);

        // The server picks the settings file up within a second; until then it offers nothing.
        for (var tries = 0; controller.OfferIdOf(CatchMinigameUIController.Name) == "" && tries < 40; tries++)
        {
            controller.GetMiniGameInstanceInfo(trigger);
            f.Server.StepUntil(() => controller.TriggersAwaitingInfo.Count == 0);
            f.Server.Host.Advance(0.1);
        }
        var offer = controller.OfferIdOf(CatchMinigameUIController.Name);
        Assert.NotEmpty(offer);

        // Not a whole number of coins: refused each time, and after the resends the player hears of it.
        controller.CollectReward(CatchMinigameUIController.Name, 7);
        f.Server.StepUntil(() => told.Count == 1, maxFrames: 2000);
        Assert.Equal(MiniGameController.CollectFailedMessage, told[0]);

        controller.CollectReward(CatchMinigameUIController.Name, 10);
        f.Server.StepUntil(() => f.Balances.Tokens.Value == 10, maxFrames: 2000);
        // The same offer again, as a resend after a lost answer would be: answered with the wallet, nothing more paid.
        var answered = 0;
        void Count(EventCallbacks.WalletAmountsChangedEvent _) => answered++;
        EventCallbacks.WalletAmountsChangedEvent.RegisterListener(Count);
        try
        {
            controller.CollectReward(CatchMinigameUIController.Name, 10);
            f.Server.StepUntil(() => answered == 1, maxFrames: 2000);
        }
        finally
        {
            EventCallbacks.WalletAmountsChangedEvent.UnregisterListener(Count);
        }

        Assert.Single(told);
        Assert.Equal(10L, Convert.ToInt64(f.Scalar($"SELECT coins FROM wallets WHERE player_id = '{f.PlayerId}'"), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(offer, controller.OfferIdOf(CatchMinigameUIController.Name));
    }
}
