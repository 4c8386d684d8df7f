using System.Globalization;
using Quillory.Server.Errors;
using Quillory.Server.PiggyBank;
using Quillory.Server.Storage;
using Quillory.Server.Wallets;

namespace Quillory.Server.Cards.Claims;

/// <summary>
/// Pays a card's main prize and its bonus, each at most once. The card's claimed flag is set by a conditional update
/// in the same transaction as the credit, and the credit carries an idempotency key, so a repeated or concurrent claim
/// pays nothing more and answers the totals as they stand. The tokens a claim pays also fill the piggy bank.
/// </summary>
internal sealed class CardRewardStore(Database database, WalletStore wallets, TimeProvider clock, PiggyBankStore piggyBanks)
{
    internal const string BonusClaimSql = """
        UPDATE deck_cards SET is_bonus_claimed = 1, bonus_checked = 1
        WHERE player_id = @playerId AND card_name = @cardName AND is_bonus_claimed = 0
        RETURNING bonus_tokens AS BonusTokens, bonus_money_minor AS BonusMoneyMinor
        """;

    public Task<WalletAndTotalCardsPlayed> ClaimMainAsync(string playerId, string cardName, CancellationToken cancellation) =>
        database.WriteAsync(async sql =>
        {
            // The conditions go in the update, so a first claim of a winning card is one statement; a miss asks why.
            var card = await sql.SingleOrDefaultAsync<MainRow>(
                """
                UPDATE deck_cards SET is_main_claimed = 1
                WHERE player_id = @playerId AND card_name = @cardName AND is_main_claimed = 0 AND win_main <> 0 AND is_onboarding = 0
                RETURNING main_prize_type AS PrizeType, main_prize_info AS PrizeInfo
                """,
                new { playerId, cardName });
            if (card is null)
            {
                var held = await sql.SingleOrDefaultAsync<HeldRow>(
                    "SELECT win_main AS WinMain, is_onboarding AS IsOnboarding FROM deck_cards WHERE player_id = @playerId AND card_name = @cardName",
                    new { playerId, cardName }) ?? throw NoSuchCard();
                if (held.WinMain == 0 || held.IsOnboarding != 0)
                    throw new ClientError(StatusCodes.Status409Conflict, "the card's main area does not win");
                return await TotalsAsync(sql, playerId);
            }
            var balance = MainPrize(card.PrizeType, card.PrizeInfo, cardName) is { } prize ? await PayAsync(sql, playerId, prize) : null;
            return await TotalsAsync(sql, playerId, balance, null);
        }, cancellation);

    /// <summary>Pays the money the bonus check offered for the card, else its bonus tokens, and completes the card.</summary>
    public Task<WalletAndTotalCardsPlayed> ClaimBonusAsync(string playerId, string cardName, CancellationToken cancellation) =>
        database.WriteAsync(async sql =>
        {
            // Marking the card checked too keeps a later bonus check from offering money that was never paid.
            var card = await sql.SingleOrDefaultAsync<BonusRow>(BonusClaimSql, new { playerId, cardName });
            if (card is null)
            {
                if (!await CardCompletion.ExistsAsync(sql, playerId, cardName))
                    throw NoSuchCard();
                return await TotalsAsync(sql, playerId);
            }
            var key = $"card-bonus:{cardName}";
            WalletChange? change = card.BonusMoneyMinor > 0 ? new WalletChange(0, card.BonusMoneyMinor, "card bonus", key)
                : card.BonusTokens > 0 ? new WalletChange(card.BonusTokens, 0, "card bonus", key)
                : null;
            // The wallet's update and the completion's count answer the totals, so no read is needed after them.
            var balance = change is null ? null : await PayAsync(sql, playerId, change);
            var played = await CardCompletion.CompleteCountingAsync(sql, playerId, cardName, Today());
            return await TotalsAsync(sql, playerId, balance, played);
        }, cancellation);

    /// <summary>Completes the card when neither this nor its bonus claim did before.</summary>
    public Task<bool> CompleteAsync(string playerId, string cardName, CancellationToken cancellation) =>
        database.WriteAsync(async sql =>
        {
            var completed = await CardCompletion.CompleteAsync(sql, playerId, cardName, Today());
            if (!completed && !await CardCompletion.ExistsAsync(sql, playerId, cardName))
                throw NoSuchCard();
            return completed;
        }, cancellation);

    public static ClientError NoSuchCard() => new(StatusCodes.Status404NotFound, "no such card");

    /// <summary>Tokens or money as the card was dealt; a named prize is marked claimed and paid outside the game.</summary>
    public static WalletChange? MainPrize(string prizeType, string prizeInfo, string cardName)
    {
        var key = $"card-main:{cardName}";
        return prizeType switch
        {
            "t" => new WalletChange(long.Parse(prizeInfo, CultureInfo.InvariantCulture), 0, "card main prize", key),
            "m" => new WalletChange(0, (long)(decimal.Parse(prizeInfo, CultureInfo.InvariantCulture) * 100), "card main prize", key),
            _ => null,
        };
    }

    private DateOnly Today() => DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);

    private async Task<WalletBalance> PayAsync(Sql sql, string playerId, WalletChange change)
    {
        var result = await wallets.ApplyAsync(sql, playerId, change);
        if (result.Applied)
            await piggyBanks.AccrueAsync(sql, playerId, change.Coins);
        return result.Balance;
    }

    private static Task<WalletAndTotalCardsPlayed> TotalsAsync(Sql sql, string playerId) => TotalsAsync(sql, playerId, null, null);

    /// <summary>The totals, reading only what the claim's own statements did not answer already.</summary>
    private static async Task<WalletAndTotalCardsPlayed> TotalsAsync(Sql sql, string playerId, WalletBalance? balance, long? played) =>
        WalletAndTotalCardsPlayed.From(balance ?? await WalletStore.BalanceAsync(sql, playerId), played ?? await GetWalletFunction.CardsPlayedAsync(sql, playerId));

    private sealed class HeldRow
    {
        public long WinMain { get; set; }

        public long IsOnboarding { get; set; }
    }

    private sealed class MainRow
    {
        public string PrizeType { get; set; } = "";

        public string PrizeInfo { get; set; } = "";
    }

    private sealed class BonusRow
    {
        public long BonusTokens { get; set; }

        public long BonusMoneyMinor { get; set; }
    }
}
