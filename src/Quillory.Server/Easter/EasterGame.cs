using Quillory.Server.AdNetwork;
using Quillory.Server.Config;
using Quillory.Server.Errors;
using Quillory.Server.Storage;
using Quillory.Server.Wallets;

namespace Quillory.Server.Easter;

/// <summary>
/// The Easter event's rules: a day's set of cards made at its first fetch, eggs decided by the server, the golden egg
/// once per player and run paying the jackpot once, the shop at the prices of the game settings, and the continue
/// gate passed by a rewarded ad's receipt or by tokens. Nothing the client counts is taken for an amount.
/// </summary>
internal sealed class EasterGame(Database database, WalletStore wallets, AdReceiptStore receipts, EasterCalendar calendar, GameConfigFiles config, EggRandom random, TimeProvider clock)
{
    /// <summary>Eggs on a card; a golden-egg card keeps a cell for the golden egg. Both within the nine cells.</summary>
    public const int CellsPerCard = 9;
    private const int MaxEggs = 5;
    private const int MaxEggsBesideGolden = 3;

    private EasterSettings Settings => config.Settings.Current.promos.easterSettings;

    public async Task<bool> IsRunningAsync(CancellationToken cancellation) => (await calendar.TodayAsync(cancellation)).IsRunning;

    public async Task<EasterPlayerState> StateAsync(string playerId, CancellationToken cancellation)
    {
        var today = await RunningDayAsync(cancellation);
        var settings = Settings;
        return await database.WriteAsync(async sql =>
        {
            var player = await LockAsync(sql, playerId, today);
            if (!today.IsInEndMode)
                await EnsureTodaysSetAsync(sql, playerId, today, player, settings);
            return await StateAsync(sql, playerId, today);
        }, cancellation);
    }

    /// <summary>Plays a card of today's set: its eggs into the basket, and the jackpot for the golden egg the first time.</summary>
    public async Task<EasterCardDoneResponse> CardDoneAsync(string playerId, int cardId, CancellationToken cancellation)
    {
        var today = await RunningDayAsync(cancellation);
        if (today.IsInEndMode)
            throw new ClientError(StatusCodes.Status409Conflict, "the event is in its end mode: only the shop is open");
        var settings = Settings;
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return await database.WriteAsync(async sql =>
        {
            await LockAsync(sql, playerId, today);
            var card = await EggStacks.ClaimAsync(sql, playerId, today.Stack, today.Day, cardId, settings);
            if (card is not null)
            {
                var golden = card.GrandPrize != 0;
                await EggStacks.CountPlayedAsync(sql, playerId, today.Stack, today.Day, CellsPerCard - (int)card.Eggs - (golden ? 1 : 0));
                if (card.Eggs > 0)
                    await EggStacks.ChangeEggsAsync(sql, playerId, today.Stack, card.Eggs, $"easter card {card.CardId}", now);
                if (golden && await EggStacks.TakeGoldenEggAsync(sql, playerId, today.Stack))
                {
                    await wallets.ApplyAsync(sql, playerId, new WalletChange(
                        Math.Max(0, settings.jackpotValue), 0, "easter golden egg", $"{today.Stack}:golden-egg"));
                }
            }
            return new EasterCardDoneResponse(await StateAsync(sql, playerId, today), await WalletAsync(sql, playerId));
        }, cancellation);
    }

    /// <summary>Buys a shop item at the settings' price; too few eggs changes nothing.</summary>
    public async Task<EasterCardDoneResponse> BuyAsync(string playerId, int itemId, CancellationToken cancellation)
    {
        var today = await RunningDayAsync(cancellation);
        var price = Settings.shopPrices.FirstOrDefault(p => p.id == itemId)
            ?? throw new ClientError(StatusCodes.Status404NotFound, "no shop item has that id");
        // An item the operators priced at nothing (or below) would hand out tokens for free.
        if (price.eggCost <= 0 || price.reward < 0)
            throw new ClientError(StatusCodes.Status409Conflict, "the shop item is not for sale");
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return await database.WriteAsync(async sql =>
        {
            await LockAsync(sql, playerId, today);
            var left = await EggStacks.ChangeEggsAsync(sql, playerId, today.Stack, -price.eggCost, $"easter shop item {price.id}", now)
                ?? throw new ClientError(StatusCodes.Status409Conflict, "not enough eggs");
            await wallets.ApplyAsync(sql, playerId, new WalletChange(price.reward, 0, $"easter shop item {price.id}"));
            return new EasterCardDoneResponse(await StateAsync(sql, playerId, today), await WalletAsync(sql, playerId));
        }, cancellation);
    }

