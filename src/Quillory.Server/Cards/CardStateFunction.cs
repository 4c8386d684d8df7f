using Quillory.Server.AdNetwork;
using Quillory.Server.Errors;
using Quillory.Server.Functions;
using Quillory.Server.Players;

namespace Quillory.Server.Cards;

/// <summary>
/// The player's deck of the current refresh period; with <c>getExtraCards</c>, more cards while the period allows, each
/// request paid for by a fresh receipt of a rewarded ad watched for extra cards.
/// </summary>
internal sealed class CardStateFunction(DeckStore decks, DealPlanner planner, AdReceiptStore receipts) : IFunctionHandler<GetExtraCardsRequest, AllCardsState>
{
    public Task<AllCardsState> HandleAsync(FunctionCall call, GetExtraCardsRequest request, CancellationToken cancellation)
    {
        var playerId = PlayerIds.Require(request.FBid);
        var plan = planner.Current();
        if (!request.getExtraCards)
            return decks.GetCurrentAsync(playerId, plan, cancellation);
        if (plan.CardsPerExtraRequest <= 0)
            throw new ClientError(StatusCodes.Status409Conflict, "extra cards are not offered");
        return decks.AddExtraCardsAsync(
            playerId,
            plan,
            sql => receipts.RedeemAsync(sql, call.Session.AccountId, call.AdReceipt, RewardedPlacements.ExtraCards, RewardedPlacements.ExtraCards),
            cancellation);
    }
}

internal static class CardRegistration
{
    public const string CardStateFunctionName = "Quillory-live-getCardState";

    public static void AddCards(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<DeckStore>();
        builder.Services.AddSingleton<DeckRulesFile>();
        builder.Services.AddSingleton<DealPlanner>();
        builder.Services.AddFunction<GetExtraCardsRequest, AllCardsState, CardStateFunction>(CardStateFunctionName);
    }
}
