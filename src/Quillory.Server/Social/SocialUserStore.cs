/*
 * Keeps the social accounts and their access tokens in two tables, social_users and social_tokens,
 * and answers who a presented token belongs to. Sign-up and log-in both end in IssueAsync, which
 * stores a token's hash and hands its plain text to the caller. Later requests bring that text
 * back; it is hashed again to find or revoke the row. LogInAsync checks no password, so its caller
 * must first compare it with the hash from FindByEmailAsync. Times are Unix milliseconds from the
 * injected clock.
 */
using System.Security.Cryptography;
using Quillory.Server.Errors;
using Quillory.Server.Identity;
using Quillory.Server.Storage;

namespace Quillory.Server.Social;

/// <summary>The provider's own accounts and the access tokens it issued.</summary>
internal sealed class SocialUserStore(Database database, TimeProvider clock)
{
    /// <summary>
    /// Sixty days are 5,184,000 seconds or 5,184,000,000 milliseconds; the latter exceeds an int,
    /// hence the long casts in IssueAsync.
    /// </summary>
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromDays(60);

    /// <summary>
    /// Queries using this must alias social_users as u. The AS names must match the properties of
    /// SocialUserRow, since rows are mapped by column name.
    /// </summary>
    private const string UserColumns =
        """
        u.user_id AS UserId, u.email AS Email, u.first_name AS FirstName, u.last_name AS LastName,
        u.password_hash AS PasswordHash, u.picture_key AS PictureKey
        """;

    /// <summary>Creates the account and its first token; an e-mail already in use is refused.</summary>
    public Task<AccessTokenAnswer> CreateAsync(NewSocialUser user, CancellationToken cancellation) =>
        database.WriteAsync(async sql =>
        {
            // The check gives the ordinary duplicate its 409. If a concurrent transaction takes a
            // unique key first, PostgresDialect reruns this whole block, and the check then sees
            // the other row.
            if (await sql.SingleOrDefaultAsync<string>("SELECT user_id FROM social_users WHERE email = @email", new { email = user.Email }) is not null)
                throw new ClientError(StatusCodes.Status409Conflict, "an account with this e-mail exists already");
            // Drawn inside the block, so a rerun after a key collision tries a different id.
            var userId = NewUserId();
            await sql.ExecuteAsync(
                """
                INSERT INTO social_users (user_id, email, first_name, last_name, password_hash, picture_key, created_at)
                VALUES (@userId, @email, @firstName, @lastName, @passwordHash, @pictureKey, @now)
                """,
                new { userId, email = user.Email, firstName = user.FirstName, lastName = user.LastName, passwordHash = user.PasswordHash, pictureKey = SecretTokens.New(), now = Now() });
            // Same transaction as the insert: an account is never kept without its first token.
            return await IssueAsync(sql, userId);
        }, cancellation);

    public Task<SocialUserRow?> FindByEmailAsync(string email, CancellationToken cancellation) =>
        database.ReadAsync(sql => sql.SingleOrDefaultAsync<SocialUserRow>($"SELECT {UserColumns} FROM social_users u WHERE u.email = @email", new { email }), cancellation);

    public Task<SocialUserRow?> FindByPictureKeyAsync(string key, CancellationToken cancellation) =>
        database.ReadAsync(sql => sql.SingleOrDefaultAsync<SocialUserRow>($"SELECT {UserColumns} FROM social_users u WHERE u.picture_key = @key", new { key }), cancellation);

    /// <summary>The key of the user's picture address; null for an id that is no user of ours.</summary>
    public Task<string?> PictureKeyAsync(string userId, CancellationToken cancellation) =>
        database.ReadAsync(sql => sql.SingleOrDefaultAsync<string>("SELECT picture_key FROM social_users WHERE user_id = @userId", new { userId }), cancellation);

    /// <summary>A successful log-in: a new token.</summary>
    public Task<AccessTokenAnswer> LogInAsync(string userId, CancellationToken cancellation) =>
        database.WriteAsync(sql => IssueAsync(sql, userId), cancellation);

    /// <summary>The account a live token was issued to, or why there is none.</summary>
    public Task<SocialTokenLookup> FindByTokenAsync(string token, CancellationToken cancellation) =>
        database.ReadAsync(async sql =>
        {
            var row = await sql.SingleOrDefaultAsync<TokenRow>(
                $"""
                SELECT {UserColumns}, t.expires_at AS ExpiresAt, t.revoked_at AS RevokedAt
                FROM social_tokens t JOIN social_users u ON u.user_id = t.user_id
                WHERE t.token_hash = @hash
                """,
                new { hash = SecretTokens.Hash(token) });
            if (row is null)
                return new SocialTokenLookup(null, "unknown access token");
            // Revocation is tested before expiry, so a token that is both is reported as revoked.
            if (row.RevokedAt is not null)
                return new SocialTokenLookup(null, "the access token was revoked");
            // The end is exclusive: a token whose expires_at equals the current millisecond is
            // already refused.
            if (row.ExpiresAt <= Now())
                return new SocialTokenLookup(null, "the access token has expired");
            return new SocialTokenLookup(row, null);
        }, cancellation);

    /// <summary>
    /// The IS NULL condition keeps the first revocation time when called again. An unknown token
    /// changes no row and raises no error.
    /// </summary>
    public Task RevokeAsync(string token, CancellationToken cancellation) =>
        database.WriteAsync(sql => sql.ExecuteAsync(
            "UPDATE social_tokens SET revoked_at = @now WHERE token_hash = @hash AND revoked_at IS NULL",
            new { now = Now(), hash = SecretTokens.Hash(token) }), cancellation);

    public long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();

    private async Task<AccessTokenAnswer> IssueAsync(Sql sql, string userId)
    {
        var token = SecretTokens.New();
        var now = Now();
        var expiresAt = now + (long)TokenLifetime.TotalMilliseconds;
        await sql.ExecuteAsync(
            "INSERT INTO social_tokens (token_hash, user_id, created_at, expires_at) VALUES (@hash, @userId, @now, @expiresAt)",
            new { hash = SecretTokens.Hash(token), userId, now, expiresAt });
        // The only place the plain token leaves the store; it can't be read back from the table
        // later.
        return new AccessTokenAnswer { access_token = token, expires_in = (long)TokenLifetime.TotalSeconds, expires_at = expiresAt, user_id = userId };
    }

    /// <summary>Fifteen digits, like the ids such providers hand out; the first is never 0.</summary>
    private static string NewUserId() =>
        RandomNumberGenerator.GetInt32(1, 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + RandomNumberGenerator.GetString("0123456789", 14);
}

internal sealed record NewSocialUser(string Email, string FirstName, string LastName, string PasswordHash);

internal class SocialUserRow
{
    public string UserId { get; set; } = "";

    public string Email { get; set; } = "";

    public string FirstName { get; set; } = "";

    public string LastName { get; set; } = "";

    public string PasswordHash { get; set; } = "";

    public string PictureKey { get; set; } = "";
}

/// <summary>
/// Inherits the user columns so that one joined row fills both account and token; a null RevokedAt
/// means not revoked.
/// </summary>
internal sealed class TokenRow : SocialUserRow
{
    public long ExpiresAt { get; set; }

    public long? RevokedAt { get; set; }
}

/// <summary>
/// FindByTokenAsync sets exactly one of the two: User for a live token, otherwise Refusal with the
/// reason.
/// </summary>
internal sealed record SocialTokenLookup(SocialUserRow? User, string? Refusal);
