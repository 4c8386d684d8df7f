/*
 * Writes each event with the server's receive time and, on a player's first event, a first-seen
 * row, both within one WriteAsync call. Checking is left to callers such as RecordEventFunction
 * and AdReportFunction; the store only turns null texts into empty strings. The row's player is
 * the playerId argument, and the event's own UID and gameName are not written.
 */
using Quillory.Server.Storage;

namespace Quillory.Server.Analytics;

internal sealed class AnalyticsStore(Database database, TimeProvider clock)
{
    public Task AddAsync(string playerId, EventInfo e, CancellationToken cancellation) =>
        database.WriteAsync(async sql =>
        {
            // Read once for both inserts, so a new player's first_seen_at equals the received_at
            // of that first event, in Unix milliseconds.
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            // Only a player's first event writes here; the retention cohorts read it.
            await sql.ExecuteAsync(
                "INSERT INTO analytics_players (player_id, first_seen_at) VALUES (@playerId, @now) ON CONFLICT (player_id) DO NOTHING",
                new { playerId, now });
            return await sql.ExecuteAsync(
            """
            INSERT INTO analytics_events
                (player_id, event, session_id, number_info, idfa, device_model, os, version,
                 event_text, number_info2, location, db_id, country, received_at)
            VALUES
                (@playerId, @event, @sessionId, @numberInfo, @idfa, @deviceModel, @os, @version,
                 @eventText, @numberInfo2, @location, @dbId, @country, @now)
            """,
            new
            {
                playerId,
                @event = e.eventDescription ?? "",
                sessionId = e.sessionID ?? "",
                numberInfo = (double)e.numberInfo,
                idfa = e.IDFA ?? "",
                deviceModel = e.deviceModel ?? "",
                os = e.os ?? "",
                version = e.version ?? "",
                eventText = e.eventDescription2 ?? "",
                numberInfo2 = (double)e.numberInfo2,
                location = e.location ?? "",
                dbId = e.DBID ?? "",
                country = e.country ?? "",
                now,
            });
        }, cancellation);
}
