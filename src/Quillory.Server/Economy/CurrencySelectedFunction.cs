using Quillory.Server.Cards;
using Quillory.Server.Config;
using Quillory.Server.Errors;
using Quillory.Server.Functions;
using Quillory.Server.Players;
using Quillory.Server.Storage;

namespace Quillory.Server.Economy;

/// <summary>
/// Stores the player's display currency, one of those the settings offer. It is set once: any later choice is
/// answered "currency already set", which the game takes as the choice being settled.
/// </summary>
internal sealed class CurrencySelectedFunction(Database database, DeckStore decks, DealPlanner planner, GameConfigFiles config)
    : IFunctionHandler<CurrencySelectedRequest, EmptyAnswer>
{
    public const string AlreadySet = "currency already set";

    public async Task<EmptyAnswer> HandleAsync(FunctionCall call, CurrencySelectedRequest request, CancellationToken cancellation)
    {
        var playerId = PlayerIds.Require(request.FBid);
        GameNames.Require(request.gameName);
        var currency = request.currencySelected ?? "";
        if (!config.Settings.Current.currencies.Any(c => c.name == currency))
            throw new ClientError(StatusCodes.Status400BadRequest, "unknown currency");
        var plan = planner.Current();
        var set = await database.WriteAsync(async sql =>
        {
            // The currency lives in the card state, which a choice made before any deck fetch creates.
            await decks.EnsureCurrentAsync(sql, playerId, plan);
            return await sql.ExecuteAsync(
                "UPDATE card_states SET currency = @currency WHERE player_id = @playerId AND currency = ''",
                new { playerId, currency });
        }, cancellation);
        return set == 1 ? EmptyAnswer.Instance : throw new ClientError(StatusCodes.Status409Conflict, AlreadySet);
    }
}
