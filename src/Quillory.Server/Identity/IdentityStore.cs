using Quillory.Server.Errors;
using Quillory.Server.Storage;

namespace Quillory.Server.Identity;

/// <summary>Accounts, the player ids each owns, and their sessions.</summary>
internal sealed class IdentityStore(Database database, TimeProvider clock, QuilloryServerOptions options)
{
    public const string DeviceKind = "device";

    /// <summary>
    /// The device's guest identity: created on first sight with the key the device proposes (when strong enough) or a
    /// fresh one, else proven by that key. A device that keeps its own key before asking can log in again even when
    /// the answer to its first login was lost. A device whose guest was merged reaches the merged player: the session
    /// answers the social id the progress moved to.
    /// </summary>
    public Task<SessionAnswer> LoginGuestAsync(string deviceId, string? deviceKey, CancellationToken cancellation) =>
        database.WriteAsync(async sql =>
        {
            var now = Now();
            var owner = await FindOwnerAsync(sql, deviceId);
            string? issuedKey = null;
            long accountId;
            if (owner is null)
            {
                issuedKey = SecretTokens.IsStrong(deviceKey) ? deviceKey! : SecretTokens.New();
                accountId = await CreateAccountAsync(sql, now);
                await AddIdAsync(sql, accountId, deviceId, DeviceKind, SecretTokens.Hash(issuedKey), now);
            }
            else if (owner.Kind != DeviceKind)
            {
                throw new ClientError(StatusCodes.Status409Conflict, "this id belongs to a social login");
            }
            else if (deviceKey is null || owner.KeyHash is null || !SecretTokens.Matches(deviceKey, owner.KeyHash))
            {
                throw new ClientError(StatusCodes.Status403Forbidden, "the device key does not match this device");
            }
            else
            {
                accountId = owner.AccountId;
            }
            // A retired guest's device goes on as the player its progress was merged into.
            var answer = await CreateSessionAsync(sql, accountId, owner?.MergedInto ?? deviceId, now);
            return answer with { deviceKey = issuedKey };
        }, cancellation);

    /// <summary>Whether any account owns this player id yet (a guest login of an unknown device creates one).</summary>
    public async Task<bool> IsKnownAsync(string playerId, CancellationToken cancellation) =>
        await database.ReadAsync(sql => FindOwnerAsync(sql, playerId), cancellation) is not null;

    /// <summary>A session for the account that owns this social user id, creating that account on first login.</summary>
    public Task<SessionAnswer> LoginSocialAsync(string provider, string socialId, CancellationToken cancellation) =>
        database.WriteAsync(async sql =>
        {
            var now = Now();
            var owner = await FindOwnerAsync(sql, socialId);
            if (owner is not null && owner.Kind != provider)
                throw new ClientError(StatusCodes.Status409Conflict, "this id belongs to another kind of login");
            var accountId = owner?.AccountId ?? await CreateAccountAsync(sql, now);
            if (owner is null)
                await AddIdAsync(sql, accountId, socialId, provider, null, now);
            return await CreateSessionAsync(sql, accountId, socialId, now);
        }, cancellation);

    /// <summary>
    /// Adds the social user id to the session's account; one that another account owns is refused, and so is a new one
    /// for an account whose guest was merged already (it has its social login, and a guest is merged once). A refusal
    /// because another account owns it is remembered first: the game goes on as that account on this device, and
    /// referral codes must count the two as one player.
    /// </summary>
    public async Task LinkAsync(Session session, string provider, string socialId, CancellationToken cancellation)
    {
        var ownedElsewhere = await database.WriteAsync(async sql =>
        {
            var owner = await FindOwnerAsync(sql, socialId);
            if (owner is not null && owner.AccountId != session.AccountId)
            {
                await sql.ExecuteAsync(
                    """
                    INSERT INTO account_meetings (account_id, met_account_id, met_at) VALUES (@accountId, @metAccountId, @now)
                    ON CONFLICT (account_id, met_account_id) DO NOTHING
                    """,
                    new { accountId = session.AccountId, metAccountId = owner.AccountId, now = Now() });
                return true;
            }
            if (owner is not null)
                return false;
            var merged = await sql.SingleOrDefaultAsync<long?>(
                "SELECT 1 FROM account_ids WHERE account_id = @accountId AND merged_into IS NOT NULL",
                new { accountId = session.AccountId });
            if (merged is not null)
                throw new ClientError(StatusCodes.Status409Conflict, "this player already has a social login");
            await AddIdAsync(sql, session.AccountId, socialId, provider, null, Now());
            return false;
        }, cancellation);
        // Refused after the commit, so the meeting stays recorded.
        if (ownedElsewhere)
            throw new ClientError(StatusCodes.Status409Conflict, "this social login belongs to another player");
    }