    /// <summary>
    /// Opens the continue gate before the next card: with a rewarded ad's receipt when the call carries one, else for
    /// <c>buyCardsCost</c> tokens. Once open, a repeat takes nothing; with no gate closed it is refused.
    /// </summary>
    public async Task<WalletAndTotalCardsPlayed> MoreCardsAsync(string playerId, string? adReceipt, long accountId, CancellationToken cancellation)
    {
        var today = await RunningDayAsync(cancellation);
        if (today.IsInEndMode)
            throw new ClientError(StatusCodes.Status409Conflict, "the event is in its end mode: only the shop is open");
        var settings = Settings;
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return await database.WriteAsync(async sql =>
        {
            await LockAsync(sql, playerId, today);
            await EggUnlocks.OpenAsync(sql, wallets, receipts, new EggUnlock(
                playerId, accountId, today.Stack, today.Day, adReceipt, RewardedPlacements.EasterCards, "easter more cards", now), settings);
            return await WalletAsync(sql, playerId);
        }, cancellation);
    }

    private async Task<EventDay> RunningDayAsync(CancellationToken cancellation)
    {
        var today = await calendar.TodayAsync(cancellation);
        return today.IsRunning ? today : throw new ClientError(StatusCodes.Status409Conflict, "the event is not running");
    }

    /// <summary>A player joining on a card day gets the golden egg on one of the card days left to them.</summary>
    private Task<EggPlayerRow> LockAsync(Sql sql, string playerId, EventDay today)
    {
        var goldenDay = today.Day <= today.LastCardDay
            ? today.Day + random.Below(today.LastCardDay - today.Day + 1)
            : -1;
        return EggStacks.LockPlayerAsync(sql, playerId, today.Stack, goldenDay);
    }

    private Task EnsureTodaysSetAsync(Sql sql, string playerId, EventDay today, EggPlayerRow player, EasterSettings settings)
    {
        var count = EggStacks.CardsPerDay(settings);
        var goldenPosition = player.GoldenDay == today.Day && player.WonGoldenEgg == 0 && count > 0
            ? random.Below(count)
            : -1;
        return EggStacks.EnsureDaySetAsync(sql, playerId, today.Stack, today.Day, count, position => position == goldenPosition
            ? new DealtEggCard(random.Below(MaxEggsBesideGolden + 1), GrandPrize: true)
            : new DealtEggCard(random.Below(MaxEggs + 1), GrandPrize: false));
    }

    private static async Task<EasterPlayerState> StateAsync(Sql sql, string playerId, EventDay today)
    {
        var player = await EggStacks.PlayerAsync(sql, playerId, today.Stack);
        // End mode deals no cards, and today's unplayed ones can no longer be played.
        var cards = today.IsInEndMode ? [] : await EggStacks.DaySetAsync(sql, playerId, today.Stack, today.Day);
        return new EasterPlayerState
        {
            currentEggs = Clamp(player.CurrentEggs),
            dailyCards = [.. cards.Select(c => new EasterCard((int)c.Eggs, (int)c.CardId, c.GrandPrize != 0, c.Claimed != 0))],
            cardsScratched = Clamp(player.CardsScratched),
            losingIcons = Clamp(player.LosingIcons),
            wonGoldenEgg = player.WonGoldenEgg != 0,
            overallEggs = Clamp(player.OverallEggs),
            daysPlayed = Clamp(player.DaysPlayed),
            daysLeft = today.DaysLeft,
            isInEndMode = today.IsInEndMode,
        };
    }

    private static async Task<WalletAndTotalCardsPlayed> WalletAsync(Sql sql, string playerId) =>
        WalletAndTotalCardsPlayed.From(await WalletStore.BalanceAsync(sql, playerId), await GetWalletFunction.CardsPlayedAsync(sql, playerId));

    private static int Clamp(long value) => (int)Math.Min(value, int.MaxValue);
}
