#pragma warning disable CS8981 // the wire records keep the names the game gives them
using Quillory.Server.AdNetwork;
using Quillory.Server.Config;
using Quillory.Server.Errors;
using Quillory.Server.Functions;
using Quillory.Server.Players;
using Quillory.Server.Storage;
using Quillory.Server.Wallets;

namespace Quillory.Server.IdleTokens;

/// <summary>Request of "IdleFunctions": "SetTime", "Collect" or "Double".</summary>
internal sealed record GenericDebugObject : INamesPlayers
{
    public string? FBid { get; init; }

    public string? gameName { get; init; }

    public string? operation { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [FBid];
}

internal sealed record FbAndGameName : INamesPlayers
{
    public string? FBid { get; init; }

    public string? gameName { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [FBid];
}

internal sealed record IdleCollectResponse(int tokensWhileAwayGained, int timeAway, float delayTime);

internal sealed record Wallet(int coins, float money);

/// <summary>The operator file idle.json.</summary>
internal sealed record IdleSettings
{
    public long tokensPerSecond { get; init; } = 2;

    /// <summary>The most one time away pays (a "Double" pays twice this at the most).</summary>
    public long maximumTokenAmount { get; init; } = 5_000;

    /// <summary>Seconds the welcome-back popup waits before it shows its collect button.</summary>
    public float delayTime { get; init; } = 2;
}

/// <summary>The time away as the server's clock measured it, and what it pays.</summary>
internal sealed class IdleTimes(OperatorFolders folders, TimeProvider clock, ILogger<IdleTimes> logger)
{
    public const string FileName = "idle.json";

    public OperatorFile<IdleSettings> File { get; } = new(Path.Combine(folders.Root, FileName), new IdleSettings(), logger);

    public long NowMs => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>When the game last went to the background, or null when that was never reported or was paid.</summary>
    public static Task<long?> AwaySinceAsync(Sql sql, string playerId) =>
        sql.SingleOrDefaultAsync<long?>("SELECT away_since FROM idle_times WHERE player_id = @playerId", new { playerId });

    /// <summary>Whole seconds away; a start in the future (a clock moved back) is no time away.</summary>
    public long SecondsAway(long awaySince) => Math.Max(0, NowMs - awaySince) / 1000;

    public long TokensFor(long seconds)
    {
        var settings = File.Current;
        var cap = Math.Max(0, settings.maximumTokenAmount);
        var rate = Math.Max(0, settings.tokensPerSecond);
        // Divided rather than multiplied, so a long absence at a high rate cannot overflow past the cap.
        return rate == 0 ? 0 : seconds >= cap / rate + 1 ? cap : Math.Min(cap, seconds * rate);
    }
}

/// <summary>
/// "SetTime" stores the server's time as the start of the time away; "Collect" pays that time away once, by the
/// server's clock alone, and clears it in the same transaction; "Double" pays twice as much against a receipt of a
/// rewarded ad watched for it. A collect with no time away stored pays nothing and answers the balance.
/// </summary>
internal sealed class IdleFunctionsFunction(Database database, WalletStore wallets, IdleTimes idle, AdReceiptStore receipts)
    : IFunctionHandler<GenericDebugObject, Wallet>
{
    public Task<Wallet> HandleAsync(FunctionCall call, GenericDebugObject request, CancellationToken cancellation)
    {
        GameNames.Require(request.gameName);
        var playerId = PlayerIds.Require(request.FBid);
        return request.operation switch
        {
            "SetTime" => SetTimeAsync(playerId, cancellation),
            "Collect" => CollectAsync(call, playerId, doubled: false, cancellation),
            "Double" => CollectAsync(call, playerId, doubled: true, cancellation),
            _ => throw new ClientError(StatusCodes.Status400BadRequest, "operation must be \"SetTime\", \"Collect\" or \"Double\""),
        };
    }

    private Task<Wallet> SetTimeAsync(string playerId, CancellationToken cancellation) =>
        database.WriteAsync(async sql =>
        {
            await sql.ExecuteAsync(
                """
                INSERT INTO idle_times (player_id, away_since) VALUES (@playerId, @now)
                ON CONFLICT (player_id) DO UPDATE SET away_since = @now
                """,
                new { playerId, now = idle.NowMs });
            return Answer(await WalletStore.BalanceAsync(sql, playerId));
        }, cancellation);

    private Task<Wallet> CollectAsync(FunctionCall call, string playerId, bool doubled, CancellationToken cancellation) =>
        database.WriteAsync(async sql =>
        {
            var since = await IdleTimes.AwaySinceAsync(sql, playerId);
            if (since is null)
                return Answer(await WalletStore.BalanceAsync(sql, playerId));
            var tokens = idle.TokensFor(idle.SecondsAway(since.Value)) * (doubled ? 2 : 1);
            // Cleared only where it still holds the time read, so of collects sent at once one pays.
            var cleared = await sql.ExecuteAsync(
                "UPDATE idle_times SET away_since = NULL WHERE player_id = @playerId AND away_since = @since", new { playerId, since });
            if (cleared == 0 || tokens == 0)
                return Answer(await WalletStore.BalanceAsync(sql, playerId));
            var grant = $"idle:{since}";
            var paid = await wallets.ApplyAsync(sql, playerId, new WalletChange(tokens, 0, doubled ? "idle tokens doubled" : "idle tokens", grant));
            if (doubled)
                await receipts.RedeemAsync(sql, call.Session.AccountId, call.AdReceipt, RewardedPlacements.IdleDouble, grant);
            return Answer(paid.Balance);
        }, cancellation);

    private static Wallet Answer(WalletBalance balance) =>
        new((int)Math.Min(balance.Coins, int.MaxValue), (float)(balance.MoneyMinor / 100m));
}

/// <summary>What the time away would pay now, for the welcome-back popup; pays nothing.</summary>
internal sealed class IdleTokenGainFunction(Database database, IdleTimes idle) : IFunctionHandler<FbAndGameName, IdleCollectResponse>
{
    public async Task<IdleCollectResponse> HandleAsync(FunctionCall call, FbAndGameName request, CancellationToken cancellation)
    {
        GameNames.Require(request.gameName);
        var playerId = PlayerIds.Require(request.FBid);
        var since = await database.ReadAsync(sql => IdleTimes.AwaySinceAsync(sql, playerId), cancellation);
        var seconds = since is null ? 0 : idle.SecondsAway(since.Value);
        var delay = idle.File.Current.delayTime;
        return new IdleCollectResponse(
            (int)Math.Min(idle.TokensFor(seconds), int.MaxValue), (int)Math.Min(seconds, int.MaxValue), float.IsFinite(delay) ? Math.Max(0, delay) : 0);
    }
}

internal static class IdleRegistration
{
    public const string FunctionsName = "IdleFunctions";
    public const string GainFunctionName = "IdleTokenGain";

    public static void AddIdleTokens(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<IdleTimes>();
        builder.Services.AddFunction<GenericDebugObject, Wallet, IdleFunctionsFunction>(FunctionsName);
        builder.Services.AddFunction<FbAndGameName, IdleCollectResponse, IdleTokenGainFunction>(GainFunctionName);
    }
}
