using Quillory.Server.AdNetwork;
using Quillory.Server.Config;
using Quillory.Server.Easter;
using Quillory.Server.Storage;
using Quillory.Server.Wallets;

namespace Quillory.Server.BonusScratch;

/// <summary>
/// The bonus scratch stack: a day's set of <c>maxCardsPerDay</c> cards made at the first fetch after the refresh hour,
/// each card's eggs paid as tokens by the server's own figure, the grand prize paying the jackpot once per player,
/// and the same continue gate as the Easter event, passed by a rewarded ad's receipt or by tokens.
/// </summary>
internal sealed class BonusScratchGame(Database database, WalletStore wallets, AdReceiptStore receipts, EggEventFiles events, GameConfigFiles config, EggRandom random, TimeProvider clock)
{
    public const string Stack = "bonus-scratch";
    private const int MaxEggs = 5;
    private const int ChanceScale = 1_000_000;

    public async Task<GetBonusScratchResponse> StackAsync(string playerId, CancellationToken cancellation)
    {
        var (rules, day) = Today();
        var settings = config.Settings.Current.promos.easterSettings;
        return await database.WriteAsync(async sql =>
        {
            var player = await EggStacks.LockPlayerAsync(sql, playerId, Stack, goldenDay: -1);
            var count = EggStacks.CardsPerDay(settings);
            var chance = (int)Math.Round(Math.Clamp(rules.bonusGrandPrizeChance, 0, 1) * ChanceScale);
            var grandPrize = player.WonGoldenEgg == 0 && count > 0 && random.Below(ChanceScale) < chance
                ? random.Below(count)
                : -1;
            await EggStacks.EnsureDaySetAsync(sql, playerId, Stack, day, count, position => position == grandPrize
                ? new DealtEggCard(0, GrandPrize: true)
                : new DealtEggCard(random.Below(MaxEggs + 1), GrandPrize: false));
            return new GetBonusScratchResponse(await RemainingAsync(sql, playerId, day), RefreshHour(rules));
        }, cancellation);
    }

    /// <summary>Plays a card of today's stack: its eggs as tokens, or the jackpot for the grand prize the first time.</summary>
    public async Task<CardFinishedResponse> CardDoneAsync(string playerId, int cardId, CancellationToken cancellation)
    {
        var (rules, day) = Today();
        var settings = config.Settings.Current.promos.easterSettings;
        return await database.WriteAsync(async sql =>
        {
            await EggStacks.LockPlayerAsync(sql, playerId, Stack, goldenDay: -1);
            var card = await EggStacks.ClaimAsync(sql, playerId, Stack, day, cardId, settings);
            if (card is not null)
            {
                await EggStacks.CountPlayedAsync(sql, playerId, Stack, day, losingIcons: 0);
                var tokens = card.Eggs * Math.Max(0, rules.bonusTokensPerEgg);
                if (tokens > 0)
                    await wallets.ApplyAsync(sql, playerId, new WalletChange(tokens, 0, "bonus scratch card", $"{Stack}:{card.CardId}"));
                if (card.GrandPrize != 0 && await EggStacks.TakeGoldenEggAsync(sql, playerId, Stack))
                {
                    await wallets.ApplyAsync(sql, playerId, new WalletChange(
                        Math.Max(0, settings.jackpotValue), 0, "bonus scratch grand prize", $"{Stack}:grand-prize"));
                }
            }
            return await AnswerAsync(sql, playerId, day);
        }, cancellation);
    }

    /// <summary>Opens the continue gate before the next card, by a rewarded ad's receipt or for <c>buyCardsCost</c> tokens.</summary>
    public async Task<CardFinishedResponse> MoreCardsAsync(string playerId, string? adReceipt, long accountId, CancellationToken cancellation)
    {
        var (_, day) = Today();
        var settings = config.Settings.Current.promos.easterSettings;
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return await database.WriteAsync(async sql =>
        {
            await EggStacks.LockPlayerAsync(sql, playerId, Stack, goldenDay: -1);
            await EggUnlocks.OpenAsync(sql, wallets, receipts, new EggUnlock(
                playerId, accountId, Stack, day, adReceipt, RewardedPlacements.BonusScratchCards, "bonus scratch more cards", now), settings);
            return await AnswerAsync(sql, playerId, day);
        }, cancellation);
    }

    /// <summary>The stack's day: it turns at the refresh hour, not at midnight.</summary>
    private (EggEventSettings Rules, int Day) Today()
    {
        var rules = events.File.Current;
        return (rules, EasterCalendar.DayNumber(clock.GetUtcNow() - TimeSpan.FromHours(RefreshHour(rules))));
    }

    private static int RefreshHour(EggEventSettings rules) => Math.Clamp(rules.bonusRefreshHour, 0, 23);

    private static async Task<CardFinishedResponse> AnswerAsync(Sql sql, string playerId, int day) =>
        new(await RemainingAsync(sql, playerId, day), (int)Math.Min((await WalletStore.BalanceAsync(sql, playerId)).Coins, int.MaxValue));

    private static async Task<List<ScratchCard>> RemainingAsync(Sql sql, string playerId, int day) =>
        [.. (await EggStacks.DaySetAsync(sql, playerId, Stack, day))
            .Where(c => c.Claimed == 0)
            .Select(c => new ScratchCard((int)c.CardId, c.GrandPrize != 0, (int)c.Eggs, claimed: false))];
}
