/*
 * Reads and changes a player's record on behalf of an operator. FindAsync gathers the account,
 * profile, balance, ledger, sessions and ban into one PlayerView. The changing methods validate
 * the typed reason before they open a write, then check the stored state, make the change and
 * record it in the audit log under the operator's name. A refusal is thrown as a ClientError
 * carrying the HTTP status and a message.
 */
using Quillory.Server.Errors;
using Quillory.Server.Players;
using Quillory.Server.Storage;
using Quillory.Server.Wallets;

namespace Quillory.Server.OperatorConsole;

/// <summary>
/// The SELECT aliases in FindAsync match these property names, as they do for SessionLine, BanLine
/// and PlayerRow; rename both together.
/// </summary>
internal sealed record LedgerLine
{
    public long Id { get; init; }

    public long CoinsDelta { get; init; }

    public long MoneyDelta { get; init; }

    public long CoinsAfter { get; init; }

    public long MoneyAfter { get; init; }

    public string Reason { get; init; } = "";

    public long CreatedAt { get; init; }
}

internal sealed record SessionLine
{
    public long CreatedAt { get; init; }

    public long ExpiresAt { get; init; }

    public long? RevokedAt { get; init; }
}

internal sealed record BanLine
{
    public string Reason { get; init; } = "";

    public long CreatedAt { get; init; }
}

/// <summary>What the console shows of one player.</summary>
internal sealed record PlayerView(
    string PlayerId,
    string? Country,
    long? LastSeenAt,
    WalletBalance Balance,
    IReadOnlyList<LedgerLine> Ledger,
    IReadOnlyList<SessionLine> Sessions,
    BanLine? Ban);

/// <summary>
/// Looking up a player, adjusting the balance (a ledger row like any other) and banning: each action with its audit
/// row in one transaction. A ban revokes every session of the player's account at once.
/// </summary>
internal sealed class PlayerDesk(Database database, WalletStore wallets, PlayerStore bans, AuditLog audit)
{
    private const int MaxReasonLength = 200;
    /// <summary>
    /// With the descending order in FindAsync, these limits keep the newest rows.
    /// </summary>
    private const int LedgerLines = 50;
    private const int SessionLines = 20;

    public Task<PlayerView?> FindAsync(string playerId, CancellationToken cancellation) =>
        database.ReadAsync<PlayerView?>(async sql =>
        {
            var account = await AccountAsync(sql, playerId);
            var player = await sql.SingleOrDefaultAsync<PlayerRow>(
                "SELECT country AS Country, last_seen_at AS LastSeenAt FROM players WHERE player_id = @playerId", new { playerId });
            // Either row is enough to show a player. One with an account but no players row
            // appears with a null country and last-seen time; only when both are missing is the
            // answer null.
            if (account is null && player is null)
                return null;
            var ledger = await sql.ListAsync<LedgerLine>(
                """
                SELECT id AS Id, coins_delta AS CoinsDelta, money_delta AS MoneyDelta, coins_after AS CoinsAfter, money_after AS MoneyAfter,
                       reason AS Reason, created_at AS CreatedAt
                FROM wallet_ledger WHERE player_id = @playerId ORDER BY id DESC LIMIT @limit
                """,
                new { playerId, limit = LedgerLines });
            // Sessions hang on the account id, not the player id, so without an account there is
            // nothing to query.
            var sessions = account is null
                ? []
                : await sql.ListAsync<SessionLine>(
                    """
                    SELECT created_at AS CreatedAt, expires_at AS ExpiresAt, revoked_at AS RevokedAt
                    FROM sessions WHERE account_id = @account ORDER BY created_at DESC LIMIT @limit
                    """,
                    new { account, limit = SessionLines });
            var ban = await sql.SingleOrDefaultAsync<BanLine>(
                "SELECT reason AS Reason, created_at AS CreatedAt FROM bans WHERE player_id = @playerId", new { playerId });
            return new PlayerView(playerId, player?.Country, player?.LastSeenAt, await WalletStore.BalanceAsync(sql, playerId), ledger, sessions, ban);
        }, cancellation);

