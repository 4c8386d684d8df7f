using Quillory.Server.Errors;
using Quillory.Server.Storage;

namespace Quillory.Server.Cards;

/// <summary>Each player's dealt deck and card counters.</summary>
internal sealed class DeckStore(Database database, TimeProvider clock)
{
    private const string CardColumns =
        """
        card_name AS CardName, file_name AS FileName, main_prize_type AS PrizeType, main_prize_info AS PrizeInfo,
        win_main AS WinMain, bonus_tokens AS BonusTokens, is_complete AS IsComplete, is_main_claimed AS IsMainClaimed,
        is_bonus_claimed AS IsBonusClaimed, is_onboarding AS IsOnboarding
        """;

    /// <summary>The player's deck; the first time, a deck is dealt and stored by <paramref name="deal"/>.</summary>
    public async Task<AllCardsState> GetOrDealAsync(string playerId, Func<NewDeck> deal, CancellationToken cancellation)
    {
        var existing = await database.ReadAsync(sql => ReadAsync(sql, playerId), cancellation);
        if (existing is not null)
            return existing;
        var deck = deal();
        return await database.WriteAsync(async sql => await ReadAsync(sql, playerId) ?? await StoreAsync(sql, playerId, deck), cancellation);
    }

    /// <summary>Adds cards to the deck when the period still allows a request, and uses that request up.</summary>
    public Task<AllCardsState> AddExtraCardsAsync(string playerId, NewDeck deck, List<DealtCard> cards, CancellationToken cancellation) =>
        database.WriteAsync(async sql =>
        {
            if (await ReadAsync(sql, playerId) is null)
                await StoreAsync(sql, playerId, deck);
            var used = await sql.ExecuteAsync(
                "UPDATE card_states SET refreshes_remaining = refreshes_remaining - 1 WHERE player_id = @playerId AND refreshes_remaining > 0",
                new { playerId });
            if (used == 0)
                throw new ClientError(StatusCodes.Status409Conflict, "no extra cards are left in this period");
            var next = await sql.SingleAsync<long>("SELECT COALESCE(MAX(position), 0) + 1 FROM deck_cards WHERE player_id = @playerId", new { playerId });
            await InsertCardsAsync(sql, playerId, cards, next, onboarding: false);
            return (await ReadAsync(sql, playerId))!;
        }, cancellation);

    private async Task<AllCardsState> StoreAsync(Sql sql, string playerId, NewDeck deck)
    {
        // A plain insert: a concurrent first fetch makes it conflict, and the retried unit reads the other's deck.
        await sql.ExecuteAsync(
            "INSERT INTO card_states (player_id, refreshes_remaining, dealt_at) VALUES (@playerId, @refreshes, @now)",
            new { playerId, refreshes = deck.RefreshesRemaining, now = clock.GetUtcNow().ToUnixTimeMilliseconds() });
        await InsertCardsAsync(sql, playerId, [deck.Onboarding], 0, onboarding: true);
        await InsertCardsAsync(sql, playerId, deck.Cards, 1, onboarding: false);
        return (await ReadAsync(sql, playerId))!;
    }

    private static async Task InsertCardsAsync(Sql sql, string playerId, IReadOnlyList<DealtCard> cards, long firstPosition, bool onboarding)
    {
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            await sql.ExecuteAsync(
                """
                INSERT INTO deck_cards (player_id, card_name, position, is_onboarding, file_name, main_prize_type, main_prize_info, win_main, bonus_tokens)
                VALUES (@playerId, @name, @position, @onboarding, @fileName, @prizeType, @prizeInfo, @winMain, @bonus)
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
                });
        }
    }

    private static async Task<AllCardsState?> ReadAsync(Sql sql, string playerId)
    {
        var state = await sql.SingleOrDefaultAsync<StateRow>(
            "SELECT cards_played AS CardsPlayed, refreshes_remaining AS RefreshesRemaining, currency AS Currency FROM card_states WHERE player_id = @playerId",
            new { playerId });
        if (state is null)
            return null;
        var rows = await sql.ListAsync<CardRow>(
            $"SELECT {CardColumns} FROM deck_cards WHERE player_id = @playerId AND (is_complete = 0 OR is_onboarding = 1) ORDER BY position",
            new { playerId });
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

    private sealed class StateRow
    {
        public long CardsPlayed { get; set; }

        public long RefreshesRemaining { get; set; }

        public string Currency { get; set; } = "";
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

/// <summary>A freshly dealt deck, not yet stored.</summary>
internal sealed record NewDeck(DealtCard Onboarding, List<DealtCard> Cards, int RefreshesRemaining);
