using Quillory.Server.Errors;
using Quillory.Server.Storage;

namespace Quillory.Server.Cards;

/// <summary>
/// Each player's deck and card counters. A deck is dealt for each refresh period and stays the same within it; the
/// previous period's cards are kept beside it (hidden) for plays that were under way at the refresh.
/// </summary>
internal sealed class DeckStore(Database database, TimeProvider clock)
{
    private const string CardColumns =
        """
        card_name AS CardName, file_name AS FileName, main_prize_type AS PrizeType, main_prize_info AS PrizeInfo,
        win_main AS WinMain, bonus_tokens AS BonusTokens, is_complete AS IsComplete, is_main_claimed AS IsMainClaimed,
        is_bonus_claimed AS IsBonusClaimed, is_onboarding AS IsOnboarding
        """;

    /// <summary>The player's deck of the plan's period, dealt and stored when the player has none for it yet.</summary>
    public async Task<AllCardsState> GetCurrentAsync(string playerId, DealPlan plan, CancellationToken cancellation)
    {
        var existing = await database.ReadAsync(async sql =>
        {
            var state = await ReadStateAsync(sql, playerId);
            return state is not null && state.PeriodStart >= plan.PeriodStart ? await ReadDeckAsync(sql, playerId, state) : null;
        }, cancellation);
        return existing ?? await database.WriteAsync(async sql =>
        {
            await EnsureCurrentAsync(sql, playerId, plan);
            return await ReadAsync(sql, playerId);
        }, cancellation);
    }

    /// <summary>
    /// Adds the plan's extra cards to the current deck when the period still allows a request, and uses that request up.
    /// <paramref name="pay"/> runs first in the same transaction, so a refused request takes nothing for it.
    /// </summary>
    public Task<AllCardsState> AddExtraCardsAsync(string playerId, DealPlan plan, Func<Sql, Task> pay, CancellationToken cancellation) =>
        database.WriteAsync(async sql =>
        {
            await EnsureCurrentAsync(sql, playerId, plan);
            await pay(sql);
            var used = await sql.SingleOrDefaultAsync<DealtRow>(
                """
                UPDATE card_states SET refreshes_remaining = refreshes_remaining - 1, cards_dealt = cards_dealt + @count
                WHERE player_id = @playerId AND refreshes_remaining > 0
                RETURNING cards_dealt AS CardsDealt, period_start AS PeriodStart
                """,
                new { playerId, count = plan.CardsPerExtraRequest });
            if (used is null)
                throw new ClientError(StatusCodes.Status409Conflict, "no extra cards are left in this period");
            await DealAsync(sql, playerId, plan.Rules, plan.CardsPerExtraRequest, used);
            return await ReadAsync(sql, playerId);
        }, cancellation);

    /// <summary>The player's money-win sequence; asking for it first deals the player's deck like a first fetch.</summary>
    public async Task<MoneyWinSequence> GetWinSequenceAsync(string playerId, DealPlan plan, CancellationToken cancellation) =>
        await database.ReadAsync(sql => WinSequenceStore.ReadAsync(sql, playerId), cancellation)
        ?? await database.WriteAsync(async sql =>
        {
            await EnsureCurrentAsync(sql, playerId, plan);
            return await WinSequenceStore.EnsureAsync(sql, playerId, plan.Rules.winSequence);
        }, cancellation);

    /// <summary>Makes sure the player has a card state and the deck of the plan's period, inside the caller's transaction.</summary>
    public async Task EnsureCurrentAsync(Sql sql, string playerId, DealPlan plan)
    {
        var state = await ReadStateAsync(sql, playerId);
        var count = plan.Rules.cardsPerDeck;
        if (state is null)
        {
            // A plain insert: a concurrent first deal makes it conflict, and the retried unit finds the other's state.
            await sql.ExecuteAsync(
                """
                INSERT INTO card_states (player_id, refreshes_remaining, dealt_at, period_start, cards_dealt)
                VALUES (@playerId, @refreshes, @now, @period, @count)
                """,
                new { playerId, refreshes = plan.ExtraRequestsPerRefresh, now = Now(), period = plan.PeriodStart, count });
            await InsertCardsAsync(sql, playerId, [DeckDealer.Onboarding(plan.Rules)], firstPosition: 0, periodStart: plan.PeriodStart, onboarding: true);
            await DealAsync(sql, playerId, plan.Rules, count, new DealtRow { CardsDealt = count, PeriodStart = plan.PeriodStart });
            return;
        }
        if (state.PeriodStart >= plan.PeriodStart)
            return;
        var renewed = await sql.SingleOrDefaultAsync<DealtRow>(
            """
            UPDATE card_states SET period_start = @period, refreshes_remaining = @refreshes, dealt_at = @now, cards_dealt = cards_dealt + @count
            WHERE player_id = @playerId AND period_start < @period
            RETURNING cards_dealt AS CardsDealt, period_start AS PeriodStart
            """,
            new { playerId, period = plan.PeriodStart, refreshes = plan.ExtraRequestsPerRefresh, now = Now(), count });
        // Another unit renewed the deck for this period first.
        if (renewed is null)
            return;
        await sql.ExecuteAsync(
            "DELETE FROM deck_cards WHERE player_id = @playerId AND is_onboarding = 0 AND period_start < @previous",
            new { playerId, previous = state.PeriodStart });
        await DealAsync(sql, playerId, plan.Rules, count, renewed);
    }