    public Task RevokeAsync(string token, CancellationToken cancellation) =>
        database.WriteAsync(sql => sql.ExecuteAsync(
            "UPDATE sessions SET revoked_at = @now WHERE token_hash = @hash AND revoked_at IS NULL",
            new { now = Now(), hash = SecretTokens.Hash(token) }), cancellation);

    /// <summary>The live session of a token, or the reason there is none.</summary>
    public Task<SessionLookup> FindSessionAsync(string token, CancellationToken cancellation) =>
        database.ReadAsync(async sql =>
        {
            // One round trip: the session with one row per player id its account owns.
            var rows = await sql.ListAsync<SessionRow>(
                """
                SELECT s.account_id AS AccountId, s.expires_at AS ExpiresAt, s.revoked_at AS RevokedAt,
                       a.player_id AS PlayerId, a.merged_into AS MergedInto, CASE WHEN b.player_id IS NULL THEN 0 ELSE 1 END AS Banned
                FROM sessions s
                JOIN account_ids a ON a.account_id = s.account_id
                LEFT JOIN bans b ON b.player_id = a.player_id
                WHERE s.token_hash = @hash
                """,
                new { hash = SecretTokens.Hash(token) });
            if (rows.Count == 0)
                return new SessionLookup(null, "unknown session");
            var row = rows[0];
            if (row.RevokedAt is not null)
                return new SessionLookup(null, "the session was revoked");
            if (row.ExpiresAt <= Now())
                return new SessionLookup(null, "the session has expired");
            // A retired guest id is no longer the session's to name; a ban on it still holds for the account.
            var session = new Session(
                row.AccountId,
                rows.Where(r => r.MergedInto is null).Select(r => r.PlayerId).ToHashSet(StringComparer.Ordinal),
                rows.Any(r => r.Banned != 0));
            return new SessionLookup(session, null);
        }, cancellation);

    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();

    private static Task<OwnerRow?> FindOwnerAsync(Sql sql, string playerId) =>
        sql.SingleOrDefaultAsync<OwnerRow>(
            "SELECT account_id AS AccountId, kind AS Kind, key_hash AS KeyHash, merged_into AS MergedInto FROM account_ids WHERE player_id = @playerId",
            new { playerId });

    private static Task<long> CreateAccountAsync(Sql sql, long now) =>
        sql.SingleAsync<long>("INSERT INTO accounts (created_at) VALUES (@now) RETURNING id", new { now });

    private static Task<int> AddIdAsync(Sql sql, long accountId, string playerId, string kind, string? keyHash, long now) =>
        sql.ExecuteAsync(
            "INSERT INTO account_ids (player_id, account_id, kind, key_hash, created_at) VALUES (@playerId, @accountId, @kind, @keyHash, @now)",
            new { playerId, accountId, kind, keyHash, now });

    private async Task<SessionAnswer> CreateSessionAsync(Sql sql, long accountId, string playerId, long now)
    {
        var token = SecretTokens.New();
        var expiresAt = now + (long)options.SessionLifetime.TotalMilliseconds;
        await sql.ExecuteAsync(
            "INSERT INTO sessions (token_hash, account_id, created_at, expires_at) VALUES (@hash, @accountId, @now, @expiresAt)",
            new { hash = SecretTokens.Hash(token), accountId, now, expiresAt });
        return new SessionAnswer { token = token, expiresAt = expiresAt, playerId = playerId };
    }

    private sealed class OwnerRow
    {
        public long AccountId { get; set; }

        public string Kind { get; set; } = "";

        public string? KeyHash { get; set; }

        public string? MergedInto { get; set; }
    }

    private sealed class SessionRow
    {
        public long AccountId { get; set; }

        public long ExpiresAt { get; set; }

        public long? RevokedAt { get; set; }

        public string PlayerId { get; set; } = "";

        public string? MergedInto { get; set; }

        public long Banned { get; set; }
    }
}

internal sealed record SessionLookup(Session? Session, string? Refusal);
