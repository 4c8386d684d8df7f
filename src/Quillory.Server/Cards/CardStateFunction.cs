using Quillory.Server.Config;
using Quillory.Server.Errors;
using Quillory.Server.Functions;
using Quillory.Server.Players;

namespace Quillory.Server.Cards;

/// <summary>The player's deck, dealt on the first fetch; with <c>getExtraCards</c>, more cards while the period allows.</summary>
internal sealed class CardStateFunction(DeckStore decks, DeckRulesFile rules, GameConfigFiles config) : IFunctionHandler<GetExtraCardsRequest, AllCardsState>
{
    public Task<AllCardsState> HandleAsync(FunctionCall call, GetExtraCardsRequest request, CancellationToken cancellation)
    {
        var playerId = PlayerIds.Require(request.FBid);
        var current = rules.Current;
        var settings = config.Settings.Current;
        NewDeck FirstDeck() => new(DeckDealer.Onboarding(current), DeckDealer.Deal(current, current.cardsPerDeck), Math.Max(0, settings.ExtraRequestsPerRefresh));
        if (!request.getExtraCards)
            return decks.GetOrDealAsync(playerId, FirstDeck, cancellation);
        if (settings.CardsPerExtraRequest <= 0)
            throw new ClientError(StatusCodes.Status409Conflict, "extra cards are not offered");
        return decks.AddExtraCardsAsync(playerId, FirstDeck(), DeckDealer.Deal(current, settings.CardsPerExtraRequest), cancellation);
    }
}

internal static class CardRegistration
{
    public const string CardStateFunctionName = "Quillory-live-getCardState";

    public static void AddCards(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<DeckStore>();
        builder.Services.AddSingleton<DeckRulesFile>();
        builder.Services.AddFunction<GetExtraCardsRequest, AllCardsState, CardStateFunction>(CardStateFunctionName);
    }
}
