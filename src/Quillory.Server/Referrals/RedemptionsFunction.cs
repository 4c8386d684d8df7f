using Quillory.Server.Errors;
using Quillory.Server.Functions;
using Quillory.Server.Storage;
using Quillory.Server.Wallets;

namespace Quillory.Server.Referrals;

/// <summary>
/// Pays the player for every redemption of their code not paid yet, in one transaction with the wallet's ledger,
/// and answers how many there were with the new balances. Each redemption is paid once: the one statement that marks
/// them paid takes each row only while it is unpaid, so a check running at the same time finds nothing left.
/// </summary>
internal sealed class RedemptionsFunction(Database database, WalletStore wallets, TimeProvider clock) : IFunctionHandler<ReferalCodeMessage, ReferalCodeResponse>
{
    public async Task<ReferalCodeResponse> HandleAsync(FunctionCall call, ReferalCodeMessage request, CancellationToken cancellation)
    {
        var playerId = string.IsNullOrEmpty(request.RefererUID)
            ? throw new ClientError(StatusCodes.Status400BadRequest, "RefererUID is required")
            : request.RefererUID;
        // Most checks find nothing: a read answers them without taking the writer.
        var waiting = await database.ReadAsync(sql => sql.SingleAsync<long>(
            "SELECT COUNT(*) FROM referral_redemptions WHERE referrer_id = @playerId AND claimed_at IS NULL", new { playerId }), cancellation);
        if (waiting == 0)
            return Answer(await wallets.GetAsync(playerId, cancellation), 0);

        var (paid, balance) = await database.WriteAsync(async sql =>
        {
            var marked = await sql.ListAsync<RedemptionRow>(
                """
                UPDATE referral_redemptions SET claimed_at = @now WHERE referrer_id = @playerId AND claimed_at IS NULL
                RETURNING id AS Id, reward_coins AS Coins, reward_money_minor AS MoneyMinor
                """,
                new { playerId, now = clock.GetUtcNow().ToUnixTimeMilliseconds() });
            if (marked.Count == 0)
                return (0, await WalletStore.BalanceAsync(sql, playerId));
            // A row is marked once, so the lowest id of a batch names that batch for good.
            var change = new WalletChange(marked.Sum(r => r.Coins), marked.Sum(r => r.MoneyMinor), "referral", $"referral-{marked.Min(r => r.Id)}");
            return (marked.Count, (await wallets.ApplyAsync(sql, playerId, change)).Balance);
        }, cancellation);
        return Answer(balance, paid);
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
    public const string RedemptionsFunctionName = "Quillory-live-getRedemptions";
    public const string CodesFunctionName = "Framework-Codes";

    public static void AddReferrals(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<ReferralOffers>();
        builder.Services.AddSingleton<CodeAttemptBuckets>();
        builder.Services.AddFunction<ReferalCodeMessage, ReferalCodeResponse, RedemptionsFunction>(RedemptionsFunctionName);
        builder.Services.AddFunction<CodeClaim, ReferralResponse, CodesFunction>(CodesFunctionName);
    }
}