    /// <summary>
    /// Adds (or with a negative amount takes) tokens and money; a result below zero is refused. The form's key makes a
    /// repeated submission of the same form a no-op.
    /// </summary>
    public Task<WalletResult> AdjustAsync(string playerId, long coins, long moneyMinor, string reason, string formKey, string byOperator, CancellationToken cancellation)
    {
        // Trims and checks the reason first; the trimmed text goes into both the ledger and the
        // audit row.
        var why = Reason(reason);
        // One of the amounts may be zero, but not both.
        if (coins == 0 && moneyMinor == 0)
            throw new ClientError(StatusCodes.Status400BadRequest, "the adjustment changes nothing");
        // Accepts the 32 hex digits that PlayersModel.FormKey produces. A missing key arrives as
        // an empty string and is refused here, since without a key a repeat could not be
        // recognised.
        if (!Guid.TryParseExact(formKey, "N", out _))
            throw new ClientError(StatusCodes.Status400BadRequest, "the form has expired; open the player again");
        return database.WriteAsync(async sql =>
        {
            await RequireKnownAsync(sql, playerId);
            // The key is built from the form's key alone, so resubmitting the form with other
            // amounts is still a repeat of the first adjustment.
            var result = await wallets.ApplyAsync(sql, playerId, new WalletChange(coins, moneyMinor, $"operator adjustment: {why}", $"operator:{formKey}"));
            // A repeat changes no balance and so gets no second audit row. The token format writes
            // 500 as "+500" and -500 as "-500"; for money the sign is put in front by hand and the
            // absolute amount formatted, so zero reads as plus.
            if (result.Applied)
                await audit.RecordAsync(sql, byOperator, "player.adjust", Target(playerId), $"{coins:+#;-#;0} tokens, {(moneyMinor < 0 ? "-" : "+")}{Money.Format(Math.Abs(moneyMinor))}: {why}");
            return result;
        }, cancellation);
    }

    public Task BanAsync(string playerId, string reason, string byOperator, CancellationToken cancellation)
    {
        var why = Reason(reason);
        return database.WriteAsync(async sql =>
        {
            await RequireKnownAsync(sql, playerId);
            // The count of revoked sessions comes back from the ban itself, so the audit row has
            // to be written after it.
            var revoked = await bans.BanAsync(sql, playerId, why);
            await audit.RecordAsync(sql, byOperator, "player.ban", Target(playerId), $"{why} ({revoked} sessions revoked)");
            return 0;
        }, cancellation);
    }

    public Task UnbanAsync(string playerId, string reason, string byOperator, CancellationToken cancellation)
    {
        var why = Reason(reason);
        return database.WriteAsync(async sql =>
        {
            // The deleted row count doubles as the check: zero means there was no ban, and the 409
            // is thrown before an audit row is written. No account is required here, only the ban
            // row.
            if (await sql.ExecuteAsync("DELETE FROM bans WHERE player_id = @playerId", new { playerId }) == 0)
                throw new ClientError(StatusCodes.Status409Conflict, "the player is not banned");
            await audit.RecordAsync(sql, byOperator, "player.unban", Target(playerId), why);
            return 0;
        }, cancellation);
    }

    /// <summary>
    /// Demands an account, which is stricter than FindAsync: a player with only a players row can
    /// be viewed but not adjusted or banned.
    /// </summary>
    private static async Task RequireKnownAsync(Sql sql, string playerId)
    {
        if (await AccountAsync(sql, playerId) is null)
            throw new ClientError(StatusCodes.Status404NotFound, "no such player");
    }

    /// <summary>
    /// The nullable type lets a missing row come back as null instead of as an account id of 0.
    /// </summary>
    private static Task<long?> AccountAsync(Sql sql, string playerId) =>
        sql.SingleOrDefaultAsync<long?>("SELECT account_id FROM account_ids WHERE player_id = @playerId", new { playerId });

    private static string Reason(string? reason)
    {
        var why = (reason ?? "").Trim();
        // The length is measured after trimming, so spaces alone are refused, 200 characters pass
        // and 201 do not. Control characters include line breaks, which keeps a reason on one
        // line.
        if (why.Length is 0 or > MaxReasonLength || why.Any(char.IsControl))
            throw new ClientError(StatusCodes.Status400BadRequest, $"a reason of 1 to {MaxReasonLength} printable characters is needed");
        return why;
    }

    private static string Target(string playerId) => $"player:{playerId}";

    private sealed class PlayerRow
    {
        public string Country { get; set; } = "";

        public long LastSeenAt { get; set; }
    }
}
