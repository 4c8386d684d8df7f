/*
 * Keeps one player_profiles row per player, shared by two independent writers: the e-mail address
 * and the leaderboard entry. Each writer is an upsert that names only its own columns, so they can
 * run in either order and whichever comes first creates the row.
 */
using Quillory.Server.Storage;

namespace Quillory.Server.Profiles;

/// <summary>Per player: the e-mail address cash-outs are sent to, and the name and picture the leaderboard shows.</summary>
internal sealed class ProfileStore(Database database, TimeProvider clock)
{
    /// <summary>
    /// Answers an empty string both when the player has no row and when the row's email is null, so
    /// callers need no null check.
    /// </summary>
    public Task<string> GetEmailAsync(string playerId, CancellationToken cancellation) =>
        database.ReadAsync(async sql =>
            await sql.SingleOrDefaultAsync<string>("SELECT email FROM player_profiles WHERE player_id = @playerId", new { playerId }) ?? "",
            cancellation);

    public Task SetEmailAsync(string playerId, string email, CancellationToken cancellation) =>
        database.WriteAsync(sql => sql.ExecuteAsync(
            """
            INSERT INTO player_profiles (player_id, email, updated_at) VALUES (@playerId, @email, @now)
            ON CONFLICT (player_id) DO UPDATE SET email = excluded.email, updated_at = excluded.updated_at
            """,
            new { playerId, email, now = Now() }), cancellation);

    /// <summary>
    /// On conflict the email column is left out of the update, so publishing a leaderboard entry
    /// keeps the address. Name and picture are replaced together.
    /// </summary>
    public Task SetLeaderboardEntryAsync(string playerId, string name, string profileUrl, CancellationToken cancellation) =>
        database.WriteAsync(sql => sql.ExecuteAsync(
            """
            INSERT INTO player_profiles (player_id, leaderboard_name, profile_url, updated_at) VALUES (@playerId, @name, @profileUrl, @now)
            ON CONFLICT (player_id) DO UPDATE SET
                leaderboard_name = excluded.leaderboard_name, profile_url = excluded.profile_url, updated_at = excluded.updated_at
            """,
            new { playerId, name, profileUrl, now = Now() }), cancellation);

    /// <summary>
    /// Unix time in UTC milliseconds, taken from the injected TimeProvider so that the time can be
    /// controlled from outside.
    /// </summary>
    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();
}
