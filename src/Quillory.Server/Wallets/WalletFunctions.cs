using Quillory.Server.AdNetwork;
using Quillory.Server.Cards;
using Quillory.Server.Cards.Claims;
using Quillory.Server.Errors;
using Quillory.Server.Functions;
using Quillory.Server.Players;
using Quillory.Server.Storage;

namespace Quillory.Server.Wallets;

/// <summary>The player's balances and completed cards, as the server holds them.</summary>
internal sealed class GetWalletFunction(Database database) : IFunctionHandler<CardsStateRequest, WalletAndTotalCardsPlayed>
{
    public Task<WalletAndTotalCardsPlayed> HandleAsync(FunctionCall call, CardsStateRequest request, CancellationToken cancellation)
    {
        var playerId = PlayerIds.Require(request.FBid);
        return database.ReadAsync(async sql => WalletAndTotalCardsPlayed.From(
            await WalletStore.BalanceAsync(sql, playerId), await CardsPlayedAsync(sql, playerId)), cancellation);
    }

    public static async Task<long> CardsPlayedAsync(Sql sql, string playerId) =>
        await sql.SingleOrDefaultAsync<long?>("SELECT cards_played FROM card_states WHERE player_id = @playerId", new { playerId }) ?? 0;
}

/// <summary>
/// Pays a card's token bonus a second time after the player watched the ad for it: only a card of the player's own
/// deck whose bonus was claimed, only once per card, and only by redeeming a fresh receipt of a rewarded ad watched
/// for doubling; a repeat answers the totals without paying again (and without taking a receipt).
/// </summary>
internal sealed class DoubleTokensFunction(Database database, WalletStore wallets, AdReceiptStore receipts) : IFunctionHandler<DoubleTokensRequest, WalletAndTotalCardsPlayed>
{
    public Task<WalletAndTotalCardsPlayed> HandleAsync(FunctionCall call, DoubleTokensRequest request, CancellationToken cancellation)
    {
        var playerId = PlayerIds.Require(request.FBid);
        var cardName = CardNames.Require(request.cardName, nameof(request.cardName));
        return database.WriteAsync(async sql =>
        {
            var card = await sql.SingleOrDefaultAsync<BonusRow>(
                """
                SELECT bonus_tokens AS BonusTokens, bonus_money_minor AS BonusMoneyMinor, is_bonus_claimed AS IsBonusClaimed
                FROM deck_cards WHERE player_id = @playerId AND card_name = @cardName
                """,
                new { playerId, cardName }) ?? throw new ClientError(StatusCodes.Status404NotFound, "no such card");
            if (card.IsBonusClaimed == 0)
                throw new ClientError(StatusCodes.Status409Conflict, "the card's bonus has not been claimed");
            // A bonus that paid money paid no tokens to double.
            if (card.BonusTokens <= 0 || card.BonusMoneyMinor > 0)
                throw new ClientError(StatusCodes.Status409Conflict, "the card has no token bonus");
            var key = $"double-tokens:{cardName}";
            var result = await wallets.ApplyAsync(sql, playerId, new WalletChange(card.BonusTokens, 0, "double tokens", key));
            // Only a payment takes a receipt, in its transaction: a refused receipt undoes the payment with it.
            if (result.Applied)
                await receipts.RedeemAsync(sql, call.Session.AccountId, call.AdReceipt, RewardedPlacements.DoubleTokens, key);
            return WalletAndTotalCardsPlayed.From(result.Balance, await GetWalletFunction.CardsPlayedAsync(sql, playerId));
        }, cancellation);
    }

    private sealed class BonusRow
    {
        public long BonusTokens { get; set; }

        public long BonusMoneyMinor { get; set; }

        public long IsBonusClaimed { get; set; }
    }
}

internal static class WalletRegistration
{
    public const string GetWalletFunctionName = "Quillory-live-getWallet";
    public const string DoubleTokensFunctionName = "Quillory-dev-DoubleTokens";

    public static void AddWallets(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<WalletStore>();
        builder.Services.AddFunction<CardsStateRequest, WalletAndTotalCardsPlayed, GetWalletFunction>(GetWalletFunctionName);
        builder.Services.AddFunction<DoubleTokensRequest, WalletAndTotalCardsPlayed, DoubleTokensFunction>(DoubleTokensFunctionName);
    }
}
