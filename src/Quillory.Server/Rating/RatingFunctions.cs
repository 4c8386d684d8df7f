using Quillory.Server.Cards;
using Quillory.Server.Functions;
using Quillory.Server.Players;
using Quillory.Server.Storage;
using Quillory.Server.Wallets;

namespace Quillory.Server.Rating;

/// <summary>
/// The rating check: <c>{FBid}</c> asks whether the player rated the game; <c>{FBid, rated: true}</c> records that
/// they did (kept for good) and answers so. Rating pays nothing: the server cannot see a store rating.
/// </summary>
internal sealed record RatingRequest : INamesPlayers
{
    public string? FBid { get; init; }

    public bool rated { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [FBid];
}

internal sealed record JustRated(bool rated);

internal sealed record TotalCardsPlayed(int cardsPlayed);

internal sealed class HasRatedFunction(Database database, TimeProvider clock) : IFunctionHandler<RatingRequest, JustRated>
{
    public async Task<JustRated> HandleAsync(FunctionCall call, RatingRequest request, CancellationToken cancellation)
    {
        var playerId = PlayerIds.Require(request.FBid);
        if (request.rated)
        {
            await database.WriteAsync(sql => sql.ExecuteAsync(
                "INSERT INTO player_ratings (player_id, rated_at) VALUES (@playerId, @now) ON CONFLICT (player_id) DO NOTHING",
                new { playerId, now = clock.GetUtcNow().ToUnixTimeMilliseconds() }), cancellation);
            return new JustRated(true);
        }
        var seen = await database.ReadAsync(
            sql => sql.SingleOrDefaultAsync<long?>("SELECT 1 FROM player_ratings WHERE player_id = @playerId", new { playerId }), cancellation);
        return new JustRated(seen is not null);
    }
}

/// <summary>The cards the player completed, for the prompt that asks for a rating after enough of them.</summary>
internal sealed class CardsPlayedFunction(Database database) : IFunctionHandler<CardsStateRequest, TotalCardsPlayed>
{
    public async Task<TotalCardsPlayed> HandleAsync(FunctionCall call, CardsStateRequest request, CancellationToken cancellation)
    {
        var playerId = PlayerIds.Require(request.FBid);
        var played = await database.ReadAsync(sql => GetWalletFunction.CardsPlayedAsync(sql, playerId), cancellation);
        return new TotalCardsPlayed((int)Math.Min(played, int.MaxValue));
    }
}

internal static class RatingRegistration
{
    public const string HasRatedFunctionName = "Quillory-HasRated";
    public const string CardsPlayedFunctionName = "Quillory-live-getCardsPlayed";

    public static void AddRating(this WebApplicationBuilder builder)
    {
        builder.Services.AddFunction<RatingRequest, JustRated, HasRatedFunction>(HasRatedFunctionName);
        builder.Services.AddFunction<CardsStateRequest, TotalCardsPlayed, CardsPlayedFunction>(CardsPlayedFunctionName);
    }
}