    /// <summary>Deals <paramref name="count"/> cards, the last of them numbered <see cref="DealtRow.CardsDealt"/>, into the row's period.</summary>
    private static async Task DealAsync(Sql sql, string playerId, DeckRules rules, int count, DealtRow dealt)
    {
        var sequence = await WinSequenceStore.EnsureAsync(sql, playerId, rules.winSequence);
        var first = dealt.CardsDealt - count + 1;
        await InsertCardsAsync(sql, playerId, DeckDealer.Deal(rules, count, first, sequence), first, dealt.PeriodStart, onboarding: false);
    }

    private static async Task InsertCardsAsync(Sql sql, string playerId, List<DealtCard> cards, long firstPosition, long periodStart, bool onboarding)
    {
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            await sql.ExecuteAsync(
                """
                INSERT INTO deck_cards (player_id, card_name, position, is_onboarding, file_name, main_prize_type, main_prize_info, win_main, bonus_tokens, period_start)
                VALUES (@playerId, @name, @position, @onboarding, @fileName, @prizeType, @prizeInfo, @winMain, @bonus, @periodStart)
                """,
                new
                {
                    playerId,
                    name = card.CardName,
                    position = firstPosition + i,
                    onboarding = onboarding ? 1 : 0,
                    fileName = card.FileName,
                    prizeType = card.PrizeType,
                    prizeInfo = card.PrizeInfo,
                    winMain = card.WinMain ? 1 : 0,
                    bonus = card.BonusTokens,
                    periodStart,
                });
        }
    }

    private static Task<StateRow?> ReadStateAsync(Sql sql, string playerId) =>
        sql.SingleOrDefaultAsync<StateRow>(
            """
            SELECT cards_played AS CardsPlayed, refreshes_remaining AS RefreshesRemaining, currency AS Currency, period_start AS PeriodStart
            FROM card_states WHERE player_id = @playerId
            """,
            new { playerId });

    private static async Task<AllCardsState> ReadAsync(Sql sql, string playerId) =>
        await ReadDeckAsync(sql, playerId, await ReadStateAsync(sql, playerId) ?? throw new InvalidOperationException("the card state is missing"));

    /// <summary>The onboarding card and the unplayed cards of the state's period, in dealing order.</summary>
    private static async Task<AllCardsState> ReadDeckAsync(Sql sql, string playerId, StateRow state)
    {
        var rows = await sql.ListAsync<CardRow>(
            $"""
            SELECT {CardColumns} FROM deck_cards
            WHERE player_id = @playerId AND (is_onboarding = 1 OR (period_start = @period AND is_complete = 0))
            ORDER BY position
            """,
            new { playerId, period = state.PeriodStart });
        return new AllCardsState
        {
            refreshesRemaining = (int)state.RefreshesRemaining,
            cardsPlayed = (int)state.CardsPlayed,
            currency = state.Currency,
            cards = rows.Where(r => r.IsOnboarding == 0).Select(ToCard).ToList(),
            onBoardingCard = rows.Where(r => r.IsOnboarding != 0).Select(ToCard).FirstOrDefault() ?? new Card_new(),
        };
    }

    private static Card_new ToCard(CardRow row) => new()
    {
        cardName = row.CardName,
        isComplete = row.IsComplete != 0,
        winMain = row.WinMain != 0,
        mainPrizeType = row.PrizeType,
        mainPrizeInfo = row.PrizeInfo,
        bonusTokens = (int)row.BonusTokens,
        isMainClaimed = row.IsMainClaimed != 0,
        isBonusClaimed = row.IsBonusClaimed != 0,
        fileName = row.FileName,
    };

    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();

    private sealed class StateRow
    {
        public long CardsPlayed { get; set; }

        public long RefreshesRemaining { get; set; }

        public string Currency { get; set; } = "";

        public long PeriodStart { get; set; }
    }

    /// <summary>The card counter after a deal took its numbers, and the period the cards go into.</summary>
    private sealed class DealtRow
    {
        public long CardsDealt { get; set; }

        public long PeriodStart { get; set; }
    }

    private sealed class CardRow
    {
        public string CardName { get; set; } = "";

        public string FileName { get; set; } = "";

        public string PrizeType { get; set; } = "";

        public string PrizeInfo { get; set; } = "";

        public long WinMain { get; set; }

        public long BonusTokens { get; set; }

        public long IsComplete { get; set; }

        public long IsMainClaimed { get; set; }

        public long IsBonusClaimed { get; set; }

        public long IsOnboarding { get; set; }
    }
}
