using Quillory.Server.Errors;
using Quillory.Server.Functions;
using Quillory.Server.Players;
using Quillory.Server.Storage;
using Quillory.Server.Wallets;

namespace Quillory.Server.Achievements;

internal sealed record AchievementClaim : INamesPlayers
{
    public string? FBid { get; init; }

    public string? achievementName { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [FBid];
}

/// <summary>
/// Completes one offered achievement and pays its reward, once per player: the claim row's key decides which of
/// claims sent at once pays, and the ledger row carries the achievement as its idempotency key. A repeat answers the
/// totals. The task itself (following a page, sharing) happens outside the game and is taken on trust.
/// </summary>
internal sealed class AchievementClaimFunction(AchievementOffers offers, Database database, WalletStore wallets, TimeProvider clock)
    : IFunctionHandler<AchievementClaim, WalletAndTotalCardsPlayed>
{
    public Task<WalletAndTotalCardsPlayed> HandleAsync(FunctionCall call, AchievementClaim request, CancellationToken cancellation)
    {
        var playerId = PlayerIds.Require(request.FBid);
        var name = request.achievementName ?? "";
        var offer = offers.File.Current.Achievements.FirstOrDefault(a => a.achievementsName == name)
            ?? throw new ClientError(StatusCodes.Status404NotFound, "no such achievement");
        var reward = Math.Max(0, offer.tokenReward);
        return database.WriteAsync(async sql =>
        {
            var claimed = await sql.ExecuteAsync(
                """
                INSERT INTO achievement_claims (player_id, achievement_name, token_reward, claimed_at) VALUES (@playerId, @name, @reward, @now)
                ON CONFLICT (player_id, achievement_name) DO NOTHING
                """,
                new { playerId, name, reward, now = clock.GetUtcNow().ToUnixTimeMilliseconds() });
            var balance = claimed == 1 && reward > 0
                ? (await wallets.ApplyAsync(sql, playerId, new WalletChange(reward, 0, "achievement", $"achievement:{name}"))).Balance
                : await WalletStore.BalanceAsync(sql, playerId);
            return WalletAndTotalCardsPlayed.From(balance, await GetWalletFunction.CardsPlayedAsync(sql, playerId));
        }, cancellation);
    }
}
