#pragma warning disable CS8981 // the wire record keeps the name the game gives it
using Quillory.Server.Errors;
using Quillory.Server.Functions;
using Quillory.Server.Players;
using Quillory.Server.Storage;
using Quillory.Server.Wire;

namespace Quillory.Server.Push;

internal sealed record setPushTokenRequest : INamesPlayers
{
    public string? FBid { get; init; }

    [WireText(PushTokenStore.MaxTokenLength)]
    public string? pushToken { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [FBid];
}

/// <summary>
/// Push tokens by device: a token addresses one installation, so it is kept once and belongs to the player who sent
/// it last. A player keeps only the newest few, so old installations do not pile up.
/// </summary>
internal sealed class PushTokenStore(Database database, TimeProvider clock)
{
    public const int MaxTokenLength = 1024;
    public const int MaxTokensPerPlayer = 10;

    public Task SaveAsync(string playerId, string token, CancellationToken cancellation) =>
        database.WriteAsync(async sql =>
        {
            await sql.ExecuteAsync(
                """
                INSERT INTO push_tokens (token, player_id, updated_at) VALUES (@token, @playerId, @now)
                ON CONFLICT (token) DO UPDATE SET player_id = excluded.player_id, updated_at = excluded.updated_at
                """,
                new { token, playerId, now = clock.GetUtcNow().ToUnixTimeMilliseconds() });
            return await sql.ExecuteAsync(
                """
                DELETE FROM push_tokens WHERE player_id = @playerId AND token NOT IN (
                    SELECT token FROM push_tokens WHERE player_id = @playerId ORDER BY updated_at DESC, token LIMIT @keep)
                """,
                new { playerId, keep = MaxTokensPerPlayer });
        }, cancellation);

    /// <summary>The player's tokens, newest first: where the operators' push messages go.</summary>
    public Task<IReadOnlyList<string>> ForPlayerAsync(string playerId, CancellationToken cancellation) =>
        database.ReadAsync(sql => sql.ListAsync<string>(
            "SELECT token FROM push_tokens WHERE player_id = @playerId ORDER BY updated_at DESC, token", new { playerId }), cancellation);
}

/// <summary>Keeps the device's push token for the session's player; the answer is only logged by the game.</summary>
internal sealed class SavePushTokenFunction(PushTokenStore tokens) : IFunctionHandler<setPushTokenRequest, EmptyAnswer>
{
    public async Task<EmptyAnswer> HandleAsync(FunctionCall call, setPushTokenRequest request, CancellationToken cancellation)
    {
        var playerId = PlayerIds.Require(request.FBid);
        var token = request.pushToken ?? "";
        if (token.Length == 0 || token.Any(char.IsWhiteSpace))
            throw new ClientError(StatusCodes.Status400BadRequest, "pushToken must be a token without spaces");
        await tokens.SaveAsync(playerId, token, cancellation);
        return EmptyAnswer.Instance;
    }
}

internal static class PushRegistration
{
    public const string FunctionName = "Quillory-live-savePushToken";

    public static void AddPush(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<PushTokenStore>();
        builder.Services.AddFunction<setPushTokenRequest, EmptyAnswer, SavePushTokenFunction>(FunctionName);
    }
}
