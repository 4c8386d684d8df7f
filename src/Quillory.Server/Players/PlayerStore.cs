using Quillory.Server.Storage;

namespace Quillory.Server.Players;

/// <summary>Player rows, version reports and bans.</summary>
internal sealed class PlayerStore(Database database, TimeProvider clock)
{
    /// <summary>How fresh <c>last_seen_at</c> is kept: a repeated check within this time, with nothing new, writes nothing.</summary>
    public static readonly TimeSpan LastSeenResolution = TimeSpan.FromMinutes(1);

    /// <summary>The player's row, created on first sight with the country known then; a missing country is filled in later.</summary>
    public async Task<PlayerRow> EnsureAsync(string playerId, bool isGuest, string idfa, string country, CancellationToken cancellation)
    {
        var now = Now();
        // A client repeating its start-up check with nothing new costs one read and no write, so it cannot keep the
        // row locked (or the single SQLite writer busy) for everyone else.
        var seen = await database.ReadAsync(sql => sql.SingleOrDefaultAsync<SeenRow>(
            "SELECT db_id AS DbId, country AS Country, is_guest AS IsGuest, idfa AS Idfa, last_seen_at AS LastSeenAt FROM players WHERE player_id = @playerId",
            new { playerId }), cancellation);
        if (seen is not null && seen.NothingNew(isGuest, idfa, country, now))
            return new PlayerRow { DbId = seen.DbId, Country = seen.Country };
        return await database.WriteAsync(sql => sql.SingleAsync<PlayerRow>(
            """
            INSERT INTO players (player_id, country, is_guest, idfa, created_at, last_seen_at)
            VALUES (@playerId, @country, @isGuest, @idfa, @now, @now)
            ON CONFLICT (player_id) DO UPDATE SET
                last_seen_at = excluded.last_seen_at,
                is_guest = excluded.is_guest,
                idfa = CASE WHEN excluded.idfa = '' THEN players.idfa ELSE excluded.idfa END,
                country = CASE WHEN players.country = '' THEN excluded.country ELSE players.country END
            RETURNING db_id AS DbId, country AS Country
            """,
            new { playerId, country, isGuest = isGuest ? 1 : 0, idfa, now }), cancellation);
    }

    public Task RecordVersionAsync(string playerId, string version, CancellationToken cancellation) =>
        database.WriteAsync(sql => sql.ExecuteAsync(
            "INSERT INTO version_reports (player_id, version, reported_at) VALUES (@playerId, @version, @now)",
            new { playerId, version, now = Now() }), cancellation);

    public Task<bool> IsBannedAsync(string playerId, CancellationToken cancellation) =>
        database.ReadAsync(async sql =>
            await sql.SingleOrDefaultAsync<long?>("SELECT 1 FROM bans WHERE player_id = @playerId", new { playerId }) is not null,
            cancellation);

    /// <summary>Bans the player id and revokes every session of the account that owns it, at once.</summary>
    public Task BanAsync(string playerId, string reason, CancellationToken cancellation) =>
        database.WriteAsync(sql => BanAsync(sql, playerId, reason), cancellation);

    /// <summary>The ban inside a transaction the caller holds; the answer is how many sessions it revoked.</summary>
    public async Task<int> BanAsync(Sql sql, string playerId, string reason)
    {
        var now = Now();
        await sql.ExecuteAsync(
            "INSERT INTO bans (player_id, reason, created_at) VALUES (@playerId, @reason, @now) ON CONFLICT (player_id) DO NOTHING",
            new { playerId, reason, now });
        return await sql.ExecuteAsync(
            """
            UPDATE sessions SET revoked_at = @now
            WHERE revoked_at IS NULL AND account_id IN (SELECT account_id FROM account_ids WHERE player_id = @playerId)
            """,
            new { playerId, now });
    }

    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();
}

internal sealed class PlayerRow
{
    public long DbId { get; set; }

    public string Country { get; set; } = "";
}

internal sealed class SeenRow
{
    public long DbId { get; set; }

    public string Country { get; set; } = "";

    public long IsGuest { get; set; }

    public string Idfa { get; set; } = "";

    public long LastSeenAt { get; set; }

    /// <summary>Whether the upsert would change nothing but a last-seen time that is still fresh.</summary>
    public bool NothingNew(bool isGuest, string idfa, string country, long now) =>
        IsGuest == (isGuest ? 1 : 0)
        && (idfa.Length == 0 || idfa == Idfa)
        && (Country.Length > 0 || country.Length == 0)
        && LastSeenAt <= now && now - LastSeenAt < (long)PlayerStore.LastSeenResolution.TotalMilliseconds;
}
