/*
 * Exposes the bonus scratch stack as three functions: fetch today's cards, finish a card, and open
 * the gate to more. The handlers require a player id and delegate to BonusScratchGame, which holds
 * the rules and does its writes. A fetch has to come first each day, since only it deals the
 * cards.
 */
using Quillory.Server.Functions;
using Quillory.Server.Players;

namespace Quillory.Server.BonusScratch;

internal sealed class BonusStackFunction(BonusScratchGame game) : IFunctionHandler<GetBonusScratchRequest, GetBonusScratchResponse>
{
    /// <summary>
    /// Not a plain read: the fetch may deal the day's set, and it returns only cards not yet
    /// claimed.
    /// </summary>
    public Task<GetBonusScratchResponse> HandleAsync(FunctionCall call, GetBonusScratchRequest request, CancellationToken cancellation) =>
        game.StackAsync(PlayerIds.Require(request.FBid), cancellation);
}

/// <summary>A finished card; the request's <c>tokens</c> is ignored, the server pays what the card holds.</summary>
internal sealed class BonusCardDoneFunction(BonusScratchGame game) : IFunctionHandler<CardFinishedRequest, CardFinishedResponse>
{
    /// <summary>
    /// The card id goes on unchecked, because the game's claim decides. When the claim yields no
    /// card, nothing is paid and the answer still gives the remaining cards and the balance.
    /// </summary>
    public Task<CardFinishedResponse> HandleAsync(FunctionCall call, CardFinishedRequest request, CancellationToken cancellation) =>
        game.CardDoneAsync(PlayerIds.Require(request.FBid), request.cardId, cancellation);
}

internal sealed class BonusMoreCardsFunction(BonusScratchGame game) : IFunctionHandler<GetBonusScratchRequest, CardFinishedResponse>
{
    /// <summary>
    /// The receipt comes from the call, not the request record. The account id goes along because
    /// receipts are bound to the account that watched the ad, while the stack belongs to the player
    /// id.
    /// </summary>
    public Task<CardFinishedResponse> HandleAsync(FunctionCall call, GetBonusScratchRequest request, CancellationToken cancellation) =>
        game.MoreCardsAsync(PlayerIds.Require(request.FBid), call.AdReceipt, call.Session.AccountId, cancellation);
}

internal static class BonusScratchRegistration
{
    // Names differ from the Easter event's only by case: the catalogue's lookup is ordinal, so both are served.
    public const string StackFunctionName = "framework-bonusscratch";
    public const string CardDoneFunctionName = "Marvento-BonusScratchDone";
    public const string MoreCardsFunctionName = "Marvento-SpendTokensForCards";

    public static void AddBonusScratch(this WebApplicationBuilder builder)
    {
        // One instance can serve all three handlers, as the game keeps the stack in the database
        // and no state between calls.
        builder.Services.AddSingleton<BonusScratchGame>();
        builder.Services.AddFunction<GetBonusScratchRequest, GetBonusScratchResponse, BonusStackFunction>(StackFunctionName);
        builder.Services.AddFunction<CardFinishedRequest, CardFinishedResponse, BonusCardDoneFunction>(CardDoneFunctionName);
        builder.Services.AddFunction<GetBonusScratchRequest, CardFinishedResponse, BonusMoreCardsFunction>(MoreCardsFunctionName);
    }
}
