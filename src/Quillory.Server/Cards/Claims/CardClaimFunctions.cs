/*
 * Answers four game calls about a player's dealt cards: claiming a prize, registering a play,
 * checking the bonus and listing play counts. Each handler validates the player id, and the card
 * name where the request carries one, then hands over to a store that does the database work. The
 * claim and played-count handlers share CardRewardStore, so a card completed through its bonus
 * claim is not counted again when the game registers it as played. CardClaimRegistration binds the
 * handlers to their function names.
 */
using Quillory.Server.Errors;
using Quillory.Server.Functions;
using Quillory.Server.Players;
using Quillory.Server.Wallets;

namespace Quillory.Server.Cards.Claims;

/// <summary>Pays a card's main prize or its bonus from the player's own deck, and answers the totals.</summary>
internal sealed class ClaimCardRewardFunction(CardRewardStore rewards) : IFunctionHandler<CardRewardClaim, WalletAndTotalCardsPlayed>
{
    public Task<WalletAndTotalCardsPlayed> HandleAsync(FunctionCall call, CardRewardClaim request, CancellationToken cancellation)
    {
        var playerId = PlayerIds.Require(request.FBid);
        var cardName = CardNames.Require(request.cardName, nameof(request.cardName));
        // The match is exact, so "Main" or a null claimType is answered with 400. The card name is
        // checked first, so a request lacking both gets the card name's error.
        return request.claimType switch
        {
            "main" => rewards.ClaimMainAsync(playerId, cardName, cancellation),
            "bonus" => rewards.ClaimBonusAsync(playerId, cardName, cancellation),
            _ => throw new ClientError(StatusCodes.Status400BadRequest, "claimType must be main or bonus"),
        };
    }
}

/// <summary>Registers a card as played, unless its bonus claim did already.</summary>
internal sealed class UpdateCardPlayedCountFunction(CardRewardStore rewards) : IFunctionHandler<CardCompleteRequest, EmptyAnswer>
{
    public async Task<EmptyAnswer> HandleAsync(FunctionCall call, CardCompleteRequest request, CancellationToken cancellation)
    {
        var playerId = PlayerIds.Require(request.FBid);
        // The store's true or false is dropped: a card that was complete already gets the same
        // empty answer as a first completion, so the game may repeat the call. A card the player
        // does not hold still fails with 404.
        await rewards.CompleteAsync(playerId, CardNames.Require(request.CardComplete, nameof(request.CardComplete)), cancellation);
        return EmptyAnswer.Instance;
    }
}

/// <summary>Whether the card's bonus area pays money, decided once per card.</summary>
internal sealed class CheckCardBonusFunction(BonusCheckStore checks) : IFunctionHandler<checkCardBonusRequest, checkCardBonusResponse>
{
    public Task<checkCardBonusResponse> HandleAsync(FunctionCall call, checkCardBonusRequest request, CancellationToken cancellation) =>
        checks.CheckAsync(PlayerIds.Require(request.FBid), CardNames.Require(request.cardName, nameof(request.cardName)), cancellation);
}

/// <summary>The player's completed plays per card design.</summary>
internal sealed class GetCardCountsFunction(PlayCountStore counts) : IFunctionHandler<CardsStateRequest, CardCountCollection>
{
    public Task<CardCountCollection> HandleAsync(FunctionCall call, CardsStateRequest request, CancellationToken cancellation) =>
        counts.GetAsync(PlayerIds.Require(request.FBid), cancellation);
}

internal static class CardNames
{
    /// <summary>
    /// Null and empty are refused with 400 under the wire field's name; a name of only spaces
    /// passes and is left to the store's lookup.
    /// </summary>
    public static string Require(string? cardName, string field) =>
        string.IsNullOrEmpty(cardName)
            ? throw new ClientError(StatusCodes.Status400BadRequest, $"{field} is required")
            : cardName;
}

internal static class CardClaimRegistration
{
    public const string ClaimCardRewardFunctionName = "Quillory-live-claimCardReward";
    public const string UpdateCardPlayedCountFunctionName = "Quillory-live-updateCardPlayedCount";
    public const string CheckCardBonusFunctionName = "Quillory-live-checkCardBonus";
    public const string GetCardCountsFunctionName = "Quillory-live-getCardCounts";

    /// <summary>
    /// BonusCheckStore also needs DeckRulesFile, which AddCards registers, so the application needs
    /// both calls.
    /// </summary>
    public static void AddCardClaims(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<CardRewardStore>();
        builder.Services.AddSingleton<BonusCheckStore>();
        builder.Services.AddSingleton<PlayCountStore>();
        builder.Services.AddFunction<CardRewardClaim, WalletAndTotalCardsPlayed, ClaimCardRewardFunction>(ClaimCardRewardFunctionName);
        builder.Services.AddFunction<CardCompleteRequest, EmptyAnswer, UpdateCardPlayedCountFunction>(UpdateCardPlayedCountFunctionName);
        builder.Services.AddFunction<checkCardBonusRequest, checkCardBonusResponse, CheckCardBonusFunction>(CheckCardBonusFunctionName);
        builder.Services.AddFunction<CardsStateRequest, CardCountCollection, GetCardCountsFunction>(GetCardCountsFunctionName);
    }
}
