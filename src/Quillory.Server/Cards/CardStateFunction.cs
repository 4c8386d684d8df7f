using Quillory.Server.Errors;
using Quillory.Server.Functions;
using Quillory.Server.Players;

namespace Quillory.Server.Cards;

/// <summary>The player's deck of the current refresh period; with <c>getExtraCards</c>, more cards while the period allows.</summary>
internal sealed class CardStateFunction(DeckStore decks, DealPlanner planner) : IFunctionHandler<GetExtraCardsRequest, AllCardsState>
{
    public Task<AllCardsState> HandleAsync(FunctionCall call, GetExtraCardsRequest request, CancellationToken cancellation)
    {
        var playerId = PlayerIds.Require(request.FBid);
        var plan = planner.Current();
        if (!request.getExtraCards)
            return decks.GetCurrentAsync(playerId, plan, cancellation);
        if (plan.CardsPerExtraRequest <= 0)
            throw new ClientError(StatusCodes.Status409Conflict, "extra cards are not offered");
        return decks.AddExtraCardsAsync(playerId, plan, cancellation);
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
