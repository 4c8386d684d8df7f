using Quillory.Server.Errors;
using Quillory.Server.Identity;
using Quillory.Server.Storage;

namespace Quillory.Server.AdNetwork;

/// <summary>The rewarded placements: what a watched ad is for. A receipt only ever pays the grant of its own placement.</summary>
internal static class RewardedPlacements
{
    public const string DoubleTokens = "double-tokens";
    public const string ExtraCards = "extra-cards";
    public const string EasterCards = "easter-cards";
    public const string BonusScratchCards = "bonus-scratch-cards";
    public const string MinigameTriple = "minigame-triple";
    public const string BankSmash = "bank-smash";
    public const string IdleDouble = "idle-double";

    /// <summary>A placement name as a client may send it: 1 to 64 letters, digits, '-' or '_'.</summary>
    public static bool IsWellFormed(string? placement) =>
        placement is { Length: > 0 and <= 64 } && placement.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}

/// <summary>
/// Receipts of rewarded ads watched to the end, each bound to the account that watched it and to the placement it
/// was watched for. Every grant that a rewarded ad unlocks redeems one fresh receipt inside its own transaction, so
/// one watched ad pays one grant, and a client that skipped the ad has nothing to redeem.
/// </summary>
internal sealed class AdReceiptStore(TimeProvider clock)
{
    /// <summary>The request header a grant's receipt travels in, beside the game's own request record.</summary>
    public const string Header = "X-Quillory-Ad-Receipt";

    /// <summary>A receipt not redeemed within this time has lapsed: the reward follows the ad, not a stock of ads.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(1);

    private const int MaxReceiptLength = 128;

    /// <summary>A new receipt for the ad, inside the caller's transaction; only its hash is stored.</summary>
    public async Task<string> IssueAsync(Sql sql, long accountId, string adId, string placement)
    {
        var receipt = SecretTokens.New();
        await sql.ExecuteAsync(
            """
            INSERT INTO ad_receipts (receipt_hash, account_id, placement, ad_id, created_at)
            VALUES (@hash, @accountId, @placement, @adId, @now)
            """,
            new { hash = SecretTokens.Hash(receipt), accountId, placement, adId, now = Now() });
        return receipt;
    }

    /// <summary>
    /// Redeems a fresh receipt of this account and placement for <paramref name="grant"/> inside the caller's
    /// transaction, so a grant that fails later gives the receipt back; anything else is refused.
    /// </summary>
    public async Task RedeemAsync(Sql sql, long accountId, string? receipt, string placement, string grant)
    {
        if (string.IsNullOrEmpty(receipt))
            throw new ClientError(StatusCodes.Status403Forbidden, "watch the rewarded ad first");
        if (receipt.Length > MaxReceiptLength)
            throw new ClientError(StatusCodes.Status403Forbidden, "the ad receipt is not valid");
        var hash = SecretTokens.Hash(receipt);
        var now = Now();
        // One conditional update, so two grants racing for one receipt cannot both have it.
        var redeemed = await sql.SingleOrDefaultAsync<long?>(
            """
            UPDATE ad_receipts SET used_at = @now, used_for = @grant
            WHERE receipt_hash = @hash AND account_id = @accountId AND placement = @placement
              AND used_at IS NULL AND created_at > @oldest
            RETURNING 1
            """,
            new { now, grant, hash, accountId, placement, oldest = now - (long)Lifetime.TotalMilliseconds });
        if (redeemed is not null)
            return;
        var row = await sql.SingleOrDefaultAsync<ReceiptRow>(
            "SELECT account_id AS AccountId, placement AS Placement, used_for AS UsedFor FROM ad_receipts WHERE receipt_hash = @hash",
            new { hash });
        // Another player's receipt is answered like one that does not exist.
        if (row is null || row.AccountId != accountId)
            throw new ClientError(StatusCodes.Status403Forbidden, "the ad receipt is not valid");
        if (row.Placement != placement)
            throw new ClientError(StatusCodes.Status403Forbidden, "the ad receipt is for another reward");
        if (row.UsedFor is not null)
            throw new ClientError(StatusCodes.Status409Conflict, "the ad receipt was used already");
        throw new ClientError(StatusCodes.Status403Forbidden, "the ad receipt has lapsed");
    }

    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();

    private sealed class ReceiptRow
    {
        public long AccountId { get; set; }

        public string Placement { get; set; } = "";

        public string? UsedFor { get; set; }
    }
}
