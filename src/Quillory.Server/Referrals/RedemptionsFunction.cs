using Quillory.Server.Errors;
using Quillory.Server.Functions;
using Quillory.Server.Storage;
using Quillory.Server.Wallets;

namespace Quillory.Server.Referrals;

/// <summary>
/// Pays the player for every redemption of their code not paid yet, in one transaction with the wallet's ledger,
/// and answers how many there were with the new balances. Each redemption is paid once.
/// </summary>
internal sealed class RedemptionsFunction(Database database, WalletStore wallets, TimeProvider clock) : IFunctionHandler<ReferalCodeMessage, ReferalCodeResponse>
{
    public async Task<ReferalCodeResponse> HandleAsync(FunctionCall call, ReferalCodeMessage request, CancellationToken cancellation)
    {
        var playerId = string.IsNullOrEmpty(request.RefererUID)
            ? throw new ClientError(StatusCodes.Status400BadRequest, "RefererUID is required")
            : request.RefererUID;
        var waiting = await database.ReadAsync(sql => sql.SingleAsync<long>(
            "SELECT COUNT(*) FROM referral_redemptions WHERE referrer_id = @playerId AND claimed_at IS NULL", new { playerId }), cancellation);
        if (waiting == 0)
            return Answer(await wallets.GetAsync(playerId, cancellation), 0);

        var (paid, balance) = await database.WriteAsync(async sql =>
        {
            var unpaid = await sql.ListAsync<RedemptionRow>(
                """
                SELECT id AS Id, reward_coins AS Coins, reward_money_minor AS MoneyMinor
                FROM referral_redemptions WHERE referrer_id = @playerId AND claimed_at IS NULL ORDER BY id
                """,
                new { playerId });
            var count = 0;
            WalletBalance? after = null;
            foreach (var redemption in unpaid)
            {
                // Marking first: a concurrent check waits on the row and then finds it paid.
                var marked = await sql.ExecuteAsync(
                    "UPDATE referral_redemptions SET claimed_at = @now WHERE id = @id AND claimed_at IS NULL",
                    new { now = clock.GetUtcNow().ToUnixTimeMilliseconds(), id = redemption.Id });
                if (marked == 0)
                    continue;
                after = (await wallets.ApplyAsync(sql, playerId, new WalletChange(redemption.Coins, redemption.MoneyMinor, "referral", $"referral-{redemption.Id}"))).Balance;
                count++;
            }
            return (count, after);
        }, cancellation);
        return Answer(balance ?? await wallets.GetAsync(playerId, cancellation), paid);
    }

    private static ReferalCodeResponse Answer(WalletBalance balance, int paid) =>
        new((int)Math.Min(balance.Coins, int.MaxValue), (float)(balance.MoneyMinor / 100m), paid);

    private sealed class RedemptionRow
    {
        public long Id { get; set; }

        public long Coins { get; set; }

        public long MoneyMinor { get; set; }
    }
}

internal static class ReferralRegistration
{
    public static void AddReferrals(this WebApplicationBuilder builder) =>
        builder.Services.AddFunction<ReferalCodeMessage, ReferalCodeResponse, RedemptionsFunction>("Quillory-live-getRedemptions");
}
