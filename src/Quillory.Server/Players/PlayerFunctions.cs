/*
 * Handles the calls a client makes about its own player: the start-up check, the version report
 * and the ban check. Each handler passes FBid through PlayerIds.Require, checks its remaining
 * input and then makes one call to PlayerStore, which owns the SQL. Bad input and bans leave as a
 * ClientError carrying the HTTP status, so a normal return means the check passed.
 */
using Quillory.Server.Errors;
using Quillory.Server.Functions;
using Quillory.Server.Live;

namespace Quillory.Server.Players;

/// <summary>The per-player start-up check: the player's database id and country, creating the row on first sight.</summary>
internal sealed class InitChecksFunction(PlayerStore players, CountryResolver countries) : IFunctionHandler<InitChecksRequest, InitChecksReturnObj>
{
    public async Task<InitChecksReturnObj> HandleAsync(FunctionCall call, InitChecksRequest request, CancellationToken cancellation)
    {
        var playerId = PlayerIds.Require(request.FBid);
        // A missing idfa becomes empty, which EnsureAsync takes as "not sent": it keeps the stored
        // value rather than clearing it. Trimming comes first, so surrounding blanks do not count
        // towards the 64 characters.
        var idfa = (request.idfa ?? "").Trim();
        if (idfa.Length > 64)
            throw new ClientError(StatusCodes.Status400BadRequest, "idfa is too long");
        // The country is worked out on each check, but the store takes it only while the row has
        // none, so the answer can differ from what this call resolved.
        var row = await players.EnsureAsync(playerId, request.isGuest, idfa, countries.Resolve(call.Region, call.AcceptLanguage), cancellation);
        return new InitChecksReturnObj(row.DbId.ToString(System.Globalization.CultureInfo.InvariantCulture), row.Country);
    }
}

/// <summary>Stores which app version a player runs.</summary>
internal sealed class VersionChecksFunction(PlayerStore players) : IFunctionHandler<VersionCheckRequest, EmptyAnswer>
{
    public async Task<EmptyAnswer> HandleAsync(FunctionCall call, VersionCheckRequest request, CancellationToken cancellation)
    {
        var playerId = PlayerIds.Require(request.FBid);
        var version = request.version ?? "";
        // A missing version was turned into an empty one above, so both get the same 400; 32
        // characters pass and 33 do not.
        if (version.Length is 0 or > 32)
            throw new ClientError(StatusCodes.Status400BadRequest, "version must be 1 to 32 characters");
        // Each report inserts a row of its own, so a player's earlier versions stay on record.
        await players.RecordVersionAsync(playerId, version, cancellation);
        return EmptyAnswer.Instance;
    }
}

/// <summary>Answers an error for a banned player, nothing otherwise.</summary>
internal sealed class BlacklistCheckFunction(PlayerStore players) : IFunctionHandler<Id, EmptyAnswer>
{
    public async Task<EmptyAnswer> HandleAsync(FunctionCall call, Id request, CancellationToken cancellation)
    {
        var playerId = PlayerIds.Require(request.FBid);
        if (await players.IsBannedAsync(playerId, cancellation))
            throw new ClientError(StatusCodes.Status403Forbidden, "player is banned");
        return EmptyAnswer.Instance;
    }
}

internal static class PlayerIds
{
    /// <summary>
    /// Turns a null or empty id into a 400 before it can reach a query, and otherwise returns it
    /// exactly as sent.
    /// </summary>
    public static string Require(string? playerId) =>
        string.IsNullOrEmpty(playerId)
            ? throw new ClientError(StatusCodes.Status400BadRequest, "FBid is required")
            : playerId;
}

internal static class PlayerRegistration
{
    public static void AddPlayers(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<PlayerStore>();
        builder.Services.AddFunction<InitChecksRequest, InitChecksReturnObj, InitChecksFunction>("Quillory-live-doInitChecks");
        builder.Services.AddFunction<VersionCheckRequest, EmptyAnswer, VersionChecksFunction>("Quillory-live-doVersionChecks");
        builder.Services.AddFunction<Id, EmptyAnswer, BlacklistCheckFunction>("Quillory-live-doBlacklistCheck");
    }
}
