using Quillory.Server.Storage;

namespace Quillory.Server.Cards.Claims;

/// <summary>
/// Whether a losing card's bonus area pays money instead of its tokens. The first check decides by the deck rules and
/// keeps the answer with the card, so every later check, and the bonus claim, sees the same amount. A card that wins
/// its main area, the onboarding card and a card whose bonus was claimed before any check pay tokens.
/// </summary>
internal sealed class BonusCheckStore(Database database, DeckRulesFile rules)
{
    private const string ReadSql = """
        SELECT win_main AS WinMain, is_onboarding AS IsOnboarding, is_bonus_claimed AS IsBonusClaimed,
               bonus_checked AS BonusChecked, bonus_money_minor AS BonusMoneyMinor
        FROM deck_cards WHERE player_id = @playerId AND card_name = @cardName
        """;

    public async Task<checkCardBonusResponse> CheckAsync(string playerId, string cardName, CancellationToken cancellation)
    {
        var card = await database.ReadAsync(sql => ReadAsync(sql, playerId, cardName), cancellation) ?? throw CardRewardStore.NoSuchCard();
        if (card.Decided)
            return card.Answer();
        var offered = DeckDealer.MoneyBonusMinor(rules.Current);
        return await database.WriteAsync(async sql =>
        {
            // Only the first check's draw lands; a concurrent check or claim that came first is what the card keeps.
            await sql.ExecuteAsync(
                """
                UPDATE deck_cards SET bonus_checked = 1, bonus_money_minor = @offered
                WHERE player_id = @playerId AND card_name = @cardName AND bonus_checked = 0 AND is_bonus_claimed = 0
                """,
                new { playerId, cardName, offered });
            var decided = await ReadAsync(sql, playerId, cardName) ?? throw CardRewardStore.NoSuchCard();
            return decided.Answer();
        }, cancellation);
    }

    private static Task<CardRow?> ReadAsync(Sql sql, string playerId, string cardName) =>
        sql.SingleOrDefaultAsync<CardRow>(ReadSql, new { playerId, cardName });

    private sealed class CardRow
    {
        public long WinMain { get; set; }

        public long IsOnboarding { get; set; }

        public long IsBonusClaimed { get; set; }

        public long BonusChecked { get; set; }

        public long BonusMoneyMinor { get; set; }

        private bool PaysTokensAlways => WinMain != 0 || IsOnboarding != 0;

        public bool Decided => PaysTokensAlways || BonusChecked != 0 || IsBonusClaimed != 0;

        public checkCardBonusResponse Answer() =>
            !PaysTokensAlways && BonusMoneyMinor > 0
                ? new checkCardBonusResponse(checkCardBonusResponse.Money, (float)(BonusMoneyMinor / 100m))
                : new checkCardBonusResponse(checkCardBonusResponse.Tokens, 0);
    }
}
