using System.Globalization;
using Quillory.Server.Config;
using Quillory.Server.Errors;
using Quillory.Server.Functions;
using Quillory.Server.Identity;
using Quillory.Server.Merge;
using Quillory.Server.Storage;
using Quillory.Server.Wallets;

namespace Quillory.Server.Referrals;

/// <summary>
/// Redeems a friend's code ("0" and their social login's id): pays the redeemer at once and leaves the owner's
/// reward for the owner's next redemptions check, in one transaction with the ledger. An account redeems one code
/// ever, and so does a device: every id the account holds counts, its merged guest and that guest's device included,
/// so neither a second social login nor the guest it came from can redeem again or redeem the account's own code.
/// Accounts that met on one device count as one for the own-code rule.
/// A repeat of the code that was redeemed answers that success again and pays nothing. Every refusal is a text the
/// game shows the player as it is.
/// </summary>
internal sealed class CodesFunction(Database database, WalletStore wallets, ReferralOffers offers, CodeAttemptBuckets attempts, TimeProvider clock)
    : IFunctionHandler<CodeClaim, ReferralResponse>
{
    public const string NotACode = "That is not a valid code.";
    public const string UnknownCode = "That code does not exist.";
    public const string OwnCode = "You cannot use your own code.";
    public const string AlreadyUsed = "You have already used a code.";
    public const string TooManyTries = "Too many tries. Please wait a minute and try again.";
    public const string Accepted = "Code accepted! Enjoy your reward.";
    private const int MaxIdLength = 32;

    public async Task<ReferralResponse> HandleAsync(FunctionCall call, CodeClaim request, CancellationToken cancellation)
    {
        // Every attempt counts, a malformed one too: the limit is what stops guessing.
        attempts.TakeForAccount(call.Session.AccountId);
        var playerId = string.IsNullOrEmpty(request.UID) ? throw new ClientError(StatusCodes.Status400BadRequest, "UID is required") : request.UID;
        GameNames.Require(request.gameName);
        var ownerId = OwnerOf(request.code) ?? throw new ClientError(StatusCodes.Status400BadRequest, NotACode);
        var settings = offers.File.Current.Sane();
        var accountId = call.Session.AccountId;

        return await database.WriteAsync(async sql =>
        {
            var ownerAccount = await sql.SingleOrDefaultAsync<long?>(
                """
                SELECT a.account_id FROM account_ids a
                WHERE a.player_id = @ownerId AND a.kind = @kind AND NOT EXISTS (SELECT 1 FROM bans b WHERE b.player_id = a.player_id)
                """,
                new { ownerId, kind = AccountMergeStore.SocialKind }) ?? throw new ClientError(StatusCodes.Status404NotFound, UnknownCode);
            if (ownerAccount == accountId)
                throw new ClientError(StatusCodes.Status409Conflict, OwnCode);
            // Two accounts that met on one device (a refused link) are one player here, whichever of them redeems.
            var met = await sql.SingleOrDefaultAsync<long?>(
                """
                SELECT 1 FROM account_meetings
                WHERE (account_id = @accountId AND met_account_id = @ownerAccount) OR (account_id = @ownerAccount AND met_account_id = @accountId)
                LIMIT 1
                """,
                new { accountId, ownerAccount });
            if (met is not null)
                throw new ClientError(StatusCodes.Status409Conflict, OwnCode);

            var device = await sql.SingleOrDefaultAsync<string>(
                "SELECT MIN(player_id) FROM account_ids WHERE account_id = @accountId AND kind = @kind",
                new { accountId, kind = IdentityStore.DeviceKind });
            var earlier = await sql.SingleOrDefaultAsync<EarlierRow>(
                """
                SELECT referrer_id AS ReferrerId, redeemer_coins AS Coins, redeemer_money_minor AS MoneyMinor FROM referral_redemptions
                WHERE redeemer_account = @accountId OR redeemer_device = @device
                   OR redeemer_id IN (SELECT player_id FROM account_ids WHERE account_id = @accountId)
                ORDER BY id LIMIT 1
                """,
                new { accountId, device });
            if (earlier is not null)
            {
                return earlier.ReferrerId == ownerId
                    ? Answer(await WalletStore.BalanceAsync(sql, playerId), earlier.Coins, earlier.MoneyMinor)
                    : throw new ClientError(StatusCodes.Status409Conflict, AlreadyUsed);
            }

            // Holding the owner's account row makes redemptions of one code count the day's payouts one at a time.
            await sql.ExecuteAsync("UPDATE accounts SET created_at = created_at WHERE id = @ownerAccount", new { ownerAccount });
            var now = clock.GetUtcNow();
            var dayStart = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero).ToUnixTimeMilliseconds();
            var paidToday = await sql.SingleAsync<long>(
                """
                SELECT COUNT(*) FROM referral_redemptions
                WHERE referrer_id = @ownerId AND redeemed_at >= @dayStart AND (reward_coins > 0 OR reward_money_minor > 0)
                """,
                new { ownerId, dayStart });
            var ownerPaid = paidToday < settings.ownerPaidPerDay && (settings.ownerTokens > 0 || settings.ownerMoney > 0);
            var coins = (long)settings.redeemerTokens;
            var moneyMinor = settings.redeemerMoney * 100L;
            var nowMs = now.ToUnixTimeMilliseconds();
            // A redemption that pays the owner nothing is settled at once, so the owner's check never announces it.
            var id = await sql.SingleAsync<long>(
                """
                INSERT INTO referral_redemptions (referrer_id, redeemer_id, reward_coins, reward_money_minor, redeemed_at, claimed_at,
                                                  redeemer_account, redeemer_device, redeemer_coins, redeemer_money_minor)
                VALUES (@ownerId, @playerId, @ownerCoins, @ownerMoney, @nowMs, @claimedAt, @accountId, @device, @coins, @moneyMinor)
                RETURNING id
                """,
                new
                {
                    ownerId, playerId, accountId, device, coins, moneyMinor, nowMs,
                    ownerCoins = ownerPaid ? settings.ownerTokens : 0L,
                    ownerMoney = ownerPaid ? settings.ownerMoney * 100L : 0L,
                    claimedAt = ownerPaid ? (long?)null : nowMs,
                });
            var balance = coins > 0 || moneyMinor > 0
                ? (await wallets.ApplyAsync(sql, playerId, new WalletChange(coins, moneyMinor, "referral code", $"referral-code-{id}"))).Balance
                : await WalletStore.BalanceAsync(sql, playerId);
            return Answer(balance, coins, moneyMinor);
        }, cancellation);
    }

    /// <summary>The social id a well-formed code names; null for anything that is not "0" and digits.</summary>
    public static string? OwnerOf(string? code)
    {
        var text = (code ?? "").Trim();
        if (text.Length is < 2 or > MaxIdLength + 1 || text[0] != '0' || text.AsSpan(1).ContainsAnyExceptInRange('0', '9'))
            return null;
        return text[1..];
    }

    private static ReferralResponse Answer(WalletBalance balance, long coins, long moneyMinor)
    {
        var rewards = new List<Reward>();
        if (coins > 0)
            rewards.Add(new Reward(coins.ToString(CultureInfo.InvariantCulture), "tokens"));
        if (moneyMinor > 0)
            rewards.Add(new Reward((moneyMinor / 100).ToString(CultureInfo.InvariantCulture), "money"));
        // The game reads the first reward; operators who switched both off still answer a well-formed one.
        if (rewards.Count == 0)
            rewards.Add(new Reward("0", "tokens"));
        return new ReferralResponse((int)Math.Min(balance.Coins, int.MaxValue), (float)(balance.MoneyMinor / 100m), rewards, Accepted);
    }

    private sealed class EarlierRow
    {
        public string ReferrerId { get; set; } = "";

        public long Coins { get; set; }

        public long MoneyMinor { get; set; }
    }
}
